/*
 * Shows reward cards cloned from one template and hands their clicks to the caller. Init has to
 * run before SetItems, because it builds the cards; until then the array is empty and the methods
 * that loop over it find nothing. SetItems fills the cards and starts their pop-in, and the two
 * interactable setters decide which buttons react.
 */
using System.Numerics;
using Bulwark.Engine.Scene;
using Bulwark.Engine.Tweens;
using Bulwark.Engine.UI;
using Bulwark.Game.View.UI.BottomPanel;

namespace Bulwark.Game.View.UI;

/// <summary>
/// The reward window over the battle: a dimmed backdrop, the title, three cards and a reroll button. Holding the
/// backdrop makes the whole window see-through. Cards pop in one after another on unscaled time, as the game is paused.
/// </summary>
public sealed class OneOfThreeWindow : Component
{
    public const string TITLE_ID = "HUD.chooseReward";
    public const string REROLL_ID = "HUD.reroll";
    public const float CARD_POP_DURATION = 0.22f;
    public const float CARD_POP_STAGGER = 0.08f;
    public const float CARD_SPACING = 28f;

    internal OneOfThreeItem? _item;
    internal Button? _rerollButton;
    internal UpDownPointer? _upDownPointer;
    internal CanvasGroup? _canvasGroup;

    [NonSerialized] private OneOfThreeItem[] _items = [];
    [NonSerialized] private Action<bool>? _onUpDown;

    public IReadOnlyList<OneOfThreeItem> Items => _items;

    public float Alpha => _canvasGroup?.Alpha ?? 1f;

    public void Init(Action<string> onClickcallback, Action onRerollCallback)
    {
        if (_rerollButton != null)
        {
            _rerollButton.OnClick.RemoveAllListeners();
            _rerollButton.OnClick.AddListener(onRerollCallback);
        }
        if (_upDownPointer != null)
        {
            // The handler is kept in a field because unsubscribing needs the same delegate
            // instance; a second Init would otherwise leave the old one attached.
            if (_onUpDown != null) _upDownPointer.OnPointerUpDown -= _onUpDown;
            _onUpDown = down => SetAlpha(down ? 0f : 1f);
            _upDownPointer.OnPointerUpDown += _onUpDown;
        }
        SetAlpha(1f);
        // Without a template the reroll button and backdrop are already wired, but no cards are
        // built.
        if (_item == null) return;
        var items = new OneOfThreeItem[3];
        for (int i = 0; i < items.Length; i++)
        {
            items[i] = SceneObject.Instantiate(_item, _item.Transform.Parent);
            items[i].SceneObject.Name = "Card " + i;
            PlaceCard(items[i], i, items.Length);
            items[i].Init(onClickcallback);
        }
        _items = items;
        _item.SceneObject.SetActive(false);
    }

    public void Show()
    {
        SceneObject.SetActive(true);
        SetAlpha(1f);
    }

    public void Hide() => SceneObject.SetActive(false);

    public void SetItems(OneOfThreeItemData[] items)
    {
        // The shorter array sets the limit: extra rewards are ignored, and with too few the last
        // cards keep their former content.
        int count = Math.Min(items.Length, _items.Length);
        for (int i = 0; i < count; i++)
        {
            _items[i].Set(items[i]);
            PopIn(_items[i], i);
        }
    }

    public void SetRewardButtonsInteractable(bool state)
    {
        if (_rerollButton != null) _rerollButton.Interactable = state;
        for (int i = 0; i < _items.Length; i++)
            if (_items[i].Button is { } button) button.Interactable = state;
    }

    /// <summary>
    /// An id that matches no card disables them all. The reroll button is left as it was.
    /// </summary>
    public void SetOnlyRewardItemInteractable(string id)
    {
        for (int i = 0; i < _items.Length; i++)
            if (_items[i].Button is { } button) button.Interactable = string.Equals(_items[i].ID, id, StringComparison.Ordinal);
    }

    public bool TryGetItemButton(string id, out Button? button)
    {
        for (int i = 0; i < _items.Length; i++)
        {
            if (!string.Equals(_items[i].ID, id, StringComparison.Ordinal)) continue;
            button = _items[i].Button;
            // The search ends at the first card with this id, so a matching card without a button
            // gives false and null.
            return button != null;
        }
        button = null;
        return false;
    }

    // The cards stand side by side around where the template card stands.
    private void PlaceCard(OneOfThreeItem card, int index, int count)
    {
        if (_item!.Transform is not RectTransform template || card.Transform is not RectTransform rect) return;
        float step = template.SizeDelta.X + CARD_SPACING;
        // Offsets are centred on the template: for three cards the factors are -1, 0 and 1, so a
        // template 200 wide gives a step of 228 and offsets of -228, 0 and 228.
        rect.AnchoredPosition = template.AnchoredPosition + new Vector2((index - (count - 1) * 0.5f) * step, 0f);
    }

    private void SetAlpha(float alpha)
    {
        if (_canvasGroup != null) _canvasGroup.Alpha = alpha;
    }

    private static void PopIn(OneOfThreeItem item, int index)
    {
        var t = item.Transform;
        // Set at once rather than by the tween, so a card waiting out its delay is already tiny
        // instead of showing at full size.
        t.LocalScale = new Vector3(0.01f, 0.01f, 1f);
        // The delays are 0, 0.08 and 0.16 seconds, so the third card reaches full size after 0.38
        // seconds.
        t.TweenScale(new Vector3(1f, 1f, 1f), CARD_POP_DURATION).SetEase(Ease.OutCubic).SetDelay(index * CARD_POP_STAGGER).SetUnscaled().SetLink(item);
    }
}
