/*
 * Exercises the data tool's command line, mainly its check command, by calling Program.Run with
 * text writers and reading the exit code and messages. The fault cases go through CheckEdited,
 * which decodes the shipped files, lets a callback change them, writes both to a scratch folder
 * and checks that folder. Break turns a fault name from the Faults table into such a change, using
 * Edit or EditBasic for typed rows and SetWaveMap for raw bytes. Exit code 0 means the data
 * passed, 1 that a command failed or found a problem, and 2 that the command is unknown.
 */
using Bulwark.DataTool;
using Bulwark.Game.GameData;
using Bulwark.Game.Tests.GameData;
using Data;

namespace Bulwark.Game.Tests.DataTool;

public class CheckTests
{
    [Fact]
    public void The_shipped_files_pass_the_check_and_print_as_json()
    {
        var output = new StringWriter();
        var error = new StringWriter();

        int code = Program.Run(["check", RepoPaths.GameData, "--root", RepoPaths.Root], output, error);

        // The error text is the assertion's message, so a failing run shows which data problem was
        // found.
        Assert.True(code == 0, error.ToString());
        // The JSON goes to the output writer and the messages go to the error writer, so the
        // output parses without any stripping.
        var json = System.Text.Json.Nodes.JsonNode.Parse(output.ToString())!;
        Assert.Equal("BigGun", (string?)json["gameData.bytes"]!["TowerData"]![0]!["TowerID"]);
        // The localization file is not on the command line, yet its rows are in the output, so the
        // check finds it by itself. Comparing after parsing makes the Cyrillic text match whether
        // or not the JSON escapes it.
        Assert.Equal("Волна {0}/{1}", (string?)json["locData.bytes"]!["LocalizationData"]![0]!["RuText"]);
        Assert.Contains("no data problems", error.ToString());
    }

    /// <summary>
    /// Pairs a fault name with the start of the line it must cause. A name needs a case of the same
    /// spelling in Break, which throws for an unknown one. Rows without a usable ID are named by
    /// position counted from 1.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "drop progression Level_03", "LevelProgressionData [Level_03] LevelID: no row for this level" },
        { "drop level Level_05", "LevelsData [Level_05] LevelID: no row for this level" },
        { "wave without ModHP", "LevelsData [Level_00, wave row 1] ModHP: not set" },
        { "wave without OverridePause", "LevelsData [Level_00, wave row 1] OverridePause: not set" },
        { "zero MultHP", "LevelProgressionData [Level_02] MultHP: is 0" },
        { "zero MultDamage", "LevelProgressionData [Level_02] MultDamage: is 0" },
        { "no elite chest", "ChestWeightsData [ChestEliteMob] ChestID: missing" },
        { "unknown mob", "LevelsData [Level_01, wave row 1] MobID: 'Ghost' has no MobData row" },
        { "chain tower", "TowerData [Mortar] AttackType: Chain has no attack" },
        { "line tower", "TowerData [Mortar] AttackType: Line has no attack" },
        { "no tutorial tower", "TowerData [Spinner] TowerID: missing, and so is 'MiniGun'" },
        { "nearest-to-base tower", "TowerData [BigGun] TargetPriority: NearestToBase has no target choice" },
        { "no placeholder row", "HeroLevels [Hero_Default] Level: the first row must be the level-0 placeholder" },
        { "missing text", "LocalizationData [tutor_step4] ID: no row" },
        { "missing English", "LocalizationData [BigGun] en: no English text" },
        { "missing Russian", "LocalizationData [Mortar_desc] ru: no Russian text" },
        { "nil tower", "TowerData [row 1] -: record is nil" },
        { "nil level", "LevelsData [row 2] -: record is nil" },
        { "nil progression", "LevelProgressionData [row 1] -: record is nil" },
        { "duplicate mob", "MobData [Crawler] ID: is used by more than one row" },
        { "duplicate text", "LocalizationData [BigGun] ID: is used by more than one row" },
        { "tower ID with a space", "TowerData [Mortar ] TowerID: has spaces around it" },
        { "start reward not a chest", "LevelsData [Level_01] StartReward: 'Gold_5' is no chest" },
        { "mob reward not a chest", "MobData [Crawler] Reward: 'ChestNone' is no chest" },
        { "spawn point 5", "LevelsData [Level_01, wave row 1] SpawnPoint: 5 is no map side" },
        { "spawn point -1", "LevelsData [Level_01, wave row 1] SpawnPoint: -1 is no map side" },
        { "hero gun without a fire rate", "BasicData [HeroGun] FireRate: must be above 0" },
        { "hero without hit points", "BasicData [HeroBasicParams] MaxHP: must be above 0" },
        { "negative pickup radius", "BasicData [HeroBasicParams] PickupRadius: must be above 0" },
        { "chest without weight", "ChestWeightsData [ChestEliteMob] DropWeight: no weight to draw" },
        { "chest of too many towers", "ChestWeightsData [ChestTowers] LootType: can roll 3 Towers cards but there are only 2 towers" },
        { "standing mob", "MobData [Runner] MoveSpeed: must be above 0" },
        { "standing wave", "LevelsData [Level_01, wave row 1] ModMS: 0 must be above 0" },
        { "mob without a number", "MobData [Brute] Damage: NaN is not a finite number" },
        { "no base group", "BasicData [BaseBasicParams] MaxHP: the group is missing" },
        { "base without a number", "BasicData [BaseBasicParams] MaxHP: Infinity is not a finite number" },
        { "short reach", "warning: MobData [Spitter] AttackRange: 0.3 is below 0.5" },
        { "energy that never refills", "BasicData [Energy] MinutesPerEnergy: 0 must be above 0" },
    };

    /// <summary>
    /// The rest of the line is left open, and other lines may appear beside the expected one, since
    /// a single edit can break several rules at once.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_data_problem_is_one_line_naming_sheet_row_and_field(string fault, string expected)
    {
        int code = CheckEdited((game, loc) => Break(fault, game, loc), out string error);

        Assert.Equal(1, code);
        // StartsWith pins sheet, row and field to the front of the line; a Contains would also
        // accept them in the middle of another message.
        Assert.Contains(error.Split('\n'), line => line.StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void A_level_whose_waves_are_nil_keeps_the_keys_after_it_in_step()
    {
        int code = CheckEdited((game, _) =>
        {
            var levels = game.GetData<LevelsData[]>()!;
            // Not the tutorial level: a level without mobs could never raise the hero the tutorial waits for.
            byte[] level = Pack.Map(("LevelID", Pack.Str("Level_01")), ("Waves", [0xc0]), ("HeroLevelPreset", Pack.Str("Hero_Default")));
            // The shipped Level_01 is taken out so that the hand-written row replaces it and does
            // not become a duplicate ID.
            var others = levels.Where(l => l.LevelID != "Level_01").ToArray();
            // Joins the table by hand: an array header with a two-byte count, the hand-written
            // row, then the other rows without a header of their own. The high count byte is fixed
            // at 0, so this holds for up to 255 rows. With the nil row in front, a reader that
            // loses its place after the nil would misread HeroLevelPreset and the rows that
            // follow.
            game.Data["LevelsData"] = [0xdc, 0, (byte)(others.Length + 1), .. level, .. Pack.WriteRecordArray(others)];
        }, out string error);

        // Success is expected: nil waves alone are no data problem.
        Assert.True(code == 0, error);
    }

    [Fact]
    public void A_table_the_game_does_not_read_is_guarded_against_a_huge_declared_length()
    {
        // One LZ4 block claiming about 2 GB from two bytes.
        int code = CheckEdited((game, _) => game.Data["Unknown"] = Pack.Hex("c7 07 63 d2 7f ff ff 00 10 41"), out string error);

        Assert.Equal(1, code);
        Assert.Contains("record 'Unknown' does not decode", error);
        // The message has to mention the declared length, which tells the guard apart from any
        // other decoding failure.
        Assert.Contains("declares", error);
    }

    /// <summary>
    /// Keeps only the first 100 or 7 bytes of the shipped file, so that decoding breaks off at two
    /// different depths.
    /// </summary>
    [Theory]
    [InlineData(100)]
    [InlineData(7)]
    public void A_corrupt_file_is_reported_with_the_file_and_exit_code_1(int keep)
    {
        string file = Path.Combine(Path.GetTempPath(), "bulwark-corrupt-" + Guid.NewGuid().ToString("N") + ".bytes");
        try
        {
            File.WriteAllBytes(file, File.ReadAllBytes(RepoPaths.GameData).AsSpan(0, keep).ToArray());
            var error = new StringWriter();

            Assert.Equal(1, Program.Run(["check", file], new StringWriter(), error));
            // The message starts from the bare file name and gives the offset of the first bad
            // byte; the random name makes sure that it is this file that is meant.
            Assert.Contains(Path.GetFileName(file) + ": does not decode (first bad byte at offset", error.ToString());
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void Unknown_commands_and_missing_files_fail_cleanly()
    {
        // An unknown command has its own exit code, 2, while the known commands below fail with 1.
        Assert.Equal(2, Program.Run(["frobnicate"], new StringWriter(), new StringWriter()));
        var error = new StringWriter();
        Assert.Equal(1, Program.Run(["check"], new StringWriter(), error));
        Assert.Contains("check needs a data file", error.ToString());
        error = new StringWriter();
        // The temp path is a folder, so the argument exists but cannot be read as a file.
        Assert.Equal(1, Program.Run(["check", Path.GetTempPath()], new StringWriter(), error));
        Assert.Contains("cannot read", error.ToString());
        // The GUID guarantees a root that does not exist, which export must report through its
        // exit code and not by throwing.
        Assert.Equal(1, Program.Run(["export", "--root", Path.Combine(Path.GetTempPath(), "no-such-" + Guid.NewGuid())], new StringWriter(), new StringWriter()));
    }

    /// <summary>
    /// Applies one named fault to the decoded files. Rows are looked up with First, which throws
    /// when the shipped data no longer has that ID, so a renamed row fails loudly here and does not
    /// leave the data unbroken.
    /// </summary>
    private static void Break(string fault, GameDataBase game, GameDataBase loc)
    {
        switch (fault)
        {
            case "drop progression Level_03":
                Edit<LevelProgressionData>(game, rows => rows.Where(r => r.LevelID != "Level_03").ToArray());
                break;
            case "drop level Level_05":
                Edit<LevelsData>(game, rows => rows.Where(r => r.LevelID != "Level_05").ToArray());
                break;
            case "wave without ModHP":
                // Gives every optional key but ModHP; the next case does the same without
                // OverridePause, so each wave lacks exactly one.
                SetWaveMap(game, ("OverridePause", Pack.Hex("ff")), ("ModMS", [1]));
                break;
            case "wave without OverridePause":
                SetWaveMap(game, ("ModHP", [1]), ("ModMS", [1]));
                break;
            case "zero MultHP":
                Edit<LevelProgressionData>(game, rows => { rows.First(r => r.LevelID == "Level_02").MultHP = 0; return rows; });
                break;
            case "zero MultDamage":
                Edit<LevelProgressionData>(game, rows => { rows.First(r => r.LevelID == "Level_02").MultDamage = 0; return rows; });
                break;
            case "no elite chest":
                // Removes the whole chest, unlike the case without weight, which keeps the row and
                // sets its weights to 0.
                Edit<ChestWeightsData>(game, rows => rows.Where(r => r.ChestID != "ChestEliteMob").ToArray());
                break;
            case "unknown mob":
                Edit<LevelsData>(game, rows => { rows.First(r => r.LevelID == "Level_01").Waves![0].MobID = "Ghost"; return rows; });
                break;
            case "chain tower":
                Edit<TowerData>(game, rows => { rows.First(r => r.TowerID == "Mortar").AttackType = TowerAttackType.Chain; return rows; });
                break;
            case "no tutorial tower":
                // Both towers have to go, because the expected message is about Spinner and
                // MiniGun missing together.
                Edit<TowerData>(game, rows => rows.Where(r => r.TowerID is not ("Spinner" or "MiniGun")).ToArray());
                break;
            case "line tower":
                Edit<TowerData>(game, rows => { rows.First(r => r.TowerID == "Mortar").AttackType = TowerAttackType.Line; return rows; });
                break;
            case "nearest-to-base tower":
                Edit<TowerData>(game, rows => { rows.First(r => r.TowerID == "BigGun").TargetPriority = TowerTargetPriorityType.NearestToBase; return rows; });
                break;
            case "no placeholder row":
                // Cuts off the first entry, the level-0 row, so that the list starts with a real
                // level.
                Edit<HeroLevels>(game, rows => { var p = rows.First(r => r.PresetId == "Hero_Default"); p.Levels = p.Levels![1..]; return rows; });
                break;
            case "missing text":
                Edit<LocalizationData>(loc, rows => rows.Where(r => r.DataID != "tutor_step4").ToArray());
                break;
            case "missing English":
                Edit<LocalizationData>(loc, rows => { rows.First(r => r.DataID == "BigGun").EnText = null; return rows; });
                break;
            case "missing Russian":
                // A single space instead of null, so that blank text is covered as well as absent
                // text.
                Edit<LocalizationData>(loc, rows => { rows.First(r => r.DataID == "Mortar_desc").RuText = " "; return rows; });
                break;
            case "nil tower":
                // Replaces the first row, which is why the message says row 1; the nil level below
                // is put at index 1 and is reported as row 2.
                Edit<TowerData>(game, rows => [null!, .. rows[1..]]);
                break;
            case "nil level":
                Edit<LevelsData>(game, rows => { rows[1] = null!; return rows; });
                break;
            case "nil progression":
                // Inserted in front and not swapped in, so that no level loses its progression
                // row.
                Edit<LevelProgressionData>(game, rows => [null!, .. rows]);
                break;
            case "duplicate mob":
                // Adds the same row a second time, so the ID is the only thing wrong with it.
                Edit<MobData>(game, rows => [.. rows, rows.First(r => r.MobId == "Crawler")]);
                break;
            case "duplicate text":
                Edit<LocalizationData>(loc, rows => [.. rows, rows.First(r => r.DataID == "BigGun")]);
                break;
            case "tower ID with a space":
                // The space stays part of the ID and shows up inside the brackets of the expected
                // line.
                Edit<TowerData>(game, rows => { rows.First(r => r.TowerID == "Mortar").TowerID = "Mortar "; return rows; });
                break;
            case "start reward not a chest":
                // The list mixes a chest with something else; the expected line names only Gold_5,
                // so entries are judged one by one.
                Edit<LevelsData>(game, rows => { rows.First(r => r.LevelID == "Level_01").StartReward = new ObjectArray<string>(["ChestStart", "Gold_5"]); return rows; });
                break;
            case "mob reward not a chest":
                // ChestNone begins like a chest ID and must still be reported.
                Edit<MobData>(game, rows => { rows.First(r => r.MobId == "Crawler").Reward = new ObjectArray<string>(["ChestNone"]); return rows; });
                break;
            case "spawn point 5":
                Edit<LevelsData>(game, rows => { rows.First(r => r.LevelID == "Level_01").Waves![0].SpawnPoint = 5; return rows; });
                break;
            case "spawn point -1":
                // Together with 5 this tries a value beyond each end of the range of map sides.
                Edit<LevelsData>(game, rows => { rows.First(r => r.LevelID == "Level_01").Waves![0].SpawnPoint = -1; return rows; });
                break;
            case "hero gun without a fire rate":
                EditBasic(game, b => b.HeroGun!.FireRate = 0f);
                break;
            case "hero without hit points":
                // A negative value where the fire rate above uses 0, so that both ways of not
                // being above 0 are covered.
                EditBasic(game, b => b.HeroBasicParams!.MaxHP = -5f);
                break;
            case "negative pickup radius":
                EditBasic(game, b => b.HeroBasicParams!.PickupRadius = -1.2f);
                break;
            case "chest without weight":
                Edit<ChestWeightsData>(game, rows =>
                {
                    // All weights are set to 0, because a single one above 0 would still leave
                    // something to draw.
                    foreach (var w in rows.First(r => r.ChestID == "ChestEliteMob").Weights!) w.DropWeight = 0f;
                    return rows;
                });
                break;
            case "chest of too many towers":
                // Leaves two towers while ChestTowers can roll three cards, so the chest becomes
                // wrong without being edited itself.
                Edit<TowerData>(game, rows => rows.Where(r => r.TowerID is "BigGun" or "Mortar").ToArray());
                break;
            case "standing mob":
                Edit<MobData>(game, rows => { rows.First(r => r.MobId == "Runner").MoveSpeed = 0; return rows; });
                break;
            case "standing wave":
                Edit<LevelsData>(game, rows => { rows.First(r => r.LevelID == "Level_01").Waves![0].ModMS = 0; return rows; });
                break;
            case "mob without a number":
                // Comparisons with NaN are false, so a check for values of 0 or less would let it
                // through; it needs the test for a finite number.
                Edit<MobData>(game, rows => { rows.First(r => r.MobId == "Brute").Damage = float.NaN; return rows; });
                break;
            case "no base group":
                // Removes the whole group, so the check has to report it without reading MaxHP
                // from null.
                EditBasic(game, b => b.BaseBasicParams = null);
                break;
            case "base without a number":
                // Infinity is above 0 and so passes a range check, which again leaves it to the
                // test for a finite number.
                EditBasic(game, b => b.BaseBasicParams!.MaxHP = float.PositiveInfinity);
                break;
            case "energy that never refills":
                EditBasic(game, b => b.Energy!.MinutesPerEnergy = 0);
                break;
            case "short reach":
                // A warning alone passes; the MoveSpeed fault beside it fails the check so the case reads like the others.
                Edit<MobData>(game, rows =>
                {
                    rows.First(r => r.MobId == "Spitter").AttackRange = 0.3f;
                    rows.First(r => r.MobId == "Runner").MoveSpeed = 0;
                    return rows;
                });
                break;
            default:
                // Catches a row of Faults that has no case here, which would otherwise check
                // unedited data.
                throw new ArgumentException(fault);
        }
    }

    /// <summary>
    /// Builds its own folder because it needs a map below assets, which CheckEdited does not write.
    /// Both data files are unedited copies, so the map is the only thing changed.
    /// </summary>
    [Fact]
    public void AMapLargerThanALevelMayBeIsADataProblemNamingTheLevel()
    {
        string folder = Path.Combine(Path.GetTempPath(), "bulwark-check-" + Guid.NewGuid().ToString("N"));
        string maps = Path.Combine(folder, "assets", "Resources", "Locations");
        Directory.CreateDirectory(maps);
        try
        {
            File.Copy(RepoPaths.GameData, Path.Combine(folder, "gameData.bytes"));
            File.Copy(RepoPaths.LocData, Path.Combine(folder, "locData.bytes"));
            // Writes 70 rows of 65 characters, over the limit in both directions. The message
            // gives width before height, hence 65x70.
            MapCommand.WriteMap(Enumerable.Repeat(new string('.', 65), 70).ToArray(), Path.Combine(maps, "Level_03.png"));
            var error = new StringWriter();

            // The root is the scratch folder, so the check reads this Level_03 map and not the one
            // in the repository.
            int code = Program.Run(["check", Path.Combine(folder, "gameData.bytes"), "--root", folder], new StringWriter(), error);

            Assert.Equal(1, code);
            Assert.Contains("Location pixel map 'Level_03' is 65x70 cells; a level may be at most 64x64.", error.ToString());
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    // The shipped files, edited, written to a scratch folder and checked.
    private static int CheckEdited(Action<GameDataBase, GameDataBase> edit, out string error)
    {
        // The GUID gives each call a folder of its own, so cases that run at the same time do not
        // overwrite one another's files.
        string folder = Path.Combine(Path.GetTempPath(), "bulwark-check-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Both files are decoded again for each call, so an edit cannot carry over into the
            // next case.
            var game = GameDataBase.Decode(File.ReadAllBytes(RepoPaths.GameData));
            var loc = GameDataBase.Decode(File.ReadAllBytes(RepoPaths.LocData));
            edit(game, loc);
            File.WriteAllBytes(Path.Combine(folder, "gameData.bytes"), game.Encode());
            File.WriteAllBytes(Path.Combine(folder, "locData.bytes"), loc.Encode());
            var writer = new StringWriter();
            // The program is given the files as written to disk, so the edit also has to survive
            // encoding and decoding. Pointing the root at the scratch folder keeps the edited
            // localization file in use.
            int code = Program.Run(["check", Path.Combine(folder, "gameData.bytes"), "--root", folder], new StringWriter(), writer);
            error = writer.ToString();
            return code;
        }
        finally
        {
            // Runs even if the edit or the check throws, so that no scratch folder is left behind.
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Reads the table as typed rows and stores whatever the callback returns. A callback that
    /// changes rows in place therefore has to return the array as well.
    /// </summary>
    private static void Edit<T>(GameDataBase data, Func<T[], T[]> edit) => data.SetData(typeof(T), edit(data.GetData<T[]>()!));

    /// <summary>
    /// Does the same for BasicData, which is a single object and not an array of rows, so the
    /// callback returns nothing and the changed object is written back.
    /// </summary>
    private static void EditBasic(GameDataBase data, Action<BasicData> edit)
    {
        var basic = data.GetData<BasicData>()!;
        edit(basic);
        data.SetData(typeof(BasicData), basic);
    }

    // The tutorial level with one hand-written wave map, so keys can be left out.
    private static void SetWaveMap(GameDataBase game, params (string Key, byte[] Value)[] entries)
    {
        var levels = game.GetData<LevelsData[]>()!;
        // Starts from the keys that a wave has in both cases and adds the caller's entries. A key
        // the caller leaves out is really absent from the bytes, not present with a default value.
        byte[] wave = Pack.Map([("MobID", Pack.Str("Crawler")), ("Wave", [1]), ("MobsPerSpawn", [2]), .. entries]);
        // The byte 0x91 opens an array of one element, so exactly one wave map may follow it.
        byte[] level = Pack.Map(("LevelID", Pack.Str("Level_00")), ("HeroLevelPreset", Pack.Str("Hero_Tutorial")), ("Waves", [0x91, .. wave]));
        var others = levels.Where(l => l.LevelID != "Level_00").ToArray();
        byte[] rest = Pack.WriteRecordArray(others);
        // Stores raw bytes, since going through typed rows would write the missing key again. The
        // count covers the hand-written row plus the others and has to match what follows, or the
        // table does not decode.
        game.Data["LevelsData"] = [0xdc, 0, (byte)(others.Length + 1), .. level, .. rest];
    }
}
