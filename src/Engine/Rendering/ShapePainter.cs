using System.Numerics;

namespace Bulwark.Engine.Rendering;

/// <summary>
/// Paints layers of flat shapes with outlines (circles, capsules, polygons, arcs) into one texture, each layer over the
/// ones before, with smooth edges. Coordinates are pixels from the lower-left corner; rows are stored bottom-up.
/// </summary>
public sealed class ShapePainter
{
    private readonly float[] _rgba;

    public ShapePainter(int width, int height)
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), "A painted texture needs at least one pixel.");
        Width = width;
        Height = height;
        _rgba = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    public ShapePainter Circle(Vector2 center, float radius, Color fill, Color outline = default, float outlineWidth = 0f)
        => Layer(fill, outline, outlineWidth, p => Vector2.Distance(p, center) - radius);

    /// <summary>An axis-aligned ellipse with radii <paramref name="radii"/>.</summary>
    public ShapePainter Ellipse(Vector2 center, Vector2 radii, Color fill, Color outline = default, float outlineWidth = 0f)
    {
        if (!(radii.X > 0f) || !(radii.Y > 0f)) throw new ArgumentOutOfRangeException(nameof(radii), "An ellipse needs two positive radii.");
        float scale = MathF.Min(radii.X, radii.Y);
        // The distance of the unit circle, rescaled by the smaller radius: exact on the axes, close enough between.
        return Layer(fill, outline, outlineWidth, p => (((p - center) / radii).Length() - 1f) * scale);
    }

    /// <summary>A segment from <paramref name="a"/> to <paramref name="b"/> with round ends.</summary>
    public ShapePainter Capsule(Vector2 a, Vector2 b, float radius, Color fill, Color outline = default, float outlineWidth = 0f)
        => Layer(fill, outline, outlineWidth, p => SegmentDistance(p, a, b) - radius);

    /// <summary>A closed polygon through the points in order (either winding; it need not be convex).</summary>
    public ShapePainter Polygon(Vector2[] points, Color fill, Color outline = default, float outlineWidth = 0f)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Length < 3) throw new ArgumentException("A polygon needs at least three points.", nameof(points));
        var copy = (Vector2[])points.Clone();
        return Layer(fill, outline, outlineWidth, p => PolygonDistance(p, copy));
    }

    /// <summary>
    /// A band of <paramref name="thickness"/> pixels centred on the circle of <paramref name="radius"/>, from
    /// <paramref name="startDegrees"/> to <paramref name="endDegrees"/> counter-clockwise from +x, with square ends.
    /// A sweep of 360 degrees or more is a full ring.
    /// </summary>
    public ShapePainter Arc(Vector2 center, float radius, float thickness, float startDegrees, float endDegrees, Color fill,
        Color outline = default, float outlineWidth = 0f)
    {
        float half = thickness * 0.5f;
        float sweep = endDegrees - startDegrees;
        if (sweep >= 360f) return Layer(fill, outline, outlineWidth, p => MathF.Abs(Vector2.Distance(p, center) - radius) - half);
        float start = startDegrees * MathF.PI / 180f;
        float mid = start + sweep * 0.5f * MathF.PI / 180f;
        float halfSweep = MathF.Abs(sweep) * 0.5f * MathF.PI / 180f;
        var a = new Vector2(MathF.Cos(start), MathF.Sin(start)) * radius + center;
        var b = new Vector2(MathF.Cos(start + sweep * MathF.PI / 180f), MathF.Sin(start + sweep * MathF.PI / 180f)) * radius + center;
        return Layer(fill, outline, outlineWidth, p =>
        {
            var d = p - center;
            float angle = MathF.Atan2(d.Y, d.X) - mid;
            angle = MathF.IEEERemainder(angle, 2f * MathF.PI);
            if (MathF.Abs(angle) <= halfSweep) return MathF.Abs(d.Length() - radius) - half;
            // Past either end the band is capped square: distance to the nearer end's cross-section.
            float ea = EndDistance(p, a, center, half);
            float eb = EndDistance(p, b, center, half);
            return MathF.Min(ea, eb);
        });
    }

    public Texture2D ToTexture(string name)
    {
        var pixels = new byte[Width * Height * 4];
        for (int i = 0; i < Width * Height; i++)
        {
            float a = _rgba[i * 4 + 3];
            int o = i * 4;
            if (a <= 0f) continue;
            // Stored premultiplied; the texture holds straight colour.
            pixels[o] = ToByte(_rgba[o] / a);
            pixels[o + 1] = ToByte(_rgba[o + 1] / a);
            pixels[o + 2] = ToByte(_rgba[o + 2] / a);
            pixels[o + 3] = ToByte(a);
        }
        return new Texture2D(name, Width, Height, TextureFormat.RGBA32, pixels);
    }

    private ShapePainter Layer(Color fill, Color outline, float outlineWidth, Func<Vector2, float> distance)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float d = distance(new Vector2(x + 0.5f, y + 0.5f));
                float coverage = Math.Clamp(0.5f - d, 0f, 1f);
                if (coverage <= 0f) continue;
                float inner = outlineWidth > 0f ? Math.Clamp(0.5f - (d + outlineWidth), 0f, 1f) : 1f;
                var c = Color.Lerp(outline, fill, inner);
                float a = c.A * coverage;
                int o = (y * Width + x) * 4;
                float keep = 1f - a;
                _rgba[o] = c.R * a + _rgba[o] * keep;
                _rgba[o + 1] = c.G * a + _rgba[o + 1] * keep;
                _rgba[o + 2] = c.B * a + _rgba[o + 2] * keep;
                _rgba[o + 3] = a + _rgba[o + 3] * keep;
            }
        }
        return this;
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        float t = len <= 0f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    // Distance to a square cap: the band's cross-section at the end point, as a thin box along the radius.
    private static float EndDistance(Vector2 p, Vector2 end, Vector2 center, float half)
    {
        var radial = Vector2.Normalize(end - center);
        var tangent = new Vector2(-radial.Y, radial.X);
        var d = p - end;
        float along = MathF.Abs(Vector2.Dot(d, radial)) - half;
        float across = MathF.Abs(Vector2.Dot(d, tangent));
        var q = new Vector2(MathF.Max(along, 0f), across);
        return q.Length() + MathF.Min(MathF.Max(along, across), 0f);
    }

    // Signed distance to a polygon: the nearest edge, negative inside by the even-odd crossing rule.
    private static float PolygonDistance(Vector2 p, Vector2[] v)
    {
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            best = MathF.Min(best, SegmentDistance(p, v[j], v[i]));
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X) inside = !inside;
        }
        return inside ? -best : best;
    }
}
