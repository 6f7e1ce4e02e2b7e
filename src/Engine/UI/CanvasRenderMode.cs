namespace Bulwark.Engine.UI;

/// <summary>Where a canvas draws.</summary>
public enum CanvasRenderMode
{
    /// <summary>Over the whole window, scaled from the reference resolution; world space is screen pixels.</summary>
    ScreenSpaceOverlay,

    /// <summary>A flat object in the 3D world, seen through a camera.</summary>
    WorldSpace,
}
