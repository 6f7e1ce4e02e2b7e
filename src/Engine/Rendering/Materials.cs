namespace Bulwark.Engine.Rendering;

/// <summary>
/// Named shared materials. Starts with an unlit "White", a lit "Default" and a grey-scale "UIGreyscale" for sprites
/// and UI; the game registers its own by name.
/// </summary>
public sealed class Materials
{
    public const string WHITE = "White";
    public const string DEFAULT = "Default";
    public const string UI_GREYSCALE = "UIGreyscale";

    private readonly Dictionary<string, Material> _byName = new(StringComparer.Ordinal);

    public Materials()
    {
        Register(new Material(WHITE, Material.UNLIT_SHADER));
        Register(new Material(DEFAULT, Material.LIT_SHADER));
        Register(new Material(UI_GREYSCALE, Material.GREYSCALE_SHADER) { IsTransparent = true });
    }

    public Material White => _byName[WHITE];

    public Material Default => _byName[DEFAULT];

    public IEnumerable<string> Names => _byName.Keys.Order(StringComparer.Ordinal);

    public void Register(Material material) => _byName[material.Name] = material;

    /// <summary>Registers every material as a resource under its name, so Resources.Load&lt;Material&gt;("White") finds it.</summary>
    public void RegisterInto(IO.IResourceStore store)
    {
        foreach (var kv in _byName) store.Register(kv.Key, kv.Value);
    }

    /// <summary>The material of that name, or null.</summary>
    public Material? Find(string name) => _byName.GetValueOrDefault(name);
}
