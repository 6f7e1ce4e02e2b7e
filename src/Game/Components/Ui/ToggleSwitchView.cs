using System.Numerics;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;

namespace Bulwark.Game.Components.Ui;

/// <summary>Slides a switch's knob to the side its toggle is on, however the value was set.</summary>
public sealed class ToggleSwitchView : Component
{
    private Toggle? _toggle;
    private RectTransform? _knob;
    private float _travel;

    public Toggle? Toggle { get => _toggle; set => _toggle = value; }

    public RectTransform? Knob { get => _knob; set => _knob = value; }

    /// <summary>How far the knob sits from the centre, in reference pixels.</summary>
    public float Travel { get => _travel; set => _travel = value; }

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (_toggle == null || _knob == null) return;
        float x = _toggle.IsOn ? _travel : -_travel;
        if (_knob.AnchoredPosition.X != x) _knob.AnchoredPosition = new Vector2(x, 0f);
    }
}
