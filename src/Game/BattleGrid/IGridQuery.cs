/*
 * Read-only side of the grid: callers get its size, cells and conversions here, while filling it
 * and placing walls or towers go through separate interfaces.
 */
using System.Numerics;

namespace Bulwark.Game.BattleGrid;

/// <summary>Read access to the loaded grid and its cell-to-local conversions.</summary>
public interface IGridQuery
{
    int Width { get; }
    int Height { get; }
    int SpawnCount { get; }
    float TileSize { get; }
    Vector3 Origin { get; }
    GridRect BaseArea { get; }
    bool IsLoaded { get; }
    int GetIndex(int x, int y);
    /// <summary>
    /// Positions are local to the level, despite the name.
    /// </summary>
    Vector3 GridToWorld(GridPosition position);
    Vector3 GridRectCenterToWorld(GridRect rect);
    GridPosition WorldToGrid(Vector3 position);
    GridPosition GetSpawn(int index);
    bool HasWall(GridPosition position);
    GridPosition ClampWallOrigin(GridPosition origin, GridShape shape, int clockwiseTurns);
}
