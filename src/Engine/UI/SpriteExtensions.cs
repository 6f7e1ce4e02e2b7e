/*
 * Converts a sprite's pixel and UV vectors to Rect values.
 */
using Bulwark.Engine.Mathematics;
using Bulwark.Engine.Rendering;

namespace Bulwark.Engine.UI;

/// <summary>A sprite's pixel and texture areas as rects.</summary>
public static class SpriteExtensions
{
    public static Rect GetPixelRect(this Sprite sprite) => new(sprite.Rect.X, sprite.Rect.Y, sprite.Rect.Z, sprite.Rect.W);

    public static Rect GetUvRect(this Sprite sprite)
    {
        var uv = sprite.UvRect;
        // UvRect holds two corners, so the size is their difference: 0.25 to 0.75 gives 0.5.
        return new Rect(uv.X, uv.Y, uv.Z - uv.X, uv.W - uv.Y);
    }
}
