namespace Bulwark.Engine.Rendering;

/// <summary>
/// Named shared materials. Starts with an unlit "White", a lit "Default" and an unlit grey-scale "UIGrey"; the game
/// registers its own by name.
/// </summary>
public sealed class Materials
{
    public const string WHITE = "White";
    public const string DEFAULT = "Default";
    public const string UI_GREY = "UIGrey";

    private readonly Dictionary<string, Material> _byName = new(StringComparer.Ordinal);

    public Materials()
    {
        Register(new Material(WHITE, Material.UNLIT_SHADER));
        Register(new Material(DEFAULT, Material.LIT_SHADER));
        Register(new Material(UI_GREY, Material.UNLIT_SHADER) { Color = new Color(0.5f, 0.5f, 0.5f), IsTransparent = true });
    }

    public Material White => _byName[WHITE];

    public Material Default => _byName[DEFAULT];

    public IEnumerable<string> Names => _byName.Keys.Order(StringComparer.Ordinal);

    public void Register(Material material) => _byName[material.Name] = material;

    /// <summary>The material of that name, or null.</summary>
    public Material? Find(string name) => _byName.GetValueOrDefault(name);
}
