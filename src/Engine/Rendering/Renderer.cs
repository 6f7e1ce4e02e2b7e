using Bulwark.Engine.Scene;

namespace Bulwark.Engine.Rendering;

/// <summary>
/// Something the draw list picks up while it is active and enabled: a shared material, a per-renderer colour that
/// multiplies the material's, a property block and a sorting order.
/// </summary>
public abstract class Renderer : Component, Core.ISwapBackItem
{
    [NonSerialized] internal int _registryIndex = -1;

    int Core.ISwapBackItem.SlotIndex { get => _registryIndex; set => _registryIndex = value; }
    private Material? _sharedMaterial;
    private Material? _instanceMaterial;
    private MaterialPropertyBlock? _block;

    /// <summary>The material shared with other renderers; null uses the world's default.</summary>
    public Material? SharedMaterial
    {
        get => _sharedMaterial;
        set
        {
            _sharedMaterial = value;
            _instanceMaterial = null;
        }
    }

    /// <summary>This renderer's own copy of its material, made on first use (a material swap).</summary>
    public Material Material
    {
        get
        {
            if (_instanceMaterial == null)
            {
                var source = _sharedMaterial ?? World?.Rendering.Materials.Default ?? new Material(Materials.DEFAULT);
                _instanceMaterial = source.Clone(source.Name + " (Instance)");
                _sharedMaterial = _instanceMaterial;
            }
            return _instanceMaterial;
        }
        set => SharedMaterial = value;
    }

    /// <summary>Multiplies the material colour.</summary>
    public Color Color { get; set; } = Color.White;

    public int SortingOrder { get; set; }

    public bool HasPropertyBlock => _block is { IsEmpty: false };

    /// <summary>Copies the block's values into this renderer; null clears them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block == null)
        {
            _block?.Clear();
            return;
        }
        (_block ??= new MaterialPropertyBlock()).CopyFrom(block);
    }

    /// <summary>Fills <paramref name="destination"/> with this renderer's overrides.</summary>
    public void GetPropertyBlock(MaterialPropertyBlock destination)
    {
        if (_block == null) destination.Clear();
        else destination.CopyFrom(_block);
    }

    /// <summary>Adds this renderer's items to the list.</summary>
    protected internal abstract void Collect(DrawList list);

    protected internal sealed override void OnEnable()
    {
        World?.Rendering.AddRenderer(this);
        OnRendererEnabled();
    }

    protected internal sealed override void OnDisable()
    {
        OnRendererDisabled();
        World?.Rendering.RemoveRenderer(this);
    }

    /// <summary>Runs when the renderer becomes active and enabled, after it joined the draw list.</summary>
    protected virtual void OnRendererEnabled()
    {
    }

    /// <summary>Runs when the renderer stops being active and enabled, while it is still in the draw list.</summary>
    protected virtual void OnRendererDisabled()
    {
    }

    protected internal override void OnCloned(Component source)
    {
        // A clone starts on the source's material as its shared one and makes its own copy when asked.
        _instanceMaterial = null;
        if (_block == null) return;
        var copy = new MaterialPropertyBlock();
        copy.CopyFrom(_block);
        _block = copy;
    }

    /// <summary>The material in effect.</summary>
    protected Material EffectiveMaterial(DrawList list) => _sharedMaterial ?? list.DefaultMaterial;

    /// <summary>Block colour (else material colour) times the renderer colour, clamped; and the flash flag.</summary>
    protected (Color Color, bool Flash) ResolveColor(Material material)
    {
        var baseColor = _block is { HasMainColor: true } ? _block.MainColor : material.Color;
        bool flash = _block is { HasFlash: true } ? _block.Flash != 0 : material.GetInt(Material.FLASH_PROPERTY) != 0;
        return ((baseColor * Color).Clamped(), flash);
    }
}
