using System.Numerics;
using Bulwark.Engine.Rendering;

namespace Bulwark.Engine.UI;

/// <summary>One character to draw: its baseline-left point in world space, its height in the same units, colour and weight.</summary>
public struct UiGlyph
{
    public int Codepoint;
    public Vector3 Position;
    public float Size;
    public Color Color;
    public bool Bold;
}
