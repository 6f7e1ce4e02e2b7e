using System.Numerics;
using Bulwark.Engine.Rendering;

namespace Bulwark.Game.View.UI;

/// <summary>The battle HUD's sprites, drawn in code once per process: joystick ring and knob, top band, pause button, tutorial marker.</summary>
public static class BattleHudArt
{
    public const int RING_SIZE = 300;
    public const int KNOB_SIZE = 130;
    public const int PAUSE_BUTTON_SIZE = 120;
    public const int MARKER_SIZE = 260;

    public static readonly Color Outline = Color.FromHex("#14202B");
    public static readonly Color RingFill = new(0.92f, 0.95f, 1f, 0.28f);
    public static readonly Color KnobLight = Color.FromHex("#F4F1DE");
    public static readonly Color KnobShade = Color.FromHex("#9AA7B4");
    public static readonly Color BandColor = new(0.06f, 0.09f, 0.13f, 0.62f);
    public static readonly Color ButtonFill = Color.FromHex("#2A9D8F");
    public static readonly Color Ink = Color.FromHex("#F4F1DE");
    public static readonly Color MarkerColor = Color.FromHex("#E9C46A");

    private static Sprite? _ring;
    private static Sprite? _knob;
    private static Sprite? _rounded;
    private static Sprite? _marker;

    public static Sprite JoystickRing => _ring ??= Sprite.Create(
        ShapeTextures.Circle("Joystick Ring", RING_SIZE, RingFill, Outline.WithAlpha(0.85f), 6f));

    /// <summary>A knob lit from the upper left.</summary>
    public static Sprite JoystickKnob => _knob ??= Sprite.Create(
        ShapeTextures.ShadedCircle("Joystick Knob", KNOB_SIZE, KnobLight, KnobShade, new Vector2(-0.35f, 0.4f), Outline, 5f));

    /// <summary>A white rounded square, nine-sliced, tinted by its image: the pause button, its bars and the band's rim.</summary>
    public static Sprite Rounded => _rounded ??= Sprite.Create(
        ShapeTextures.RoundedRect("HUD Rounded", 64, 64, 20f, Color.White, Color.White, 0f), 100f, new Vector4(22, 22, 22, 22));

    /// <summary>An open ring the tutorial pulses where the player should press.</summary>
    public static Sprite TutorialMarker => _marker ??= Sprite.Create(
        ShapeTextures.Ring("Tutorial Marker", MARKER_SIZE, 16f, MarkerColor, BattleHudArt.Outline.WithAlpha(0.6f), 3f));
}
