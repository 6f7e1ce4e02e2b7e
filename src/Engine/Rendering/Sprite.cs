using System.Numerics;
using Bulwark.Engine.Mathematics;

namespace Bulwark.Engine.Rendering;

/// <summary>
/// A rectangle of a texture with a pivot, a pixels-per-unit density and nine-slice borders (left, bottom, right, top,
/// in pixels). A sprite without a texture draws as a plain coloured rectangle.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Texture2D? texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit > 0f ? pixelsPerUnit : 100f;
        Border = border;
    }

    /// <summary>The whole texture, centred pivot.</summary>
    public static Sprite FromTexture(Texture2D texture, float pixelsPerUnit = 100f, Vector4 border = default)
        => new(texture.Name, texture, new Rect(0f, 0f, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit, border);

    public string Name { get; }

    public Texture2D? Texture { get; }

    /// <summary>Pixels of the texture, from its lower-left corner.</summary>
    public Rect Rect { get; }

    /// <summary>Normalised pivot inside <see cref="Rect"/>.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    public Vector4 Border { get; }

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>The texture coordinates of <see cref="Rect"/> (0..1, v up).</summary>
    public Rect UvRect => Texture == null || Texture.Width == 0 || Texture.Height == 0
        ? new Rect(0f, 0f, 1f, 1f)
        : new Rect(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);

    public override string ToString() => Name;
}
