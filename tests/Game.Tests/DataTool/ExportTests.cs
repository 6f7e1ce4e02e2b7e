/*
 * Checks the way from the sheets in the data folder to the two binary data files, at three depths:
 * the whole export built in memory, the export command run on a scratch root, and small sheets
 * given as inline text. The inline sheets pass through SheetReader.FromText and then
 * SheetImporter, which returns typed records or throws a ToolException. The first two tests
 * compare with the committed files, so a sheet edit that changes the export fails them until a new
 * export is committed.
 */
using Bulwark.DataTool;
using Bulwark.Game.GameData;
using Data;

namespace Bulwark.Game.Tests.DataTool;

public class ExportTests
{
    [Fact]
    public void A_fresh_export_of_the_sheets_equals_the_committed_files_byte_for_byte()
    {
        // The result is indexed by data ID and encoded below, so this comparison needs no output
        // folder.
        var files = ExportCommand.Build(Path.Combine(RepoPaths.Root, "data"));

        // Comparing bytes is stricter than comparing values: a changed encoding fails here even if
        // the decoded tables would match.
        Assert.Equal(File.ReadAllBytes(RepoPaths.GameData), files[GameDataBase.GAME_DATA_ID].Encode());
        Assert.Equal(File.ReadAllBytes(RepoPaths.LocData), files[GameDataBase.LOCALIZATION_DATA_ID].Encode());
    }

    [Fact]
    public void Export_writes_both_files_under_the_given_root()
    {
        string root = Path.Combine(Path.GetTempPath(), "bulwark-export-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The scratch root gets a data folder and no assets folder, so the command has to
            // create the output folders itself.
            CopyFolder(Path.Combine(RepoPaths.Root, "data"), Path.Combine(root, "data"));
            var output = new StringWriter();

            // Run returns the exit code, 0 for success.
            Assert.Equal(0, Program.Run(["export", "--root", root], output, new StringWriter()));

            Assert.Equal(File.ReadAllBytes(RepoPaths.GameData), File.ReadAllBytes(Path.Combine(root, "assets", "Resources", "Data", "gameData.bytes")));
            Assert.Equal(File.ReadAllBytes(RepoPaths.LocData), File.ReadAllBytes(Path.Combine(root, "assets", "Resources", "Data", "locData.bytes")));
            Assert.False(Directory.Exists(Path.Combine(root, "assets", "Editor")));
        }
        finally
        {
            // If the copy fails before the root exists, an unguarded delete would throw and hide
            // the first error.
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }

    [Fact]
    public void Grouped_rows_fill_the_nested_array_and_blank_cells_keep_the_defaults()
    {
        // The second row has a blank LevelID, so its wave joins Level_01 above it. The blank line
        // makes no level, and Level_02 fills no wave columns at all. The quoted "2,5" is a decimal
        // comma and reads as 2.5.
        var sheet = SheetReader.FromText("""
            LevelID,LevelPreset,HeroLevelPreset,StartReward,InitialPrepTime,InterwaveTime,GroupID,MobID,OverridePause,Wave,ModHP,ModMS,SpawnPoint,MobsPerSpawn,MobsPerInterval,SpawnInterval,StartDelay
            Level_01,,Hero,A/B,10,8,G1,Crawler,,1,,,0,4,1,"2,5",0
            ,,,,,,G2,Runner,0,2,1.5,2,1,3,1,2,1

            Level_02,,Hero,,,,,,,,,,,,,,
            """, "LevelsData");

        var levels = (LevelsData[])SheetImporter.ImportTable(typeof(LevelsData), sheet);

        Assert.Equal(["Level_01", "Level_02"], levels.Select(l => l.LevelID));
        Assert.Equal(["A", "B"], levels[0].StartReward.Objects);
        Assert.Null(levels[0].LevelPreset);
        var first = levels[0].Waves![0];
        // OverridePause, ModHP and ModMS are blank in the first row, so they keep -1, 1 and 1.
        Assert.Equal((-1f, 1f, 1f, 2.5f), (first.OverridePause, first.ModHP, first.ModMS, first.SpawnInterval));
        // A typed 0 stays 0 and is not taken for a blank, which would give -1.
        Assert.Equal((0f, 1.5f, 2f, "Runner"), (levels[0].Waves![1].OverridePause, levels[0].Waves![1].ModHP, levels[0].Waves![1].ModMS, levels[0].Waves![1].MobID));
        // A level without waves gets an empty array, not null.
        Assert.Empty(levels[1].Waves!);
        Assert.Equal(0, levels[1].StartReward.Length);
    }

    [Fact]
    public void Texts_keep_quoted_commas_and_the_basic_sheet_fills_its_row_records()
    {
        // A doubled quote inside a quoted cell stands for one quote character.
        var texts = (LocalizationData[])SheetImporter.ImportTable(typeof(LocalizationData), SheetReader.FromText("ID,ru,en\nA,\"Раз, два\",\"One, \"\"two\"\"\"\n", "LocalizationData"));
        Assert.Equal(("Раз, два", "One, \"two\""), (texts[0].RuText, texts[0].EnText));

        // The first cell picks the record and the A columns fill its fields in order. A row may
        // stop early, as BaseBasicParams does after one value.
        var basic = SheetImporter.ImportBasic(SheetReader.FromText("""
            Row,A1,A2,A3,A4,A5,A6,A7
            HeroBasicParams,100,1,5,3,3,1,2
            BaseBasicParams,50
            TowersBattleLevels,3,0.5
            Energy,20,,5
            HeroGun,7,2,0,3,MaxHP
            LevelRewards,1,2,3
            """, "BasicData"));
        Assert.Equal(50f, basic.BaseBasicParams!.MaxHP);
        // The Energy row gives 20, a blank and 5, then ends: the blank keeps the default 3 and the
        // absent fourth cell the default 10.
        Assert.Equal((20, 3, 5, 10), (basic.Energy!.MaxEnergy, basic.Energy.MinutesPerEnergy, basic.Energy.NormalMissionEnergyCost, basic.Energy.EliteMissionEnergyCost));
        Assert.Equal(TowerTargetPriorityType.MaxHP, basic.HeroGun!.TargetPriority);
    }

    /// <summary>
    /// In the first case the cell x is no number either, yet the missing column is what gets
    /// reported. Row 2 is the first data row, because the header counts as row 1. MobData's key
    /// column must be headed ID; its member name MobId is not accepted.
    /// </summary>
    [Theory]
    [InlineData("ID,BaseDamage\nBigGun,x", "TowerData", "no column 'DamageType'")]
    [InlineData("ID,ru,en\n,a,b", "LocalizationData", "LocalizationData row 2, column ID: empty")]
    [InlineData("MobId\nA", "MobData", "no column 'ID'")]
    public void Sheet_errors_name_the_sheet_row_and_column(string csv, string type, string expected)
    {
        // The string also serves as the sheet name quoted in the messages. An unlisted name falls
        // through to LocalizationData, so a case for another record type needs its own arm.
        var recordType = type switch
        {
            "TowerData" => typeof(TowerData),
            "MobData" => typeof(MobData),
            _ => typeof(LocalizationData),
        };
        var error = Assert.Throws<ToolException>(() => SheetImporter.ImportTable(recordType, SheetReader.FromText(csv, type)));
        Assert.Contains(expected, error.Message);
    }

    [Theory]
    [InlineData("BaseDamage", "fast", "TowerData row 2, column BaseDamage: 'fast'")]
    [InlineData("DamageType", "Plasma", "TowerData row 2, column DamageType: 'Plasma' is not one of None, Kinetic")]
    [InlineData("UpdateTargetEveryHit", "maybe", "TowerData row 2, column UpdateTargetEveryHit: 'maybe' is not TRUE or FALSE")]
    [InlineData("FireRate", "1/2", "TowerData row 2, column FireRate: '1/2' is not one number")]
    [InlineData("TargetPriority", "200", "TowerData row 2, column TargetPriority: '200' is no TowerTargetPriorityType value")]
    [InlineData("ID", "BigGun ", "TowerData row 2, column ID: 'BigGun ' has spaces around the ID")]
    public void Bad_cells_name_the_sheet_row_and_column(string column, string value, string expected)
    {
        string[] header = ["ID", "BaseDamage", "DamageType", "FireRate", "AttackRangeMin", "AttackRangeMax", "TargetPriority", "UpdateTargetEveryHit", "AttackType", "AttackTypeParam1", "AttackTypeParam2"];
        string[] row = ["BigGun", "1", "Kinetic", "1", "0", "1", "None", "FALSE", "SingleTarget", "0", "0"];
        // The row is valid until this one cell is replaced. A column missing from the header gives
        // index -1 and throws here.
        row[Array.IndexOf(header, column)] = value;
        // Cells are joined without quoting, so a test value must not contain a comma, quote or
        // line break.
        var sheet = SheetReader.FromText(string.Join(",", header) + "\n" + string.Join(",", row), "TowerData");

        var error = Assert.Throws<ToolException>(() => SheetImporter.ImportTable(typeof(TowerData), sheet));
        Assert.Contains(expected, error.Message);
    }

    /// <summary>
    /// Copies top-level files only, so the export runs here without subfolders such as data/levels.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }
}
