/*
 * Checks how location configurations and pixel maps are validated and turned into level data. Bad
 * configurations go through the fixture's controller, which must refuse them in Initialize with an
 * exact message; other maps go straight to the static ParsePixelMap and the resulting cells are
 * compared. One test writes real files to a temporary folder and runs configuration, map import
 * and loading through the resource store. The helpers at the end build single-entry
 * configurations, altered pixels, configuration files and a log capture.
 */
using Bulwark.Engine.IO;
using Bulwark.Engine.Logging;
using Bulwark.Engine.Rendering;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Locations;

namespace Bulwark.Game.Tests.Locations;

public class LocationParseTests
{
    /// <summary>
    /// Passes the map checks, so a case built on it fails only for what the case changes.
    /// </summary>
    private static readonly string[] Valid = ["S...", "....", ".BB.", ".BB."];

    /// <summary>
    /// Each configuration is a function because its views come from the fixture, which exists only
    /// once the test runs. Among the base cases, "BBB." twice spans 3 x 2, a map without B has no
    /// area, and B in opposite corners spans 4 x 3. Colour messages show red and green as hex and
    /// the position as column:row, so bytes 0x00 and 0x80 at column 2, row 1 read #008000 at 2:1.
    /// </summary>
    public static TheoryData<string, Func<LocationFixture, LocationsConfig?>> BadConfigs() => new()
    {
        { "LocationsConfig was not found in Resources/Locations/LocationsConfig.", _ => null },
        { "LocationsConfig does not contain locations.", _ => new LocationsConfig([]) },
        { "LocationsConfig location at index 1 is empty.", f => new LocationsConfig([f.Entry(TestMaps.Texture("a", Valid)), null]) },
        { "LocationsConfig location at index 0 does not contain pixel map.", f => new LocationsConfig([f.Entry(null)]) },
        { "LocationsConfig location at index 0 does not contain background prefab.", f => new LocationsConfig([new LocationConfig(TestMaps.Texture("a", Valid), null, f.Block, f.Base, default)]) },
        { "LocationsConfig location at index 0 does not contain block prefab.", f => new LocationsConfig([new LocationConfig(TestMaps.Texture("a", Valid), f.Background, null, f.Base, default)]) },
        { "LocationsConfig location at index 0 does not contain base prefab.", f => new LocationsConfig([new LocationConfig(TestMaps.Texture("a", Valid), f.Background, f.Block, null, default)]) },
        { "LocationsConfig pixel map at index 0 is empty.", f => new LocationsConfig([new LocationConfig(null, f.Background, f.Block, f.Base, default, "")]) },
        { "Location pixel map 'Gone' must be readable.", f => new LocationsConfig([new LocationConfig(null, f.Background, f.Block, f.Base, default, "Locations/Gone")]) },
        { "Location pixel map 'm' must be readable.", f => One(f, TestMaps.Raw("m", 1, 1, TextureFormat.RG16, [0, 0], readable: false)) },
        { "Location pixel map 'm' has unsupported texture format R8.", f => One(f, TestMaps.Raw("m", 1, 1, TextureFormat.R8, [0])) },
        { "Location pixel map 'm' has unsupported texture format RGBA32.", f => One(f, TestMaps.Raw("m", 1, 1, TextureFormat.RGBA32, [0, 0, 0, 255])) },
        { "Location pixel map 'm' contains unsupported color #008000 at 2:1.", f => One(f, WithPixel(TestMaps.Texture("m", Valid), 2, 1, 0x00, 0x80)) },
        { "Location pixel map 'm' contains unsupported color #FF0100 at 0:0.", f => One(f, WithPixel(TestMaps.Texture("m", Valid), 0, 0, 0xFF, 0x01)) },
        { "Location pixel map 'm' base pixels must form 2x2 area.", f => One(f, TestMaps.Texture("m", "S...", "BBB.", "BBB.")) },
        { "Location pixel map 'm' base pixels must form 2x2 area.", f => One(f, TestMaps.Texture("m", "S...", "....")) },
        { "Location pixel map 'm' base pixels must form 2x2 area.", f => One(f, TestMaps.Texture("m", "B...", "....", "...B")) },
        { "Location ID 'same' is duplicated.", f => new LocationsConfig([f.Entry(TestMaps.Texture("same", Valid)), f.Entry(TestMaps.Texture("other", Valid)), f.Entry(TestMaps.Texture("same", Valid))]) },
    };

    [Theory]
    [MemberData(nameof(BadConfigs))]
    public void BadConfigurationOrMapFailsWithItsMessage(string message, Func<LocationFixture, LocationsConfig?> config)
    {
        using var f = new LocationFixture();
        var controller = f.Create(config(f));
        var e = Assert.Throws<InvalidOperationException>(controller.Initialize);
        Assert.Equal(message, e.Message);
        // Holds for the duplicate ID too, where two good maps come before the failing one: no
        // partial list is left behind.
        Assert.Empty(controller.Locations);
    }

    /// <summary>
    /// 65 x 10 breaks the limit in width alone and 10 x 300 in height alone; 64 x 64 is still
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData(64, 64, true)]
    [InlineData(65, 10, false)]
    [InlineData(10, 300, false)]
    public void MapsOverSixtyFourCellsASideAreRefusedByName(int width, int height, bool isAllowed)
    {
        var rows = Enumerable.Repeat(new string('.', width), height).ToArray();
        // A spawn in the top row and a 2 x 2 base in the bottom two rows make the map valid apart
        // from its size.
        rows[0] = "S" + rows[0][1..];
        rows[^1] = "BB" + rows[^1][2..];
        rows[^2] = "BB" + rows[^2][2..];
        var map = TestMaps.Texture("huge", rows);
        if (isAllowed)
        {
            Assert.Equal(width, LocationController.ParsePixelMap(map).Width);
            return;
        }
        var error = Assert.Throws<InvalidOperationException>(() => LocationController.ParsePixelMap(map));
        Assert.Equal($"Location pixel map 'huge' is {width}x{height} cells; a level may be at most 64x64.", error.Message);
    }

    [Fact]
    public void RowZeroOfTheRawDataIsTheBottomRowOfTheMap()
    {
        // asymmetric on both axes: the spawn sits top left, the base bottom right, a wall right of the spawn
        var level = LocationController.ParsePixelMap(TestMaps.Texture("orient",
            "S#...",
            "-....",
            "....#",
            "...BB",
            "...BB"));
        Assert.Equal(("orient", 5, 5), (level.ID, level.Width, level.Height));
        // The first string is the top row, so with five rows the spawn lands in row 4.
        Assert.Equal(new GridPosition(0, 4), level.GetSpawn(0));
        Assert.Equal(new GridPosition(0, 3), level.GetNoBuild(0));
        Assert.Equal([new GridPosition(4, 2), new GridPosition(1, 4)], new[] { level.GetWall(0), level.GetWall(1) }); // scan order: row 0 first
        Assert.Equal(new GridRect(3, 0, 2, 2), level.BaseArea);
    }

    [Fact]
    public void OnlyTheBaseBoxIsTestedAndAMapWithoutSpawnsParses()
    {
        // Two B cells in opposite corners span a 2 x 2 box; the two empty cells inside it are not
        // objected to.
        var diagonal = LocationController.ParsePixelMap(TestMaps.Texture("d", "B.", ".B"));
        Assert.Equal(new GridRect(0, 0, 2, 2), diagonal.BaseArea);
        var bare = LocationController.ParsePixelMap(TestMaps.Texture("bare", "BB", "BB"));
        Assert.Equal((0, 0, 0), (bare.WallCount, bare.SpawnCount, bare.NoBuildCount));
    }

    [Fact]
    public void ConfigurationAndMapsLoadThroughTheResourceStore()
    {
        string root = Path.Combine(Path.GetTempPath(), "bulwark-locations-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Locations"));
        try
        {
            Bulwark.DataTool.MapCommand.WriteMap(["S-..", "....", "BB..", "BB.."], Path.Combine(root, "Locations", "Good.png"));
            // Seven bytes are fewer than a PNG's eight-byte signature, so the image cannot be
            // decoded. The import settings are still written, which leaves the image bytes as what
            // is wrong.
            File.WriteAllBytes(Path.Combine(root, "Locations", "Bad.png"), [0x89, 0x50, 0x4E, 0x47, 1, 2, 3]);
            File.WriteAllText(Path.Combine(root, "Locations", "Bad.png.import.json"), Bulwark.DataTool.MapCommand.IMPORT_SETTINGS);
            WriteConfig(root, "Locations/Good");

            // Both are disposed when the try block ends, before the finally block resets the
            // resources and deletes the folder.
            using var f = new LocationFixture();
            using var log = new CaptureScope();
            Resources.Store = new FileResourceStore(root);
            Bulwark.Game.Templates.LocationTemplates.RegisterAll(); // as the composition root does
            // Unlike in the fixture's Create, ConfigSource is left alone, so the configuration
            // comes from the JSON file in the store.
            var controller = new LocationController(f.Grid, f.Grid, f.Grid, f.Paths, f.Collision, f.Collision);
            controller.Initialize();
            var level = Assert.Single(controller.Locations);
            Assert.Equal(("Good", 4, 4, new GridPosition(0, 3)), (level.ID, level.Width, level.Height, level.GetSpawn(0)));
            controller.Load(0);
            Assert.Equal("Location_Good", controller.RuntimeRoot!.SceneObject.Name);

            WriteConfig(root, "Locations/Good", "Locations/Bad");
            // A new store is set after the file is rewritten, so the second controller cannot
            // depend on anything the first store kept.
            Resources.Store = new FileResourceStore(root);
            Bulwark.Game.Templates.LocationTemplates.RegisterAll(); // as the composition root does
            var broken = new LocationController(f.Grid, f.Grid, f.Grid, f.Paths, f.Collision, f.Collision);
            Assert.Equal("Location pixel map 'Bad' must be readable.", Assert.Throws<InvalidOperationException>(broken.Initialize).Message);
            Assert.True(log.Sink.Contains(LogLevel.Error, "Bad.png"));
        }
        finally
        {
            Resources.ResetForTests();
            Directory.Delete(root, true);
        }
    }

    private static void WriteConfig(string root, params string[] maps)
    {
        // m[10..] drops the ten characters of "Locations/", so "Locations/Good" gives "Good"; a
        // path under ten characters would throw. Doubled braces are literal ones in an
        // interpolated string.
        var entries = maps.Select(m => $"{{ \"pixelMap\": \"{m}\", \"backgroundPrefab\": \"Locations/Backgrounds/{m[10..]}\", \"blockPrefab\": \"Locations/LocationWallBlock\", \"basePrefab\": \"Locations/LocationBase\", \"gridOrigin\": [0, 0, 0] }}");
        File.WriteAllText(Path.Combine(root, "Locations", "LocationsConfig.json"), "{ \"locations\": [" + string.Join(",", entries) + "] }");
    }

    private static LocationsConfig One(LocationFixture f, Texture2D map) => new([f.Entry(map)]);

    private static Texture2D WithPixel(Texture2D map, int x, int y, byte r, byte g)
    {
        // Two bytes per pixel, row 0 first: for x 2, y 1 in a map 4 wide the bytes are 12 and 13.
        // The texture is changed in place and returned, so pass one that nothing else uses.
        map.Pixels[(x + y * map.Width) * 2] = r;
        map.Pixels[(x + y * map.Width) * 2 + 1] = g;
        return map;
    }

    private sealed class CaptureScope : IDisposable
    {
        public readonly CaptureLogSink Sink = new();
        private readonly IDisposable _registration;

        /// <summary>
        /// The registration is kept because disposing it is what takes the sink out of the static
        /// log again.
        /// </summary>
        public CaptureScope() => _registration = EngineLog.AddSink(Sink);

        public void Dispose() => _registration.Dispose();
    }
}
