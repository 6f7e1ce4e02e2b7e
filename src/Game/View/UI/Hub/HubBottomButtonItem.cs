/*
 * Sends a button's clicks to one of two callbacks by its lock state, and lays out its icon, name
 * and backgrounds by its selection. Init stores the callbacks, attaches the click handler and
 * applies the current state; SetLocked and SetSelected then each change one flag and reapply only
 * what depends on it. The two flags are independent, so a locked button can also look selected.
 * The child references are optional, and a missing one is skipped.
 */
using System.Numerics;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;

namespace Bulwark.Game.View.UI.Hub;

/// <summary>One button of the hub's bottom bar, with a locked and an unlocked face and a normal and a selected look.</summary>
public sealed class HubBottomButtonItem : Component
{
    internal Button? _button;
    internal SceneObject? _lockedState;
    internal SceneObject? _unlockedState;
    internal SceneObject? _marker;
    internal Image? _icon;
    internal Image? _normalBackground;
    internal Image? _selectedBackground;
    internal Text? _nameText;
    internal RectTransform? _animatedContainer;
    internal RectTransform? _iconRect;
    internal RectTransform? _textRect;

    // Anchored x, anchored y, width and height of the icon and the name in each look.
    internal Vector4 _iconNormal = new(0f, 16f, 96f, 96f);
    internal Vector4 _iconSelected = new(0f, 34f, 120f, 120f);
    internal Vector4 _textNormal = new(0f, -50f, 300f, 50f);
    internal Vector4 _textSelected = new(0f, -62f, 300f, 56f);
    internal float _containerNormalHeight = 170f;
    internal float _containerSelectedHeight = 200f;
    internal float _nameNormalFontSize = 34f;
    internal float _nameSelectedFontSize = 40f;

    [NonSerialized] private Action? _onClick;
    [NonSerialized] private Action? _onClickLocked;
    [NonSerialized] private bool _isLocked;
    [NonSerialized] private bool _isSelected;
    /// <summary>
    /// True while HandleClick is attached, so a repeated Init replaces the subscription instead of
    /// doubling it.
    /// </summary>
    [NonSerialized] private bool _isAttached;

    public bool IsLocked => _isLocked;

    public bool IsSelected => _isSelected;

    public void Init(Action? onClick, Action? onClickLocked)
    {
        _onClick = onClick;
        _onClickLocked = onClickLocked;
        if (_button != null)
        {
            if (_isAttached) _button.OnClick.RemoveListener(HandleClick);
            _button.OnClick.AddListener(HandleClick);
            _isAttached = true;
        }
        // The flags are applied, not reset, so a lock or selection set before Init survives it;
        // the marker, in contrast, is hidden and the name shown.
        ApplyLocked();
        ApplyLook();
        SetMarker(false);
        SetTextState(true);
    }

    public void SetSelected(bool isSelected, bool immediate)
    {
        _isSelected = isSelected;
        ApplyLook();
    }

    public void SetLocked(bool isLocked)
    {
        _isLocked = isLocked;
        ApplyLocked();
    }

    public void SetMarker(bool isShown)
    {
        if (_marker != null) _marker.SetActive(isShown);
    }

    public void SetTextState(bool isShown)
    {
        if (_nameText != null) _nameText.SceneObject.SetActive(isShown);
    }

    protected override void OnDestroy()
    {
        if (_isAttached && _button != null) _button.OnClick.RemoveListener(HandleClick);
        _isAttached = false;
    }

    /// <summary>
    /// The lock is read at the moment of the click, so locking or unlocking needs no rewiring.
    /// </summary>
    private void HandleClick()
    {
        if (_isLocked) _onClickLocked?.Invoke();
        else _onClick?.Invoke();
    }

    private void ApplyLocked()
    {
        // The two faces get opposite states from the same flag, so they never show together.
        if (_lockedState != null) _lockedState.SetActive(_isLocked);
        if (_unlockedState != null) _unlockedState.SetActive(!_isLocked);
    }

    private void ApplyLook()
    {
        // With the default values, selecting moves the icon from y 16 to 34 and grows it from 96
        // to 120 on each side.
        Place(_iconRect, _isSelected ? _iconSelected : _iconNormal);
        Place(_textRect, _isSelected ? _textSelected : _textNormal);
        // Only the height follows the selection, 170 or 200 by default; the width is read back and
        // kept.
        if (_animatedContainer != null)
            _animatedContainer.SizeDelta = new Vector2(_animatedContainer.SizeDelta.X, _isSelected ? _containerSelectedHeight : _containerNormalHeight);
        if (_nameText != null) _nameText.FontSize = _isSelected ? _nameSelectedFontSize : _nameNormalFontSize;
        // The backgrounds trade places through alpha alone: both objects stay active and keep
        // their own red, green and blue.
        if (_normalBackground != null) _normalBackground.Color = _normalBackground.Color with { A = _isSelected ? 0f : 1f };
        if (_selectedBackground != null) _selectedBackground.Color = _selectedBackground.Color with { A = _isSelected ? 1f : 0f };
    }

    private static void Place(RectTransform? rect, Vector4 values)
    {
        if (rect == null) return;
        rect.AnchoredPosition = new Vector2(values.X, values.Y);
        rect.SizeDelta = new Vector2(values.Z, values.W);
    }
}
