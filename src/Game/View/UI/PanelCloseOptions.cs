namespace Bulwark.Game.View.UI;

/// <summary>How a panel closes: animated or at once, and whether another panel replaces it.</summary>
public readonly struct PanelCloseOptions
{
    public PanelCloseOptions()
    {
        Animated = true;
        IsReplaced = false;
    }

    public PanelCloseOptions(bool animated, bool isReplaced)
    {
        Animated = animated;
        IsReplaced = isReplaced;
    }

    /// <summary>Closed without animation and not replaced.</summary>
    public static PanelCloseOptions Instant => new(false, false);

    public bool Animated { get; init; }

    /// <summary>The panel closes because another one opens in its place.</summary>
    public bool IsReplaced { get; init; }
}
