namespace Bulwark.Engine.Rendering;

/// <summary>
/// The display a world draws to. The host writes the size and DPI every frame; cameras and UI read them.
/// Positions on it are pixels from the lower-left corner, y up.
/// </summary>
public sealed class Screen
{
    public const int DEFAULT_WIDTH = 540;
    public const int DEFAULT_HEIGHT = 960;
    public const float DEFAULT_DPI = 96f;

    public int Width { get; private set; } = DEFAULT_WIDTH;

    public int Height { get; private set; } = DEFAULT_HEIGHT;

    public float Dpi { get; private set; } = DEFAULT_DPI;

    /// <summary>Raised by <see cref="SetSize"/> with the new width and height when they change.</summary>
    public event Action<int, int>? Resized;

    public void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Resized?.Invoke(width, height);
    }

    public void SetDpi(float dpi) => Dpi = dpi > 0f && float.IsFinite(dpi) ? dpi : DEFAULT_DPI;

    public override string ToString() => $"{Width} x {Height} @ {Dpi} dpi";
}
