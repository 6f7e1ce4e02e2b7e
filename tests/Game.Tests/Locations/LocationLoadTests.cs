/*
 * Checks what loading, unloading and failed loading do to the scene, the collision world and the
 * listeners. Loaded prepares a controller with two levels, a 6 x 6 and a 4 x 4 map; tests load by
 * index and then compare view positions, collider counts and the recorded event order. Map rows
 * are written top to bottom while grid row 0 is the bottom one, and cells are one unit wide. The
 * last test reads a grid origin through the configuration loader instead, with the static resource
 * store replaced for its duration.
 */
using System.Numerics;
using Bulwark.Engine.IO;
using Bulwark.Engine.Logging;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Locations;

namespace Bulwark.Game.Tests.Locations;

public class LocationLoadTests
{
    // 6 x 6: an even size puts the grid centre between cells
    private static readonly string[] Six =
    [
        "..S...",
        "..-...",
        "#.....",
        "......",
        "..BB.#",
        "..BB..",
    ];

    /// <summary>
    /// The last string is grid row 0, so the wall stands at cell (3, 0).
    /// </summary>
    private static readonly string[] Four = ["S...", "....", "BB..", "BB.#"];

    private static LocationController Loaded(LocationFixture f, Vector3 origin = default)
    {
        var background = Templates.LocationTemplates.CreateBackground("six", 6, 6, origin).GetComponent<LocationBackgroundView>();
        var c = f.Create(new LocationConfig(TestMaps.Texture("six", Six), background, f.Block, f.Base, origin), f.Entry(TestMaps.Texture("four", Four)));
        c.Initialize();
        return c;
    }

    [Fact]
    public void LoadPlacesEveryViewAndRegistersEachColliderOnceWhereItStands()
    {
        using var f = new LocationFixture();
        var c = Loaded(f, new Vector3(10f, 0f, 20f));
        c.Load(0);

        // origin = configured centre - ((6 - 1) / 2, 0, (6 - 1) / 2) in float
        Assert.Equal(new Vector3(7.5f, 0f, 17.5f), f.Grid.Origin);
        Assert.Equal(["paths:Location_six", "A:loaded", "B:loaded"], f.Events);
        Assert.Same(c.CurrentLocation, c.Locations[0]);
        Assert.Equal("six", c.LocationID);

        var root = c.RuntimeRoot!;
        var walls = root.SceneObject.GetComponentsInChildren<LocationWallBlockView>();
        // Walls at cells (0, 3) and (5, 1) added to the origin (7.5, 17.5) give (7.5, 20.5) and
        // (12.5, 18.5). Sorted by X so the child order does not matter.
        Assert.Equal([new Vector3(7.5f, 0f, 20.5f), new Vector3(12.5f, 0f, 18.5f)], walls.Select(w => w.Transform.LocalPosition).OrderBy(p => p.X));
        // Probing 0.3 off the centre stays inside the one-unit cell; a count of 2 would mean a
        // double registration.
        foreach (var wall in walls) Assert.Equal(1, f.CollidersAt(wall.Transform.Position + new Vector3(0.3f, 0f, 0.3f)));
        var baseView = Assert.Single(root.SceneObject.GetComponentsInChildren<LocationBaseView>());
        // The base covers columns 2 to 3 and rows 0 to 1, so its centre is (7.5 + 2.5, 17.5 +
        // 0.5).
        Assert.Equal(new Vector3(10f, 0f, 18f), baseView.Transform.LocalPosition);
        Assert.Equal(1, f.CollidersAt(new Vector3(10.6f, 0f, 18.6f)));
        // the fence around the level
        Assert.Equal(1, f.CollidersAt(new Vector3(6.5f, 0f, 20f)));
        Assert.Equal(1, f.CollidersAt(new Vector3(10f, 0f, 16.5f)));

        // the top row holds a buildable cell: the border lies one row outside the grid, over the top fence
        var border = root.SceneObject.Find("UpperBuildBorder")!;
        // Row 6 lies at 17.5 + 6 = 23.5, centred on the level in X.
        Assert.Equal((Layers.BLOCKS, new Vector3(10f, 0f, 23.5f)), (border.Layer, border.Transform.LocalPosition));
        Assert.Equal(2, f.CollidersAt(new Vector3(10f, 0f, 23.5f)));
    }

    [Fact]
    public void UnloadThenLoadRegistersEachColliderOnceAndASecondLoadUnloadsFirst()
    {
        using var f = new LocationFixture();
        var c = Loaded(f);
        c.Load(0);
        // Taken while the first level defines the grid. Cell (0, 3) is (-2.5, 0.5) here but (-1.5,
        // 1.5) once the 4 x 4 level has moved the origin.
        var firstWall = f.Grid.GridToWorld(new GridPosition(0, 3));
        c.Unload();
        Assert.Equal((null, "", 0), (c.CurrentLocation, c.LocationID, f.CollidersAt(firstWall)));
        Assert.True(f.Grid.IsLoaded); // the grid keeps the last level
        // Passing true includes inactive children; without it the parked walls would not be looked
        // at.
        Assert.All(c.RuntimeRoot!.SceneObject.GetComponentsInChildren<LocationWallBlockView>(true), w => Assert.False(w.SceneObject.ActiveSelf));

        c.Load(1);
        // Loading the level that is already current still unloads it first, as the repeated events
        // show.
        c.Load(1);
        Assert.Equal(["paths:Location_six", "A:loaded", "B:loaded", "A:unloaded", "B:unloaded",
            "paths:Location_four", "A:loaded", "B:loaded", "A:unloaded", "B:unloaded", "paths:Location_four", "A:loaded", "B:loaded"], f.Events);
        var wall = f.Grid.GridToWorld(new GridPosition(3, 0));
        Assert.Equal(1, f.CollidersAt(wall));
        Assert.Equal(0, f.CollidersAt(firstWall)); // the reused block left its old place in the collision world too
        // the pooled block is reused: one active, the second from the first level's two is parked
        var blocks = c.RuntimeRoot!.SceneObject.GetComponentsInChildren<LocationWallBlockView>(true);
        Assert.Equal((2, 1), (blocks.Length, blocks.Count(b => b.SceneObject.ActiveSelf)));
        Assert.Equal("Location_four", c.RuntimeRoot.SceneObject.Name);
    }

    [Fact]
    public void ViewsWakeWithTheirLook()
    {
        using var f = new LocationFixture();
        var c = Loaded(f);
        c.Load(0);
        var root = c.RuntimeRoot!.SceneObject;
        var baseView = root.GetComponentInChildren<LocationBaseView>()!;
        Assert.Equal([new Color(0.2f, 0.2f, 1f), new Color(0.5f, 0.5f, 1f), new Color(0.8f, 0.8f, 1f)],
            baseView.GetComponentsInChildren<Renderer>(true).Select(r => r.Color));
        Assert.Equal(36, root.GetComponentsInChildren<LocationTileView>().Length); // one ground tile per cell
        Assert.All(root.GetComponentsInChildren<LocationWallBlockView>(), w => Assert.NotEmpty(w.VisualRoot!.SceneObject.GetComponentsInChildren<MeshRenderer>()));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void IndexOutsideTheLevelsChangesNothing(int index)
    {
        using var f = new LocationFixture();
        var c = Loaded(f);
        c.Load(0);
        // Cleared so that an unload triggered by the refused index would show up.
        f.Events.Clear();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => c.Load(index));
        Assert.Equal(("index", (object?)index), (e.ParamName, e.ActualValue));
        Assert.StartsWith("Location index must be between 0 and 1.", e.Message);
        Assert.Empty(f.Events);
        Assert.Equal("six", c.LocationID);
        // The wall of level 0 is still registered, so the index is checked before anything is
        // unloaded.
        Assert.Equal(1, f.CollidersAt(f.Grid.GridToWorld(new GridPosition(0, 3))));
    }

    [Fact]
    public void FailedPlacementLeavesNothingInTheScene()
    {
        using var f = new LocationFixture();
        var broken = LocationTemplatesWithoutBaseCollider();
        // Level 1 is valid except for its base, which lacks a collider, so it passes Initialize
        // and fails during placement.
        var c = f.Create(f.Entry(TestMaps.Texture("six", Six)), new LocationConfig(TestMaps.Texture("four", Four), f.Background, f.Block, broken, default));
        c.Initialize();
        c.Load(0);
        f.Events.Clear();
        Assert.Throws<InvalidOperationException>(() => c.Load(1));
        Assert.Null(c.CurrentLocation);
        Assert.Equal(["A:unloaded", "B:unloaded"], f.Events); // the first level was unloaded, the second never announced
        // Radius 100 with mask -1 takes in every layer, so zero means that no collider near the
        // level stayed registered.
        Assert.Equal(0, f.Collision.Overlap(Vector3.Zero, 100f, -1, new Components.VirtualCollider[4]));
        // Looks at direct children of the runtime root, the inactive included, and accepts none
        // that is still active.
        Assert.DoesNotContain(c.RuntimeRoot!.SceneObject.GetComponentsInChildren<Component>(true), x => x.SceneObject != c.RuntimeRoot.SceneObject && x.SceneObject.ActiveSelf && x.SceneObject.Parent == c.RuntimeRoot.SceneObject);
    }

    [Fact]
    public void ALevelPathFailureReachesTheCallerAndLeavesNothingCurrentForTheNextUnload()
    {
        using var f = new LocationFixture();
        var c = Loaded(f);
        // Set before the load; the loader throws before the listeners are told, so the event list
        // ends at the paths entry.
        f.Paths.Throw = new InvalidOperationException("Battle grid does not contain spawn points.");
        Assert.Equal("Battle grid does not contain spawn points.", Assert.Throws<InvalidOperationException>(() => c.Load(0)).Message);
        Assert.Equal(["paths:Location_six"], f.Events);
        Assert.Null(c.CurrentLocation);
        Assert.Equal("", c.LocationID);
        Assert.Equal(0, f.Collision.Overlap(Vector3.Zero, 100f, -1, new Components.VirtualCollider[4]));

        // Nobody heard LevelLoaded, so nobody hears LevelUnloaded; the next load starts clean.
        f.Paths.Throw = null;
        f.Events.Clear();
        c.Load(1);
        Assert.Equal(["paths:Location_four", "A:loaded", "B:loaded"], f.Events);
    }

    /// <summary>
    /// The expected row is the highest row with a '.' cell plus one: in the last case that is row
    /// 1, giving 2. A 0 in the data marks a map with no such cell, where the border goes to row 4,
    /// the map height.
    /// </summary>
    [Theory]
    [InlineData(new[] { "....", "#--#", "BB..", "BB.." }, 4)]  // a buildable cell in the top row: one row outside the grid
    [InlineData(new[] { "#S-#", "....", "BB..", "BB.." }, 3)]
    [InlineData(new[] { "#S-#", "-##-", "BB#-", "BB--" }, 0)]  // nothing buildable anywhere
    [InlineData(new[] { "#S-#", "-##-", "BB.-", "BB--" }, 2)]
    public void UpperBuildBorderSitsAboveTheHighestBuildableRow(string[] rows, int expectedRow)
    {
        using var f = new LocationFixture();
        var c = f.Create(f.Entry(TestMaps.Texture("m", rows)));
        c.Initialize();
        c.Load(0);
        Assert.Equal(expectedRow == 0 ? 4 : expectedRow, c.GetUpperBuildBorderRow(4, 4));
        var border = c.RuntimeRoot!.SceneObject.Find("UpperBuildBorder")!;
        Assert.Equal(f.Grid.GridRectCenterToWorld(new GridRect(0, expectedRow == 0 ? 4 : expectedRow, 4, 1)), border.Transform.LocalPosition);
    }

    private static LocationBaseView LocationTemplatesWithoutBaseCollider()
    {
        var template = Templates.LocationTemplates.CreateBase();
        // Changes a newly created template, so the fixture's own base keeps its collider.
        template.GetComponent<LocationBaseView>()!.VirtualCollider = null;
        return template.GetComponent<LocationBaseView>()!;
    }

    /// <summary>
    /// Three numbers give the origin; a null array gives zero silently; two or four numbers give
    /// zero with one warning.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f, 2f, 3f }, 1f, 0)]
    [InlineData(new[] { 1f, 2f }, 0f, 1)]
    [InlineData(new[] { 1f, 2f, 3f, 4f }, 0f, 1)]
    [InlineData(null, 0f, 0)]
    public void GridOriginNeedsThreeNumbersAndAnyOtherCountWarnsOnceWithItsLevel(float[]? origin, float x, int warnings)
    {
        var log = new CaptureLogSink();
        using var sink = EngineLog.AddSink(log);
        var entry = new LocationsConfigFile.LocationEntry { BackgroundPrefab = Templates.LocationTemplates.BACKGROUND_FOLDER + "T", GridOrigin = origin };
        // The folder does not exist, so the configuration can only come from the registered
        // object.
        Resources.Store = new FileResourceStore(Path.Combine(Path.GetTempPath(), "no-such-" + Guid.NewGuid().ToString("N")));
        // The null first entry puts the tested one at index 1, matching the number in the warning.
        Resources.Register(LocationController.CONFIG_RESOURCES_PATH, new LocationsConfigFile { Locations = [null, entry] });
        try
        {
            var config = LocationsConfigLoader.Load(LocationController.CONFIG_RESOURCES_PATH)!;
            Templates.LocationTemplates.RegisterAll();

            Assert.Equal(x, config.GetLocation(1)!.GridOrigin.X);
            Assert.Equal(warnings, log.Count(LogLevel.Warning));
            Assert.Equal(warnings == 1, log.Contains(LogLevel.Warning, "Location 1: gridOrigin"));
        }
        finally
        {
            // The store and the registrations are static and would otherwise reach later tests.
            Resources.ResetForTests();
        }
    }
}
