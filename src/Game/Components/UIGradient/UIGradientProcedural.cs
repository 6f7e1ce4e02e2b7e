/*
 * Recolours a graphic's vertices each time its mesh is modified. ModifyMesh turns each vertex
 * position into a fraction of the rect, rotates it about the centre, asks GradientAt for a colour
 * there and lets Blend mix that into the vertex's own colour. Setters store their value and call
 * SetDirty, so a new colour, type or angle needs no further call. Colours are worked out at
 * existing vertices only and no vertices are added, so inner stops of a full gradient show only
 * where the mesh has vertices to sample them.
 */
using Bulwark.Engine.Animation;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.UI;

namespace Bulwark.Game.Components.UIGradient;

/// <summary>Colours a UI graphic's vertices with a gradient over its rect, turned by an angle, blended by an intensity.</summary>
public sealed class UIGradientProcedural : MeshModifier
{
    private UIGradientBlendMode _blendMode;
    private UIGradientType _gradientType;
    private Gradient _linearGradient = Gradient.Between(Color.White, Color.Black);
    private Color _linearColor1 = new(1f, 235f / 255f, 4f / 255f, 1f);
    private Color _linearColor2 = new(1f, 0f, 0f, 1f);
    private Color _cornerColorUpperLeft = new(1f, 0f, 0f, 1f);
    private Color _cornerColorUpperRight = new(1f, 235f / 255f, 4f / 255f, 1f);
    private Color _cornerColorLowerRight = new(0f, 1f, 0f, 1f);
    private Color _cornerColorLowerLeft = new(0f, 0f, 1f, 1f);
    private float _intensity = 1f;
    private float _angle;

    public UIGradientBlendMode BlendMode { get => _blendMode; set { _blendMode = value; SetDirty(); } }

    public UIGradientType GradientType { get => _gradientType; set { _gradientType = value; SetDirty(); } }

    public Gradient LinearGradient { get => _linearGradient; set { _linearGradient = value; SetDirty(); } }

    /// <summary>The top colour of a linear gradient.</summary>
    public Color LinearColor1 { get => _linearColor1; set { _linearColor1 = value; SetDirty(); } }

    /// <summary>The bottom colour of a linear gradient.</summary>
    public Color LinearColor2 { get => _linearColor2; set { _linearColor2 = value; SetDirty(); } }

    public Color CornerColorUpperLeft { get => _cornerColorUpperLeft; set { _cornerColorUpperLeft = value; SetDirty(); } }

    public Color CornerColorUpperRight { get => _cornerColorUpperRight; set { _cornerColorUpperRight = value; SetDirty(); } }

    public Color CornerColorLowerRight { get => _cornerColorLowerRight; set { _cornerColorLowerRight = value; SetDirty(); } }

    public Color CornerColorLowerLeft { get => _cornerColorLowerLeft; set { _cornerColorLowerLeft = value; SetDirty(); } }

    /// <summary>[0, 1]: how much of the gradient replaces the vertex colour.</summary>
    public float Intensity
    {
        get => _intensity;
        set
        {
            // NaN needs its own test because Math.Clamp passes it through, and it would then
            // spread into every vertex colour.
            _intensity = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            SetDirty();
        }
    }

    /// <summary>Degrees counter-clockwise, kept in [0, 360).</summary>
    public float Angle
    {
        get => _angle;
        set
        {
            // The remainder keeps the sign of its input, so -90 stays -90 and becomes 270 on the
            // next line, while 450 gives 90. NaN and infinity become 0.
            float a = float.IsFinite(value) ? value % 360f : 0f;
            if (a < 0f) a += 360f;
            _angle = a;
            SetDirty();
        }
    }

    public override void ModifyMesh(UiMesh mesh)
    {
        if (!IsActiveAndEnabled) return;
        var graphic = GetComponent<Graphic>();
        if (graphic == null) return;
        var rect = graphic.RectTransform.Rect;
        // Width and height are divisors below, so an empty rect leaves the mesh as it was.
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        float radians = _angle * MathF.PI / 180f;
        float cos = MathF.Cos(radians), sin = MathF.Sin(radians);
        float w = Math.Clamp(_intensity, 0f, 1f);
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var v = mesh.GetVertex(i);
            // Subtracting 0.5 puts the origin at the rect's centre, so the rotation turns about
            // the middle. With rect.X = -50 and a width of 100, a vertex at 50 gives 0.5.
            float x = (v.Position.X - rect.X) / rect.Width - 0.5f;
            float y = (v.Position.Y - rect.Y) / rect.Height - 0.5f;
            // The rotation works on fractions, not pixels, so on a wide rect the visible slant
            // differs from the angle. At 90 degrees ry becomes x + 0.5, so a linear gradient runs
            // left to right. At 45 degrees the upper right corner reaches about 1.21 and is
            // clamped to 1.
            float rx = Math.Clamp(cos * x - sin * y + 0.5f, 0f, 1f);
            float ry = Math.Clamp(sin * x + cos * y + 0.5f, 0f, 1f);
            v.Color = Blend(v.Color, GradientAt(rx, ry), w);
            mesh.SetVertex(i, v);
        }
    }

    /// <summary>
    /// Here y is 0 at the bottom and 1 at the top before rotation. Corner blends along the lower
    /// and upper edges by x, then between those results by y, so the centre gets the mean of all
    /// four colours.
    /// </summary>
    private Color GradientAt(float x, float y) => _gradientType switch
    {
        UIGradientType.Linear => Color.Lerp(_linearColor2, _linearColor1, y),
        UIGradientType.Corner => Color.Lerp(Color.Lerp(_cornerColorLowerLeft, _cornerColorLowerRight, x), Color.Lerp(_cornerColorUpperLeft, _cornerColorUpperRight, x), y),
        UIGradientType.ComplexLinear => _linearGradient.Evaluate(y),
        _ => Color.White,
    };

    /// <summary>
    /// The weight applies to alpha as well as colour. With Multiply, a channel of 0.8, a gradient
    /// of 0.5 and a weight of 0.5, the product 0.4 is mixed halfway, giving 0.6.
    /// </summary>
    private Color Blend(Color c, Color g, float w) => _blendMode switch
    {
        UIGradientBlendMode.Override => Mix(c, g, w),
        UIGradientBlendMode.Multiply => Mix(c, c * g, w),
        _ => c,
    };

    // Unclamped, unlike Color.Lerp, but w is already in [0, 1].
    private static Color Mix(Color a, Color b, float w) =>
        new(a.R + (b.R - a.R) * w, a.G + (b.G - a.G) * w, a.B + (b.B - a.B) * w, a.A + (b.A - a.A) * w);
}
