/*
 * Holds the result of parsing one level, with no setters, and hands out its cells only through
 * counts and indexed getters. The arrays are stored as passed, not copied, so whoever builds an
 * instance must not change them afterwards.
 */
using Bulwark.Game.BattleGrid;

namespace Bulwark.Game.Locations;

/// <summary>One parsed level: its ID (the pixel map's name), size, base and the cells of each kind in scan order.</summary>
public sealed class LocationData : IGridLocationData
{
    private readonly GridPosition[] _walls;
    private readonly GridPosition[] _spawns;
    private readonly GridPosition[] _noBuilds;

    public LocationData(string id, int width, int height, GridPosition[] walls, GridPosition[] spawns, GridPosition[] noBuilds, GridRect baseArea)
    {
        ID = id;
        Width = width;
        Height = height;
        _walls = walls;
        _spawns = spawns;
        _noBuilds = noBuilds;
        BaseArea = baseArea;
    }

    public string ID { get; }
    public int Width { get; }
    public int Height { get; }
    public GridRect BaseArea { get; }
    public int WallCount => _walls.Length;
    public int SpawnCount => _spawns.Length;
    public int NoBuildCount => _noBuilds.Length;
    /// <summary>
    /// Valid indexes run from 0 to WallCount - 1, and anything else throws
    /// IndexOutOfRangeException; the spawn and no-build getters follow the same rule with their own
    /// counts.
    /// </summary>
    public GridPosition GetWall(int index) => _walls[index];
    public GridPosition GetSpawn(int index) => _spawns[index];
    public GridPosition GetNoBuild(int index) => _noBuilds[index];

    public override string ToString() => $"{ID} ({Width} x {Height})";
}
