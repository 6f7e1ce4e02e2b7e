using Bulwark.Engine.Mathematics;

namespace Bulwark.Engine.UI;

/// <summary>
/// The window as the UI sees it: size in pixels, density and safe area. The backend sets it every frame; tests set a
/// synthetic size and safe area. The safe area is the whole window unless one was set.
/// </summary>
public static class ScreenMetrics
{
    public const int DEFAULT_WIDTH = 1080;
    public const int DEFAULT_HEIGHT = 1920;
    public const float DEFAULT_DPI = 96f;

    private static Rect? _safeArea;

    public static int Width { get; private set; } = DEFAULT_WIDTH;

    public static int Height { get; private set; } = DEFAULT_HEIGHT;

    public static float Dpi { get; private set; } = DEFAULT_DPI;

    public static Rect SafeArea => _safeArea ?? new Rect(0f, 0f, Width, Height);

    public static void SetSize(int width, int height, float dpi = DEFAULT_DPI)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Dpi = dpi > 0f ? dpi : DEFAULT_DPI;
    }

    /// <summary>A safe area inside the window (pixels from the lower-left); null for the whole window.</summary>
    public static void SetSafeArea(Rect? area) => _safeArea = area;

    internal static void ResetForTests()
    {
        Width = DEFAULT_WIDTH;
        Height = DEFAULT_HEIGHT;
        Dpi = DEFAULT_DPI;
        _safeArea = null;
    }
}
