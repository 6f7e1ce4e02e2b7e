using Bulwark.Engine.Mathematics;
using Bulwark.Engine.Rendering;

namespace Bulwark.Engine.UI;

/// <summary>One batch of a <see cref="UiDrawList"/>: triangles with one texture and material, or glyphs of one font.</summary>
public struct UiDrawCommand
{
    public UiDrawCommandKind Kind;
    public Texture2D? Texture;
    public UiMaterial? Material;
    public Font? Font;
    public int Start;
    public int Count;
    public bool HasClip;

    /// <summary>The clip rectangle in the canvas's world space (window pixels on an overlay canvas).</summary>
    public Rect Clip;

    /// <summary>Null on an overlay canvas: positions are window pixels, y up.</summary>
    public IUiCamera? Camera;

    public int SortingOrder;
}
