/*
 * Offers a wall's test and its write separately, both taking the same footprint arguments.
 */
namespace Bulwark.Game.BattleGrid;

/// <summary>Tests and writes player walls.</summary>
public interface IGridWallPlacement
{
    bool CanPlaceWall(GridPosition origin, GridShape shape, int clockwiseTurns);
    bool PlaceWall(GridPosition origin, GridShape shape, int clockwiseTurns);
}
