/*
 * Keeps a switch's knob and fill in line with its Toggle. Awake subscribes and takes on the
 * current value at once; later changes arrive in OnValueChanged, which replaces the running
 * sequence with a new one. A value set without notification does not arrive there, so whoever sets
 * it has to call SetLookAtOnce.
 */
using System.Numerics;
using Bulwark.Engine.Scene;
using Bulwark.Engine.Tweens;
using Bulwark.Engine.UI;

namespace Bulwark.Game.View.UI;

/// <summary>Animates a switch's look: the knob slides to its side and the fill grows or empties, on unscaled time.</summary>
public sealed class StyledToggle : Component
{
    internal RectTransform? _handleRectTransform;
    internal Toggle? _toggle;
    internal Image? _fillImage;
    internal float _handleOffX = -37f;
    internal float _handleOnX = 37f;
    internal float _animationDuration = 0.2f;
    internal Ease _moveEase = Ease.OutQuad;

    [NonSerialized] private Sequence _sequence;
    [NonSerialized] private bool _isListening;

    public Toggle? Toggle => _toggle ??= GetComponent<Toggle>();

    public bool IsAnimating => _sequence.IsActive;

    protected override void Awake()
    {
        var toggle = Toggle;
        if (toggle == null) return;
        // Keeps a repeated Awake from subscribing twice.
        if (!_isListening)
        {
            toggle.OnValueChanged.AddListener(OnValueChanged);
            _isListening = true;
        }
        SetLookAtOnce(toggle.IsOn);
    }

    protected override void OnDestroy()
    {
        if (_isListening) Toggle?.OnValueChanged.RemoveListener(OnValueChanged);
        _isListening = false;
    }

    /// <summary>The look of the current value without animation; for values set without notification.</summary>
    public void SetLookAtOnce(bool isOn)
    {
        // A slide still running would go on moving the knob away from the position set below.
        _sequence.Kill();
        if (_handleRectTransform != null)
            _handleRectTransform.AnchoredPosition = new Vector2(isOn ? _handleOnX : _handleOffX, _handleRectTransform.AnchoredPosition.Y);
        if (_fillImage != null) _fillImage.FillAmount = isOn ? 1f : 0f;
    }

    private void OnValueChanged(bool isOn)
    {
        // Ends the previous slide, so two sequences never pull the same knob to opposite sides
        // when the switch is flipped quickly.
        _sequence.Kill();
        var sequence = Tweening.Sequence().SetUnscaled().SetLink(SceneObject);
        if (_handleRectTransform != null)
            sequence.Join(_handleRectTransform.TweenAnchoredX(isOn ? _handleOnX : _handleOffX, _animationDuration).SetEase(_moveEase));
        // Joined rather than appended, so the fill changes while the knob slides and both take the
        // same time.
        if (_fillImage != null) sequence.Join(_fillImage.TweenFillAmount(isOn ? 1f : 0f, _animationDuration).SetEase(_moveEase));
        _sequence = sequence;
    }
}
