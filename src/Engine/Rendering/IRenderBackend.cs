using System.Numerics;

namespace Bulwark.Engine.Rendering;

/// <summary>Draws a finished draw list; it draws that list and nothing else.</summary>
public interface IRenderBackend
{
    void Render(DrawList list, Screen screen);

    /// <summary>Width and height in pixels of one line of text at a font size.</summary>
    Vector2 MeasureText(string text, float fontSize);
}
