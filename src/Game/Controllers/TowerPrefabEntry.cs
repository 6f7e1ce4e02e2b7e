using Bulwark.Game.View;

namespace Bulwark.Game.Controllers;

/// <summary>One configured tower: its ID (keying its data, projectile, sounds and item), letter and level views.</summary>
public sealed class TowerPrefabEntry
{
    internal string _id = "";
    internal string _letter = "";
    internal TowerView[] _prefabs = [];

    public TowerPrefabEntry()
    {
    }

    public TowerPrefabEntry(string id, string letter, TowerView[] prefabs)
    {
        _id = id;
        _letter = letter;
        _prefabs = prefabs;
    }

    public string ID => _id;

    public string Letter => _letter;

    /// <summary>Element i is the view of battle level i + 1.</summary>
    public TowerView[] Prefabs => _prefabs;
}
