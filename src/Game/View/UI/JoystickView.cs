using System.Numerics;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;
using Bulwark.Game.Utilities;

namespace Bulwark.Game.View.UI;

/// <summary>
/// The floating joystick: a ring shown where the steering finger went down and a knob that follows it. Deflection is
/// measured in reference pixels, so the knob and the input agree at every window size.
/// </summary>
public sealed class JoystickView : Component
{
    public const float DEFAULT_HANDLE_RANGE = 100f;

    /// <summary>Below this deflection, in reference pixels, the input is zero.</summary>
    public const float DEAD_ZONE = 1f;

    private const float CLAMP_EPSILON = 1e-5f;

    internal RectTransform? _background;
    internal RectTransform? _handle;
    internal float _handleRange = DEFAULT_HANDLE_RANGE;

    private RectTransform? _rectTransform;
    private Canvas? _canvas;
    private RectTransform? _canvasRectTransform;
    private Vector2 _startPosition;
    private bool _isActive;

    /// <summary>Invoked each time the joystick is shown.</summary>
    public event Action? OnShow;

    public bool IsActive => _isActive;

    /// <summary>Reference pixels of full deflection.</summary>
    public float HandleRange => _handleRange;

    /// <summary>The knob's offset from the ring's centre, in reference pixels.</summary>
    public Vector2 HandlePosition => _handle?.AnchoredPosition ?? Vector2.Zero;

    protected override void Awake()
    {
        _rectTransform = SceneObject.RectTransform;
        _canvas = GetComponentInParent<Canvas>(true)?.RootCanvas;
        _canvasRectTransform = _canvas?.RectTransform;
        if (!(_handleRange > 0f) || !float.IsFinite(_handleRange))
        {
            Log.W($"Joystick handle range {_handleRange} is not a positive number; using {DEFAULT_HANDLE_RANGE}.", this);
            _handleRange = DEFAULT_HANDLE_RANGE;
        }
        Hide();
    }

    public void Show(Vector2 screenPosition)
    {
        OnShow?.Invoke();
        CodeUtilities.SetActiveSafe(_background, true);
        _isActive = true;
        if (_rectTransform != null && _canvasRectTransform != null
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(_canvasRectTransform, screenPosition, _canvas!.EventCamera, out var local))
            _rectTransform.AnchoredPosition = local;
        _startPosition = screenPosition;
        if (_handle != null) _handle.AnchoredPosition = Vector2.Zero;
    }

    public void Hide()
    {
        _isActive = false;
        if (_handle != null) _handle.AnchoredPosition = Vector2.Zero;
        CodeUtilities.SetActiveSafe(_background, false);
    }

    public void UpdateHandle(Vector2 currentScreenPosition)
    {
        if (!_isActive || _handle == null) return;
        _handle.AnchoredPosition = ClampedDeflection(currentScreenPosition);
    }

    /// <summary>The unit direction of the deflection times its share of the full range; zero inside the dead zone.</summary>
    public Vector2 GetNormalizedInput(Vector2 currentScreenPosition)
    {
        if (!_isActive) return Vector2.Zero;
        var d = ReferenceDelta(currentScreenPosition);
        float length = d.Length();
        if (length < DEAD_ZONE) return Vector2.Zero;
        return d / length * Math.Clamp(length / _handleRange, 0f, 1f);
    }

    private Vector2 ClampedDeflection(Vector2 screenPosition)
    {
        var d = ReferenceDelta(screenPosition);
        float length = d.Length();
        if (length <= _handleRange) return d;
        return length > CLAMP_EPSILON ? d * (_handleRange / length) : Vector2.Zero;
    }

    // Screen pixels to the canvas's reference pixels, the units the knob is laid out in.
    private Vector2 ReferenceDelta(Vector2 screenPosition)
    {
        float scale = _canvas?.ScaleFactor ?? 1f;
        if (!(scale > 0f)) scale = 1f;
        return (screenPosition - _startPosition) / scale;
    }
}
