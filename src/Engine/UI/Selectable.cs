/*
 * Tracks whether a control is hovered, pressed and interactable, and shows the resulting state on
 * a graphic. Pointer handlers and the Interactable setter change the flags and then call
 * RefreshState, which derives CurrentState and touches the graphic only if the state differs from
 * the one last shown. LateUpdate makes the same call each frame to pick up canvas group changes.
 * Subclasses that override a pointer handler need to call the base method to keep the flags right.
 */
using Bulwark.Engine.Events;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;

namespace Bulwark.Engine.UI;

/// <summary>
/// Base of controls: interactable (also through the canvas groups above it), hover and press tracking, and a colour
/// or sprite transition on its target graphic.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true;
    [NonSerialized] private bool _hovered;
    [NonSerialized] private bool _pressed;
    /// <summary>
    /// Last state handled by RefreshState. It starts at -1 so that the first refresh is not taken
    /// for a repeat.
    /// </summary>
    [NonSerialized] private SelectionState _shown = (SelectionState)(-1);
    [NonSerialized] private Sprite? _normalSprite;
    /// <summary>
    /// Kept apart from _normalSprite because null is a legitimate normal sprite.
    /// </summary>
    [NonSerialized] private bool _hasNormalSprite;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            // Drops a press in progress, so the control does not come back as pressed when it is
            // made interactable again. Hover is kept.
            if (!value) _pressed = false;
            RefreshState();
        }
    }

    public SelectionTransition Transition { get; set; } = SelectionTransition.ColorTint;

    /// <summary>The graphic the transition changes; the graphic on this object when unset.</summary>
    public Graphic? TargetGraphic { get; set; }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public SpriteState SpriteState { get; set; }

    /// <summary>
    /// The order is the priority: disabled hides a press, and a press hides hover. Leaving the
    /// control while holding the button does not clear the press, so it stays Pressed until the
    /// pointer is released.
    /// </summary>
    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (_pressed) return SelectionState.Pressed;
            return _hovered ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>Interactable, and no canvas group above says otherwise.</summary>
    public bool IsInteractable()
    {
        // The control's own flag is tested first, which avoids resolving the groups when it
        // already says no.
        if (!_interactable) return false;
        CanvasGroup.Resolve(SceneObject, out _, out bool groups, out _);
        return groups;
    }

    /// <summary>
    /// A graphic assigned before Awake is kept.
    /// </summary>
    protected internal override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected internal override void OnEnable() => RefreshState();

    protected internal override void OnDisable()
    {
        // The matching exit or release may not arrive while disabled, so both flags are cleared
        // here; OnEnable then refreshes the graphic.
        _hovered = false;
        _pressed = false;
    }

    // Canvas groups change without telling their controls, so check once a frame.
    protected internal override void LateUpdate() => RefreshState();

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _hovered = true;
        RefreshState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _hovered = false;
        RefreshState();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != 0 || !IsInteractable()) return;
        _pressed = true;
        RefreshState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pressed = false;
        RefreshState();
    }

    protected void RefreshState()
    {
        var state = CurrentState;
        // Only the state is compared, so new Colors or sprites show from the next state change.
        if (state == _shown) return;
        _shown = state;
        var target = TargetGraphic;
        if (target == null) return;
        switch (Transition)
        {
            case SelectionTransition.ColorTint:
                var c = Colors;
                target.TintColor = state switch
                {
                    SelectionState.Highlighted => c.Highlighted,
                    SelectionState.Pressed => c.Pressed,
                    SelectionState.Disabled => c.Disabled,
                    _ => c.Normal,
                };
                break;
            case SelectionTransition.SpriteSwap when target is Image image:
                // Taken once, before the first swap overwrites it; reading it later could store a
                // highlighted or pressed sprite as the normal one.
                if (!_hasNormalSprite)
                {
                    _normalSprite = image.Sprite;
                    _hasNormalSprite = true;
                }
                var s = SpriteState;
                // Normal yields null here, so it shares the fallback used for states without a
                // sprite.
                image.Sprite = state switch
                {
                    SelectionState.Highlighted => s.Highlighted,
                    SelectionState.Pressed => s.Pressed,
                    SelectionState.Disabled => s.Disabled,
                    _ => null,
                } ?? _normalSprite;
                break;
        }
    }
}
