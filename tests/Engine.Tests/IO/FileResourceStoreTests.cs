/*
 * Tests loading of text, bytes, textures, audio clips and JSON configs by extensionless path from
 * a content folder, including assets registered from code. A test writes files into its own
 * temporary folder, builds a store over it, and checks both the loaded values and what was logged.
 * The constructor attaches _log to the engine log, so the number and level of messages are part of
 * the expected behaviour. Small images and sound files are generated on the fly, some of them
 * deliberately damaged.
 */
using Bulwark.Engine.Audio;
using Bulwark.Engine.IO;
using Bulwark.Engine.Logging;
using Bulwark.Engine.Rendering;
using StbImageWriteSharp;

namespace Bulwark.Engine.Tests.IO;

public sealed class FileResourceStoreTests : IDisposable
{
    private readonly TempFolder _root = new();
    private readonly CaptureLogSink _log = new();
    private readonly IDisposable _sink;

    public FileResourceStoreTests()
    {
        // Attached before a test creates its store, so messages from the store's constructor are
        // captured too.
        _sink = EngineLog.AddSink(_log);
    }

    public void Dispose()
    {
        // Detaches the capture sink from the static EngineLog, which would otherwise go on feeding
        // it after this test.
        _sink.Dispose();
        _root.Dispose();
    }

    /// <summary>
    /// A config shape with both properties and a public field: Waves is filled only if the JSON
    /// reader includes fields.
    /// </summary>
    public sealed class LevelConfig
    {
        public string Name { get; set; } = "";
        public int Waves;
        public List<float> Speeds { get; set; } = [];
    }

    [Fact]
    public void MissingResourcesOfEveryKindAreNullWithoutErrors()
    {
        // The folder exists but is empty, so these are plain misses, which must not log anything.
        var store = new FileResourceStore(_root.Path);

        Assert.Null(store.Load<TextAsset>("Nope"));
        Assert.Null(store.Load<byte[]>("Nope"));
        Assert.Null(store.Load<Texture2D>("Nope"));
        Assert.Null(store.Load<AudioClip>("Nope"));
        Assert.Null(store.Load<LevelConfig>("Nope"));
        Assert.Empty(store.LoadAll<Texture2D>("NoFolder"));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void ImmutableAssetsAreCachedAndConfigsAreFreshAndCaseInsensitive()
    {
        _root.Write("Data/raw.bytes", [1, 2, 3]);
        _root.Write("Tex/a.png", Png(2, 2, (x, y) => [10, 20, 30, 255]));
        _root.Write("Levels/one.json", """{"name":"One","WAVES":3,"speeds":[1.5,2]}""");
        var store = new FileResourceStore(_root.Path);

        Assert.Same(store.Load<TextAsset>("Data/raw"), store.Load<TextAsset>("Data/raw"));
        var bytes = store.Load<byte[]>("Data/raw")!;
        // Changing the returned array must not affect the next load, so each caller needs its own
        // copy, unlike the shared TextAsset and Texture2D.
        bytes[0] = 99;
        Assert.Equal([1, 2, 3], store.Load<byte[]>("Data/raw"));
        Assert.Same(store.Load<Texture2D>("Tex/a"), store.Load<Texture2D>("Tex/a"));

        var config = store.Load<LevelConfig>("Levels/one")!;
        Assert.Equal(("One", 3), (config.Name, config.Waves));
        Assert.Equal([1.5f, 2f], config.Speeds);
        Assert.NotSame(config, store.Load<LevelConfig>("Levels/one"));
        // A raw lookup with the extension in the path is a different resource from the typed one.
        Assert.Null(store.Load<TextAsset>("Levels/one.json"));
    }

    [Fact]
    public void RegisteredAssetsWinOverFilesAndAreReturnedAsRegistered()
    {
        _root.Write("Templates/Tower.json", """{"name":"from file"}""");
        var store = new FileResourceStore(_root.Path);
        var template = new LevelConfig { Name = "from code" };

        store.Register("Templates/Tower", template);

        Assert.Same(template, store.Load<LevelConfig>("Templates/Tower"));
        // The registered object is not a texture and no image file has this path, so the answer is
        // null rather than a cast failure.
        Assert.Null(store.Load<Texture2D>("Templates/Tower"));
    }

    [Fact]
    public void LoadAllIsInOrdinalNameOrderAndSkipsOtherKindsAndImportSettings()
    {
        // Ordinal order compares character codes: "B" sorts before "a", and "a10" before "a2"
        // because '1' is less than '2'. The registered a3 has to be merged into the same order
        // rather than appended.
        foreach (var name in new[] { "b", "B", "a10", "a2" }) _root.Write($"Maps/{name}.png", Png(1, 1, (x, y) => [1, 1, 1, 255]));
        // An import settings file is JSON beside the image. The second assertion fails if it is
        // listed as a text asset.
        _root.Write("Maps/a2.png.import.json", """{"format":"RG16"}""");
        _root.Write("Maps/notes.txt", "not a texture");
        var store = new FileResourceStore(_root.Path);
        store.Register("Maps/a3", new Texture2D("a3", 1, 1, TextureFormat.R8, [0]));

        Assert.Equal(["B", "a10", "a2", "a3", "b"], store.LoadAll<Texture2D>("Maps").Select(t => t.Name));
        Assert.Equal(["notes"], store.LoadAll<TextAsset>("Maps").Select(t => t.Name));
    }

    /// <summary>
    /// Without settings a texture is RGBA32 and filtered. "point" turns filtering off, and the
    /// lower-case "r8" shows that format names ignore case.
    /// </summary>
    [Theory]
    [InlineData(null, TextureFormat.RGBA32, true)]
    [InlineData("""{"format":"RG16","filter":"point"}""", TextureFormat.RG16, false)]
    [InlineData("""{"format":"r8"}""", TextureFormat.R8, true)]
    public void PngRowsRunBottomUpAndImportSettingsPickTheFormat(string? import, TextureFormat format, bool isFiltered)
    {
        // Top row red/green, bottom row blue/white (as drawn, top first).
        byte[][] colours = [[255, 0, 0, 255], [0, 255, 0, 255], [0, 0, 255, 255], [255, 255, 255, 128]];
        _root.Write("Locations/map.png", Png(2, 2, (x, y) => colours[y * 2 + x]));
        if (import != null) _root.Write("Locations/map.png.import.json", import);

        var texture = new FileResourceStore(_root.Path).Load<Texture2D>("Locations/map")!;

        int bpp = Texture2D.BytesPerPixel(format);
        Assert.Equal(("map", 2, 2, format, isFiltered), (texture.Name, texture.Width, texture.Height, texture.Format, texture.IsFiltered));
        // Pixels 2 and 3 are the bottom row as drawn, so they come first in the texture data, each
        // cut to its first bpp channels. With two bytes per pixel the result is 0,0, 255,255,
        // 255,0, 0,255.
        byte[] expected = [.. new[] { 2, 3, 0, 1 }.SelectMany(i => colours[i].Take(bpp))];
        Assert.Equal(expected, texture.GetRawTextureData());
        Assert.Empty(_log.Entries);
    }

    [Theory]
    [InlineData("Maps/bad.png", "not a png at all", "Maps/bad")]
    [InlineData("Levels/bad.json", """{"name": "x", "waves": """, "Levels/bad")]
    public void CorruptFilesGiveNullAndOneErrorNamingTheFile(string file, string content, string path)
    {
        string full = _root.Write(file, content);
        var store = new FileResourceStore(_root.Path);

        // Loading three times with a single log entry shows that a failed file is remembered and
        // not reported again.
        for (int i = 0; i < 3; i++)
        {
            object? loaded = file.EndsWith(".png") ? store.Load<Texture2D>(path) : store.Load<LevelConfig>(path);
            Assert.Null(loaded);
        }

        Assert.Single(_log.Entries);
        Assert.True(_log.Contains(LogLevel.Error, full), _log.Entries[0].Message);
    }

    [Fact]
    public void UnknownImportFormatIsReportedAndTheTextureStillLoads()
    {
        _root.Write("Maps/m.png", Png(1, 1, (x, y) => [1, 2, 3, 4]));
        string settings = _root.Write("Maps/m.png.import.json", """{"format":"DXT5"}""");

        var texture = new FileResourceStore(_root.Path).Load<Texture2D>("Maps/m");

        // An unusable setting costs only the setting: the image loads in the default format and
        // the error names the settings file, not the image.
        Assert.Equal(TextureFormat.RGBA32, texture!.Format);
        Assert.True(_log.Contains(LogLevel.Error, settings));
    }

    [Fact]
    public void MissingContentRootLogsOneErrorAndOnlyRegisteredAssetsAnswer()
    {
        // File only combines paths, so this folder does not exist.
        string missing = _root.File("NoSuchRoot");
        var store = new FileResourceStore(missing);
        store.Register("Sprites/Coin", new TextAsset("Coin", []));

        Assert.Null(store.Load<TextAsset>("Data/gameData"));
        Assert.Empty(store.LoadAll<TextAsset>(""));
        Assert.NotNull(store.Load<TextAsset>("Sprites/Coin"));
        // The error covers the missing root once, however many lookups follow, and registered
        // assets need no folder at all.
        Assert.Single(_log.Entries);
        Assert.True(_log.Contains(LogLevel.Error, missing));
    }

    [Fact]
    public void AskingForTheSameMissingPathManyTimesWarnsOnce()
    {
        var store = new FileResourceStore(_root.Path);

        // Runs to twice the limit so that a warning repeated at each multiple would be counted a
        // second time.
        for (int i = 0; i < FileResourceStore.REPEATED_MISS_WARNING * 2; i++) store.Load<Texture2D>("Hot/missing");

        Assert.Equal(1, _log.Count(LogLevel.Warning));
        Assert.True(_log.Contains(LogLevel.Warning, "Hot/missing"));
    }

    /// <summary>
    /// The length is frames divided by rate: 4000 / 8000 gives 0.5 seconds. The clips of 3 seconds
    /// or less are not streamed and those of 11 or more are, in both formats. The Ogg rows leave
    /// bits at 0 because that builder takes no such value.
    /// </summary>
    [Theory]
    [InlineData("wav", 1, 8000, 8, 4000, 0.5f, false)]
    [InlineData("wav", 2, 44100, 16, 44100 * 11, 11f, true)]
    [InlineData("ogg", 2, 48000, 0, 48000 * 3, 3f, false)]
    [InlineData("ogg", 1, 22050, 0, 22050 * 12, 12f, true)]
    public void ClipLengthComesFromTheHeader(string ext, int channels, int rate, int bits, int frames, float seconds, bool isStreamed)
    {
        string file = _root.Write($"SFX/clip.{ext}", ext == "wav" ? AudioFiles.Wav(channels, rate, bits, frames) : AudioFiles.Ogg(channels, rate, frames));

        var clip = new FileResourceStore(_root.Path).Load<AudioClip>("SFX/clip")!;

        Assert.Equal(("clip", channels, rate, file, isStreamed), (clip.Name, clip.Channels, clip.Frequency, clip.FilePath, clip.IsStreamed));
        Assert.Equal(seconds, clip.Length, 3);
    }

    /// <summary>
    /// Both files start with the right magic and then end early: the WAV stops before the size of
    /// its fmt chunk, and the Ogg has no valid page. A bad clip is logged as a warning, where a bad
    /// texture or config is an error.
    /// </summary>
    [Theory]
    [InlineData("wav", "RIFF\0\0\0\0WAVEfmt ")]
    [InlineData("ogg", "OggS but nothing else")]
    public void UnreadableClipIsNullWithOneWarning(string ext, string content)
    {
        string file = _root.Write($"SFX/broken.{ext}", content);

        Assert.Null(new FileResourceStore(_root.Path).Load<AudioClip>("SFX/broken"));

        Assert.Single(_log.Entries);
        Assert.True(_log.Contains(LogLevel.Warning, file));
    }

    /// <summary>
    /// PNG stores its integers with the highest byte first, so 13 becomes 0, 0, 0, 13.
    /// </summary>
    private static byte[] BigEndian(uint value) => [(byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value];

    // A PNG whose header claims the given size and whose first data chunk claims the given length, and nothing else.
    private static byte[] ForgedPng(uint width, uint height, uint idatLength)
        => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A,
            .. BigEndian(13), .. "IHDR"u8, .. BigEndian(width), .. BigEndian(height), 8, 6, 0, 0, 0, 0, 0, 0, 0,
            .. BigEndian(idatLength), .. "IDAT"u8, 0, 0, 0, 0];

    /// <summary>
    /// Each row holds a label for failure messages, the image bytes, optional import settings and a
    /// part of the expected error. Rows with settings have a good image, so only the settings are
    /// at fault; rows without have a bad image. 0x30000000 is the 805306368 bytes quoted in the
    /// message.
    /// </summary>
    public static TheoryData<string, byte[], string?, string> BadTextures => new()
    {
        { "a null filter", Png(2, 2, (x, y) => [1, 2, 3, 255]), """{"format": "RG16", "filter": null}""", "unknown filter" },
        { "a null format", Png(2, 2, (x, y) => [1, 2, 3, 255]), """{"format": null}""", "unknown format" },
        { "an IDAT longer than the file", ForgedPng(4, 4, 0x30000000), null, "declares 805306368 bytes" },
        { "a header past the size limit", ForgedPng(5000, 16, 0), null, "at most 4096 x 4096" },
        { "no PNG signature", [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25, 26, 27, 28, 29, 30, 31, 32, 33], null, "not a PNG" },
    };

    [Theory]
    [MemberData(nameof(BadTextures))]
    public void ABadTextureOrImportFileIsReportedAndNeverThrows(string damage, byte[] png, string? import, string expected)
    {
        _root.Write("Maps/bad.png", png);
        if (import != null) _root.Write("Maps/bad.png.import.json", import);
        var store = new FileResourceStore(_root.Path);

        // The counter covers only the current thread. The 16 MiB bound proves that sizes are
        // checked before memory is reserved, since the forged IDAT alone claims 768 MiB.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var texture = store.Load<Texture2D>("Maps/bad");
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 16 << 20, damage);

        Assert.True(_log.Contains(LogLevel.Error, expected), damage + ": " + string.Join(" | ", _log.Entries.Select(e => e.Message)));
        // Bad settings still leave a usable texture, while a bad image gives null.
        if (import != null) Assert.NotNull(texture);
        else Assert.Null(texture);
    }

    [Fact]
    public void TheLogFileWritesControlCharactersAsEscapes()
    {
        var file = Path.Combine(_root.Path, "log.txt");
        // The using block closes the sink before the file is read back, so the entry has been
        // written out and the file released.
        using (var sink = new FileLogSink(file)) sink.Write(new LogEntry(LogLevel.Error, "bad name 'a\0b\u0001'", null, null));
        string text = File.ReadAllText(file);
        Assert.DoesNotContain('\0', text);
        Assert.Contains("a\\u0000b\\u0001", text);
    }

    /// <summary>
    /// Row 0 is the top of the image as drawn. Pixel (x, y) starts at byte (y * width + x) * 4, so
    /// (1, 1) in a 2 by 2 image starts at 12; colourAt must therefore return exactly four bytes.
    /// </summary>
    private static byte[] Png(int width, int height, Func<int, int, byte[]> colourAt)
    {
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                colourAt(x, y).CopyTo(rgba, (y * width + x) * 4);
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }
}
