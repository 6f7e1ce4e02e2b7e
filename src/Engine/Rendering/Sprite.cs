using System.Numerics;

namespace Bulwark.Engine.Rendering;

/// <summary>
/// An area of a texture in pixels (from its lower-left corner), with a pivot, a pixels-per-unit scale and nine-slice
/// borders (left, bottom, right, top, in pixels).
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Texture2D texture, Vector4 rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        if (rect.Z <= 0 || rect.W <= 0 || rect.X < 0 || rect.Y < 0 || rect.X + rect.Z > texture.Width || rect.Y + rect.W > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), rect, $"Sprite '{name}' lies outside its {texture.Width} x {texture.Height} texture.");
        if (!(pixelsPerUnit > 0f)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "Pixels per unit must be positive.");
        Name = name;
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    /// <summary>A sprite over the whole texture, pivot in the centre.</summary>
    public static Sprite Create(Texture2D texture, float pixelsPerUnit = 100f, Vector4 border = default)
        => new(texture.Name, texture, new Vector4(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit, border);

    public string Name { get; set; }

    public Texture2D Texture { get; }

    /// <summary>x, y, width, height in pixels from the texture's lower-left corner.</summary>
    public Vector4 Rect { get; }

    /// <summary>0-1 over the rect; (0.5, 0.5) is the centre.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    public Vector4 Border { get; }

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>Size in local units.</summary>
    public Vector2 Size => new(Rect.Z / PixelsPerUnit, Rect.W / PixelsPerUnit);

    /// <summary>u0, v0, u1, v1.</summary>
    public Vector4 UvRect => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, (Rect.X + Rect.Z) / Texture.Width, (Rect.Y + Rect.W) / Texture.Height);

    /// <summary>The borders as fractions of the texture.</summary>
    public Vector4 UvBorder => new(Border.X / Texture.Width, Border.Y / Texture.Height, Border.Z / Texture.Width, Border.W / Texture.Height);

    public override string ToString() => $"{Name} ({Rect.Z} x {Rect.W})";
}
