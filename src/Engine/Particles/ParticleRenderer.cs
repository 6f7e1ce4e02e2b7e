using System.Numerics;
using Bulwark.Engine.Rendering;

namespace Bulwark.Engine.Particles;

/// <summary>
/// Draws the live particles of the <see cref="ParticleSystem"/> on its object as camera-facing quads: the sprite (a
/// white disc by default) at each particle's size, tinted by the particle colour times the renderer colour.
/// </summary>
public sealed class ParticleRenderer : Renderer
{
    private static Sprite? _disc;

    [NonSerialized] private ParticleSystem? _system;

    /// <summary>Null draws <see cref="DefaultSprite"/>.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>A plain white disc, shared by every renderer without a sprite.</summary>
    public static Sprite DefaultSprite => _disc ??= Sprite.Create(ShapeTextures.Circle("Particle", 32, Color.White, Color.White, 0f), 32f);

    protected internal override void Collect(DrawList list)
    {
        var system = _system;
        if (system == null || system.IsDestroyed) system = _system = GetComponent<ParticleSystem>();
        if (system == null || system.ParticleCount == 0) return;
        var sprite = Sprite ?? DefaultSprite;
        var material = SharedMaterial ?? list.SpriteMaterial;
        var (tint, flash) = ResolveColor(material);
        float aspect = sprite.Size.Y > 0f ? sprite.Size.X / sprite.Size.Y : 1f;
        var flags = flash ? DrawFlags.Billboard | DrawFlags.Flash : DrawFlags.Billboard;
        int layer = SceneObject.Layer;
        for (int i = 0; i < system.ParticleCount; i++)
        {
            system.GetWorldParticle(i, out var position, out float size, out var color);
            color = (color * tint).Clamped();
            if (size <= 0f || color.A <= 0f) continue;
            ref var item = ref list.Add(DrawItemKind.WorldSprite, this);
            item.Queue = DrawQueue.Transparent;
            item.Flags = flags;
            item.SortingOrder = SortingOrder;
            item.Layer = layer;
            item.Transform = Matrix4x4.CreateTranslation(position);
            item.Material = material;
            item.Texture = sprite.Texture;
            item.Color = color;
            item.UvRect = sprite.UvRect;
            item.Rect = new Vector4(size * aspect, size, sprite.Pivot.X, sprite.Pivot.Y);
            item.Payload = i;
        }
    }
}
