/*
 * Supplies the benchmarks with levels by name, each paired with the origin that centres its grid.
 * Names and Get both go through Shipped, which reads the configuration and parses the pixel maps
 * again on every call, so they belong in setup and not in timed code. Shipped also points the
 * global Resources.Store at the game's folder and leaves it there.
 */
using System.Numerics;
using Bulwark.Engine.IO;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Locations;
using Bulwark.Game.Templates;

namespace Bulwark.Bench;

/// <summary>The shipped levels and a synthetic 24 x 40 level with four spawns, as grid data with their origins.</summary>
internal static class RoutingLevels
{
    public const string SYNTHETIC = "Synthetic24x40";

    public static IEnumerable<string> Names()
    {
        foreach (var (name, _, _) in Shipped()) yield return name;
        yield return SYNTHETIC;
    }

    public static (IGridLocationData Level, Vector3 Origin) Get(string name)
    {
        // The origin is minus half of (24 - 1) and of (40 - 1), which centres the grid on zero.
        if (name == SYNTHETIC) return (new SyntheticLevel(), new Vector3(-11.5f, 0f, -19.5f));
        foreach (var (id, level, origin) in Shipped())
            if (id == name) return (level, origin);
        throw new ArgumentException("Unknown level " + name, nameof(name));
    }

    private static List<(string Name, IGridLocationData Level, Vector3 Origin)> Shipped()
    {
        var levels = new List<(string, IGridLocationData, Vector3)>();
        // The store has to be in place before the configuration is loaded through it.
        Resources.Store = new FileResourceStore(FindResources());
        LocationTemplates.RegisterAll();
        LocationsConfig config = LocationsConfigLoader.Load(LocationController.CONFIG_RESOURCES_PATH)
            ?? throw new InvalidOperationException("The locations configuration did not load.");
        for (int i = 0; i < config.LocationCount; i++)
        {
            LocationConfig entry = config.GetLocation(i)!;
            LocationData level = LocationController.ParsePixelMap(entry.PixelMap!);
            // Half the span between the first and last cell is subtracted; the float division
            // keeps the half, so a width of 24 shifts by 11.5.
            var origin = entry.GridOrigin - new Vector3((level.Width - 1) / 2f, 0f, (level.Height - 1) / 2f);
            levels.Add((level.ID, level, origin));
        }
        return levels;
    }

    /// <summary>
    /// Prefers a folder beside the binaries, then climbs from there to the drive root; a folder
    /// counts only if it holds the configuration file.
    /// </summary>
    private static string FindResources()
    {
        string beside = Path.Combine(AppContext.BaseDirectory, "Resources");
        if (File.Exists(Path.Combine(beside, "Locations", "LocationsConfig.json"))) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "assets", "Resources");
            if (File.Exists(Path.Combine(candidate, "Locations", "LocationsConfig.json"))) return candidate;
        }
        throw new DirectoryNotFoundException("The game's Resources folder was not found.");
    }

    /// <summary>Four spawns on the top row, a 2 x 2 base near the bottom, bars from alternating sides every 5 rows.</summary>
    private sealed class SyntheticLevel : IGridLocationData
    {
        private readonly List<GridPosition> _walls = new();
        private readonly GridPosition[] _spawns = [new(3, 39), new(9, 39), new(15, 39), new(21, 39)];

        public SyntheticLevel()
        {
            // Bars lie at rows 8, 13, 18, 23, 28 and 33, and side flips between 0 and 1 after
            // each.
            for (int y = 8, side = 0; y <= 34; y += 5, side ^= 1)
            {
                // Each bar covers 16 of 24 columns, leaving a gap at columns 16 to 23 or,
                // mirrored, 0 to 7, so routes must zigzag.
                for (int x = 0; x < 16; x++) _walls.Add(new GridPosition(side == 0 ? x : Width - 1 - x, y));
            }
        }

        public int Width => 24;
        public int Height => 40;
        public int WallCount => _walls.Count;
        public int SpawnCount => _spawns.Length;
        public int NoBuildCount => 0;
        public GridRect BaseArea => new(11, 2, 2, 2);
        public GridPosition GetWall(int index) => _walls[index];
        public GridPosition GetSpawn(int index) => _spawns[index];
        /// <summary>
        /// NoBuildCount is 0, so no index is valid.
        /// </summary>
        public GridPosition GetNoBuild(int index) => throw new ArgumentOutOfRangeException(nameof(index));
    }
}
