using Bulwark.Engine.Rendering;

namespace Bulwark.Game.View;

/// <summary>The inventory and reward icons: one sprite per tower ID and per block letter.</summary>
public sealed class CommonIcons
{
    public CommonIcons(IReadOnlyDictionary<string, Sprite> icons)
    {
        Icons = icons ?? throw new ArgumentNullException(nameof(icons));
    }

    public IReadOnlyDictionary<string, Sprite> Icons { get; }

    /// <summary>The icon of a tower ID or block letter; false for an unknown or null ID.</summary>
    public bool TryGetIcon(string? id, out Sprite? sprite)
    {
        sprite = null;
        return id != null && Icons.TryGetValue(id, out sprite);
    }
}
