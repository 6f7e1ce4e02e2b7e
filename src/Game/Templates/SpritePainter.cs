/*
 * Turns distance functions into anti-aliased pixels. The static factories return functions that
 * are negative inside a shape and positive outside; Shape or Fill samples one at each pixel centre
 * and passes the coverage to Blend, which composites over the shared float buffer. Later calls
 * cover earlier ones, so call order is layer order, and returning the painter lets calls be
 * chained. ToTexture or ToSprite then converts the buffer to bytes without changing it.
 */
using System.Numerics;
using Bulwark.Engine.Rendering;

namespace Bulwark.Game.Templates;

/// <summary>
/// Paints flat-coloured, outlined shapes over each other into one texture, with smooth edges. Shapes are signed
/// distance functions in pixels from the lower-left corner.
/// </summary>
internal sealed class SpritePainter
{
    /// <summary>
    /// Four floats per pixel, row by row from y = 0, with colour already multiplied by alpha; it
    /// starts fully transparent.
    /// </summary>
    private readonly float[] _rgba;

    public SpritePainter(int width, int height)
    {
        Width = width;
        Height = height;
        _rgba = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Multiplies the alpha of everything painted after it; 1 paints normally.</summary>
    public float Opacity { get; set; } = 1f;

    public SpritePainter Shape(Func<Vector2, float> distance, Color fill, Color outline, float outlineWidth = 2f)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float d = distance(new Vector2(x + 0.5f, y + 0.5f));
                // The soft edge is one pixel wide: d = -0.5 gives full coverage, d = 0 half and d
                // = 0.5 none.
                float coverage = Math.Clamp(0.5f - d, 0f, 1f);
                if (coverage <= 0f) continue;
                // The same ramp moved inwards by the outline width: with 2, d = -1 is pure
                // outline, d = -2 an even mix and d = -2.5 pure fill.
                float inner = outlineWidth <= 0f ? 1f : Math.Clamp(0.5f - (d + outlineWidth), 0f, 1f);
                Blend(x, y, Color.Lerp(outline, fill, inner), coverage * Opacity);
            }
        }
        return this;
    }

    public SpritePainter Fill(Func<Vector2, float> distance, Color fill) => Shape(distance, fill, fill, 0f);

    /// <summary>A vertical band whose alpha falls off from its centre line: light columns and glows.</summary>
    public SpritePainter Glow(Vector2 center, float radius, Color color)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), center) / radius;
                if (d >= 1f) continue;
                // Squared falloff from the centre point in all directions: at half the radius the
                // factor is 0.25.
                Blend(x, y, color, (1f - d) * (1f - d) * Opacity);
            }
        }
        return this;
    }

    public Texture2D ToTexture(string name)
    {
        var pixels = new byte[_rgba.Length];
        for (int i = 0; i < pixels.Length; i += 4)
        {
            float a = _rgba[i + 3];
            // Stored premultiplied while painting; textures hold straight alpha.
            float inv = a > 0f ? 1f / a : 0f;
            // A stored 0.25 at alpha 0.5 comes back as 0.5, byte 128. Unpainted pixels have inv =
            // 0, which avoids a division by zero.
            pixels[i] = ToByte(_rgba[i] * inv);
            pixels[i + 1] = ToByte(_rgba[i + 1] * inv);
            pixels[i + 2] = ToByte(_rgba[i + 2] * inv);
            pixels[i + 3] = ToByte(a);
        }
        return new Texture2D(name, Width, Height, TextureFormat.RGBA32, pixels);
    }

    public Sprite ToSprite(string name, float pixelsPerUnit, Vector2 pivot) =>
        new(name, ToTexture(name), new Vector4(0f, 0f, Width, Height), pivot, pixelsPerUnit);

    private void Blend(int x, int y, Color color, float coverage)
    {
        float a = color.A * coverage;
        if (a <= 0f) return;
        int i = (y * Width + x) * 4;
        float keep = 1f - a;
        // Source over destination on premultiplied values. Alpha 0.5 over an opaque pixel gives
        // 0.5 + 1 * 0.5 = 1. This needs a to be at most 1, or keep turns negative.
        _rgba[i] = color.R * a + _rgba[i] * keep;
        _rgba[i + 1] = color.G * a + _rgba[i + 1] * keep;
        _rgba[i + 2] = color.B * a + _rgba[i + 2] * keep;
        _rgba[i + 3] = a + _rgba[i + 3] * keep;
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    // ---- shapes ----

    public static Func<Vector2, float> Circle(Vector2 c, float r) => p => Vector2.Distance(p, c) - r;

    public static Func<Vector2, float> Ellipse(Vector2 c, Vector2 radii) => p =>
    {
        var q = (p - c) / radii;
        // Scaled circle distance: exact enough at the sizes drawn here.
        return (q.Length() - 1f) * MathF.Min(radii.X, radii.Y);
    };

    public static Func<Vector2, float> Box(Vector2 c, Vector2 half, float radius = 0f) => p =>
    {
        // The radius rounds corners inwards, so the outer size stays at half.
        var q = Vector2.Abs(p - c) - half + new Vector2(radius, radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    };

    public static Func<Vector2, float> Capsule(Vector2 a, Vector2 b, float r) => p =>
    {
        var pa = p - a;
        var ba = b - a;
        // Position of the nearest point along the segment, from 0 at a to 1 at b; the small floor
        // makes a == b a plain circle.
        float h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(ba.LengthSquared(), 1e-6f), 0f, 1f);
        return (pa - ba * h).Length() - r;
    };

    /// <summary>A convex polygon given counter-clockwise.</summary>
    public static Func<Vector2, float> Polygon(params Vector2[] points) => p =>
    {
        float d = float.NegativeInfinity;
        for (int i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            var e = Vector2.Normalize(b - a);
            // (e.Y, -e.X) points outwards only for counter-clockwise points: a bottom edge (1, 0)
            // gives (0, -1). Neighbouring points must differ, or Normalize yields NaN.
            d = MathF.Max(d, Vector2.Dot(p - a, new Vector2(e.Y, -e.X)));
        }
        return d;
    };

    /// <summary>The part of <paramref name="shape"/> outside <paramref name="cut"/>: crescents, rings.</summary>
    public static Func<Vector2, float> Subtract(Func<Vector2, float> shape, Func<Vector2, float> cut) => p => MathF.Max(shape(p), -cut(p));
}
