namespace Bulwark.Game.BattleGrid;

/// <summary>What a grid is built from: its size, base and the cells of each kind.</summary>
public interface IGridLocationData
{
    int Width { get; }
    int Height { get; }
    int WallCount { get; }
    int SpawnCount { get; }
    int NoBuildCount { get; }
    GridRect BaseArea { get; }
    GridPosition GetWall(int index);
    GridPosition GetSpawn(int index);
    GridPosition GetNoBuild(int index);
}
