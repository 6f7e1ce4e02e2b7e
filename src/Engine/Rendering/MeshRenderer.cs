/*
 * Turns a mesh into a single draw item whenever the render system rebuilds its draw list and calls
 * Collect. Material, colour and flash flag come from the base class, and the item is then filled
 * in place through the reference that Add returns.
 */
namespace Bulwark.Engine.Rendering;

/// <summary>Draws a mesh with its material at its transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    /// <summary>Uses one of the shared built-in shapes.</summary>
    public void SetShape(PrimitiveShape shape) => Mesh = PrimitiveMeshes.Get(shape);

    protected internal override void Collect(DrawList list)
    {
        var mesh = Mesh;
        if (mesh == null || mesh.IndexCount == 0) return;
        var material = EffectiveMaterial(list);
        var (color, flash) = ResolveColor(material);
        ref var item = ref list.Add(DrawItemKind.Mesh, this);
        // An opaque material still goes to the transparent queue when the resolved alpha is below
        // 1, as with a half-faded renderer colour.
        item.Queue = material.IsTransparent || color.A < 1f ? DrawQueue.Transparent : DrawQueue.Opaque;
        item.Flags = flash ? DrawFlags.Flash : DrawFlags.None;
        item.SortingOrder = SortingOrder;
        item.Layer = SceneObject.Layer;
        item.Transform = Transform.LocalToWorld;
        item.Mesh = mesh;
        item.Material = material;
        item.Texture = material.MainTexture;
        item.Color = color;
        item.UvRect = new(0, 0, 1, 1);
    }
}
