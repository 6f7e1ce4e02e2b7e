using System.Globalization;
using System.Numerics;
using Bulwark.Engine.Mathematics;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;

namespace Bulwark.Game.View;

/// <summary>
/// A world-space HP bar over the base or the hero: a fill, a pale delayed-loss fill behind it that holds and then
/// drains, and the hit points as text. Its per-frame update runs only while the delayed fill moves.
/// </summary>
public sealed class HPBarView : Component
{
    public const string valueWithoutMax = "{0}";
    public const string valueWithMax = "{0}/{1}";

    internal Text? _text;
    internal Image? _hpBarFill;
    internal Image? _delayedBarFill;

    /// <summary>World units from the anchor point, along Z and Y.</summary>
    internal float _zOffset;
    internal float _yOffset;
    internal float _delayedBarSpeed = 0.5f;
    internal float _delayedBarStartDelay = 0.5f;
    internal bool _withMaxValue = true;

    [NonSerialized] private float _delayedBarDelayTimer;
    [NonSerialized] private float _currentFill;
    [NonSerialized] private float _delayedFill;
    [NonSerialized] private float _displayedFill;
    [NonSerialized] private bool _isDelayedBarActive;
    [NonSerialized] private int _shownCurrent = int.MinValue;
    [NonSerialized] private int _shownMax = int.MinValue;

    public float CurrentFill => _currentFill;
    public float DelayedFill => _delayedFill;
    public bool IsDelayedBarActive => _isDelayedBarActive;
    public string Label => _text?.Value ?? "";

    public void SetPosition(Vector3 worldPosition, Transform cameraTransform)
    {
        Transform.Position = worldPosition + new Vector3(0f, _yOffset, _zOffset);
        LookAtCamera(cameraTransform);
    }

    public void LookAtCamera(Transform cameraTransform) =>
        Transform.Rotation = MathX.LookRotation(cameraTransform.Forward, cameraTransform.Up);

    public void Init(float current, float max) => SetHPImmediate(current, max);

    public void SetHPImmediate(float current, float max)
    {
        SetText(current, max);
        float f = Fill(current, max);
        _delayedBarDelayTimer = 0f;
        _isDelayedBarActive = false;
        _currentFill = _displayedFill = _delayedFill = f;
        if (_hpBarFill != null) _hpBarFill.FillAmount = f;
        if (_delayedBarFill != null) _delayedBarFill.FillAmount = f;
        Enabled = false;
    }

    /// <summary>A loss shows at once on the fill; the delayed fill holds, then drains to it. A gain only updates the text.</summary>
    public void SetHP(float current, float max)
    {
        SetText(current, max);
        float f = Fill(current, max);
        if (f >= _currentFill) return;
        if (!_isDelayedBarActive) _delayedFill = _displayedFill;
        _isDelayedBarActive = true;
        _delayedBarDelayTimer = _delayedBarStartDelay;
        _currentFill = _displayedFill = f;
        if (_hpBarFill != null) _hpBarFill.FillAmount = f;
        Enabled = true;
        if (_delayedBarFill != null) _delayedBarFill.FillAmount = _delayedFill;
    }

    protected override void Update() => Advance(Clock.DeltaTime);

    /// <summary>One step of the delayed fill on scaled time.</summary>
    internal void Advance(float deltaTime)
    {
        if (!_isDelayedBarActive)
        {
            Enabled = false;
            return;
        }
        if (_delayedBarDelayTimer > 0f) _delayedBarDelayTimer -= deltaTime;
        else
        {
            _delayedFill -= _delayedBarSpeed * deltaTime;
            if (_delayedFill <= _displayedFill)
            {
                _delayedFill = _displayedFill;
                _isDelayedBarActive = false;
                Enabled = false;
            }
        }
        if (_delayedBarFill != null) _delayedBarFill.FillAmount = _delayedFill;
    }

    private static float Fill(float current, float max) => max <= 0f ? 0f : Math.Clamp(current / max, 0f, 1f);

    private void SetText(float current, float max)
    {
        if (_text == null) return;
        int c = (int)current, m = (int)max;
        // PERF: the text is rebuilt only when a shown number changes.
        if (c == _shownCurrent && m == _shownMax) return;
        _shownCurrent = c;
        _shownMax = m;
        _text.Value = _withMaxValue
            ? string.Format(CultureInfo.InvariantCulture, valueWithMax, c, m)
            : string.Format(CultureInfo.InvariantCulture, valueWithoutMax, c);
    }
}
