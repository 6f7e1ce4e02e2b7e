namespace Bulwark.Engine.Rendering;

/// <summary>How a sprite fills its size.</summary>
public enum SpriteDrawMode
{
    /// <summary>Stretched over the size.</summary>
    Simple = 0,

    /// <summary>Nine-sliced: borders keep their size, the middle stretches.</summary>
    Sliced = 1,
}
