using Bulwark.Engine.Core;
using Bulwark.Engine.Mathematics;

namespace Bulwark.Engine.UI;

/// <summary>
/// The current world's window as the UI sees it: its size and density, and the safe area (the whole window unless a
/// platform or a test set one).
/// </summary>
public static class ScreenMetrics
{
    [ThreadStatic] private static Rect? _safeArea;

    public static int Width => World.CurrentOrNull?.Screen.Width ?? Rendering.Screen.DEFAULT_WIDTH;

    public static int Height => World.CurrentOrNull?.Screen.Height ?? Rendering.Screen.DEFAULT_HEIGHT;

    public static float Dpi => World.CurrentOrNull?.Screen.Dpi ?? Rendering.Screen.DEFAULT_DPI;

    public static Rect SafeArea => _safeArea ?? new Rect(0f, 0f, Width, Height);

    /// <summary>Sets the current world's window size (the host does this every frame).</summary>
    public static void SetSize(int width, int height, float dpi = Rendering.Screen.DEFAULT_DPI)
    {
        var screen = World.Current.Screen;
        screen.SetSize(width, height);
        screen.SetDpi(dpi);
    }

    /// <summary>A safe area inside the window (pixels from the lower-left); null for the whole window.</summary>
    public static void SetSafeArea(Rect? area) => _safeArea = area;

    /// <summary>A portrait window at the reference resolution and no safe area.</summary>
    internal static void ResetForTests()
    {
        _safeArea = null;
        if (World.CurrentOrNull != null) SetSize(1080, 1920);
    }
}
