using System.Numerics;

namespace Bulwark.Engine.Rendering;

/// <summary>
/// Corners of sprite and screen quads, so every backend draws them the same: four vertices per quad (lower-left,
/// lower-right, upper-right, upper-left), one quad for a simple sprite and up to nine for a sliced one.
/// </summary>
public static class SpriteGeometry
{
    /// <summary>Room a caller must give: nine quads.</summary>
    public const int MAX_VERTICES = 36;

    /// <summary>Corners of a world sprite seen by <paramref name="camera"/> (billboards turn to it).</summary>
    public static int BuildWorldSprite(in DrawItem item, in CameraView camera, Span<SpriteVertex> output)
    {
        var m = item.Transform;
        var axisX = new Vector3(m.M11, m.M12, m.M13);
        var axisY = new Vector3(m.M21, m.M22, m.M23);
        if ((item.Flags & DrawFlags.Billboard) != 0)
        {
            // Keep the transform's scale, lose its rotation; a mirrored transform still mirrors the sprite.
            float sx = axisX.Length(), sy = axisY.Length();
            if (m.GetDeterminant() < 0f) sx = -sx;
            axisX = camera.Right * sx;
            axisY = camera.Up * sy;
        }
        return Build(m.Translation, axisX, axisY, item, output);
    }

    /// <summary>Corners of a screen quad in pixels from the lower-left corner, y up, after its pixel transform if it has one.</summary>
    public static int BuildScreenQuad(in DrawItem item, Span<SpriteVertex> output)
    {
        var r = item.Rect;
        var copy = item;
        copy.Rect = new Vector4(r.Z, r.W, 0f, 0f);
        int n = Build(new Vector3(r.X, r.Y, 0f), Vector3.UnitX, Vector3.UnitY, copy, output);
        if (item.HasScreenTransform)
            for (int i = 0; i < n; i++) output[i] = output[i] with { Position = Vector3.Transform(output[i].Position, item.Transform) };
        return n;
    }

    private static int Build(Vector3 origin, Vector3 axisX, Vector3 axisY, in DrawItem item, Span<SpriteVertex> output)
    {
        float w = item.Rect.X, h = item.Rect.Y;
        if ((item.Flags & DrawFlags.FlipX) != 0) axisX = -axisX;
        if ((item.Flags & DrawFlags.FlipY) != 0) axisY = -axisY;
        // Flipping mirrors about the pivot, which stays put.
        var corner = origin - axisX * (item.Rect.Z * w) - axisY * (item.Rect.W * h);
        var uv = item.UvRect;

        if ((item.Flags & DrawFlags.Sliced) == 0)
        {
            Quad(output, 0, corner, axisX, axisY, 0, w, 0, h, uv.X, uv.Z, uv.Y, uv.W);
            return 4;
        }

        var b = item.Border;
        var ub = item.UvBorder;
        // Borders wider than the sprite shrink together so the corners still meet.
        float kx = b.X + b.Z > w && b.X + b.Z > 0 ? w / (b.X + b.Z) : 1f;
        float ky = b.Y + b.W > h && b.Y + b.W > 0 ? h / (b.Y + b.W) : 1f;
        Span<float> xs = [0f, b.X * kx, w - b.Z * kx, w];
        Span<float> ys = [0f, b.Y * ky, h - b.W * ky, h];
        Span<float> us = [uv.X, uv.X + ub.X, uv.Z - ub.Z, uv.Z];
        Span<float> vs = [uv.Y, uv.Y + ub.Y, uv.W - ub.W, uv.W];
        int n = 0;
        for (int j = 0; j < 3; j++)
        {
            if (ys[j + 1] - ys[j] <= 0f) continue;
            for (int i = 0; i < 3; i++)
            {
                if (xs[i + 1] - xs[i] <= 0f) continue;
                Quad(output, n, corner, axisX, axisY, xs[i], xs[i + 1], ys[j], ys[j + 1], us[i], us[i + 1], vs[j], vs[j + 1]);
                n += 4;
            }
        }
        return n;
    }

    private static void Quad(Span<SpriteVertex> o, int at, Vector3 corner, Vector3 ax, Vector3 ay,
        float x0, float x1, float y0, float y1, float u0, float u1, float v0, float v1)
    {
        o[at] = new SpriteVertex(corner + ax * x0 + ay * y0, new Vector2(u0, v0));
        o[at + 1] = new SpriteVertex(corner + ax * x1 + ay * y0, new Vector2(u1, v0));
        o[at + 2] = new SpriteVertex(corner + ax * x1 + ay * y1, new Vector2(u1, v1));
        o[at + 3] = new SpriteVertex(corner + ax * x0 + ay * y1, new Vector2(u0, v1));
    }
}
