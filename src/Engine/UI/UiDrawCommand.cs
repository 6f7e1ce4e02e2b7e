using Bulwark.Engine.Mathematics;
using Bulwark.Engine.Rendering;

namespace Bulwark.Engine.UI;

/// <summary>One batch of a <see cref="UiDrawList"/>: triangles with one texture and material, or glyphs of one font.</summary>
public struct UiDrawCommand
{
    public UiDrawCommandKind Kind;
    public Texture2D? Texture;
    public Material? Material;
    public Font? Font;
    public int Start;
    public int Count;
    public bool HasClip;

    /// <summary>The clip rectangle in window pixels.</summary>
    public Rect Clip;

    /// <summary>Kept for batching; positions are always window pixels, y up.</summary>
    public IUiCamera? Camera;

    public int SortingOrder;
}
