namespace Bulwark.Game.BattleGrid;

/// <summary>
/// Whether a wall block may stand somewhere without cutting any spawn off the base, and placing it with every
/// route rebuilt at once.
/// </summary>
public interface IWallPlacementProvider
{
    /// <summary>Cheap connectivity check for every drag step; a repeated query is answered from a cache.</summary>
    bool CanPlaceWall(GridPosition origin, GridShape shape, int clockwiseTurns);

    /// <summary>True when the wall now stands; false when nothing changed.</summary>
    bool TryPlaceWall(GridPosition origin, GridShape shape, int clockwiseTurns);
}
