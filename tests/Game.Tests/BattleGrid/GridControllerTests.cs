/*
 * Tests the battle grid: conversion between cells and positions, cell flags, wall and tower
 * placement, reloading, argument errors and the clamping of a wall's origin. Most tests take a
 * fresh controller from Load6x10, and the expected cells follow from the walls, spawn, no-build
 * cells and base laid out there. Placement changes the grid, so the order of calls inside a test
 * matters: a tower is refused until a wall lies under it, and a placed tower changes the answer
 * for the next. Only the shapes are shared between tests.
 */
using System.Numerics;
using Bulwark.Game.BattleGrid;

namespace Bulwark.Game.Tests.BattleGrid;

public class GridControllerTests
{
    private static readonly GridShape Single = new([new GridPosition(0, 0)], 1);
    /// <summary>
    /// Reaches one cell to the right of its origin, so on a grid 6 wide the last origin that fits
    /// is x = 4.
    /// </summary>
    private static readonly GridShape Domino = new([new GridPosition(0, 0), new GridPosition(1, 0)], 2);
    private static readonly GridShape VerticalI = new([new GridPosition(0, 0), new GridPosition(0, 1), new GridPosition(0, 2), new GridPosition(0, 3)], 4);

    // 6 x 10: walls at (0,0) and (1,0), spawn (2,9), no-build (3,3) overlapping nothing, base at (2,2) with one no-build cell on it
    private static GridController Load6x10(Vector3 origin = default)
    {
        var grid = new GridController();
        // With a tile size of 1, one unit is one cell, and the origin is the centre of cell (0,0).
        // The base covers x and y from 2 to 3, so the no-build cell (3,3) lies on it.
        grid.Load(new TestLocation(6, 10, new GridRect(2, 2, 2, 2),
            walls: [new GridPosition(0, 0), new GridPosition(1, 0)],
            spawns: [new GridPosition(2, 9)],
            noBuilds: [new GridPosition(3, 3), new GridPosition(4, 8)]), 1f, origin);
        return grid;
    }

    [Fact]
    public void ConvertsBetweenCellsAndLocalPositions()
    {
        // This origin centres the 6 x 10 grid on zero: -(6 - 1) / 2 = -2.5 and -(10 - 1) / 2 =
        // -4.5.
        var grid = Load6x10(new Vector3(-2.5f, 0f, -4.5f));
        Assert.Equal(new Vector3(-2.5f, 0f, -4.5f), grid.GridToWorld(new GridPosition(0, 0)));
        Assert.Equal(new Vector3(2.5f, 0f, 4.5f), grid.GridToWorld(new GridPosition(5, 9)));
        // The height of 7 plays no part in finding the cell.
        Assert.Equal(new GridPosition(0, 0), grid.WorldToGrid(new Vector3(-2.5f, 7f, -4.5f)));
        Assert.Equal(new GridPosition(5, 9), grid.WorldToGrid(new Vector3(2.5f, 0f, 4.5f)));
        // The centre of cells 2 and 3 lies 2.5 tiles from the origin on both axes, on the border
        // between cells.
        Assert.Equal(new Vector3(-2.5f + 2.5f, 0f, -4.5f + 2.5f), grid.GridRectCenterToWorld(new GridRect(2, 2, 2, 2)));
        // Positions off the grid are not clamped: -5.5 + 2.5 = -3 and 7.5 + 4.5 = 12.
        Assert.Equal(new GridPosition(-3, 12), grid.WorldToGrid(new Vector3(-5.5f, 0f, 7.5f)));
    }

    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(2.5f, 2)]
    [InlineData(2.51f, 3)]
    public void WorldToGridRoundsHalvesToEven(float value, int expected)
    {
        // The origin is zero and a tile is 1, so the value reaches the rounding unchanged; 1.5 and
        // 2.5 both give 2.
        var grid = Load6x10();
        Assert.Equal(new GridPosition(expected, expected), grid.WorldToGrid(new Vector3(value, 0f, value)));
    }

    [Fact]
    public void FlagsBlockWallsAndTowersAsDocumented()
    {
        var grid = Load6x10();
        Assert.True(grid.IsLoaded);
        Assert.True(grid.HasWall(new GridPosition(0, 0)));
        // A cell outside the grid answers false instead of throwing.
        Assert.False(grid.HasWall(new GridPosition(-1, 0)));
        Assert.True(grid.IsSpawn(new GridPosition(2, 9)));
        Assert.True(grid.IsBase(new GridPosition(3, 3)));
        Assert.True(grid.HasAnyFlag(grid.GetIndex(3, 3), GridController.NO_BUILD_FLAG | GridController.BASE_FLAG));
        Assert.False(grid.IsWalkable(new GridPosition(1, 0)));
        Assert.True(grid.IsWalkable(new GridPosition(5, 5)));

        Assert.False(grid.CanPlaceWall(new GridPosition(3, 3), Single, 0)); // base + no-build
        Assert.False(grid.CanPlaceWall(new GridPosition(2, 9), Single, 0)); // spawn
        Assert.False(grid.CanPlaceWall(new GridPosition(4, 8), Single, 0)); // no-build
        Assert.False(grid.CanPlaceWall(new GridPosition(5, 5), Domino, 0)); // leaves the grid
        // A default shape has no cells and is refused, though the cell itself is free.
        Assert.False(grid.CanPlaceWall(new GridPosition(5, 5), default, 0));
        Assert.True(grid.CanPlaceWall(new GridPosition(4, 5), Domino, 0));

        // a partly blocked shape sets no flag at all
        Assert.False(grid.PlaceWall(new GridPosition(3, 8), Domino, 0));
        // Cell (3,8) is free on its own; the second half falls on the no-build cell (4,8), and the
        // first half must not stay behind.
        Assert.False(grid.HasWall(new GridPosition(3, 8)));
        Assert.True(grid.PlaceWall(new GridPosition(4, 5), Domino, 0));
        // Checks the second cell of the domino, which shows that the flag goes on the whole shape.
        Assert.True(grid.HasAnyFlag(grid.GetIndex(5, 5), GridController.PLAYER_WALL_FLAG));
    }

    [Fact]
    public void TowersStandOnlyOnWallsOfOneTowerState()
    {
        var grid = Load6x10();
        Assert.Equal(PlaceTowerResult.Invalid, grid.CanPlaceTower(new GridPosition(4, 5), Single, 0)); // no wall
        grid.PlaceWall(new GridPosition(4, 5), Domino, 0);
        Assert.Equal(PlaceTowerResult.Place, grid.CanPlaceTower(new GridPosition(4, 5), Domino, 0));
        // The tower takes only the left half of the wall, so a domino now covers one cell with a
        // tower and one without, while a single cell on the tower is an upgrade.
        grid.PlaceTower(new GridPosition(4, 5), Single, 0);
        Assert.Equal(PlaceTowerResult.Invalid, grid.CanPlaceTower(new GridPosition(4, 5), Domino, 0)); // mixed
        Assert.Equal(PlaceTowerResult.Upgrade, grid.CanPlaceTower(new GridPosition(4, 5), Single, 0));
        Assert.Equal(PlaceTowerResult.Invalid, grid.CanPlaceTower(new GridPosition(-1, 5), Single, 0));
        // The type is spelled out because a bare default would also fit the overload that takes
        // two numbers.
        Assert.Equal(PlaceTowerResult.Invalid, grid.CanPlaceTower(new GridPosition(4, 5), default(GridShape), 0));

        Assert.False(grid.CanPlaceTower(new GridPosition(0, 0), 0, 1));
        // Stands on the map's own walls at (0,0) and (1,0). The same call then fails, because the
        // first one has changed those cells.
        Assert.True(grid.PlaceTower(new GridPosition(0, 0), 2, 1));
        Assert.False(grid.PlaceTower(new GridPosition(0, 0), 2, 1));
    }

    [Fact]
    public void SmallerSecondLevelReusesCellsWithoutOldFlags()
    {
        var grid = Load6x10();
        grid.PlaceWall(new GridPosition(4, 5), Domino, 0);
        // The same controller is loaded again with fewer cells, a larger tile and no spawns; the
        // origin goes back to zero.
        grid.Load(new TestLocation(3, 4, new GridRect(0, 0, 2, 2)), 2f);
        Assert.Equal((3, 4, 0, Vector3.Zero, 2f), (grid.Width, grid.Height, grid.SpawnCount, grid.Origin, grid.TileSize));
        // All 3 x 4 = 12 cells are checked. The base flag is masked out because the new level has
        // a base of its own.
        for (int i = 0; i < 12; i++) Assert.False(grid.HasAnyFlag(i, GridController.WALL_PLACE_BLOCK_FLAGS & ~GridController.BASE_FLAG));
        Assert.Throws<ArgumentOutOfRangeException>(() => grid.GetSpawn(0));
    }

    [Fact]
    public void LoadAndSpawnArgumentErrors()
    {
        var grid = Load6x10();
        Assert.Equal("location", Assert.Throws<ArgumentNullException>(() => grid.Load(null!, 1f)).ParamName);
        // The location is valid here, so the tile size alone causes the error.
        var tile = Assert.Throws<ArgumentOutOfRangeException>(() => grid.Load(new TestLocation(1, 1, default), 0f));
        Assert.Equal(("tileSize", (object?)0f), (tile.ParamName, tile.ActualValue));
        Assert.StartsWith("Tile size must be greater than zero.", tile.Message);
        // The arguments are checked before anything is written, so the first level keeps its width
        // and its spawn.
        Assert.Equal(6, grid.Width); // nothing changed
        Assert.Equal(new GridPosition(2, 9), grid.GetSpawn(0));
        var spawn = Assert.Throws<ArgumentOutOfRangeException>(() => grid.GetSpawn(-1));
        Assert.StartsWith("Spawn index is out of loaded spawn range.", spawn.Message);
        Assert.False(new GridController().IsLoaded);
    }

    [Theory]
    [InlineData(-3, 8, 0, 0, 6)]   // below the lower bound in X, above the top in Y
    [InlineData(3, 2, 0, 3, 2)]    // already inside
    [InlineData(3, 2, 1, 2, 2)]    // turned once the I lies along X: (0,0)..(3,0)
    [InlineData(9, -1, 1, 2, 0)]
    public void ClampWallOriginKeepsTheShapeInside(int x, int y, int turns, int ex, int ey)
    {
        var grid = Load6x10();
        Assert.Equal(new GridPosition(ex, ey), grid.ClampWallOrigin(new GridPosition(x, y), VerticalI, turns));
    }

    [Fact]
    public void TryCreateShapeReportsFailureWithEmptyShape()
    {
        var grid = new GridController();
        // A cell listed twice makes the shape invalid, even though the count matches the list.
        Assert.False(grid.TryCreateShape([new GridPosition(0, 0), new GridPosition(0, 0)], 2, out var shape));
        Assert.Equal(default, shape);
        // Without a loaded level there are no bounds to clamp to, so the origin comes back
        // unchanged.
        Assert.Equal(new GridPosition(3, 3), grid.ClampWallOrigin(new GridPosition(3, 3), VerticalI, 0)); // not loaded
        Assert.True(grid.TryCreateShape([new GridPosition(0, 0)], 1, out shape));
        Assert.Equal(1, shape.Count);
    }
}
