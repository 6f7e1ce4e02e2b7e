using System.Numerics;

namespace Bulwark.Engine.Rendering;

/// <summary>Frames of an animation drawn side by side on one texture, cut into sprites.</summary>
public static class SpriteSheet
{
    /// <summary>
    /// Cuts a horizontal strip of <paramref name="frames"/> equal frames, left to right, each with the pivot and
    /// scale given. The texture's width must divide evenly.
    /// </summary>
    public static Sprite[] Strip(Texture2D texture, int frames, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (frames < 1 || texture.Width % frames != 0)
            throw new ArgumentOutOfRangeException(nameof(frames), frames, $"A {texture.Width} px wide strip does not split into {frames} equal frames.");
        int width = texture.Width / frames;
        var sprites = new Sprite[frames];
        for (int i = 0; i < frames; i++)
            sprites[i] = new Sprite(texture.Name + "_" + i, texture, new Vector4(i * width, 0, width, texture.Height), pivot, pixelsPerUnit);
        return sprites;
    }
}
