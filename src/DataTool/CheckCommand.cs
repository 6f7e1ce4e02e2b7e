/*
 * Checks data files in two stages. Run first decodes each file and its sibling, record by record,
 * building a JSON report while Decode also stores the known tables in a shared DataChecks. Only if
 * everything decoded does it add what the repository's level maps provide and run the checks
 * across the tables. The JSON goes to the output writer and all diagnostics to the error writer,
 * so the report can be piped on its own.
 */
using System.Text.Json.Nodes;
using Bulwark.Game.GameData;
using Bulwark.Game.Locations;
using Data;
using MessagePack;

namespace Bulwark.DataTool;

/// <summary>`check FILE...`: decode data files as the game does, print them as JSON, list data problems.</summary>
public static class CheckCommand
{
    /// <summary>
    /// Returns 0 only when every file was read, every record decoded and no problem was found,
    /// otherwise 1. Warnings are printed but do not change the result; an empty file list throws.
    /// </summary>
    public static int Run(ToolOptions options, TextWriter output, TextWriter error)
    {
        if (options.Files.Count == 0) throw new ToolException("check needs a data file.");
        var paths = WithSiblings(options.Files);
        var checks = new DataChecks();
        int failures = 0;
        var report = new JsonObject();

        foreach (string path in paths)
        {
            string label = Path.GetFileName(path);
            var tables = new JsonObject();
            // Attached before the file is read, so a file that fails still appears in the report,
            // as an empty object.
            report[label] = tables;
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"{path}: cannot read: {e.Message}");
                failures++;
                continue;
            }

            GameDataBase data;
            try
            {
                data = GameDataBase.Decode(bytes);
            }
            catch (Exception e)
            {
                // A negative offset means the walk found no bad byte, and the message then leaves
                // the position out.
                long offset = StructureWalk.FirstBadOffset(bytes);
                string where = offset >= 0 ? $" (first bad byte at offset {offset})" : string.Empty;
                error.WriteLine($"{path}: does not decode{where}: {Describe(e)}");
                failures++;
                continue;
            }

            foreach (var (name, payload) in data.Data)
            {
                // Caught per record, so one bad table is counted and left out of the report while
                // the rest of the file is still decoded.
                try
                {
                    tables[name] = Decode(data, name, payload, checks);
                }
                catch (Exception e)
                {
                    error.WriteLine($"{path}: record '{name}' does not decode: {Describe(e)}");
                    failures++;
                }
            }
        }

        output.WriteLine(report.ToJsonString(DataJson.Options));
        // The report is printed even after failures, but the cross-table checks are skipped, since
        // they would run on tables that were never filled in.
        if (failures > 0) return 1;

        checks.ExtraLevelIds.AddRange(LevelMapNames(options));
        checks.TutorialMap = TutorialMap(options);
        var problems = checks.Run();
        problems.AddRange(LevelMapProblems(options));
        foreach (var warning in checks.Warnings) error.WriteLine("warning: " + warning);
        foreach (var problem in problems) error.WriteLine(problem);
        if (problems.Count > 0)
        {
            error.WriteLine($"{problems.Count} data problem{(problems.Count == 1 ? "" : "s")}");
            return 1;
        }
        error.WriteLine("no data problems");
        return 0;
    }

    /// <summary>
    /// Record names are matched against class names through nameof, so renaming a data class
    /// changes which record it reads. Each known case both stores the table in checks and returns
    /// it as JSON; if two files hold the same table, the later one is what gets checked.
    /// </summary>
    private static JsonNode? Decode(GameDataBase data, string name, byte[]? payload, DataChecks checks)
    {
        switch (name)
        {
            case nameof(BasicData): return DataJson.ToNode(checks.Basic = data.GetData<BasicData>());
            case nameof(TowerData): return DataJson.ToNode(checks.Towers = data.GetData<TowerData[]>());
            case nameof(LevelsData):
                checks.Levels = data.GetData<LevelsData[]>();
                // Read from the raw payload, next to the typed rows, and null when the record has
                // no payload.
                checks.WaveKeys = payload == null ? null : WaveKeyProbe.Read(payload);
                return DataJson.ToNode(checks.Levels);
            case nameof(MobData): return DataJson.ToNode(checks.Mobs = data.GetData<MobData[]>());
            case nameof(LevelProgressionData): return DataJson.ToNode(checks.Progression = data.GetData<LevelProgressionData[]>());
            case nameof(ChestWeightsData): return DataJson.ToNode(checks.Chests = data.GetData<ChestWeightsData[]>());
            case nameof(HeroLevels): return DataJson.ToNode(checks.HeroPresets = data.GetData<HeroLevels[]>());
            case nameof(LocalizationData): return DataJson.ToNode(checks.Texts = data.GetData<LocalizationData[]>());
            default:
                // A table the game does not read: shown as it is stored.
                if (payload == null) return null;
                // Comes before the conversion, so a payload that makes it throw never reaches
                // ConvertToJson and is reported by Run as a failed record.
                FramingGuard.Check(payload);
                return JsonNode.Parse(MessagePackSerializer.ConvertToJson(payload, GameDataSerializer.Options));
        }
    }

    /// <summary>The given files plus the other data file beside each, so tables and texts are checked together.</summary>
    private static List<string> WithSiblings(List<string> files)
    {
        var paths = new List<string>();
        foreach (string file in files)
        {
            string full = Path.GetFullPath(file);
            // Comparing full paths drops a file given twice, even if once by a relative path.
            if (!paths.Contains(full)) paths.Add(full);
        }
        // Iterates over a copy because the loop adds to paths, and changing a list while
        // enumerating it throws.
        foreach (string full in paths.ToArray())
        {
            string name = Path.GetFileNameWithoutExtension(full);
            string? other = name == GameDataBase.GAME_DATA_ID ? GameDataBase.LOCALIZATION_DATA_ID
                : name == GameDataBase.LOCALIZATION_DATA_ID ? GameDataBase.GAME_DATA_ID : null;
            if (other == null) continue;
            // Keeps the folder and extension, so a .bin game data file is paired only with a .bin
            // localization file beside it.
            string sibling = Path.Combine(Path.GetDirectoryName(full)!, other + Path.GetExtension(full));
            if (File.Exists(sibling) && !paths.Contains(sibling)) paths.Add(sibling);
        }
        return paths;
    }

    /// <summary>The level-map names under assets/Resources/Locations when a repository is at hand: each is a level ID.</summary>
    private static IEnumerable<string> LevelMapNames(ToolOptions options)
    {
        string root;
        try
        {
            root = options.FindRoot();
        }
        catch (ToolException)
        {
            return [];
        }
        string folder = Path.Combine(root, "assets", "Resources", "Locations");
        if (!Directory.Exists(folder)) return [];
        // File enumeration has no guaranteed order, so the ordinal sort keeps results the same
        // across machines.
        return Directory.EnumerateFiles(folder, "Level_*.png").Select(Path.GetFileNameWithoutExtension).OfType<string>().Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>The tutorial level's map when a repository holding it is at hand.</summary>
    private static LocationData? TutorialMap(ToolOptions options)
    {
        // Null comes back when there is no repository, no such file or a map that fails to load,
        // and the checks that need the map are then skipped.
        string folder;
        try
        {
            folder = Path.Combine(options.FindRoot(), "assets", "Resources", "Locations");
        }
        catch (ToolException)
        {
            return null;
        }
        string file = Path.Combine(folder, DataChecks.TUTORIAL_LEVEL_ID + ".png");
        if (!File.Exists(file)) return null;
        try
        {
            return MapCommand.LoadLevel(file);
        }
        catch (InvalidOperationException)
        {
            // The map's own fault is reported with every other map's.
            return null;
        }
    }

    /// <summary>Every level map parsed as the game parses it; a map the game would refuse is a data problem.</summary>
    private static List<DataProblem> LevelMapProblems(ToolOptions options)
    {
        var problems = new List<DataProblem>();
        string folder;
        try
        {
            folder = Path.Combine(options.FindRoot(), "assets", "Resources", "Locations");
        }
        catch (ToolException)
        {
            return problems;
        }
        if (!Directory.Exists(folder)) return problems;
        foreach (var file in Directory.EnumerateFiles(folder, "Level_*.png").Order(StringComparer.Ordinal))
        {
            try
            {
                // The loaded map is discarded; only the exception matters here. Just
                // InvalidOperationException becomes a data problem, and other exceptions leave
                // Run.
                MapCommand.LoadLevel(file);
            }
            catch (InvalidOperationException e)
            {
                problems.Add(new DataProblem("Locations", Path.GetFileNameWithoutExtension(file), "pixelMap", e.Message));
            }
        }
        return problems;
    }

    /// <summary>
    /// Joins the outermost message with the innermost one, where the actual cause usually sits, and
    /// drops those between. For A wrapping B wrapping C it gives "A C"; without an inner exception,
    /// just "A".
    /// </summary>
    private static string Describe(Exception e)
    {
        var inner = e;
        while (inner.InnerException != null) inner = inner.InnerException;
        return inner == e ? e.Message : $"{e.Message} {inner.Message}";
    }
}
