using System.Numerics;
using Bulwark.Game.BattleGrid;

namespace Bulwark.Game.Controllers;

/// <summary>Finds the tower on a cell for the range display.</summary>
public interface ITowerRangeTargetProvider
{
    /// <summary>The ID and range centre (root-local) of the tower on the cell; false with null and zero when none.</summary>
    bool TryGetTowerRangeTarget(GridPosition pos, out string? id, out Vector3 localCenter);
}
