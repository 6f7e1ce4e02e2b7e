/*
 * Loads each level listed in the shipped config and checks that every spawn has a route whose
 * segments are all clear of blocked cells. It goes the same way as RoutingDifferential, from
 * config entry to pixel map to grid to path controller, and lends that class its resource lookup.
 * The static resource store is set first and reset in the finally block, so a failing level does
 * not leak it into other tests.
 */
using System.Numerics;
using Bulwark.Engine.IO;
using Bulwark.Engine.Scene;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Locations;
using Bulwark.Game.Templates;

namespace Bulwark.Game.Tests.BattleGrid;

public class ShippedLevelRouteTests
{
    [Fact]
    public void EveryShippedLevelLoadsWithClearRoutesFromEverySpawn()
    {
        string root = FindResources();
        try
        {
            Resources.Store = new FileResourceStore(root);
            LocationTemplates.RegisterAll();
            LocationsConfig config = LocationsConfigLoader.Load(LocationController.CONFIG_RESOURCES_PATH)!;
            Assert.True(config.LocationCount > 0);
            var grid = new GridController();
            // One grid and one controller serve all levels, so a load also has to replace what the
            // level before it left.
            var path = new LevelPathController(grid, grid);
            Transform levelRoot = SceneObject.CreateDetached("LevelRoot").Transform;
            for (int i = 0; i < config.LocationCount; i++)
            {
                LocationConfig entry = config.GetLocation(i)!;
                LocationData level = LocationController.ParsePixelMap(entry.PixelMap!);
                grid.Load(level, 1f, entry.GridOrigin - new Vector3((level.Width - 1) / 2f, 0f, (level.Height - 1) / 2f));
                path.LoadCurrentLocation(levelRoot);
                for (int spawn = 0; spawn < grid.SpawnCount; spawn++)
                {
                    ref var route = ref path.GetRoute(spawn);
                    // With fewer than two points the loop below would check nothing and still
                    // pass.
                    Assert.True(route.MovementCount > 1, $"{level.ID} spawn {spawn}");
                    for (int p = 1; p < route.MovementCount; p++)
                        Assert.True(path.IsLocalSegmentClear(route.MovementNodes[p - 1], route.MovementNodes[p], 0), $"{level.ID} spawn {spawn} point {p}");
                }
            }
        }
        finally
        {
            Resources.ResetForTests();
        }
    }

    /// <summary>
    /// Looks for the config file and not only the folder, so a Resources folder without it is
    /// passed over.
    /// </summary>
    internal static string FindResources()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = System.IO.Path.Combine(dir.FullName, "assets", "Resources");
            if (File.Exists(System.IO.Path.Combine(candidate, "Locations", "LocationsConfig.json"))) return candidate;
        }
        throw new DirectoryNotFoundException("assets/Resources not found above the test binaries.");
    }
}
