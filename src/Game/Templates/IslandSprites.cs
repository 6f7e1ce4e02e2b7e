/*
 * Paints the mission island pictures in code and registers each one as a sprite resource.
 * RegisterAll drives the run: for each id, Create takes three colours from Palette, layers shadow,
 * rock and top on a fresh SpritePainter, then lets Props add the theme's objects before ToSprite
 * closes the picture. Coordinates are pixels with y growing upwards, and later shapes cover
 * earlier ones, so the order of the calls is the depth order.
 */
using System.Numerics;
using Bulwark.Engine.IO;
using Bulwark.Engine.Rendering;
using Bulwark.Game.Utilities;
using Bulwark.Game.View.UI.Hub;
using static Bulwark.Game.Templates.SpritePainter;

namespace Bulwark.Game.Templates;

/// <summary>
/// The four mission islands of the carousel, painted once at start: a floating rock with a themed top (mossy caves,
/// toxic pools, desert dunes, a machine yard), registered at "Sprites/UI_Location_0N_Normal".
/// </summary>
internal static class IslandSprites
{
    public const int WIDTH = 400;
    public const int HEIGHT = 340;

    private static readonly Color OUTLINE = Color.FromHex("#141C26");

    public static void RegisterAll()
    {
        // The same byte picks both the path and the theme. A fifth location needs a higher bound
        // here, a colour arm in Palette and a case in Props; without the last two it would get the
        // default green palette and a bare top.
        for (byte id = 0; id < 4; id++) Resources.Register(ResourcesLoader.MissionIslandSpritePath(id), Create((LocationIDs)id));
    }

    public static Sprite Create(LocationIDs theme)
    {
        var (top, rock, rockDark) = Palette(theme);
        var p = new SpritePainter(WIDTH, HEIGHT);
        // This is the middle of the top surface, (200, 200), not of the canvas, whose middle is at
        // y = 170. Moving it shifts the top and its props together, but the rock below uses fixed
        // coordinates and would stay behind.
        var c = new Vector2(WIDTH / 2f, 200f);
        // Soft shadow glow under the rock, then the rock tapering down, then the top surface.
        p.Glow(new Vector2(c.X, 70f), 150f, new Color(0f, 0f, 0f, 0.18f));
        p.Shape(Polygon(new Vector2(40, 196), new Vector2(150, 40), new Vector2(200, 14), new Vector2(250, 40), new Vector2(360, 196)), rock, OUTLINE, 4f);
        // Both dark facets lie inside the rock polygon, so they leave its outline intact. At y =
        // 180, for example, the rock's right edge is near x = 349 and this facet stops at 330.
        p.Fill(Polygon(new Vector2(200, 20), new Vector2(250, 44), new Vector2(330, 180), new Vector2(220, 180)), rockDark);
        p.Fill(Polygon(new Vector2(90, 150), new Vector2(130, 100), new Vector2(150, 150)), rockDark);
        // Drawn after the rock so that it hides the rock's flat upper edge at y = 196.
        p.Shape(Ellipse(c, new Vector2(172f, 62f)), top, OUTLINE, 4f);
        p.Fill(Ellipse(c + new Vector2(-20f, 14f), new Vector2(130f, 36f)), Color.Lerp(top, Color.White, 0.18f));
        Props(p, theme, c);
        return p.ToSprite(ResourcesLoader.MissionIslandSpritePath((byte)theme), 100f, new Vector2(0.5f, 0.5f));
    }

    /// <summary>
    /// Caves has no arm of its own: it takes the default colours, as does any value not listed.
    /// </summary>
    private static (Color Top, Color Rock, Color RockDark) Palette(LocationIDs theme) => theme switch
    {
        LocationIDs.Toxic => (Color.FromHex("#5E7D3A"), Color.FromHex("#5B4A6E"), Color.FromHex("#43365A")),
        LocationIDs.Desert => (Color.FromHex("#E8C170"), Color.FromHex("#B9773F"), Color.FromHex("#8E5A2E")),
        LocationIDs.Mechs => (Color.FromHex("#8A97A6"), Color.FromHex("#4D5866"), Color.FromHex("#384250")),
        _ => (Color.FromHex("#6FA35A"), Color.FromHex("#7B6B5A"), Color.FromHex("#5C4F43")),
    };

    private static void Props(SpritePainter p, LocationIDs theme, Vector2 c)
    {
        switch (theme)
        {
            case LocationIDs.Caves:
                p.Shape(Ellipse(c + new Vector2(-60f, 34f), new Vector2(70f, 52f)), Color.FromHex("#8C7B68"), OUTLINE, 4f);
                // The dark opening must follow the lighter mound it sits on, or the mound would
                // paint over it.
                p.Shape(Ellipse(c + new Vector2(-60f, 22f), new Vector2(34f, 28f)), Color.FromHex("#1E1A17"), OUTLINE, 3f);
                p.Shape(Ellipse(c + new Vector2(70f, 24f), new Vector2(46f, 34f)), Color.FromHex("#8C7B68"), OUTLINE, 4f);
                p.Shape(Ellipse(c + new Vector2(72f, 16f), new Vector2(20f, 16f)), Color.FromHex("#1E1A17"), OUTLINE, 3f);
                p.Shape(Circle(c + new Vector2(10f, -22f), 16f), Color.FromHex("#4C8A3E"), OUTLINE, 3f);
                p.Shape(Circle(c + new Vector2(130f, -6f), 12f), Color.FromHex("#4C8A3E"), OUTLINE, 3f);
                break;
            case LocationIDs.Toxic:
                p.Shape(Ellipse(c + new Vector2(-50f, -6f), new Vector2(70f, 24f)), Color.FromHex("#9BF03C"), OUTLINE, 3f);
                p.Fill(Ellipse(c + new Vector2(-62f, -2f), new Vector2(26f, 8f)), Color.FromHex("#D9FF9A"));
                p.Shape(Ellipse(c + new Vector2(80f, 6f), new Vector2(40f, 16f)), Color.FromHex("#9BF03C"), OUTLINE, 3f);
                Mushroom(p, c + new Vector2(20f, 18f), 1f);
                Mushroom(p, c + new Vector2(120f, 32f), 0.7f);
                Mushroom(p, c + new Vector2(-130f, 20f), 0.6f);
                break;
            case LocationIDs.Desert:
                p.Shape(Ellipse(c + new Vector2(-70f, 10f), new Vector2(80f, 26f)), Color.FromHex("#F2D48E"), OUTLINE, 3f);
                p.Shape(Ellipse(c + new Vector2(60f, 20f), new Vector2(70f, 22f)), Color.FromHex("#DDB25E"), OUTLINE, 3f);
                Cactus(p, c + new Vector2(40f, 10f), 1f);
                Cactus(p, c + new Vector2(-100f, 20f), 0.7f);
                p.Shape(Circle(c + new Vector2(120f, -14f), 12f), Color.FromHex("#A7683A"), OUTLINE, 3f);
                break;
            case LocationIDs.Mechs:
                p.Shape(Box(c + new Vector2(-70f, 30f), new Vector2(44f, 32f), 6f), Color.FromHex("#5F6B78"), OUTLINE, 4f);
                p.Shape(Box(c + new Vector2(-70f, 40f), new Vector2(26f, 8f), 3f), Color.FromHex("#4CC9F0"), OUTLINE, 2f);
                p.Shape(Capsule(c + new Vector2(-20f, 6f), c + new Vector2(110f, 6f), 9f), Color.FromHex("#C8553D"), OUTLINE, 3f);
                // The gear comes after the pipe because they overlap: its lowest tooth reaches 40
                // - 34 = 6 above the centre, which is the pipe's own middle line.
                Gear(p, c + new Vector2(70f, 40f), 34f);
                p.Shape(Circle(c + new Vector2(130f, -14f), 8f), Color.FromHex("#F2B134"), OUTLINE, 2f);
                break;
        }
    }

    /// <summary>
    /// Stands a mushroom near the point given, stem first so that the cap covers its upper end. All
    /// offsets and sizes scale with s, while the outline stays 3 wide to match the other props; at
    /// s = 0.7 the cap's centre is 28 above the point.
    /// </summary>
    private static void Mushroom(SpritePainter p, Vector2 at, float s)
    {
        p.Shape(Box(at + new Vector2(0f, 18f * s), new Vector2(7f * s, 20f * s), 4f * s), Color.FromHex("#E8DCC8"), OUTLINE, 3f);
        p.Shape(Ellipse(at + new Vector2(0f, 40f * s), new Vector2(30f * s, 18f * s)), Color.FromHex("#B84FD6"), OUTLINE, 3f);
        p.Fill(Circle(at + new Vector2(-10f * s, 44f * s), 5f * s), Color.FromHex("#F3D6FF"));
        p.Fill(Circle(at + new Vector2(10f * s, 38f * s), 4f * s), Color.FromHex("#F3D6FF"));
    }

    /// <summary>
    /// Builds the plant from a trunk and two bent arms. Each arm is two capsules sharing an end
    /// point, so the elbow closes without a gap; change both when moving one. The left arm leaves
    /// the trunk at 30 and the right at 42, before scaling, which keeps them uneven.
    /// </summary>
    private static void Cactus(SpritePainter p, Vector2 at, float s)
    {
        var green = Color.FromHex("#4F9D4A");
        p.Shape(Capsule(at, at + new Vector2(0f, 70f * s), 12f * s), green, OUTLINE, 3f);
        p.Shape(Capsule(at + new Vector2(0f, 30f * s), at + new Vector2(-24f * s, 34f * s), 7f * s), green, OUTLINE, 3f);
        p.Shape(Capsule(at + new Vector2(-24f * s, 34f * s), at + new Vector2(-24f * s, 54f * s), 7f * s), green, OUTLINE, 3f);
        p.Shape(Capsule(at + new Vector2(0f, 42f * s), at + new Vector2(22f * s, 46f * s), 7f * s), green, OUTLINE, 3f);
        p.Shape(Capsule(at + new Vector2(22f * s, 46f * s), at + new Vector2(22f * s, 62f * s), 7f * s), green, OUTLINE, 3f);
    }

    private static void Gear(SpritePainter p, Vector2 at, float radius)
    {
        // A shape here is a function giving a signed distance from a point to the edge, negative
        // inside, so the gear can be combined with Circle.
        Func<Vector2, float> gear = q =>
        {
            var d = q - at;
            // The cosine peaks eight times per turn, which gives eight teeth. Scaling and clamping
            // flatten the wave into full teeth where it is 0.3 or more and gaps where it is -0.2
            // or less, so with a radius of 34 the rim runs between 27.2 and 34.
            float tooth = MathF.Cos(MathF.Atan2(d.Y, d.X) * 8f);
            return d.Length() - (radius * 0.8f + radius * 0.2f * Math.Clamp(tooth * 2f + 0.4f, 0f, 1f));
        };
        p.Shape(Subtract(gear, Circle(at, radius * 0.3f)), Color.FromHex("#C9D2DC"), OUTLINE, 3f);
    }
}
