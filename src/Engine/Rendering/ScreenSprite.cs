using System.Numerics;

namespace Bulwark.Engine.Rendering;

/// <summary>
/// A sprite on the screen in pixels, anchored like <see cref="ScreenText"/>; without a sprite it is a flat rectangle.
/// Sliced sprites keep their borders at <see cref="BorderScale"/> pixels per sprite pixel.
/// </summary>
public sealed class ScreenSprite : Renderer
{
    public Sprite? Sprite { get; set; }

    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);

    public Vector2 Offset { get; set; }

    /// <summary>Pixels.</summary>
    public Vector2 Size { get; set; } = new(100f, 100f);

    /// <summary>0-1 over the size; the point placed on the anchor.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public SpriteDrawMode DrawMode { get; set; }

    public float BorderScale { get; set; } = 1f;

    protected internal override void Collect(DrawList list)
    {
        if (Color.A <= 0f) return;
        var screen = (World ?? Core.World.Current).Screen;
        var at = new Vector2(Anchor.X * screen.Width, Anchor.Y * screen.Height) + Offset - Pivot * Size;
        ref var item = ref list.Add(DrawItemKind.ScreenQuad, this);
        item.Queue = DrawQueue.Overlay;
        item.SortingOrder = SortingOrder;
        item.Color = Color.Clamped();
        item.Material = SharedMaterial;
        item.Rect = new Vector4(at, Size.X, Size.Y);
        if (Sprite is { } sprite)
        {
            item.Texture = sprite.Texture;
            item.UvRect = sprite.UvRect;
            if (DrawMode == SpriteDrawMode.Sliced && sprite.HasBorder)
            {
                item.Flags = DrawFlags.Sliced;
                item.Border = sprite.Border * BorderScale;
                item.UvBorder = sprite.UvBorder;
            }
        }
    }
}
