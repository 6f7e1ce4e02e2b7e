/*
 * Keeps a picked index into Options and builds the popup list from scratch each time it opens. A
 * click calls Show, which creates two objects under the root canvas: a full-size blocker that
 * closes the list, and above it the list with one button per option. A row's button goes through
 * Pick to Value, whose setter clamps, refreshes the caption and raises OnValueChanged, and then
 * Hide destroys both objects. Since the rows are made in Show, options changed while the list is
 * open appear only at the next opening.
 */
using System.Numerics;
using Bulwark.Engine.Events;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;

namespace Bulwark.Engine.UI;

/// <summary>
/// A control showing one option of a list; clicking opens the list below it (over everything else), clicking an
/// option picks it, clicking elsewhere closes it. A value of -1 means nothing is picked.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    /// <summary>
    /// The blocker's canvas takes this order minus one, so the list stays above the blocker while
    /// the blocker covers canvases with lower orders.
    /// </summary>
    public const int LIST_SORTING_ORDER = 30000;

    private int _value = -1;
    /// <summary>
    /// Set together with the blocker in Show and cleared together in Hide; a non-null list is what
    /// counts as expanded.
    /// </summary>
    [NonSerialized] private SceneObject? _list;
    [NonSerialized] private SceneObject? _blocker;

    /// <summary>
    /// Editing this list directly does not update the caption; call RefreshShownValue afterwards,
    /// as AddOptions and ClearOptions do.
    /// </summary>
    public List<DropdownOption> Options { get; } = new();

    public UiEvent<int> OnValueChanged { get; } = new();

    /// <summary>Shows the picked option's text.</summary>
    public Text? CaptionText { get; set; }

    /// <summary>Shown in the caption while the value is -1.</summary>
    public string Placeholder { get; set; } = "";

    public float ItemHeight { get; set; } = 80f;

    public Color ListColor { get; set; } = new(0.15f, 0.16f, 0.2f, 0.97f);

    public Color ItemTextColor { get; set; } = Color.White;

    public bool IsExpanded => _list != null;

    /// <summary>Raised for each option row as the list opens, with its index, row and label; rows live until the list closes.</summary>
    public event Action<int, RectTransform, Text>? ItemCreated;

    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    public void AddOptions(params string[] texts)
    {
        for (int i = 0; i < texts.Length; i++) Options.Add(new DropdownOption(texts[i]));
        RefreshShownValue();
    }

    /// <summary>
    /// Drops the pick to -1 without raising OnValueChanged, because it writes the field instead of
    /// going through Set.
    /// </summary>
    public void ClearOptions()
    {
        Options.Clear();
        _value = -1;
        RefreshShownValue();
    }

    private void Set(int value, bool notify)
    {
        // With 3 options, 7 becomes 2 and -5 becomes -1; with no options every value becomes -1.
        // Options must therefore be added before a value is set.
        value = Options.Count == 0 ? -1 : Math.Clamp(value, -1, Options.Count - 1);
        // Compared after clamping, so an out-of-range request that lands on the current value
        // raises no event.
        if (value == _value) return;
        _value = value;
        RefreshShownValue();
        if (notify) OnValueChanged.Invoke(value);
    }

    public void RefreshShownValue()
    {
        if (CaptionText == null) return;
        CaptionText.Value = _value >= 0 && _value < Options.Count ? Options[_value].Text : Placeholder;
    }

    /// <summary>
    /// The open list hangs under the root canvas, not under this object, so it has to be closed
    /// explicitly when the control is disabled.
    /// </summary>
    protected internal override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != 0 || !IsInteractable()) return;
        if (IsExpanded) Hide();
        else Show();
    }

    /// <summary>Opens the option list under the control.</summary>
    public void Show()
    {
        // An open list is never built twice, and with no options or no canvas above the control
        // nothing opens.
        if (IsExpanded || !IsActiveAndEnabled || Options.Count == 0) return;
        var rootCanvas = GetComponentInParent<Canvas>()?.RootCanvas;
        if (rootCanvas == null) return;
        var root = rootCanvas.SceneObject;

        _blocker = SceneObject.CreateUI("Dropdown Blocker", root);
        _blocker.RectTransform!.Stretch();
        var blockerCanvas = _blocker.AddComponent<Canvas>();
        blockerCanvas.OverrideSorting = true;
        blockerCanvas.SortingOrder = LIST_SORTING_ORDER - 1;
        _blocker.AddComponent<RaycastGraphic>();
        _blocker.AddComponent<Button>().OnClick.AddListener(Hide);

        _list = SceneObject.CreateUI("Dropdown List", root);
        var listCanvas = _list.AddComponent<Canvas>();
        listCanvas.OverrideSorting = true;
        listCanvas.SortingOrder = LIST_SORTING_ORDER;
        var rt = _list.RectTransform!;
        var own = (RectTransform)Transform;
        Span<Vector3> corners = stackalloc Vector3[4];
        own.GetWorldCorners(corners);
        // Place the list's top-left at the control's bottom-left, in the root canvas's space.
        var topLeft = Vector3.Transform(corners[0], root.Transform.WorldToLocal);
        var rootRect = root.RectTransform!.Rect;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0f, 1f);
        rt.SizeDelta = new Vector2(own.Rect.Width, ItemHeight * Options.Count);
        // Both anchors sit at the root's lower-left corner, so the position is measured from
        // there. With a root rect starting at (-960, -540), a corner at (-100, 40) gives (860,
        // 580).
        var position = new Vector2(topLeft.X, topLeft.Y) - rootRect.Min;
        float height = ItemHeight * Options.Count;
        // Open upwards when the list would run off the bottom of the screen.
        if (position.Y - height < 0f)
        {
            // The pivot is the list's top edge, so its height is added to put the bottom edge on
            // the control's top. For a 240 high list and a control spanning 150 to 210, 150 - 240
            // is negative, so the top goes to 450 and the bottom to 210.
            var above = Vector3.Transform(corners[1], root.Transform.WorldToLocal);
            position = new Vector2(above.X, above.Y) - rootRect.Min + new Vector2(0f, height);
        }
        rt.AnchoredPosition = position;
        _list.AddComponent<Image>().Color = ListColor;

        for (int i = 0; i < Options.Count; i++)
        {
            var item = SceneObject.CreateUI($"Item {i}: {Options[i].Text}", _list);
            var irt = item.RectTransform!;
            irt.AnchorMin = new Vector2(0f, 1f);
            irt.AnchorMax = new Vector2(1f, 1f);
            irt.Pivot = new Vector2(0.5f, 1f);
            irt.SizeDelta = new Vector2(0f, ItemHeight);
            irt.AnchoredPosition = new Vector2(0f, -ItemHeight * i);
            var bg = item.AddComponent<Image>();
            bg.Color = i == _value ? new Color(1f, 1f, 1f, 0.15f) : Color.Clear;
            // A for loop shares one variable among its closures; without this copy every row would
            // pick the final value of i.
            int index = i;
            item.AddComponent<Button>().OnClick.AddListener(() => Pick(index));
            var label = SceneObject.CreateUI("Label", item);
            label.RectTransform!.Stretch();
            label.RectTransform.SizeDelta = new Vector2(-32f, 0f);
            var text = label.AddComponent<Text>();
            // The label covers the row, so it must not take the pointer from the row's button.
            text.RaycastTarget = false;
            text.Alignment = TextAnchor.MiddleLeft;
            text.Color = ItemTextColor;
            if (CaptionText != null)
            {
                text.Font = CaptionText.Font;
                text.FontSize = CaptionText.FontSize;
            }
            text.Value = Options[i].Text;
            // Raised once the row is fully set up, so a handler can override any of it.
            ItemCreated?.Invoke(i, irt, text);
        }
    }

    public void Hide()
    {
        if (_list != null) SceneObject.Destroy(_list);
        if (_blocker != null) SceneObject.Destroy(_blocker);
        _list = null;
        _blocker = null;
    }

    /// <summary>
    /// Value is set first, so OnValueChanged handlers run while the list still exists. Picking the
    /// current option only closes the list.
    /// </summary>
    private void Pick(int index)
    {
        Value = index;
        Hide();
    }
}
