using System.Numerics;

namespace Bulwark.Engine.Rendering;

/// <summary>
/// Draws a sprite in the XY plane of its transform, or facing the camera. A negative x scale mirrors it like
/// <see cref="FlipX"/>. Sprites are blended and drawn after opaque meshes, back to front.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    public SpriteDrawMode DrawMode { get; set; }

    /// <summary>Size in local units; zero uses the sprite's own size.</summary>
    public Vector2 Size { get; set; }

    /// <summary>Turns to face the camera (its right and up) at its position.</summary>
    public bool FaceCamera { get; set; }

    public Vector2 EffectiveSize => Size == Vector2.Zero && Sprite != null ? Sprite.Size : Size;

    protected internal override void Collect(DrawList list)
    {
        var sprite = Sprite;
        if (sprite == null) return;
        var material = SharedMaterial ?? list.SpriteMaterial;
        var (color, flash) = ResolveColor(material);
        if (color.A <= 0f) return;
        var size = EffectiveSize;
        ref var item = ref list.Add(DrawItemKind.WorldSprite, this);
        item.Queue = DrawQueue.Transparent;
        var flags = DrawFlags.None;
        if (FlipX) flags |= DrawFlags.FlipX;
        if (FlipY) flags |= DrawFlags.FlipY;
        if (FaceCamera) flags |= DrawFlags.Billboard;
        if (flash) flags |= DrawFlags.Flash;
        if (DrawMode == SpriteDrawMode.Sliced && sprite.HasBorder) flags |= DrawFlags.Sliced;
        item.Flags = flags;
        item.SortingOrder = SortingOrder;
        item.Layer = SceneObject.Layer;
        item.Transform = Transform.LocalToWorld;
        item.Material = material;
        item.Texture = sprite.Texture;
        item.Color = color;
        item.UvRect = sprite.UvRect;
        item.Rect = new Vector4(size, sprite.Pivot.X, sprite.Pivot.Y);
        item.Border = sprite.Border / sprite.PixelsPerUnit;
        item.UvBorder = sprite.UvBorder;
    }
}
