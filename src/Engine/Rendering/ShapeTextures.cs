using System.Numerics;

namespace Bulwark.Engine.Rendering;

/// <summary>
/// Flat-coloured shapes with outlines drawn into textures in code, with smooth (anti-aliased) edges. Rows are stored
/// bottom-up like every texture.
/// </summary>
public static class ShapeTextures
{
    /// <summary>A filled circle with an outline, on a transparent square.</summary>
    public static Texture2D Circle(string name, int size, Color fill, Color outline, float outlineWidth)
    {
        float r = size * 0.5f;
        return Draw(name, size, size, fill, outline, outlineWidth, p => Vector2.Distance(p, new Vector2(r, r)) - (r - 1f));
    }

    /// <summary>
    /// A filled circle shaded from <paramref name="light"/> at <paramref name="lightFrom"/> (a point in -1..1 across the
    /// circle, y up) to <paramref name="shade"/> at the far rim, with an outline.
    /// </summary>
    public static Texture2D ShadedCircle(string name, int size, Color light, Color shade, Vector2 lightFrom, Color outline, float outlineWidth)
    {
        float r = size * 0.5f;
        var centre = new Vector2(r, r);
        return Draw(name, size, size, light, outline, outlineWidth, p => Vector2.Distance(p, centre) - (r - 1f), p =>
        {
            var q = (p - centre) / r;
            return Color.Lerp(light, shade, Math.Clamp(Vector2.Distance(q, lightFrom) / (1f + lightFrom.Length()), 0f, 1f));
        });
    }

    /// <summary>
    /// A ring on a transparent square: its outer edge touches the square's sides and its band is
    /// <paramref name="thickness"/> pixels wide, outlined on both edges.
    /// </summary>
    public static Texture2D Ring(string name, int size, float thickness, Color fill, Color outline, float outlineWidth)
    {
        float r = size * 0.5f;
        float half = MathF.Max(0.5f, thickness * 0.5f);
        float mid = r - 1f - half;
        return Draw(name, size, size, fill, outline, outlineWidth, p => MathF.Abs(Vector2.Distance(p, new Vector2(r, r)) - mid) - half);
    }

    /// <summary>A rounded rectangle filling the texture, with an outline; made for nine-slicing with a border of the radius.</summary>
    public static Texture2D RoundedRect(string name, int width, int height, float radius, Color fill, Color outline, float outlineWidth)
    {
        var half = new Vector2(width * 0.5f - 1f, height * 0.5f - 1f);
        var centre = new Vector2(width * 0.5f, height * 0.5f);
        return Draw(name, width, height, fill, outline, outlineWidth, p =>
        {
            var q = Vector2.Abs(p - centre) - half + new Vector2(radius, radius);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        });
    }

    /// <summary>A triangle pointing right (+x), with an outline: an arrow that shows flips.</summary>
    public static Texture2D ArrowRight(string name, int size, Color fill, Color outline, float outlineWidth)
    {
        var a = new Vector2(size * 0.12f, size * 0.1f);
        var b = new Vector2(size * 0.92f, size * 0.5f);
        var c = new Vector2(size * 0.12f, size * 0.9f);
        return Draw(name, size, size, fill, outline, outlineWidth, p => MathF.Max(MathF.Max(Edge(p, a, b), Edge(p, b, c)), Edge(p, c, a)));
    }

    /// <summary>
    /// Any shape given by its signed distance in pixels (negative inside), filled with an outline of
    /// <paramref name="outlineWidth"/> pixels inside its edge; <paramref name="distance"/> gets pixel centres.
    /// </summary>
    public static Texture2D FromDistance(string name, int width, int height, Color fill, Color outline, float outlineWidth, Func<Vector2, float> distance)
    {
        ArgumentNullException.ThrowIfNull(distance);
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), "A shape texture needs at least one pixel.");
        return Draw(name, width, height, fill, outline, outlineWidth, distance);
    }

    /// <summary>Signed distance to the line through a and b, negative on the inside of a counter-clockwise triangle.</summary>
    private static float Edge(Vector2 p, Vector2 a, Vector2 b)
    {
        var d = Vector2.Normalize(b - a);
        var n = new Vector2(d.Y, -d.X);
        return Vector2.Dot(p - a, n);
    }

    private static Texture2D Draw(string name, int width, int height, Color fill, Color outline, float outlineWidth, Func<Vector2, float> distance,
        Func<Vector2, Color>? fillAt = null)
    {
        var pixels = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = distance(p);
                float coverage = Math.Clamp(0.5f - d, 0f, 1f);
                if (coverage <= 0f) continue;
                float inner = Math.Clamp(0.5f - (d + outlineWidth), 0f, 1f);
                var c = Color.Lerp(outline, fillAt?.Invoke(p) ?? fill, inner);
                var (r, g, b, a) = c.ToBytes();
                int i = (y * width + x) * 4;
                pixels[i] = r;
                pixels[i + 1] = g;
                pixels[i + 2] = b;
                pixels[i + 3] = (byte)MathF.Round(a * coverage);
            }
        }
        return new Texture2D(name, width, height, TextureFormat.RGBA32, pixels);
    }
}
