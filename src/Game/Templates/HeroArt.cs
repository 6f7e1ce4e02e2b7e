/*
 * Draws the hero's animation frames, the slash arc and a grey portrait at run time, with no image
 * assets. Each frame gets a fresh SpritePainter; for the figure, DrawHero paints a Pose onto it,
 * so a change there reaches idle, run, attack, respawn and portrait alike. Paint order is depth
 * order, because later shapes cover earlier ones. The frame sets are built on first access and
 * kept in static fields, so callers share the same arrays and must not alter them.
 */
using System.Numerics;
using Bulwark.Engine.Rendering;
using static Bulwark.Game.Templates.SpritePainter;

namespace Bulwark.Game.Templates;

/// <summary>
/// The hero's frames, drawn in code: an armoured guardian with shield, sword and red cape, facing left, plus the
/// slash arc. Each frame is a pose of one drawing, so breathing, running and striking stay one figure.
/// </summary>
internal static class HeroArt
{
    /// <summary>
    /// Canvas side in pixels. The drawing code uses absolute coordinates for a 128 canvas, so
    /// changing this alone crops or pads the figure instead of scaling it. At 100 pixels per unit a
    /// frame is 1.28 units wide.
    /// </summary>
    public const int SIZE = 128;
    public const float PIXELS_PER_UNIT = 100f;

    /// <summary>
    /// A fraction of the frame: 0.06 × 128 is about 7.7 pixels up, inside the ground shadow, so the
    /// sprite's origin rests where the hero stands.
    /// </summary>
    private static readonly Vector2 FeetPivot = new(0.5f, 0.06f);
    private static readonly Color Outline = Color.FromHex("#1B2230");
    private static readonly Color Steel = Color.FromHex("#5B7DB1");
    private static readonly Color SteelLight = Color.FromHex("#9CC0EA");
    private static readonly Color SteelDark = Color.FromHex("#3D4A5C");
    private static readonly Color Helmet = Color.FromHex("#B9CCE0");
    private static readonly Color Gold = Color.FromHex("#F2C14E");
    private static readonly Color Cape = Color.FromHex("#C0392B");
    private static readonly Color Plume = Color.FromHex("#E74C3C");
    private static readonly Color ShieldBlue = Color.FromHex("#2F5D9E");
    private static readonly Color Blade = Color.FromHex("#EEF4FA");
    private static readonly Color Shadow = new(0f, 0f, 0f, 0.28f);
    private static readonly Color Light = Color.FromHex("#BFF6FF");

    /// <summary>A pose: body bob in pixels, front and back leg swing, and where the sword points.</summary>
    private readonly record struct Pose(float Bob, float FrontLeg, float BackLeg, SwordPose Sword);

    /// <summary>
    /// Decides both where the sword points and when it is painted: Lowered goes behind the body,
    /// the other two in front of it.
    /// </summary>
    private enum SwordPose
    {
        Lowered,
        Raised,
        Struck,
    }

    private static Sprite[]? _idle;
    private static Sprite[]? _run;
    private static Sprite[]? _attack;
    private static Sprite[]? _respawn;
    private static Sprite[]? _slash;

    public static Sprite[] Idle => _idle ??= [Frame("Hero idle 0", new Pose(0f, 0f, 0f, SwordPose.Lowered)), Frame("Hero idle 1", new Pose(-1.5f, 0f, 0f, SwordPose.Lowered))];

    /// <summary>
    /// The legs swing in opposite directions. In frame 0 the feet stand at x 47 and 79, in frame 2
    /// they meet at 63, and the two frames between lift the body by 2.5 pixels over straight legs.
    /// </summary>
    public static Sprite[] Run => _run ??=
    [
        Frame("Hero run 0", new Pose(0f, -9f, 7f, SwordPose.Lowered)),
        Frame("Hero run 1", new Pose(2.5f, 0f, 0f, SwordPose.Lowered)),
        Frame("Hero run 2", new Pose(0f, 7f, -9f, SwordPose.Lowered)),
        Frame("Hero run 3", new Pose(2.5f, 0f, 0f, SwordPose.Lowered)),
    ];

    public static Sprite[] Attack => _attack ??= [Frame("Hero attack 0", new Pose(1f, -4f, 3f, SwordPose.Raised)), Frame("Hero attack 1", new Pose(-1f, -8f, 5f, SwordPose.Struck))];

    /// <summary>The hero forming inside a column of light that fades as the figure firms up.</summary>
    public static Sprite[] Respawn
    {
        get
        {
            if (_respawn != null) return _respawn;
            const int frames = 8;
            var result = new Sprite[frames];
            for (int i = 0; i < frames; i++)
            {
                // Runs from 0 to exactly 1 over the eight frames, so the last one shows the
                // finished figure.
                float t = i / (float)(frames - 1);
                var painter = new SpritePainter(SIZE, SIZE);
                // Opacity affects what is painted after it, so it is set once for the light and
                // again for the hero. The light falls from 1 to 0.15.
                painter.Opacity = 1f - t * 0.85f;
                painter.Fill(Box(new Vector2(64f, 64f), new Vector2(20f - 8f * t, 64f), 10f), Light.WithAlpha(0.55f));
                painter.Glow(new Vector2(64f, 20f), 46f, Light);
                // The hero starts invisible and is solid from frame 5 on, where 5/7 × 1.4 reaches
                // 1; the Min holds it there.
                painter.Opacity = MathF.Min(1f, t * 1.4f);
                DrawHero(painter, new Pose(0f, 0f, 0f, SwordPose.Lowered));
                result[i] = painter.ToSprite("Hero respawn " + i, PIXELS_PER_UNIT, FeetPivot);
            }
            return _respawn = result;
        }
    }

    /// <summary>
    /// The slash arc opening upward (the slash root's up is the strike direction), then fading. The first and last
    /// frames are empty: a reset shows the first, so an idle hero carries no arc.
    /// </summary>
    public static Sprite[] Slash
    {
        get
        {
            if (_slash != null) return _slash;
            const int arcs = 4;
            var result = new Sprite[arcs + 2];
            for (int i = 0; i < result.Length; i++)
            {
                var painter = new SpritePainter(SIZE, SIZE);
                // Six frames in total: 1 to 4 carry an arc, while 0 and 5 skip the drawing and
                // stay transparent.
                if (i > 0 && i <= arcs)
                {
                    float t = (i - 1) / (float)(arcs - 1);
                    painter.Opacity = 1f - 0.7f * t;
                    float r = 44f + 14f * t;
                    // Cutting a slightly smaller, lower circle out of the first leaves a crescent
                    // that is thickest at the top. Its thickness there is 16 - 6t pixels, so it
                    // thins from 16 to 10 while the radius grows from 44 to 58.
                    var arc = Subtract(Circle(new Vector2(64f, 52f), r), Circle(new Vector2(64f, 52f - 14f + 6f * t), r - 2f));
                    var front = Box(new Vector2(64f, 52f + r), new Vector2(r, r));
                    // The larger of two distances is the intersection of the shapes, which keeps
                    // only the part of the crescent in front of the strike.
                    painter.Shape(p => MathF.Max(arc(p), front(p)), Blade.WithAlpha(0.95f), Color.FromHex("#6FD3FF"), 3f);
                }
                result[i] = painter.ToSprite("Hero slash " + i, PIXELS_PER_UNIT, new Vector2(0.5f, 0.5f));
            }
            return _slash = result;
        }
    }

    /// <summary>The grey portrait on the resurrection panel.</summary>
    public static Sprite Portrait()
    {
        // Nothing is cached here: each call paints a new texture, which the greying below can
        // overwrite without touching the coloured frames.
        var painter = new SpritePainter(SIZE, SIZE);
        DrawHero(painter, new Pose(0f, 0f, 0f, SwordPose.Lowered));
        var texture = painter.ToTexture("Hero portrait");
        var px = texture.Pixels;
        for (int i = 0; i < px.Length; i += 4)
        {
            // The weights add up to 100, so white stays 255 and the cast cannot overflow. Steel
            // (91, 125, 177) gives 12052 / 100 = 120. The fourth byte, alpha, is left alone, which
            // preserves the soft edges.
            byte grey = (byte)((px[i] * 30 + px[i + 1] * 59 + px[i + 2] * 11) / 100);
            px[i] = px[i + 1] = px[i + 2] = grey;
        }
        // The pixels were written directly into the array, so the texture has to be told that they
        // changed.
        texture.MarkChanged();
        return Sprite.Create(texture, 100f);
    }

    private static Sprite Frame(string name, Pose pose)
    {
        var painter = new SpritePainter(SIZE, SIZE);
        DrawHero(painter, pose);
        return painter.ToSprite(name, PIXELS_PER_UNIT, FeetPivot);
    }

    /// <summary>
    /// Paints from back to front. The bob moves the body and the hips, but the feet stay at y 13
    /// and the shadow at y 9, so the hero breathes and runs without leaving the ground.
    /// </summary>
    private static void DrawHero(SpritePainter p, Pose pose)
    {
        float b = pose.Bob;
        p.Fill(Ellipse(new Vector2(64f, 9f), new Vector2(30f, 6f)), Shadow);

        // Back leg, cape and the sword arm sit behind the body; the figure faces left (-x).
        p.Shape(Capsule(new Vector2(70f, 30f + b), new Vector2(72f + pose.BackLeg, 13f), 7f), SteelDark, Outline, 2.5f);
        p.Shape(Polygon(new Vector2(66f, 80f + b), new Vector2(76f, 22f + b), new Vector2(94f, 27f + b)), Cape, Outline, 2.5f);
        if (pose.Sword == SwordPose.Lowered) DrawSword(p, new Vector2(84f, 44f + b), new Vector2(92f, 82f + b));

        p.Shape(Capsule(new Vector2(58f, 30f + b), new Vector2(56f + pose.FrontLeg, 13f), 7f), SteelDark, Outline, 2.5f);
        p.Shape(Box(new Vector2(64f, 51f + b), new Vector2(17f, 20f), 7f), Steel, Outline, 3f);
        p.Fill(Box(new Vector2(60f, 57f + b), new Vector2(9f, 9f), 4f), SteelLight);
        p.Shape(Box(new Vector2(64f, 36f + b), new Vector2(18f, 3.5f), 1.5f), Gold, Outline, 1.5f);

        p.Shape(Circle(new Vector2(62f, 84f + b), 15f), Helmet, Outline, 3f);
        p.Fill(Box(new Vector2(53f, 83f + b), new Vector2(7f, 2.6f), 1.5f), Outline);
        p.Shape(Capsule(new Vector2(67f, 98f + b), new Vector2(80f, 106f + b), 5f), Plume, Outline, 2f);

        if (pose.Sword == SwordPose.Raised) DrawSword(p, new Vector2(60f, 74f + b), new Vector2(70f, 116f));
        if (pose.Sword == SwordPose.Struck) DrawSword(p, new Vector2(48f, 66f + b), new Vector2(8f, 80f + b));

        // The shield is painted last, so it covers the torso and any part of a raised or struck
        // sword that crosses it.
        p.Shape(Box(new Vector2(44f, 50f + b), new Vector2(11f, 17f), 7f), ShieldBlue, Gold, 3f);
        p.Shape(Circle(new Vector2(44f, 52f + b), 4.5f), Gold, Outline, 1.5f);
    }

    /// <summary>
    /// The hilt and tip must differ, since normalizing a zero vector gives NaN. The guard is a
    /// short bar across the blade, 4 pixels up from the hilt and 7 to either side, so it turns with
    /// whatever direction the blade takes.
    /// </summary>
    private static void DrawSword(SpritePainter p, Vector2 hilt, Vector2 tip)
    {
        p.Shape(Capsule(hilt, tip, 3.2f), Blade, Outline, 2f);
        var along = Vector2.Normalize(tip - hilt);
        var across = new Vector2(-along.Y, along.X);
        p.Shape(Capsule(hilt + along * 4f - across * 7f, hilt + along * 4f + across * 7f, 2.6f), Gold, Outline, 1.5f);
    }
}
