/*
 * Lets grid tests describe a level by its size, base area and lists of cells, without a pixel map
 * or resource files.
 */
using Bulwark.Game.BattleGrid;

namespace Bulwark.Game.Tests.BattleGrid;

/// <summary>A hand-made level for grid tests.</summary>
internal sealed class TestLocation : IGridLocationData
{
    /// <summary>
    /// A list left out becomes an empty array, so its count is 0 and never fails on null. The
    /// arrays are kept and not copied, so a later change by the caller shows in the level.
    /// </summary>
    public TestLocation(int width, int height, GridRect baseArea, GridPosition[]? walls = null, GridPosition[]? spawns = null, GridPosition[]? noBuilds = null)
    {
        Width = width;
        Height = height;
        BaseArea = baseArea;
        Walls = walls ?? [];
        Spawns = spawns ?? [];
        NoBuilds = noBuilds ?? [];
    }

    public GridPosition[] Walls { get; }
    public GridPosition[] Spawns { get; }
    public GridPosition[] NoBuilds { get; }
    public int Width { get; }
    public int Height { get; }
    public int WallCount => Walls.Length;
    public int SpawnCount => Spawns.Length;
    public int NoBuildCount => NoBuilds.Length;
    public GridRect BaseArea { get; }
    public GridPosition GetWall(int index) => Walls[index];
    public GridPosition GetSpawn(int index) => Spawns[index];
    public GridPosition GetNoBuild(int index) => NoBuilds[index];
}
