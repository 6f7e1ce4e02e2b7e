using System.Numerics;

namespace Bulwark.Engine.Rendering;

/// <summary>
/// One entry of the draw list. A flat struct for every kind: meshes and world sprites use <see cref="Transform"/>,
/// screen items use <see cref="Rect"/> in pixels from the lower-left corner, y up.
/// </summary>
public struct DrawItem
{
    public DrawItemKind Kind;
    public DrawQueue Queue;
    public DrawFlags Flags;

    /// <summary>Orders items within a queue before depth.</summary>
    public int SortingOrder;

    /// <summary>Scene layer (0-31), tested against each camera's culling mask; screen items ignore it.</summary>
    public int Layer;

    /// <summary>
    /// Meshes and world sprites: local to world. Screen quads and screen meshes: an optional transform in pixels
    /// (rotation, scale about a point); left all zero it is none.
    /// </summary>
    public Matrix4x4 Transform;

    public Mesh? Mesh;
    public Material? Material;

    /// <summary>Null draws white.</summary>
    public Texture2D? Texture;

    /// <summary>Final colour, already multiplied and clamped.</summary>
    public Color Color;

    /// <summary>Outline colour of text.</summary>
    public Color SecondaryColor;

    /// <summary>Texture area: u0, v0, u1, v1 with v up (row 0 of the texture is v = 0).</summary>
    public Vector4 UvRect;

    /// <summary>Screen items: x, y, width, height in pixels. World sprites: width and height in local units, then the pivot (0-1).</summary>
    public Vector4 Rect;

    /// <summary>Nine-slice borders left, bottom, right, top: in the item's units (local units or pixels).</summary>
    public Vector4 Border;

    /// <summary>The same borders as fractions of the texture (u, v).</summary>
    public Vector4 UvBorder;

    /// <summary>Screen items: only the part inside this rectangle (x, y, width, height in pixels) is drawn; zero size clips nothing.</summary>
    public Vector4 ClipRect;

    public string? Text;
    public float FontSize;
    public TextAlignment Alignment;

    /// <summary>Glyph runs: the buffer holding the glyphs, and the run's first index and length in it.</summary>
    public GlyphRunBuffer? Glyphs;
    public int GlyphStart;
    public int GlyphCount;

    /// <summary>Free for a contributor's own index (its item table, a glyph run).</summary>
    public int Payload;

    /// <summary>The component or contributor that made the item.</summary>
    public object? Source;

    /// <summary>Distance along the main camera's forward; set when the list is sorted.</summary>
    public float Depth;

    public readonly Vector3 Position => Transform.Translation;

    /// <summary>True when a screen item carries a pixel transform.</summary>
    public readonly bool HasScreenTransform => Transform.M44 != 0f;

    public readonly bool HasClip => ClipRect.Z > 0f && ClipRect.W > 0f;
}
