/*
 * Converts level maps between text and PNG. For `map`, Run loads one PNG through the game's
 * resource store and parser and prints it with PixelMapText, so what is shown is what the game
 * would see. For `maps`, it reads each text map, checks it with PixelMapText.ReadRows and has
 * WriteMap write the PNG and its import settings. Expected failures become a message and an exit
 * code here.
 */
using Bulwark.Engine.IO;
using Bulwark.Engine.Logging;
using Bulwark.Engine.Rendering;
using Bulwark.Game.Locations;
using StbImageWriteSharp;

namespace Bulwark.DataTool;

/// <summary>
/// `map FILE` prints a level map as text through the game's own import and parse;
/// `maps [LEVELS_DIR] [OUT_DIR]` writes the level PNGs and their import settings from the text maps.
/// </summary>
public static class MapCommand
{
    /// <summary>
    /// Both default folders are relative to the current directory; unlike `export`, this command
    /// does not search for the project root.
    /// </summary>
    public const string DEFAULT_LEVELS_DIR = "data/levels";
    public const string DEFAULT_OUT_DIR = "assets/Resources/Locations";
    public const string IMPORT_SETTINGS = "{\"format\": \"RG16\", \"filter\": \"point\"}\n";

    public static bool Handles(string command) => command is "map" or "maps";

    /// <summary>
    /// Needs at least the command name in args. Returns 0 on success, 1 on a failure caught below
    /// and 2 on wrong usage.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        try
        {
            if (args[0] == "map")
            {
                if (args.Length != 2)
                {
                    error.WriteLine("usage: bulwark-data map FILE.png");
                    return 2;
                }
                var level = LoadLevel(args[1], error);
                output.WriteLine($"{level.ID}: {level.Width}x{level.Height}, {level.SpawnCount} spawns, {level.WallCount} walls, {level.NoBuildCount} no-build, base at {level.BaseArea.X}:{level.BaseArea.Y}");
                output.Write(PixelMapText.Render(level));
                return 0;
            }
            string levels = args.Length > 1 ? args[1] : DEFAULT_LEVELS_DIR;
            string outDir = args.Length > 2 ? args[2] : DEFAULT_OUT_DIR;
            // Maps are converted one by one in ordinal name order, so a faulty map ends the run
            // with the ones before it already written.
            foreach (var file in Directory.GetFiles(levels, "*.txt").OrderBy(f => f, StringComparer.Ordinal))
            {
                string name = Path.GetFileNameWithoutExtension(file);
                WriteMap(PixelMapText.ReadRows(File.ReadAllText(file), name), Path.Combine(outDir, name + ".png"));
                output.WriteLine($"{name}.png");
            }
            return 0;
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or IOException or UnauthorizedAccessException)
        {
            error.WriteLine(e.Message);
            return 1;
        }
    }

    /// <summary>Reads a PNG as the game does (its import settings beside it) and parses it.</summary>
    public static LocationData LoadLevel(string file, TextWriter? error = null)
    {
        // The full path is taken first, because a bare file name has no directory part to give the
        // store.
        string dir = Path.GetDirectoryName(Path.GetFullPath(file))!;
        string name = Path.GetFileNameWithoutExtension(file);
        var store = new FileResourceStore(dir);
        Texture2D? texture;
        // The sink is attached only while loading, so the engine's messages about this file reach
        // the error writer; with a null writer they are dropped.
        using (EngineLog.AddSink(new WriterSink(error)))
            texture = store.Load<Texture2D>(name);
        if (texture == null) throw new InvalidOperationException("Location pixel map '" + name + "' must be readable.");
        return LocationController.ParsePixelMap(texture);
    }

    /// <summary>Writes an RGB PNG (blue 0) with point-filtered two-channel import settings beside it.</summary>
    public static void WriteMap(string[] rows, string pngFile)
    {
        // Relies on at least one row and on rows of equal length, which ReadRows ensures; other
        // callers must do the same.
        int width = rows[0].Length, height = rows.Length;
        var rgb = new byte[width * height * 3];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                var (r, g) = PixelMapText.ColorOf(rows[y][x]);
                // Three bytes per pixel: in a map 4 wide, the cell at x 1, y 2 starts at (1 + 2 *
                // 4) * 3 = 27, with red at 27, green at 28 and blue at 29 left 0.
                rgb[(x + y * width) * 3] = r; // PNG rows run top-down, like the text
                rgb[(x + y * width) * 3 + 1] = g;
            }
        }
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(pngFile))!);
        using (var stream = File.Create(pngFile))
            new ImageWriter().WritePng(rgb, width, height, ColorComponents.RedGreenBlue, stream);
        File.WriteAllText(pngFile + TextureImportSettings.SUFFIX, IMPORT_SETTINGS);
    }

    private sealed class WriterSink(TextWriter? writer) : ILogSink
    {
        public void Write(in LogEntry entry) => writer?.WriteLine(entry.Message);
    }
}
