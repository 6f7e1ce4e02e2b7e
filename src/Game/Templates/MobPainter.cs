/*
 * Draws mob bodies and legs pixel by pixel from simple shapes and wraps the textures as sprites.
 * Bodies calls Paint once per variant on a canvas sized by BodySize; Legs uses the same width for
 * each of its frames, so hip positions from LegLayout share the body's x coordinates. The y axis
 * points up, heads lie at small x, and later shapes cover earlier ones. Nothing is cached, so each
 * call paints new textures.
 */
using System.Numerics;
using Bulwark.Engine.Rendering;

namespace Bulwark.Game.Templates;

/// <summary>Draws the mob kinds facing left: three body variants each, and a four-frame leg sheet on one texture.</summary>
internal static class MobPainter
{
    private const float OUTLINE = 3f;
    /// <summary>
    /// Number of body sprites per kind. Paint and the tint below tell apart 0, 1 and 2 only, so a
    /// higher count would bring further variants in the plain main colour.
    /// </summary>
    public const int VARIANTS = 3;

    public static Sprite[] Bodies(MobKind kind)
    {
        var (w, h) = BodySize(kind);
        var sprites = new Sprite[VARIANTS];
        for (int v = 0; v < VARIANTS; v++)
        {
            var p = new ShapePainter(w, h);
            // Variants shift the palette a little and move the markings, so a crowd of one kind still varies.
            var main = v switch { 1 => Color.Lerp(kind.Main, kind.Accent, 0.18f), 2 => Color.Lerp(kind.Main, kind.Dark, 0.15f), _ => kind.Main };
            Paint(p, kind, main, v);
            var texture = p.ToTexture("Mob_" + kind.ID + "_" + v);
            // The sprite covers its whole texture, and (0.5, 0) is the same anchor that Legs
            // passes, which keeps body and legs aligned on their bottom centre.
            sprites[v] = new Sprite(texture.Name, texture, new Vector4(0, 0, w, h), new Vector2(0.5f, 0f), MobTemplates.PIXELS_PER_UNIT);
        }
        return sprites;
    }

    /// <summary>
    /// Canvas size in pixels. Paint's coordinates and the hips in LegLayout are written for these
    /// numbers, so a change here means moving both. Colossus takes the default.
    /// </summary>
    public static (int Width, int Height) BodySize(MobKind kind) => kind.Build switch
    {
        MobBuild.Crawler => (88, 52),
        MobBuild.Runner => (76, 46),
        MobBuild.Brute => (96, 68),
        MobBuild.Spitter => (86, 58),
        MobBuild.Shellback => (94, 58),
        MobBuild.Warlord => (84, 70),
        _ => (90, 66),
    };

    /// <summary>
    /// Draws one body in the given main colour; v only nudges or adds markings and leaves the
    /// silhouette mostly alone. Parts go from back to front, with the eye after the head.
    /// </summary>
    private static void Paint(ShapePainter p, MobKind k, Color main, int v)
    {
        var dark = k.Dark;
        var accent = k.Accent;
        switch (k.Build)
        {
            case MobBuild.Crawler:
                p.Ellipse(new(48, 22), new(36, 17), main, dark, OUTLINE);
                p.Ellipse(new(52, 28), new(24, 7), accent with { A = 0.7f });
                // Three spots 14 apart, moved 3 pixels per variant: they start at x = 38, 41 or
                // 44.
                for (int i = 0; i < 3; i++) p.Circle(new(38 + i * 14 + v * 3, 20), 3.2f, dark with { A = 0.55f });
                p.Circle(new(15, 20), 12, Color.Lerp(main, dark, 0.3f), dark, OUTLINE);
                p.Polygon([new(4, 14), new(9, 10), new(10, 16)], accent, dark, 1.5f);
                Eye(p, new(11, 23), 4.2f, k.Eye);
                break;
            case MobBuild.Runner:
                // The tail goes first so that the body covers its root.
                p.Polygon([new(60, 28), new(75, 36), new(62, 20)], dark, dark, 0f);
                p.Capsule(new(26, 24), new(56, 24), 14, main, dark, OUTLINE);
                p.Capsule(new(30, 32 - v), new(52, 31 - v), 3.5f, accent);
                p.Circle(new(16, 28), 11, main, dark, OUTLINE);
                Eye(p, new(12, 31), 3.8f, Color.White);
                p.Polygon([new(2, 25), new(9, 22), new(8, 27)], accent, dark, 1.5f);
                break;
            case MobBuild.Brute:
                p.Ellipse(new(52, 30), new(38, 28), main, dark, OUTLINE);
                p.Ellipse(new(56, 34), new(22, 14), accent with { A = 0.45f });
                p.Capsule(new(22, 32), new(16, 8), 9, Color.Lerp(main, dark, 0.25f), dark, OUTLINE);
                p.Circle(new(26, 50), 13, main, dark, OUTLINE);
                p.Capsule(new(16, 57), new(32, 59), 2.6f, dark);
                Eye(p, new(19, 52), 4f, k.Eye);
                if (v == 1) p.Capsule(new(60, 16), new(76, 22), 2.5f, dark with { A = 0.6f });
                break;
            case MobBuild.Spitter:
                p.Ellipse(new(56, 30), new(28, 25), main, dark, OUTLINE);
                // Rotates three heights among the spots: variant 0 gives y = 38, 31, 24 and
                // variant 1 gives 31, 24, 38.
                for (int i = 0; i < 3; i++) p.Circle(new(50 + i * 9, 38 - ((i + v) % 3) * 7), 4f, accent with { A = 0.75f });
                p.Circle(new(24, 26), 14, Color.Lerp(main, dark, 0.2f), dark, OUTLINE);
                p.Capsule(new(12, 22), new(3, 20), 5, dark, dark, 0f);
                p.Circle(new(3, 20), 3, k.Eye with { A = 0.8f });
                Eye(p, new(22, 33), 4.6f, k.Eye);
                break;
            case MobBuild.Shellback:
                // The head precedes the shell, which overlaps its rear edge and makes it look
                // tucked in.
                p.Circle(new(13, 16), 10, accent, dark, OUTLINE);
                Eye(p, new(9, 19), 3.4f, Color.FromHex("#1B1B1B"));
                p.Ellipse(new(52, 22), new(40, 24), main, dark, OUTLINE);
                p.Arc(new(52, 4), 30, 4, 20, 160, dark with { A = 0.6f });
                p.Arc(new(52, 4), 16, 4, 30, 150, dark with { A = 0.6f });
                for (int i = 0; i < 4; i++)
                {
                    // Spikes stand 15 apart from x = 30, or 33 in variant 2. Even ones run from y
                    // = 38 to 54 and odd ones from 40 to 51, giving a tall and short rhythm.
                    float x = 30 + i * 15 + (v == 2 ? 3 : 0);
                    p.Polygon([new(x - 5, 38 + (i % 2) * 2), new(x, 54 - (i % 2) * 3), new(x + 5, 38 + (i % 2) * 2)], k.Accent, dark, 1.5f);
                }
                break;
            case MobBuild.Warlord:
                p.Ellipse(new(46, 28), new(30, 26), main, dark, OUTLINE);
                p.Ellipse(new(54, 40), new(14, 9), accent, dark, 2f);
                p.Capsule(new(30, 10), new(62, 10), 4, dark);
                p.Circle(new(27, 50), 14, main, dark, OUTLINE);
                // Horns: bone-white and curved back over the head.
                p.Polygon([new(16, 58), new(6, 68), new(4, 62), new(12, 54)], accent, dark, 2f);
                p.Polygon([new(34, 60), new(44, 69), new(47, 63), new(38, 55)], accent, dark, 2f);
                Eye(p, new(20, 51), 4f, k.Eye);
                if (v == 2) p.Capsule(new(36, 24), new(58, 30), 2.2f, accent with { A = 0.7f });
                break;
            default:
                p.Polygon([new(10, 6), new(82, 6), new(86, 40), new(74, 56), new(16, 56), new(6, 40)], main, k.Dark, OUTLINE);
                // The two cracks shift in opposite directions: this one starts at y = 14, 17 or
                // 20, and the next ends at 22, 20 or 18.
                p.Capsule(new(54, 14 + v * 3), new(70, 30), 2f, accent with { A = 0.6f });
                p.Capsule(new(40, 10), new(48, 22 - v * 2), 2f, accent with { A = 0.6f });
                p.Circle(new(26, 50), 14, Color.Lerp(main, k.Dark, 0.2f), k.Dark, OUTLINE);
                // Glowing eyes: a soft halo under each bright core.
                for (int i = 0; i < 2; i++)
                {
                    var c = new Vector2(18 + i * 12, 52);
                    p.Circle(c, 7.5f, k.Eye with { A = 0.3f });
                    p.Circle(c, 3.8f, k.Eye, Color.White, 1f);
                }
                break;
        }
    }

    private static void Eye(ShapePainter p, Vector2 c, float r, Color color)
    {
        p.Circle(c, r, color, Color.FromHex("#111111"), 1.2f);
        // The pupil is moved left, the way the mob faces. Its far edge lies at 0.3 + 0.42 = 0.72
        // of the radius, so it stays inside the eye for any size.
        p.Circle(c - new Vector2(r * 0.3f, 0f), r * 0.42f, Color.FromHex("#111111"));
    }

    /// <summary>Four frames of the leg cycle, side by side on one texture.</summary>
    public static Sprite[] Legs(MobKind kind)
    {
        var (w, _) = BodySize(kind);
        // Leg height in world units becomes pixels, rounded up, plus 10 pixels of extra room.
        int h = (int)MathF.Ceiling(kind.LegHeight * MobTemplates.PIXELS_PER_UNIT) + 10;
        var p = new ShapePainter(w * MobTemplates.LEG_FRAMES, h);
        var (hips, thickness, swing) = LegLayout(kind, w);
        var legColor = Color.Lerp(kind.Dark, kind.Main, 0.25f);
        for (int f = 0; f < MobTemplates.LEG_FRAMES; f++)
        {
            // Frames divide one full turn evenly, so the last leads back into the first; with four
            // frames the phases are 0, 90, 180 and 270 degrees.
            float phase = f * MathF.PI * 2f / MobTemplates.LEG_FRAMES;
            for (int i = 0; i < hips.Length; i++)
            {
                // Neighbouring legs move in opposite phase, as in a walk.
                float s = MathF.Sin(phase + (i % 2) * MathF.PI);
                // Only the positive half of the cosine lifts a foot, by up to 3 pixels. With four
                // frames an even leg is raised in frame 0 and an odd one in frame 2; in the others
                // the foot is down.
                float lift = MathF.Max(0f, MathF.Cos(phase + (i % 2) * MathF.PI)) * 3f;
                // f * w moves the leg into its own frame. Nothing clips it there, so hip plus
                // swing plus thickness must stay within w: for Shellback the last leg reaches 80 +
                // 5 + 5 = 90 of 94.
                var hip = new Vector2(f * w + hips[i], h - thickness);
                var foot = new Vector2(f * w + hips[i] + s * swing, thickness + 1 + lift);
                p.Capsule(hip, foot, thickness, legColor, kind.Dark, 2f);
            }
        }
        return SpriteSheet.Strip(p.ToTexture("MobLegs_" + kind.ID), MobTemplates.LEG_FRAMES, new Vector2(0.5f, 0f), MobTemplates.PIXELS_PER_UNIT);
    }

    /// <summary>
    /// Hip x positions in body pixels, then the leg's thickness and the foot's sideways reach. The
    /// order of the hips matters, since Legs alternates the phase by index.
    /// </summary>
    private static (float[] Hips, float Thickness, float Swing) LegLayout(MobKind kind, int w) => kind.Build switch
    {
        MobBuild.Crawler => ([24, 38, 52, 66], 3f, 6f),
        MobBuild.Runner => ([30, 48], 4f, 10f),
        MobBuild.Brute => ([34, 64], 7f, 7f),
        MobBuild.Spitter => ([32, 46, 60, 72], 4f, 5f),
        MobBuild.Shellback => ([22, 40, 62, 80], 5f, 5f),
        MobBuild.Warlord => ([34, 56], 6f, 8f),
        _ => ([28, 62], 9f, 6f),
    };
}
