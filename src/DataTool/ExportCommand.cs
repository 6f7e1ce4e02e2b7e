/*
 * Turns the designers' CSV sheets into the binary data files the game loads. Run finds the project
 * root and has Build read the sheets in the order of Sheets, each going into the container named
 * by its GameDataId; Run then saves each container. Sheets with the same GameDataId end up in one
 * file, so the game tables share one and the localization has its own.
 */
using Bulwark.Game.GameData;
using Data;

namespace Bulwark.DataTool;

/// <summary>`export`: data/*.csv -> assets/Resources/Data/gameData.bytes and locData.bytes.</summary>
public static class ExportCommand
{
    public const string OUTPUT_FOLDER = "assets/Resources/Data";

    /// <summary>The sheets in the order their entries are written; each is data/{TableId}.csv.</summary>
    public static readonly WorksheetConfig[] Sheets =
    [
        new(ImportBasic, GDType.Main, "BasicData", GameDataBase.GAME_DATA_ID),
        new(typeof(TowerData), GDType.Main, "TowerData", GameDataBase.GAME_DATA_ID),
        new(typeof(LevelsData), GDType.Main, "LevelsData", GameDataBase.GAME_DATA_ID),
        new(typeof(MobData), GDType.Main, "MobData", GameDataBase.GAME_DATA_ID),
        new(typeof(LevelProgressionData), GDType.Main, "LevelProgressionData", GameDataBase.GAME_DATA_ID),
        new(typeof(ChestWeightsData), GDType.Main, "ChestWeightsData", GameDataBase.GAME_DATA_ID),
        new(typeof(HeroLevels), GDType.Main, "HeroLevels", GameDataBase.GAME_DATA_ID),
        new(typeof(LocalizationData), GDType.Localization, "LocalizationData", GameDataBase.LOCALIZATION_DATA_ID),
    ];

    public static int Run(ToolOptions options, TextWriter output, TextWriter error)
    {
        string root = options.FindRoot();
        // Everything is read before anything is written, so a sheet that throws while being read
        // leaves the existing data files as they were.
        var files = Build(Path.Combine(root, "data"));
        // AssetsPath is static and shared by the whole process, so it is put back even when a save
        // throws.
        string before = GameDataBase.AssetsPath;
        try
        {
            GameDataBase.AssetsPath = Path.Combine(root, "assets");
            foreach (var (name, data) in files)
            {
                data.Save(name, false, OUTPUT_FOLDER);
                output.WriteLine($"wrote {OUTPUT_FOLDER}/{name}.bytes ({data.Data.Count} tables)");
            }
        }
        finally
        {
            GameDataBase.AssetsPath = before;
        }
        return 0;
    }

    /// <summary>Reads every sheet from the folder into one container per data file.</summary>
    public static Dictionary<string, GameDataBase> Build(string dataFolder)
    {
        var files = new Dictionary<string, GameDataBase>(StringComparer.Ordinal);
        foreach (var config in Sheets)
        {
            if (!files.TryGetValue(config.GameDataId, out var data)) files[config.GameDataId] = data = new GameDataBase();
            var sheet = SheetReader.Read(Path.Combine(dataFolder, config.TableId + ".csv"), config.TableId);
            // A sheet has either its own import action or a record type. BasicData takes the first
            // way, through ImportBasic; the others become tables of their DataType.
            if (config.CustomAction != null) config.CustomAction(sheet.Rows, data);
            else data.SetData(config.DataType!, SheetImporter.ImportTable(config.DataType!, sheet));
        }
        return files;
    }

    private static void ImportBasic(List<List<string>> rows, IDataStorage storage)
        => storage.SetData(typeof(BasicData), SheetImporter.ImportBasic(new ParsedWorksheetData { Name = "BasicData", Rows = rows }));
}
