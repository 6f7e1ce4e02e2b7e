/*
 * Supplies a grid origin to code that needs nothing else from a grid. The remaining properties
 * return fixed values, while the methods throw, so a test fails at once if the code under test
 * begins to rely on a grid lookup.
 */
using System.Numerics;
using Bulwark.Game.BattleGrid;

namespace Bulwark.Game.Tests.Controllers;

/// <summary>A grid that only knows its origin, which is all the route network reads.</summary>
internal sealed class FlatGrid(Vector3 origin = default) : IGridQuery
{
    public Vector3 Origin { get; } = origin;
    /// <summary>
    /// Zero size and no spawns: a loop over the cells simply does nothing.
    /// </summary>
    public int Width => 0;
    public int Height => 0;
    public int SpawnCount => 0;
    public float TileSize => 1f;
    public GridRect BaseArea => default;
    public bool IsLoaded => true;
    public int GetIndex(int x, int y) => throw new NotSupportedException();
    public Vector3 GridToWorld(GridPosition position) => throw new NotSupportedException();
    public Vector3 GridRectCenterToWorld(GridRect rect) => throw new NotSupportedException();
    public GridPosition WorldToGrid(Vector3 position) => throw new NotSupportedException();
    public GridPosition GetSpawn(int index) => throw new NotSupportedException();
    public bool HasWall(GridPosition position) => throw new NotSupportedException();
    public GridPosition ClampWallOrigin(GridPosition origin, GridShape shape, int clockwiseTurns) => throw new NotSupportedException();
}
