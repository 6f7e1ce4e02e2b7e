using Bulwark.Engine.Rendering;
using Bulwark.Game.BattleGrid;

namespace Bulwark.Game.Controllers;

/// <summary>Places, upgrades and tints towers for the inventory panel, and counts them.</summary>
public interface ITowerPlacementProvider
{
    /// <summary>
    /// Builds and shows a new tower on a footprint the caller has tested; false, with one error naming the ID, when
    /// the tower cannot be built. The caller marks the grid only after true.
    /// </summary>
    bool PlaceTower(GridPosition origin, GridShape shape, int clockwiseTurns, string id);

    /// <summary>
    /// True, tinting that tower, when every cell of the footprint maps to one tower of this ID below its level cap and
    /// the footprint has that tower's cell count. Every other tint is removed first.
    /// </summary>
    bool CanUpgradeTower(GridPosition origin, GridShape shape, int clockwiseTurns, string id, Material? mat, Color color);

    /// <summary>Raises the tower exactly under the footprint by one battle level, up to the cap.</summary>
    void UpgradeTower(GridPosition origin, GridShape shape, int clockwiseTurns, string id);

    /// <summary>Shows an arrow over every tower of the ID that can still level up; null or empty hides them.</summary>
    void SetUpgradable(string? id);

    /// <summary>Removes every upgrade tint.</summary>
    void ResetUpgradable();

    int InstalledTowersCount { get; }
}
