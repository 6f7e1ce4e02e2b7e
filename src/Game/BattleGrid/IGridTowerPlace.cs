namespace Bulwark.Game.BattleGrid;

/// <summary>Tests and writes tower footprints on walls.</summary>
public interface IGridTowerPlace
{
    PlaceTowerResult CanPlaceTower(GridPosition origin, GridShape shape, int clockwiseTurns);
    void PlaceTower(GridPosition origin, GridShape shape, int clockwiseTurns);
}
