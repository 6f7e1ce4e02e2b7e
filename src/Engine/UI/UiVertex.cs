using System.Numerics;
using Bulwark.Engine.Rendering;

namespace Bulwark.Engine.UI;

/// <summary>One vertex of a UI mesh: a position in the graphic's local space, a colour and a texture coordinate.</summary>
public struct UiVertex
{
    public Vector3 Position;
    public Color Color;
    public Vector2 Uv;

    public UiVertex(Vector2 position, Color color, Vector2 uv)
    {
        Position = new Vector3(position, 0f);
        Color = color;
        Uv = uv;
    }
}
