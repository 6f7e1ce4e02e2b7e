using System.Numerics;
using Bulwark.Engine.Rendering;

namespace Bulwark.Game.Templates;

/// <summary>The battle's code-drawn sprites (flashes, rings, chevrons, marks) and the unlit material of glowing parts.</summary>
internal static class BattleSprites
{
    private static readonly Lazy<Material> Unlit = new(() => new Material("BattleUnlit", Material.UNLIT_SHADER));

    /// <summary>For parts that glow rather than take light: tracers, cores, flashes.</summary>
    public static Material UnlitMaterial => Unlit.Value;

    /// <summary>A white-hot eight-point star with an orange rim.</summary>
    public static Texture2D MuzzleFlash()
    {
        const int size = 128;
        var c = new Vector2(size * 0.5f);
        var star = new Vector2[16];
        for (int i = 0; i < star.Length; i++)
        {
            float a = i * MathF.PI / 8f;
            float r = i % 2 == 0 ? (i % 4 == 0 ? 60f : 44f) : 20f;
            star[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return new ShapePainter(size, size)
            .Polygon(star, Color.FromHex("#FFD15C"), Color.FromHex("#FF7A1A"), 3f)
            .Circle(c, 18f, Color.FromHex("#FFFBE6"))
            .ToTexture("MuzzleFlash");
    }

    /// <summary>A thin bright ring for the shot pulse.</summary>
    public static Texture2D PulseRing() => ShapeTextures.Ring("PulseRing", 256, 14f, Color.White, Color.FromHex("#FFFFFF80"), 3f);

    /// <summary>A soft range ring: a light band with a faint fill inside, white so the view colours it.</summary>
    public static Texture2D RangeRing(string name)
    {
        const int size = 512;
        var c = new Vector2(size * 0.5f);
        return new ShapePainter(size, size)
            .Circle(c, size * 0.5f - 2f, Color.FromHex("#FFFFFF22"))
            .Arc(c, size * 0.5f - 9f, 12f, 0f, 360f, Color.FromHex("#FFFFFFE6"), Color.FromHex("#FFFFFF60"), 3f)
            .ToTexture(name);
    }

    /// <summary>A double green chevron pointing up.</summary>
    public static Texture2D UpgradeChevron()
    {
        const int size = 128;
        var fill = Color.FromHex("#4CD964");
        var rim = Color.FromHex("#1E6B2E");
        return new ShapePainter(size, size)
            .Polygon(Chevron(64f, 70f), fill, rim, 5f)
            .Polygon(Chevron(64f, 30f), fill, rim, 5f)
            .ToTexture("UpgradeChevron");
    }

    /// <summary>A charred ring with a darker centre for the mortar's scorch mark.</summary>
    public static Texture2D Scorch()
    {
        const int size = 256;
        var c = new Vector2(size * 0.5f);
        return new ShapePainter(size, size)
            .Circle(c, 120f, Color.FromHex("#2A1A1240"))
            .Arc(c, 96f, 26f, 0f, 360f, Color.FromHex("#3B2417C0"), Color.FromHex("#FF7A1A60"), 5f)
            .Circle(c, 50f, Color.FromHex("#1A0F0A90"))
            .ToTexture("Scorch");
    }

    private static Vector2[] Chevron(float cx, float tipY)
        => [new(cx, tipY + 34f), new(cx + 44f, tipY - 6f), new(cx + 28f, tipY - 20f), new(cx, tipY + 6f), new(cx - 28f, tipY - 20f), new(cx - 44f, tipY - 6f)];
}
