namespace Bulwark.Engine.UI;

/// <summary>How an <see cref="Image"/> lays its sprite into its rect.</summary>
public enum ImageType
{
    Simple,

    /// <summary>Nine-sliced: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced,

    /// <summary>Only a part shows, by <see cref="Image.FillMethod"/>, origin and amount.</summary>
    Filled,
}
