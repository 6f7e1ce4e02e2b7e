using Bulwark.Game.View;

namespace Bulwark.Game.Controllers;

/// <summary>The configured towers, in configuration order.</summary>
public interface ITowersData
{
    TowerPrefabData[] TowersData { get; }
}
