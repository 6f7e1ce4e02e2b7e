/*
 * Builds the mesh of a UI rectangle from a sprite and its fill settings. Property setters only
 * store a value and mark the vertices dirty; OnPopulateMesh later reads those fields and picks one
 * path. Simple images add one rectangle, AddSliced adds up to nine, and AddFilled adds a cut
 * rectangle or hands a radial sweep to AddFan. AddFan splits the sweep into triangles, using
 * Boundary to find points on the rect's edge and Vertex to give them texture coordinates.
 */
using System.Numerics;
using Bulwark.Engine.Mathematics;
using Bulwark.Engine.Rendering;

namespace Bulwark.Engine.UI;

/// <summary>A sprite drawn simple, nine-sliced or filled; with no sprite it is a plain rectangle of its colour.</summary>
public sealed class Image : Graphic
{
    /// <summary>UI units per sprite pixel are sprite.PixelsPerUnit / this, as for 100 pixels per unit sprites at 1:1.</summary>
    public const float REFERENCE_PIXELS_PER_UNIT = 100f;

    private Sprite? _sprite;
    private ImageType _type;
    private FillMethod _fillMethod = FillMethod.Radial360;
    private int _fillOrigin;
    private float _fillAmount = 1f;
    private bool _fillClockwise = true;
    private bool _fillCenter = true;
    private bool _preserveAspect;
    private float _pixelsPerUnitMultiplier = 1f;

    public Sprite? Sprite { get => _sprite; set { if (_sprite != value) { _sprite = value; SetVerticesDirty(); } } }
    public ImageType Type { get => _type; set { _type = value; SetVerticesDirty(); } }
    public FillMethod FillMethod { get => _fillMethod; set { _fillMethod = value; SetVerticesDirty(); } }
    public int FillOrigin { get => _fillOrigin; set { _fillOrigin = value; SetVerticesDirty(); } }

    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            // Clamping comes before the comparison, so setting 1.5 on a full image changes nothing
            // and causes no rebuild.
            float v = Math.Clamp(value, 0f, 1f);
            if (v == _fillAmount) return;
            _fillAmount = v;
            SetVerticesDirty();
        }
    }

    public bool FillClockwise { get => _fillClockwise; set { _fillClockwise = value; SetVerticesDirty(); } }
    public bool FillCenter { get => _fillCenter; set { _fillCenter = value; SetVerticesDirty(); } }
    public bool PreserveAspect { get => _preserveAspect; set { _preserveAspect = value; SetVerticesDirty(); } }

    public float PixelsPerUnitMultiplier
    {
        get => _pixelsPerUnitMultiplier;
        // The floor of 0.01 keeps this factor of the divisor in AddSliced above zero.
        set { _pixelsPerUnitMultiplier = Math.Max(0.01f, value); SetVerticesDirty(); }
    }

    public override Texture2D? MainTexture => _sprite?.Texture;

    /// <summary>Sizes the rect to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (_sprite == null) return;
        // One sprite pixel becomes 100 / PixelsPerUnit units, so a sprite 200 pixels wide at 50
        // pixels per unit gets a width of 400.
        RectTransform.SizeDelta = _sprite.GetPixelRect().Size * (REFERENCE_PIXELS_PER_UNIT / _sprite.PixelsPerUnit);
    }

    protected override void OnPopulateMesh(UiMesh mesh)
    {
        var rect = RectTransform.Rect;
        var uv = _sprite?.GetUvRect() ?? new Rect(0f, 0f, 1f, 1f);
        // A sliced image without a sprite or border falls through to the plain rectangle. Slicing
        // takes the whole rect, so PreserveAspect affects only the other paths.
        if (_type == ImageType.Sliced && _sprite is { HasBorder: true }) AddSliced(mesh, rect, uv);
        else if (_type == ImageType.Filled) AddFilled(mesh, Fit(rect), uv);
        else mesh.AddRect(Fit(rect).Min, Fit(rect).Max, uv.Min, uv.Max, Color);
    }

    /// <summary>
    /// Shrinks the rect about its centre to the sprite's aspect. A 200x100 sprite in a 100x100 rect
    /// has aspect 2 against 1, so width limits it and the result is 100x50. Zero heights return the
    /// rect unchanged, as they would be divisors.
    /// </summary>
    private Rect Fit(Rect rect)
    {
        if (!_preserveAspect || _sprite == null || _sprite.Rect.W <= 0f || rect.Height <= 0f) return rect;
        float spriteAspect = _sprite.Rect.Z / _sprite.Rect.W;
        float rectAspect = rect.Width / rect.Height;
        var size = spriteAspect > rectAspect
            ? new Vector2(rect.Width, rect.Width / spriteAspect)
            : new Vector2(rect.Height * spriteAspect, rect.Height);
        return new Rect(rect.Center - size / 2f, size);
    }

    private void AddSliced(UiMesh mesh, Rect rect, Rect uv)
    {
        var s = _sprite!;
        var b = s.Border;
        float unitsPerPixel = REFERENCE_PIXELS_PER_UNIT / (s.PixelsPerUnit * _pixelsPerUnitMultiplier);
        // Border order is left, bottom, right, top. A 10 pixel border at 100 pixels per unit with
        // a multiplier of 2 is 5 units wide.
        float l = b.X * unitsPerPixel, bo = b.Y * unitsPerPixel, r = b.Z * unitsPerPixel, t = b.W * unitsPerPixel;
        // Borders wider than the rect shrink together so the corners still meet.
        if (l + r > rect.Width && l + r > 0f) { float k = rect.Width / (l + r); l *= k; r *= k; }
        // With bottom and top both 40 in a height of 40, k is 0.5 and each becomes 20. The middle
        // row then has no height and the loop skips it.
        if (bo + t > rect.Height && bo + t > 0f) { float k = rect.Height / (bo + t); bo *= k; t *= k; }
        Span<float> xs = stackalloc float[4] { rect.XMin, rect.XMin + l, rect.XMax - r, rect.XMax };
        Span<float> ys = stackalloc float[4] { rect.YMin, rect.YMin + bo, rect.YMax - t, rect.YMax };
        float tw = s.Rect.Z, th = s.Rect.W;
        // Texture cuts use the unshrunk pixel borders: 16 of 64 pixels is a quarter of the uv
        // width. Shrunken corners therefore still show their whole art, only smaller.
        Span<float> us = stackalloc float[4] { uv.XMin, uv.XMin + uv.Width * (b.X / tw), uv.XMax - uv.Width * (b.Z / tw), uv.XMax };
        Span<float> vs = stackalloc float[4] { uv.YMin, uv.YMin + uv.Height * (b.Y / th), uv.YMax - uv.Height * (b.W / th), uv.YMax };
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !_fillCenter) continue;
                if (xs[x + 1] <= xs[x] || ys[y + 1] <= ys[y]) continue;
                mesh.AddRect(new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]), new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]), Color);
            }
    }

    private void AddFilled(UiMesh mesh, Rect rect, Rect uv)
    {
        float a = _fillAmount;
        if (a <= 0f) return;
        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
            {
                // Position and texture are cut by the same share, so the sprite is uncovered
                // rather than squashed.
                float w = rect.Width * a, uw = uv.Width * a;
                // Origin 1 fills from the right edge; other values fill from the left.
                if (_fillOrigin == 1)
                    mesh.AddRect(new Vector2(rect.XMax - w, rect.YMin), rect.Max, new Vector2(uv.XMax - uw, uv.YMin), uv.Max, Color);
                else
                    mesh.AddRect(rect.Min, new Vector2(rect.XMin + w, rect.YMax), uv.Min, new Vector2(uv.XMin + uw, uv.YMax), Color);
                return;
            }
            case FillMethod.Vertical:
            {
                float h = rect.Height * a, uh = uv.Height * a;
                // Origin 1 fills from the top edge; other values fill from the bottom.
                if (_fillOrigin == 1)
                    mesh.AddRect(new Vector2(rect.XMin, rect.YMax - h), rect.Max, new Vector2(uv.XMin, uv.YMax - uh), uv.Max, Color);
                else
                    mesh.AddRect(rect.Min, new Vector2(rect.XMax, rect.YMin + h), uv.Min, new Vector2(uv.XMax, uv.YMin + uh), Color);
                return;
            }
        }
        // Only radial methods get here. A full one covers the rect whatever its origin or
        // direction, so one rectangle replaces the fan.
        if (a >= 1f)
        {
            mesh.AddRect(rect.Min, rect.Max, uv.Min, uv.Max, Color);
            return;
        }
        // The remainder keeps the sign of its left operand, so adding 4 and reducing again maps -1
        // to 3.
        int origin = ((_fillOrigin % 4) + 4) % 4;
        Vector2 centre;
        float start, range;
        switch (_fillMethod)
        {
            case FillMethod.Radial90:
                // Corners ll, ul, ur, lr; the sweep runs between the corner's two edges.
                centre = origin switch { 0 => rect.Min, 1 => new Vector2(rect.XMin, rect.YMax), 2 => rect.Max, _ => new Vector2(rect.XMax, rect.YMin) };
                // Angles are in degrees, counter-clockwise from the right. From the lower-left
                // corner the clockwise sweep starts straight up at 90 and ends at 0, along the
                // bottom edge.
                start = origin switch { 0 => 90f, 1 => 0f, 2 => 270f, _ => 180f };
                range = 90f;
                break;
            case FillMethod.Radial180:
                centre = origin switch { 0 => new Vector2(rect.Center.X, rect.YMin), 1 => new Vector2(rect.XMin, rect.Center.Y), 2 => new Vector2(rect.Center.X, rect.YMax), _ => new Vector2(rect.XMax, rect.Center.Y) };
                start = origin switch { 0 => 180f, 1 => 90f, 2 => 0f, _ => 270f };
                range = 180f;
                break;
            default:
                centre = rect.Center;
                start = origin switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
                range = 360f;
                break;
        }
        // Clockwise from the start edge; counter-clockwise starts from the far edge of the sweep for the partial fills.
        if (_fillClockwise)
        {
            AddFan(mesh, rect, uv, centre, start, -range * a);
        }
        else
        {
            // For Radial90 at origin 0 and half filled, clockwise runs from 90 to 45 and
            // counter-clockwise from 0 to 45. A full circle has the same start edge both ways.
            float ccwStart = range < 360f ? start - range : start;
            AddFan(mesh, rect, uv, centre, ccwStart, range * a);
        }
    }

    /// <summary>
    /// Draws the sweep as triangles around the centre; a negative sweep turns clockwise. Each rect
    /// corner passed on the way needs its own angle, or a straight chord would cut that corner off.
    /// Four corners and two ends give the six slots.
    /// </summary>
    private void AddFan(UiMesh mesh, Rect rect, Rect uv, Vector2 centre, float startDeg, float sweepDeg)
    {
        Span<float> angles = stackalloc float[6];
        int n = 0;
        angles[n++] = startDeg;
        float dir = MathF.Sign(sweepDeg);
        Span<Vector2> corners = stackalloc Vector2[4] { rect.Min, new Vector2(rect.XMin, rect.YMax), rect.Max, new Vector2(rect.XMax, rect.YMin) };
        Span<float> cornerSteps = stackalloc float[4];
        int cn = 0;
        for (int i = 0; i < 4; i++)
        {
            var d = corners[i] - centre;
            // A partial fill can be centred on a corner, which then has no direction to measure.
            if (d.LengthSquared() < 1e-8f) continue;
            float ang = MathF.Atan2(d.Y, d.X) * MathX.RAD2DEG;
            // Degrees from the start to this corner along the turn, wrapped into 0 to 360. In a
            // square swept clockwise from 270, the lower-left corner at -135 gives 405, which
            // wraps to 45.
            float step = ((ang - startDeg) * dir % 360f + 360f) % 360f;
            // Corners lying on the start or end edge are left out, since those angles are already
            // in the list and would add empty triangles.
            if (step > 1e-4f && step < MathF.Abs(sweepDeg)) cornerSteps[cn++] = step;
        }
        var sorted = cornerSteps[..cn];
        // Corners were visited in rect order, but the fan needs them in sweep order.
        sorted.Sort();
        for (int i = 0; i < cn; i++) angles[n++] = startDeg + dir * sorted[i];
        angles[n++] = startDeg + sweepDeg;
        var c = Vertex(centre, rect, uv);
        for (int i = 0; i + 1 < n; i++)
        {
            var p0 = Vertex(Boundary(rect, centre, angles[i]), rect, uv);
            var p1 = Vertex(Boundary(rect, centre, angles[i + 1]), rect, uv);
            int ic = mesh.AddVertex(c);
            int i0 = mesh.AddVertex(p0);
            int i1 = mesh.AddVertex(p1);
            // Counter-clockwise winding whichever way the fan turns.
            if (dir > 0) mesh.AddTriangle(ic, i0, i1);
            else mesh.AddTriangle(ic, i1, i0);
        }
    }

    private UiVertex Vertex(Vector2 p, Rect rect, Rect uv)
    {
        // Texture coordinates follow the point's share of the rect; an empty rect uses zero
        // instead of dividing by its size.
        var k = rect.Width > 0f && rect.Height > 0f ? (p - rect.Min) / rect.Size : Vector2.Zero;
        return new UiVertex(p, Color, uv.PointAt(k));
    }

    /// <summary>
    /// Follows a ray from c to the nearest side it faces. From the centre of a 100x100 rect at 45
    /// degrees, both sides are about 70.7 away, which is the upper-right corner.
    /// </summary>
    private static Vector2 Boundary(Rect rect, Vector2 c, float deg)
    {
        float rad = deg * MathX.DEG2RAD;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float t = float.MaxValue;
        // The threshold drops rounding noise. The cosine of 90 degrees comes out near -4e-8, and
        // with c on the left edge that would give a distance of 0 and collapse the ray.
        if (d.X > 1e-6f) t = MathF.Min(t, (rect.XMax - c.X) / d.X);
        else if (d.X < -1e-6f) t = MathF.Min(t, (rect.XMin - c.X) / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (rect.YMax - c.Y) / d.Y);
        else if (d.Y < -1e-6f) t = MathF.Min(t, (rect.YMin - c.Y) / d.Y);
        if (t == float.MaxValue || t < 0f) t = 0f;
        return c + d * t;
    }
}
