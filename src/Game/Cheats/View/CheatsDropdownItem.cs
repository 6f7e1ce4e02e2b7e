using System.Numerics;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;

namespace Bulwark.Game.Cheats.View;

/// <summary>
/// On a dropdown option whose label is wider than the option: while the option lies fully inside the list's
/// viewport, the label waits, slides left until its end shows, waits once, then slides back, on game time.
/// </summary>
public sealed class CheatsDropdownItem : Component
{
    internal RectTransform? _textRect;
    internal Text? _text;
    internal ScrollRect? _scrollRect;
    internal RectTransform? _viewport;
    internal float _showSpeed = 120f;
    internal float _hideSpeed = 240f;
    internal float _timeOut = 1f;
    internal float _leftShowTimeOut = 1f;

    [NonSerialized] private bool _isVisible;
    [NonSerialized] private float _textBaseX;
    [NonSerialized] private float? _lerpStartPos;
    [NonSerialized] private float _timeOutTime;
    [NonSerialized] private float _sign = 1f;
    [NonSerialized] private bool _leftTimeOutUsed;
    [NonSerialized] private bool _isBaseKnown;

    public bool IsVisible => _isVisible;

    /// <summary>The label's current x offset from where it started.</summary>
    public float Offset => _textRect == null ? 0f : _textRect.AnchoredPosition.X - _textBaseX;

    /// <summary>Puts a scrolling-label component on an option row as the dropdown builds it.</summary>
    public static void Attach(int index, RectTransform row, Text label)
    {
        var item = row.SceneObject.AddComponent<CheatsDropdownItem>();
        item._textRect = (RectTransform)label.Transform;
        item._text = label;
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        item._viewport = row.SceneObject.Parent?.RectTransform;
        item._scrollRect = row.SceneObject.GetComponentInParent<ScrollRect>();
        item.UpdateVisibility();
    }

    protected override void OnEnable()
    {
        _scrollRect?.OnValueChanged.AddListener(OnScrolled);
        UpdateVisibility();
    }

    protected override void OnDisable() => _scrollRect?.OnValueChanged.RemoveListener(OnScrolled);

    private void OnScrolled(Vector2 _) => UpdateVisibility();

    /// <summary>Visible when the option's rect lies fully inside the viewport.</summary>
    public void UpdateVisibility()
    {
        var own = (RectTransform)Transform;
        var viewport = _scrollRect?.Viewport ?? _viewport;
        if (viewport == null)
        {
            _isVisible = true;
            return;
        }
        var item = own.GetWorldRect();
        var view = viewport.GetWorldRect();
        const float EPSILON = 0.5f;
        _isVisible = item.Min.X >= view.Min.X - EPSILON && item.Min.Y >= view.Min.Y - EPSILON
            && item.Max.X <= view.Max.X + EPSILON && item.Max.Y <= view.Max.Y + EPSILON;
    }

    protected override void Update()
    {
        if (_textRect == null || _text == null) return;
        if (!_isBaseKnown)
        {
            _textBaseX = _textRect.AnchoredPosition.X;
            _isBaseKnown = true;
            Wait(_timeOut);
        }
        if (!_isVisible)
        {
            SetX(_textBaseX - 1f);
            return;
        }
        if (Clock.Time < _timeOutTime) return;
        float overflow = _text.PreferredWidth - _textRect.Rect.Width;
        if (overflow <= 0f) return;
        // The left end puts the label's end the same margin from the right edge as its start from the left.
        _lerpStartPos ??= _textBaseX - overflow;
        float left = _lerpStartPos.Value;
        float x = _textRect.AnchoredPosition.X;
        float dt = Clock.DeltaTime;
        if (_sign > 0f)
        {
            x = MathF.Max(left, x - _showSpeed * dt);
            SetX(x);
            if (x > left) return;
            _sign = -1f;
            if (!_leftTimeOutUsed)
            {
                _leftTimeOutUsed = true;
                Wait(_leftShowTimeOut);
            }
        }
        else
        {
            x = MathF.Min(_textBaseX, x + _hideSpeed * dt);
            SetX(x);
            if (x < _textBaseX) return;
            _sign = 1f;
            _leftTimeOutUsed = false;
            Wait(_timeOut);
        }
    }

    private void Wait(float seconds)
    {
        _timeOutTime = Clock.Time + seconds;
    }

    private void SetX(float x) => _textRect!.AnchoredPosition = new Vector2(x, _textRect.AnchoredPosition.Y);
}
