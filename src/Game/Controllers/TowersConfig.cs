namespace Bulwark.Game.Controllers;

/// <summary>The towers the game knows, in inventory order.</summary>
public sealed class TowersConfig
{
    internal TowerPrefabEntry[] _towers;

    public TowersConfig(TowerPrefabEntry[] towers)
    {
        _towers = towers ?? [];
    }

    public TowerPrefabEntry[] Towers => _towers;
}
