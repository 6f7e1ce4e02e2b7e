using System.Numerics;

namespace Bulwark.Engine.Rendering;

/// <summary>Draws nothing: the headless host and tests. Text measures as half an em per character.</summary>
public sealed class NullRenderBackend : IRenderBackend
{
    public static readonly NullRenderBackend Instance = new();

    public void Render(DrawList list, Screen screen)
    {
    }

    public Vector2 MeasureText(string text, float fontSize) => new(text.Length * fontSize * 0.5f, fontSize);
}
