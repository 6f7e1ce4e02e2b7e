/*
 * Draws the UI kit's shared sprites from code and keeps them in static fields. A property builds
 * its sprite on first read through ??= and returns the same instance afterwards, so callers must
 * not alter it for their own use. Icons go through the Icon helper, which samples a distance
 * function on a square grid, while stretchable pieces carry nine-slice borders. Most shapes are
 * white because the image's colour is multiplied in later.
 */
using System.Numerics;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.UI;
using static Bulwark.Game.Templates.UiShapes;

namespace Bulwark.Game.Templates;

/// <summary>
/// The kit's sprites, drawn in code once: white shapes with a dark rim that images tint, nine-sliced where they
/// stretch, and the icons. The energy bolt doubles as the "Energy" atlas for rich-text sprite tags.
/// </summary>
public static class UiSprites
{
    /// <summary>
    /// Rich-text tags find the atlas by this name, so changing it breaks texts that contain the
    /// tag.
    /// </summary>
    public const string ENERGY_ATLAS = "Energy";
    /// <summary>
    /// The icon shapes use fixed coordinates on a 96 pixel grid with y up. Changing this alone
    /// would shift and crop them, not scale them.
    /// </summary>
    public const int ICON_SIZE = 96;

    private static readonly Color RIM = new(0f, 0f, 0f, 0.55f);

    /// <summary>
    /// These fields stay null until the matching property is first read.
    /// </summary>
    private static Sprite? _panel;
    private static Sprite? _button;
    private static Sprite? _pill;
    private static Sprite? _knob;
    private static Sprite? _ribbon;
    private static Sprite? _bolt;
    private static Sprite? _lock;
    private static Sprite? _chevronLeft;
    private static Sprite? _chevronRight;
    private static Sprite? _close;
    private static Sprite? _gear;
    private static Sprite? _pause;
    private static Sprite? _check;
    private static SpriteAtlas? _energyAtlas;

    /// <summary>A rounded window with a gold rim, nine-sliced.</summary>
    public static Sprite Panel => _panel ??= Sprite.Create(
        ShapeTextures.RoundedRect("UI Panel", 96, 96, 30f, Color.White, UiStyle.PanelRim, 5f), 100f, new Vector4(34, 34, 34, 34));

    /// <summary>A rounded button face, white to be tinted, nine-sliced.</summary>
    public static Sprite Button => _button ??= Sprite.Create(
        ShapeTextures.RoundedRect("UI Button", 80, 80, 24f, Color.White, RIM, 4f), 100f, new Vector4(26, 26, 26, 26));

    /// <summary>A pill: toggle tracks and bars, nine-sliced at its round ends.</summary>
    public static Sprite Pill => _pill ??= Sprite.Create(
        ShapeTextures.RoundedRect("UI Pill", 64, 40, 20f, Color.White, RIM, 3f), 100f, new Vector4(20, 19, 20, 19));

    public static Sprite Knob => _knob ??= Sprite.Create(ShapeTextures.Circle("UI Knob", 64, Color.White, RIM, 4f), 100f);

    /// <summary>A banner with notched ends, nine-sliced so only its middle stretches.</summary>
    public static Sprite Ribbon => _ribbon ??= Sprite.Create(RibbonTexture(), 100f, new Vector4(40, 8, 40, 8));

    /// <summary>
    /// Filled with gold, unlike the white icons, so it needs no tint to look right in text.
    /// </summary>
    public static Sprite EnergyBolt => _bolt ??= Icon("UI Energy", UiStyle.Gold, p => Polygon(p,
    [
        new Vector2(56, 92), new Vector2(22, 46), new Vector2(44, 46), new Vector2(36, 4), new Vector2(76, 56), new Vector2(52, 56),
    ]));

    /// <summary>
    /// A capsule with equal ends is a circle, so the shackle is a ring from radius 13 to 24. The
    /// box spans y 16 to 64 and removes the ring's lower half, leaving an arch.
    /// </summary>
    public static Sprite Lock => _lock ??= Icon("UI Lock", Color.White, p => Union(
        RoundedBox(p, new Vector2(48, 34), new Vector2(30, 24), 8f),
        Subtract(Capsule(p, new Vector2(48, 64), new Vector2(48, 64), 24f), Union(Capsule(p, new Vector2(48, 64), new Vector2(48, 64), 13f), Box(p, 48, 40, 40, 24)))));

    /// <summary>
    /// Both strokes share the point (32, 48), where their round ends form a smooth corner.
    /// </summary>
    public static Sprite ChevronLeft => _chevronLeft ??= Icon("UI Chevron Left", Color.White, p => Union(
        Capsule(p, new Vector2(60, 80), new Vector2(32, 48), 9f), Capsule(p, new Vector2(32, 48), new Vector2(60, 16), 9f)));

    public static Sprite ChevronRight => _chevronRight ??= Icon("UI Chevron Right", Color.White, p => Union(
        Capsule(p, new Vector2(36, 80), new Vector2(64, 48), 9f), Capsule(p, new Vector2(64, 48), new Vector2(36, 16), 9f)));

    public static Sprite Close => _close ??= Icon("UI Close", Color.White, p => Union(
        Capsule(p, new Vector2(22, 22), new Vector2(74, 74), 9f), Capsule(p, new Vector2(22, 74), new Vector2(74, 22), 9f)));

    public static Sprite Gear => _gear ??= Icon("UI Gear", Color.White, GearDistance);

    public static Sprite Pause => _pause ??= Icon("UI Pause", Color.White, p => Union(
        RoundedBox(p, new Vector2(34, 48), new Vector2(10, 32), 5f), RoundedBox(p, new Vector2(62, 48), new Vector2(10, 32), 5f)));

    public static Sprite Check => _check ??= Icon("UI Check", Color.White, p => Union(
        Capsule(p, new Vector2(18, 50), new Vector2(40, 26), 9f), Capsule(p, new Vector2(40, 26), new Vector2(80, 72), 9f)));

    /// <summary>The atlas that `&lt;sprite="Energy" index=0&gt;` finds in texts.</summary>
    public static SpriteAtlas EnergyAtlas => _energyAtlas ??= new SpriteAtlas(ENERGY_ATLAS, EnergyBolt);

    private static Sprite Icon(string name, Color fill, Func<Vector2, float> distance) =>
        Sprite.Create(ShapeTextures.FromDistance(name, ICON_SIZE, ICON_SIZE, fill, UiStyle.InkDark, 5f, distance), 100f);

    /// <summary>
    /// Zero radius gives square corners; used to cut shapes straight.
    /// </summary>
    private static float Box(Vector2 p, float x, float y, float halfWidth, float halfHeight) =>
        RoundedBox(p, new Vector2(x, y), new Vector2(halfWidth, halfHeight), 0f);

    private static float GearDistance(Vector2 p)
    {
        var centre = new Vector2(48, 48);
        var d = p - centre;
        float angle = MathF.Atan2(d.Y, d.X);
        // Eight teeth: the rim's radius steps between 30 and 40 with a soft edge.
        float tooth = MathF.Cos(angle * 8f);
        // Tooth tops come where the cosine is 1: 2.2 + 0.4 is clamped to 1, giving radius 40. At
        // cosine 0 the radius is 31 + 9 * 0.4 = 34.6, and below about -0.18 it stays at 31. The
        // factor 2.2 sets how steep the flanks are.
        float radius = 31f + 9f * Math.Clamp(tooth * 2.2f + 0.4f, 0f, 1f);
        // Measured along the ray from the centre, so on the flanks of the teeth it only
        // approximates the true distance.
        float body = d.Length() - radius;
        return Subtract(body, Circle(p, centre, 12f));
    }

    /// <summary>
    /// The notches reach from x 2 to 22 and mirror on the right. Ribbon's 40 pixel side borders
    /// contain them, so widening the banner stretches only the 80 pixels between and keeps the
    /// notches' width.
    /// </summary>
    private static Texture2D RibbonTexture()
    {
        const int width = 160, height = 64;
        return ShapeTextures.FromDistance("UI Ribbon", width, height, Color.White, RIM, 4f, p => Polygon(p,
        [
            new Vector2(2, 2), new Vector2(22, 32), new Vector2(2, 62), new Vector2(width - 2, 62), new Vector2(width - 22, 32), new Vector2(width - 2, 2),
        ]));
    }
}
