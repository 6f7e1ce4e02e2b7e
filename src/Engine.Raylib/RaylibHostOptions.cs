namespace Bulwark.Engine.Raylib;

/// <summary>How the window opens.</summary>
public sealed record RaylibHostOptions
{
    public int Width { get; init; } = Rendering.Screen.DEFAULT_WIDTH;
    public int Height { get; init; } = Rendering.Screen.DEFAULT_HEIGHT;
    public string Title { get; init; } = "Bulwark";

    /// <summary>A fontconfig family name or a font file; null uses DejaVu Sans.</summary>
    public string? FontFamily { get; init; }
}
