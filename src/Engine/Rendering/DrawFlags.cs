namespace Bulwark.Engine.Rendering;

/// <summary>Per-item drawing switches.</summary>
[Flags]
public enum DrawFlags
{
    None = 0,
    FlipX = 1,
    FlipY = 2,

    /// <summary>Nine-sliced with <see cref="DrawItem.Border"/>.</summary>
    Sliced = 4,

    /// <summary>Faces the camera instead of following its transform's rotation.</summary>
    Billboard = 8,

    /// <summary>Flat white (the hit flash).</summary>
    Flash = 16,

    /// <summary>Text drawn with an outline of <see cref="DrawItem.SecondaryColor"/>.</summary>
    Outline = 32,
}
