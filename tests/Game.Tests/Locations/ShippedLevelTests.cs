/*
 * Holds the committed level data to what the game needs, by running it through the real loader,
 * grid and map command. The constructor points the static Resources at the repository's assets and
 * initializes a LocationController over the fixture's grid, so a test loads a level through the
 * controller and then inspects _f.Grid. xUnit builds a new instance for each test, and Dispose
 * undoes the static state. Route tests hand the loaded grid to RouteCheck or to the real
 * LevelPathController, while the map tests compare text sources with their PNGs in temporary
 * folders.
 */
using Bulwark.DataTool;
using Bulwark.Engine.DI;
using Bulwark.Game.Controllers;
using Bulwark.Engine.IO;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Locations;

namespace Bulwark.Game.Tests.Locations;

public class ShippedLevelTests : IDisposable
{
    private static readonly string Root = TestMaps.RepoRoot();
    private readonly LocationFixture _f = new();
    private readonly LocationController _controller;

    public ShippedLevelTests()
    {
        // Set before Initialize, so that the loader reads the shipped assets and Locations is
        // filled by the time a test body runs.
        Resources.Store = new FileResourceStore(Path.Combine(Root, "assets", "Resources"));
        Bulwark.Game.Templates.LocationTemplates.RegisterAll(); // as the composition root does
        // One grid fills three roles and one collision object two, so whatever Load does is
        // visible through the fixture.
        _controller = new LocationController(_f.Grid, _f.Grid, _f.Grid, _f.Paths, _f.Collision, _f.Collision);
        _controller.Initialize();
    }

    public void Dispose()
    {
        _f.Dispose();
        // Resources is static, so without the reset the file store would still be in place for
        // tests that run later.
        Resources.ResetForTests();
    }

    [Fact]
    public void TutorialAndEightMissionsAreConfiguredInOrder()
    {
        // The sequences must match in length and order: Level_00, Level_01 and so on up to
        // Level_08.
        Assert.Equal(Enumerable.Range(0, 9).Select(i => $"Level_{i:00}"), _controller.Locations.Select(l => l.ID));
        foreach (var level in _controller.Locations)
        {
            // Levels must be strictly taller than wide, so a 9x9 map fails although its width is
            // in range.
            Assert.True(level.Height > level.Width && level.Width is >= 9 and <= 14, $"{level.ID} is {level.Width}x{level.Height}");
            Assert.InRange(level.SpawnCount, 1, 3);
        }
    }

    [Fact]
    public void EveryLevelLoadsAndEverySpawnHasARoute()
    {
        for (int i = 0; i < _controller.LocationCount; i++)
        {
            _controller.Load(i);
            Assert.Equal(_controller.Locations[i].ID, _controller.LocationID);
            // The check reads the grid that Load has just filled, so it has to run before Unload.
            Assert.Null(RouteCheck.Problem(_f.Grid));
            _controller.Unload();
        }
    }

    [Fact]
    public void TutorialLevelTakesTheOBlockAtItsTargetAndKeepsEveryRoute()
    {
        _controller.Load(0);
        // A two by two square of cell offsets, the same block the real route field is given in the
        // next test.
        var o = new GridShape([new GridPosition(0, 0), new GridPosition(1, 0), new GridPosition(0, 1), new GridPosition(1, 1)], 4);
        Assert.True(_f.Grid.PlaceWall(new GridPosition(7, 14), o, 0));
        // Null again means the placed block left every checkpoint connected to the base, since
        // RouteCheck blocks the nodes around wall cells.
        Assert.Null(RouteCheck.Problem(_f.Grid));
    }

    [Fact]
    public void RealRouteFieldAcceptsEveryLevelAndTheTutorialBlock()
    {
        // Replaces the fixture's path loader with the real one, built over the same grid that the
        // second loader fills, so both see the same walls.
        var paths = new LevelPathController(_f.Grid, _f.Grid);
        Bulwark.Game.Templates.LocationTemplates.RegisterAll(); // as the composition root does
        var loader = new LocationController(_f.Grid, _f.Grid, _f.Grid, paths, _f.Collision, _f.Collision);
        loader.Initialize();
        for (int i = 0; i < loader.LocationCount; i++) loader.Load(i); // a level without routes would throw here

        loader.Load(0);
        var o = new GridShape([new GridPosition(0, 0), new GridPosition(1, 0), new GridPosition(0, 1), new GridPosition(1, 1)], 4);
        Assert.True(_f.Grid.PlaceWall(new GridPosition(7, 14), o, 0));
        paths.LoadCurrentLocation(loader.RuntimeRoot!); // rebuilt over the grid with the block as a wall
    }

    [Fact]
    public void ContainerWiresTheLoaderAndItsInitializeParsesTheShippedLevels()
    {
        // The path loader is registered only under its interface, so LocationController has to
        // receive the fixture's instance for its event to show up below.
        var container = new ContainerBuilder()
            .RegisterSingleton<GridController>()
            .RegisterInstance(_f.Paths, typeof(ILevelPathLoader))
            .RegisterSingleton<LocationController>()
            .RegisterSingleton<SpatialCollisionController>()
            .Build();
        using (container)
        {
            var loader = (ILocationLoader)container.Resolve(typeof(ILocationLoader));
            // Nothing here calls Initialize, so a full list shows that the container has done it.
            Assert.Equal(9, loader.Locations.Count);
            loader.Load(2);
            Assert.Equal("Level_02", ((ILocationRuntimeProvider)loader).LocationID);
            // IsLoaded is true only if this query resolves to the same grid singleton that the
            // loader filled.
            Assert.True(((IGridQuery)container.Resolve(typeof(IGridQuery))).IsLoaded);
            Assert.Contains("paths:Location_Level_02", _f.Events);
        }
    }

    [Fact]
    public void RouteCheckCatchesTheFaultsItLooksFor()
    {
        // Rows run top first. In the fourth map the walls at (1, 3) and (0, 2) block nodes x 1-7,
        // y 9-15 and x 0-3, y 5-11, which overlap and shut in the checkpoint at (0, 3). In the
        // last, the walk down from (1, 4) crosses two no-build cells and stops at the blocked base
        // cell (1, 1).
        string?[] problems =
        [
            Check("S...", "....", "BB..", "BB.."),       // fine
            Check("....", "..S.", "..#.", "BB..", "BB.."), // wall straight below the spawn
            Check("S...", "####", "BB..", "BB.."),      // sealed off by a wall row
            Check("S#..", ".#..", "#...", "BB..", "BB.."), // diagonal walls leave no gap
            Check(".S..", ".-..", ".-..", "BB..", "BB.."),  // only no-build down to the base
        ];
        Assert.Null(problems[0]);
        Assert.All(problems[1..], p => Assert.NotNull(p));
        Assert.All(problems[1..], p => Assert.NotNull(p));
    }

    [Fact]
    public void CommittedMapsMatchTheirTextSourcesAndPrintBack()
    {
        string levels = Path.Combine(Root, "data", "levels");
        // A fresh GUID keeps runs that share the temp folder from writing over each other.
        string fresh = Path.Combine(Path.GetTempPath(), "bulwark-maps-" + Guid.NewGuid().ToString("N"));
        try
        {
            var output = new StringWriter();
            Assert.Equal(0, MapCommand.Run(["maps", levels, fresh], output, TextWriter.Null));
            foreach (var txt in Directory.GetFiles(levels, "*.txt"))
            {
                string name = Path.GetFileNameWithoutExtension(txt);
                string committed = Path.Combine(Root, "assets", "Resources", "Locations", name + ".png");
                // Compared byte for byte, so a changed text source needs its PNG exported again,
                // and so does a change in how the command encodes images.
                Assert.Equal(File.ReadAllBytes(Path.Combine(fresh, name + ".png")), File.ReadAllBytes(committed));
                Assert.Equal(MapCommand.IMPORT_SETTINGS, File.ReadAllText(committed + TextureImportSettings.SUFFIX));

                var printed = new StringWriter();
                Assert.Equal(0, MapCommand.Run(["map", committed], printed, TextWriter.Null));
                // The first printed line is not a map row and is dropped; the rest must equal the
                // rows parsed from the text source.
                Assert.Equal(PixelMapText.ReadRows(File.ReadAllText(txt), name), printed.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)[1..]);
            }
        }
        finally
        {
            // The command may fail before it creates the folder, and deleting a missing one would
            // throw and hide the first failure.
            if (Directory.Exists(fresh)) Directory.Delete(fresh, true);
        }
    }

    [Fact]
    public void MapCommandReportsABrokenFile()
    {
        string dir = Path.Combine(Path.GetTempPath(), "bulwark-map-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Three bytes cannot be a PNG, so the command must answer with exit code 1 and a
            // message instead of an exception.
            File.WriteAllBytes(Path.Combine(dir, "Broken.png"), [1, 2, 3]);
            var error = new StringWriter();
            Assert.Equal(1, MapCommand.Run(["map", Path.Combine(dir, "Broken.png")], TextWriter.Null, error));
            Assert.Contains("Location pixel map 'Broken' must be readable.", error.ToString());
            // without its import settings beside it a map comes in as four channels
            MapCommand.WriteMap(["S.", "BB", "BB"], Path.Combine(dir, "Plain.png"));
            // Removes the settings file and leaves the valid PNG, so the failure comes from the
            // texture format alone.
            File.Delete(Path.Combine(dir, "Plain.png" + TextureImportSettings.SUFFIX));
            Assert.Equal(1, MapCommand.Run(["map", Path.Combine(dir, "Plain.png")], TextWriter.Null, error));
            Assert.Contains("has unsupported texture format RGBA32.", error.ToString());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Parses the drawn rows into a grid of its own, apart from the fixture's, and returns
    /// RouteCheck's verdict, null when the map is fine.
    /// </summary>
    private static string? Check(params string[] rows)
    {
        var grid = new GridController();
        grid.Load(LocationController.ParsePixelMap(TestMaps.Texture("check", rows)), 1f);
        return RouteCheck.Problem(grid);
    }
}
