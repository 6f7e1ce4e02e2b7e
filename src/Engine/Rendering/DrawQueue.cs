namespace Bulwark.Engine.Rendering;

/// <summary>The passes a frame is drawn in, in this order.</summary>
public enum DrawQueue
{
    /// <summary>Opaque world items, near to far.</summary>
    Opaque = 0,

    /// <summary>Blended world items, far to near.</summary>
    Transparent = 1,

    /// <summary>Screen-space items over every camera, by sorting order.</summary>
    Overlay = 2,
}
