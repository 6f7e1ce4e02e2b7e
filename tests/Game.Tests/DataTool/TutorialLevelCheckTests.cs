/*
 * Runs the tool's check command on the shipped data with one thing spoiled, and expects exit code
 * 1 and a message that names the place. Check does the shared work: it builds a scratch repository
 * from the given map and an edit to the decoded game data, then hands back the exit code and error
 * text. Break supplies the edits for the data faults, while the map tests leave the data alone.
 * One test changes nothing and must pass, which shows that the failures come from the edits.
 */
using Bulwark.DataTool;
using Bulwark.Game.GameData;
using Data;

namespace Bulwark.Game.Tests.DataTool;

/// <summary>The data check's rules for the first-time tutorial's level, each shown by one broken fixture.</summary>
public class TutorialLevelCheckTests
{
    private static readonly string[] ShippedMap = File.ReadAllLines(Path.Combine(RepoPaths.Root, "data", "levels", "Level_00.txt"));

    /// <summary>
    /// Each key must match a case in Break word for word. The 18 in the first message is summed
    /// from the shipped waves and mobs, so rebalancing the tutorial level can change it.
    /// </summary>
    public static TheoryData<string, string> DataFaults => new()
    {
        { "first level-up out of reach", "LevelsData [Level_00] Waves: the mobs give 18 experience but the hero's first level-up (Hero_Tutorial) needs 1000" },
        { "first level-up without a chest", "HeroLevels [Hero_Tutorial, level row 2] Reward: names no chest" },
        { "hero that never levels up", "HeroLevels [Hero_Tutorial] Level: has no level 1 row" },
        { "base without hit points", "BasicData [BaseBasicParams] MaxHP: must be above 0; the base would fall at the first hit" },
    };

    [Theory]
    [MemberData(nameof(DataFaults))]
    public void DataThatWouldLeaveTheTutorialWaitingOrLostIsReported(string fault, string expected)
    {
        int code = Check(ShippedMap, game => Break(fault, game), out string error);

        Assert.Equal(1, code);
        // Other error lines are tolerated; one line has to start with the expected text.
        Assert.Contains(error.Split('\n'), line => line.StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void TheShippedTutorialLevelTakesTheBlockAtItsCell()
    {
        int code = Check(ShippedMap, _ => { }, out string error);

        // The error text serves as the assertion message, so a failure shows what the check found.
        Assert.True(code == 0, error);
    }

    [Fact]
    public void AWallOnTheMarkedCellIsReported()
    {
        // ShippedMap is shared by the tests, so the edit goes to a copy.
        var map = (string[])ShippedMap.Clone();
        // Cell (7, 15): the grid counts rows from the bottom, the text from the top.
        int row = map.Length - 1 - 15;
        // Keeps columns 0 to 6, puts the wall in column 7 and resumes at column 8, so the row
        // keeps its width.
        map[row] = map[row][..7] + "#" + map[row][8..];

        int code = Check(map, _ => { }, out string error);

        Assert.Equal(1, code);
        // The message names 7,14 although the wall is at 7,15: the block covers more than the cell
        // it is reported at.
        Assert.Contains("Locations [Level_00] pixelMap: block 'O' at 7,14 unturned: a cell is outside the grid, a wall", error);
    }

    [Fact]
    public void ABlockThatWouldCutTheSpawnOffTheBaseIsReported()
    {
        // One gap, two cells wide, through a wall across the map: the block fills it.
        string[] map =
        [
            "####--S-####", "............", "............", "............",
            "#######..###", "#######..###",
            "............", "............", "............", "............", "............", "............", "............",
            "............", "............", "............", "............",
            ".....BB.....", ".....BB.....", "............",
        ];

        // The gap is in columns 7 and 8 of text rows 4 and 5, counted from 0. With 20 rows these
        // are grid rows 15 and 14, so the block reported at 7,14 closes the only way through.
        int code = Check(map, _ => { }, out string error);

        Assert.Equal(1, code);
        Assert.Contains("Locations [Level_00] pixelMap: block 'O' at 7,14 unturned: it would cut a spawn off the base", error);
    }

    private static void Break(string fault, GameDataBase game)
    {
        var presets = game.GetData<HeroLevels[]>()!;
        // First throws if the preset is gone from the shipped data, so a rename shows up here and
        // not as a missing message.
        var tutorial = presets.First(p => p.PresetId == "Hero_Tutorial");
        switch (fault)
        {
            case "first level-up out of reach":
                tutorial.Levels![1].Experience = 1000f;
                break;
            case "first level-up without a chest":
                tutorial.Levels![1].Reward = "";
                break;
            case "hero that never levels up":
                // Keeps only the starting row, so there is no index 1 left to level up to.
                tutorial.Levels = tutorial.Levels![..1];
                break;
            case "base without hit points":
                var basic = game.GetData<BasicData>()!;
                basic.BaseBasicParams!.MaxHP = 0f;
                // This fault touches another table, so it stores its own change and returns before
                // the HeroLevels store below.
                game.SetData(typeof(BasicData), basic);
                return;
            default:
                // Catches a key in DataFaults that has no case here, which would otherwise test
                // unspoiled data.
                throw new ArgumentException(fault);
        }
        // The table is stored under its element type, although GetData asks for the array type.
        game.SetData(typeof(HeroLevels), presets);
    }

    // The shipped data, edited, checked in a scratch repository whose only level map is the tutorial's.
    private static int Check(string[] tutorialMap, Action<GameDataBase> edit, out string error)
    {
        string folder = Path.Combine(Path.GetTempPath(), "bulwark-tutorial-check-" + Guid.NewGuid().ToString("N"));
        string maps = Path.Combine(folder, "assets", "Resources", "Locations");
        Directory.CreateDirectory(maps);
        try
        {
            // Decoded anew on each call, so one test's edit cannot reach another.
            var game = GameDataBase.Decode(File.ReadAllBytes(RepoPaths.GameData));
            edit(game);
            File.WriteAllBytes(Path.Combine(folder, "gameData.bytes"), game.Encode());
            // The command is given only the game data path; the texts lie beside it under this
            // name.
            File.Copy(RepoPaths.LocData, Path.Combine(folder, "locData.bytes"));
            // The map is written as an image named after the level ID.
            MapCommand.WriteMap(tutorialMap, Path.Combine(maps, DataChecks.TUTORIAL_LEVEL_ID + ".png"));
            var writer = new StringWriter();
            // Errors go to the last writer, the one returned to the caller; normal output is
            // dropped.
            int code = Program.Run(["check", Path.Combine(folder, "gameData.bytes"), "--root", folder], new StringWriter(), writer);
            error = writer.ToString();
            return code;
        }
        finally
        {
            // The folder is created before the try, so it exists here even when the check throws.
            Directory.Delete(folder, true);
        }
    }
}
