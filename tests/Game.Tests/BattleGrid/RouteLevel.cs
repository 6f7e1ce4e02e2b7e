/*
 * Turns a text drawing into a loaded grid with a path controller over it, so that tests can write
 * their levels as strings. The constructor only parses the text and loads the grid; Loaded or
 * Navigation must build the nav data before nodes or fields are asked for. Node and CellNode then
 * turn coordinates into node indices, and NewField gives a search field separate from the
 * controller's own. ToLocation goes the other way and reads a loaded grid back into level data.
 */
using System.Numerics;
using Bulwark.Engine.Core;
using Bulwark.Engine.Scene;
using Bulwark.Game.BattleGrid;

namespace Bulwark.Game.Tests.BattleGrid;

/// <summary>
/// A level drawn in text, top row first: '.' free, '#' wall, 'S' spawn, 'B' base, 'n' no-build.
/// Spawns are numbered in reading order.
/// </summary>
internal sealed class RouteLevel
{
    public GridController Grid { get; } = new();
    public LevelPathController Path { get; }
    public Transform Root { get; } = SceneObject.CreateDetached("LevelRoot").Transform;

    /// <summary>
    /// The width comes from the first row, so a shorter row throws and extra characters in a longer
    /// one are ignored. Characters without a case in the switch, '.' among them, leave the cell
    /// free.
    /// </summary>
    public RouteLevel(string[] rows, float tileSize = 1f, Vector3 origin = default, Clock? frameClock = null)
    {
        Path = new LevelPathController(Grid, Grid, frameClock);
        int height = rows.Length;
        int width = rows[0].Length;
        var walls = new List<GridPosition>();
        var spawns = new List<GridPosition>();
        var noBuilds = new List<GridPosition>();
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (int row = 0; row < height; row++)
        {
            // Text runs from the top down but y from the bottom up: in a 5-row level the first row
            // is y = 4.
            int y = height - 1 - row;
            for (int x = 0; x < width; x++)
            {
                var cell = new GridPosition(x, y);
                switch (rows[row][x])
                {
                    case '#': walls.Add(cell); break;
                    case 'S': spawns.Add(cell); break;
                    case 'n': noBuilds.Add(cell); break;
                    case 'B':
                        minX = Math.Min(minX, x); minY = Math.Min(minY, y);
                        maxX = Math.Max(maxX, x); maxY = Math.Max(maxY, y);
                        break;
                }
            }
        }
        // The base is the bounding box of the 'B' cells, and maxX is still -1 if there are none.
        // The 1 is added because both ends count: x 1 to 2 and y 1 to 2 give GridRect(1, 1, 2, 2).
        GridRect baseArea = maxX < 0 ? new GridRect(0, 0, 0, 0) : new GridRect(minX, minY, maxX - minX + 1, maxY - minY + 1);
        Grid.Load(new TestLocation(width, height, baseArea, [.. walls], [.. spawns], [.. noBuilds]), tileSize, origin);
    }

    public static RouteLevel Loaded(string[] rows, float tileSize = 1f, Vector3 origin = default, Clock? frameClock = null)
    {
        var level = new RouteLevel(rows, tileSize, origin, frameClock);
        level.Path.LoadCurrentLocation(level.Root);
        return level;
    }

    /// <summary>Nav grid, blocking and route targets only, for levels whose spawns need not reach the base.</summary>
    public static RouteLevel Navigation(string[] rows)
    {
        var level = new RouteLevel(rows);
        level.Path.BuildLevelNavigation(level.Grid.Width, level.Grid.Height, level.Grid.SpawnCount, level.Grid.BaseArea);
        return level;
    }

    public LevelPathController.RoutePathfinder NewField()
    {
        var field = new LevelPathController.RoutePathfinder();
        field.EnsureCapacity(Path);
        field.Reset(Path);
        return field;
    }

    /// <summary>
    /// Counted in nav steps, four to a cell, not in grid cells.
    /// </summary>
    public int Node(int navX, int navY) => Path.GetNavIndex(navX, navY);

    public int CellNode(int x, int y) => Path.GetGridNavIndex(new GridPosition(x, y));

    /// <summary>A seeded random level with a base near the bottom and walls on about a fifth of the cells.</summary>
    public static string[] Random(int seed, int width, int height)
    {
        var random = new Random(seed);
        var rows = new char[height][];
        for (int row = 0; row < height; row++)
        {
            rows[row] = new char[width];
            // One draw per cell in reading order; changing the order or number of draws changes
            // the level behind each seed.
            for (int x = 0; x < width; x++) rows[row][x] = random.NextDouble() < 0.2 ? '#' : '.';
        }
        // Base and spawn are written after the walls and replace them. At 7 by 11 the base covers
        // x 2 to 3 and y 1 to 2, and the spawn is at (3, 10). Below a height of 4 the spawn would
        // overwrite a base cell. Walls may still cut the two off from each other.
        int bx = width / 2 - 1;
        for (int row = height - 3; row < height - 1; row++)
        {
            rows[row][bx] = 'B';
            rows[row][bx + 1] = 'B';
        }
        rows[0][width / 2] = 'S';
        return [.. rows.Select(r => new string(r))];
    }
}

internal static class GridControllerExtensions
{
    /// <summary>The loaded grid as level data, to load it into another controller.</summary>
    public static TestLocation ToLocation(this GridController grid)
    {
        var walls = new List<GridPosition>();
        var noBuilds = new List<GridPosition>();
        for (int y = 0; y < grid.Height; y++)
        {
            for (int x = 0; x < grid.Width; x++)
            {
                int index = grid.GetIndex(x, y);
                // The two flags are tested separately, so a cell can end up in both lists.
                if (grid.HasAnyFlag(index, GridController.FIXED_WALL_FLAG)) walls.Add(new GridPosition(x, y));
                if (grid.HasAnyFlag(index, GridController.NO_BUILD_FLAG)) noBuilds.Add(new GridPosition(x, y));
            }
        }
        // Index order is kept, so spawn i of the copy is spawn i of this grid.
        var spawns = new GridPosition[grid.SpawnCount];
        for (int i = 0; i < spawns.Length; i++) spawns[i] = grid.GetSpawn(i);
        return new TestLocation(grid.Width, grid.Height, grid.BaseArea, [.. walls], spawns, [.. noBuilds]);
    }
}
