namespace Bulwark.Engine.Rendering;

/// <summary>Which point of a line of text sits on its anchor; vertically it is always the middle.</summary>
public enum TextAlignment
{
    Left = 0,
    Center = 1,
    Right = 2,
}
