/*
 * Looks through loaded game tables and texts for records the game could not use, and returns each
 * finding as a DataProblem. A caller fills the table fields, and WaveKeys and ExtraLevelIds if it
 * has them, then calls Run. Run empties both result lists, checks the game tables if at least one
 * is present and the texts if those are. The checks share these fields and report through Add into
 * _problems, or into Warnings when the finding should not fail the check. A null table is reported
 * by Require and then read as empty, so checks that look IDs up in another table first test that
 * it is there.
 */
using Bulwark.Game.GameData;
using Data;

namespace Bulwark.DataTool;

/// <summary>The content checks: what the game would trip over at run time, found before it ships.</summary>
public sealed partial class DataChecks
{
    public const string ELITE_CHEST = "ChestEliteMob";

    /// <summary>
    /// One of the two towers is enough: CheckGameData reports a problem only when neither ID is
    /// among the rows.
    /// </summary>
    public const string TUTORIAL_FIRST_TOWER = "Spinner";
    public const string TUTORIAL_SECOND_TOWER = "MiniGun";

    public const string NIL_RECORD = "record is nil; the game cannot build its table";

    // Spawn sides: 0 any, 1 left, 2 top, 3 right, 4 bottom.
    public const int MAX_SPAWN_POINT = 4;

    /// <summary>
    /// Cards a chest offers. Guaranteed slots use them up first and the rest are drawn by weight;
    /// it also caps how many cards of one kind a chest can show.
    /// </summary>
    public const int CHOICE_COUNT = 3;

    // The seven tetrominoes the inventory offers.
    public const int BLOCK_KINDS = 7;

    /// <summary>
    /// Once a wave is loaded, a number left out looks the same as a written 0, so these fields are
    /// checked against the keys recorded in WaveKeys, not against their values.
    /// </summary>
    private static readonly string[] ExplicitWaveKeys = [nameof(WaveData.ModHP), nameof(WaveData.ModMS), nameof(WaveData.OverridePause)];

    /// <summary>
    /// Run hands out this very list, so a second Run on the same object also empties the result of
    /// the first.
    /// </summary>
    private readonly List<DataProblem> _problems = new();

    public BasicData? Basic;
    public TowerData[]? Towers;
    public LevelsData[]? Levels;
    /// <summary>
    /// Runs parallel to Levels by index, and the Waves of each probe run parallel to the waves of
    /// that level. A null or too short array only switches off the missing-key check for the waves
    /// it does not cover.
    /// </summary>
    internal WaveKeyProbe?[]? WaveKeys;
    public MobData[]? Mobs;
    public LevelProgressionData[]? Progression;
    public ChestWeightsData[]? Chests;
    public HeroLevels[]? HeroPresets;
    public LocalizationData[]? Texts;

    /// <summary>Level IDs known from elsewhere (the level maps); each needs its rows too.</summary>
    public List<string> ExtraLevelIds = new();

    /// <summary>
    /// One table is enough to expect all seven, and each absent one is then reported. With only
    /// Texts loaded this is false, which avoids seven problems about tables nobody supplied.
    /// </summary>
    public bool HasGameData => Basic != null || Towers != null || Levels != null || Mobs != null || Progression != null || Chests != null || HeroPresets != null;

    public List<DataProblem> Run()
    {
        _problems.Clear();
        Warnings.Clear();
        if (HasGameData) CheckGameData();
        if (Texts != null) CheckTexts();
        return _problems;
    }

    private void CheckGameData()
    {
        Require(Basic, "BasicData");
        Require(Towers, "TowerData");
        Require(Levels, "LevelsData");
        Require(Mobs, "MobData");
        Require(Progression, "LevelProgressionData");
        Require(Chests, "ChestWeightsData");
        Require(HeroPresets, "HeroLevels");

        // Nil records are reported here, which is why the loops further down pass over them
        // silently.
        CheckRecords("TowerData", Towers, t => t.TowerID, "TowerID");
        CheckRecords("LevelsData", Levels, l => l.LevelID, "LevelID");
        CheckRecords("MobData", Mobs, m => m.MobId, "ID");
        CheckRecords("LevelProgressionData", Progression, p => p.LevelID, "LevelID");
        CheckRecords("ChestWeightsData", Chests, c => c.ChestID, "ChestID");
        CheckRecords("HeroLevels", HeroPresets, h => h.PresetId, "PresetId");

        // The union of the IDs from all three sources. If Levels has only A and Progression only
        // B, A is reported as lacking a progression row and B as lacking a level row. Sorting
        // keeps the order of the report independent of the order of the rows.
        var levelIds = new SortedSet<string>(StringComparer.Ordinal);
        var levelRows = Ids(Levels, l => l.LevelID);
        var progressionRows = Ids(Progression, p => p.LevelID);
        levelIds.UnionWith(levelRows);
        levelIds.UnionWith(progressionRows);
        levelIds.UnionWith(ExtraLevelIds);
        foreach (string id in levelIds)
        {
            // The null tests keep a missing table, already reported once, from being reported
            // again for each level.
            if (Levels != null && !levelRows.Contains(id)) Add("LevelsData", id, "LevelID", "no row for this level");
            if (Progression != null && !progressionRows.Contains(id)) Add("LevelProgressionData", id, "LevelID", "no row for this level");
        }

        CheckWaves();
        CheckMobs();
        CheckBasic();

        foreach (var p in Progression ?? [])
        {
            if (p == null) continue;
            // A row without an ID is still checked and shows up as '?'.
            string row = p.LevelID ?? "?";
            if (p.MultHP == 0) Add("LevelProgressionData", row, "MultHP", "is 0, every mob would have 0 hit points");
            if (p.MultArmor == 0) Add("LevelProgressionData", row, "MultArmor", "is 0, every mob would lose its armour");
            if (p.MultDamage == 0) Add("LevelProgressionData", row, "MultDamage", "is 0, mobs would deal no damage");
        }

        var chestIds = Ids(Chests, c => c.ChestID);
        if (Chests != null && !chestIds.Contains(ELITE_CHEST)) Add("ChestWeightsData", ELITE_CHEST, "ChestID", "missing; elite mobs drop this chest");

        foreach (var tower in Towers ?? [])
        {
            if (tower == null) continue;
            string row = tower.TowerID ?? "?";
            if (!CanBuild(tower.AttackType)) Add("TowerData", row, "AttackType", $"{tower.AttackType} has no attack the game can build");
            if (!CanBuild(tower.TargetPriority)) Add("TowerData", row, "TargetPriority", $"{tower.TargetPriority} has no target choice the game can build");
            if (tower.FireRate <= 0) Add("TowerData", row, "FireRate", "must be above 0; the shot interval is 1 / FireRate");
        }
        // The first-time tutorial's tower step taps the first of these it finds in the inventory.
        if (Towers != null && !Towers.Any(t => t?.TowerID is TUTORIAL_FIRST_TOWER or TUTORIAL_SECOND_TOWER))
            Add("TowerData", TUTORIAL_FIRST_TOWER, "TowerID", $"missing, and so is '{TUTORIAL_SECOND_TOWER}'; the first-time tutorial places one of them");
        if (Basic?.HeroGun is { } gun && !CanBuild(gun.TargetPriority))
            Add("BasicData", "HeroGun", "TargetPriority", $"{gun.TargetPriority} has no target choice the game can build");
        CheckHero();
        CheckChestRolls();
        CheckTutorialLevel();

        var presetIds = Ids(HeroPresets, h => h.PresetId);
        foreach (var preset in HeroPresets ?? [])
        {
            if (preset == null) continue;
            string row = preset.PresetId ?? "?";
            // The order of the tests matters: the pattern rejects a null or empty array before
            // levels[0] is read, and a nil first row is rejected before its Level is.
            if (preset.Levels is not { Length: > 0 } levels || levels[0] == null || levels[0].Level != 0)
                Add("HeroLevels", row, "Level", "the first row must be the level-0 placeholder");
            // Starts at the placeholder row, so a reward written there must exist too. A nil row
            // or an empty reward counts as no reward and passes.
            for (int i = 0; i < (preset.Levels?.Length ?? 0); i++)
            {
                string? reward = preset.Levels![i]?.Reward;
                if (!string.IsNullOrEmpty(reward) && Chests != null && !chestIds.Contains(reward))
                    Add("HeroLevels", $"{row}, level row {i + 1}", "Reward", $"'{reward}' is no chest");
            }
        }
        foreach (var mob in Mobs ?? [])
        {
            if (mob != null && Chests != null) CheckChests("MobData", mob.MobId ?? "?", "Reward", mob.Reward, chestIds);
        }
        foreach (var level in Levels ?? [])
        {
            if (level == null) continue;
            if (Chests != null) CheckChests("LevelsData", level.LevelID ?? "?", "StartReward", level.StartReward, chestIds);
            // The null test must come before Contains; a level with no preset at all is reported
            // just like one with an unknown preset.
            if (HeroPresets != null && (level.HeroLevelPreset == null || !presetIds.Contains(level.HeroLevelPreset)))
                Add("LevelsData", level.LevelID ?? "?", "HeroLevelPreset", $"'{level.HeroLevelPreset}' has no HeroLevels preset");
        }
    }

    private void CheckHero()
    {
        // Stands before the early return below, so the gun is still checked when HeroBasicParams
        // is missing.
        if (Basic?.HeroGun is { } gun && gun.FireRate <= 0)
            Add("BasicData", "HeroGun", "FireRate", "must be above 0; the hero then strikes once a second");
        if (Basic?.HeroBasicParams is not { } hero) return;
        if (hero.MaxHP <= 0) Add("BasicData", "HeroBasicParams", "MaxHP", "must be above 0; the hero would never stand");
        // A negative radius squares into a real one, so only its sign shows the slip.
        if (hero.PickupRadius <= 0) Add("BasicData", "HeroBasicParams", "PickupRadius", "must be above 0; the hero could not pick up loot");
    }

    /// <summary>Every chest fills its three cards, and never with more cards of a kind than there are items of it.</summary>
    private void CheckChestRolls()
    {
        // Counts distinct tower IDs, so two rows sharing an ID offer only one card.
        int towers = Ids(Towers, t => t.TowerID).Count;
        foreach (var chest in Chests ?? [])
        {
            if (chest == null) continue;
            string row = chest.ChestID ?? "?";
            var rows = chest.Weights ?? [];
            int guaranteed = 0;
            float weight = 0f;
            foreach (var r in rows)
            {
                if (r == null) continue;
                // Negative slots or weights count as 0, so one bad row cannot cancel out what
                // another row adds.
                guaranteed += Math.Max(0, r.GuaranteedSlots);
                weight += Math.Max(0f, r.DropWeight);
            }
            // With 1 guaranteed slot 2 cards are drawn by weight; with 3 or more none are, and the
            // chest then needs no weight.
            int drawn = Math.Max(0, CHOICE_COUNT - guaranteed);
            if (drawn > 0 && weight <= 0f)
            {
                Add("ChestWeightsData", row, "DropWeight", "no weight to draw the cards the guaranteed slots leave open");
                continue;
            }
            CheckKindCount(row, rows, ChestLootType.Towers, towers, drawn, "towers");
            CheckKindCount(row, rows, ChestLootType.Blocks, BLOCK_KINDS, drawn, "block kinds");
        }
    }

    /// <summary>
    /// Works out the worst roll for one kind: all its guaranteed slots, plus every drawn card
    /// landing on it. With 1 guaranteed tower slot, a positive tower weight and 2 drawn cards that
    /// makes 3 tower cards, which is a problem if only 2 towers exist.
    /// </summary>
    private void CheckKindCount(string row, ChestWeightData[] rows, ChestLootType kind, int available, int drawn, string what)
    {
        int most = 0;
        bool drawable = false;
        foreach (var r in rows)
        {
            // Rows of Buffs are added to the Blocks total, so the two kinds share one limit.
            if (r == null || (r.LootType != kind && !(kind == ChestLootType.Blocks && r.LootType == ChestLootType.Buffs))) continue;
            most += Math.Max(0, r.GuaranteedSlots);
            drawable |= r.DropWeight > 0f;
        }
        // A single row with a positive weight is enough, since each draw could pick this kind. The
        // cap that follows matters when guaranteed slots alone exceed the number of cards.
        if (drawable) most += drawn;
        most = Math.Min(most, CHOICE_COUNT);
        if (most > available) Add("ChestWeightsData", row, "LootType", $"can roll {most} {kind} cards but there are only {available} {what}");
    }

    /// <summary>Findings that do not fail the check: data the game plays, though likely not as meant.</summary>
    public List<DataProblem> Warnings { get; } = new();

    // The reach a mob needs to hit the base from a ring-1 side cell, which lies half a tile from it.
    private const float RING_ONE_REACH = 0.5f;

    private void CheckMobs()
    {
        foreach (var mob in Mobs ?? [])
        {
            if (mob == null) continue;
            string row = mob.MobId ?? "?";
            // The stats are listed by hand, each with the name its message needs. A float field
            // added to MobData is not tested until it is listed here, unlike the groups of
            // BasicData, which BasicNumbers walks by reflection.
            foreach (var (field, value) in new[]
                     {
                         ("MaxHP", mob.MaxHP), ("Armor", mob.Armor), ("StatusResistAmount", mob.StatusResistAmount), ("MoveSpeed", mob.MoveSpeed),
                         ("Damage", mob.Damage), ("FireRate", mob.FireRate), ("AttackRange", mob.AttackRange), ("AgroRange", mob.AgroRange),
                     })
            {
                if (!float.IsFinite(value)) Add("MobData", row, field, value.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is not a finite number");
            }
            // NaN fails this comparison and so is not reported a second time; the loop above has
            // already caught it.
            if (mob.MoveSpeed <= 0) Add("MobData", row, "MoveSpeed", "must be above 0; the mob would never walk and the win never come");
            // The finite test keeps negative infinity, already a problem above, from also raising
            // a warning. A range of 0.3 warns, while exactly 0.5 passes.
            if (float.IsFinite(mob.AttackRange) && mob.AttackRange < RING_ONE_REACH)
                Warnings.Add(new DataProblem("MobData", row, "AttackRange",
                    $"{mob.AttackRange} is below {RING_ONE_REACH}; the mob never reaches the base from a slot beside it"));
        }
    }

    private void CheckBasic()
    {
        if (Basic == null) return;
        // Has to be tested on its own, because BasicNumbers skips a null group without a word.
        if (Basic.BaseBasicParams == null) Add("BasicData", "BaseBasicParams", "MaxHP", "the group is missing; the base would have 0 hit points");
        foreach (var (group, field, value) in BasicNumbers(Basic))
            if (!float.IsFinite(value)) Add("BasicData", group, field, value.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is not a finite number");
        if (Basic.Energy is { } energy)
        {
            if (energy.MinutesPerEnergy <= 0) Add("BasicData", "Energy", "MinutesPerEnergy", $"{energy.MinutesPerEnergy} must be above 0; energy would never refill");
            if (energy.MaxEnergy <= 0) Add("BasicData", "Energy", "MaxEnergy", $"{energy.MaxEnergy} must be above 0; no mission could ever start");
        }
    }

    // Every float of the basic groups, found by reflection so a new field is checked too.
    private static IEnumerable<(string Group, string Field, float Value)> BasicNumbers(BasicData basic)
    {
        // GetFields returns public fields only, and the walk goes one level deep: a float held as
        // a property, or inside an object within a group, is not visited.
        foreach (var groupField in typeof(BasicData).GetFields())
        {
            object? group = groupField.GetValue(basic);
            if (group == null) continue;
            foreach (var field in group.GetType().GetFields())
                if (field.FieldType == typeof(float)) yield return (groupField.Name, field.Name, (float)field.GetValue(group)!);
        }
    }

    private void CheckWaves()
    {
        var mobIds = Ids(Mobs, m => m.MobId);
        // Goes by index because the same number finds the level's probe in WaveKeys.
        for (int l = 0; l < (Levels?.Length ?? 0); l++)
        {
            var level = Levels![l];
            if (level == null) continue;
            string id = level.LevelID ?? "?";
            var waves = level.Waves ?? [];
            for (int w = 0; w < waves.Length; w++)
            {
                string row = $"{id}, wave row {w + 1}";
                // ElementAtOrDefault gives null past the end, and null keys mean unknown, not
                // missing, so the loop below then reports nothing.
                var keys = WaveKeys != null && l < WaveKeys.Length ? WaveKeys[l]?.Waves.ElementAtOrDefault(w) : null;
                foreach (string key in ExplicitWaveKeys)
                {
                    // A 0 that was written out passes here; only an absent key is reported.
                    if (keys != null && !keys.Contains(key)) Add("LevelsData", row, key, "not set; the game reads a missing value as 0");
                }
                if (waves[w] is not { } wave) continue;
                if (Mobs != null && (wave.MobID == null || !mobIds.Contains(wave.MobID)))
                    Add("LevelsData", row, "MobID", $"'{wave.MobID}' has no MobData row");
                // Written as a negated "above 0" so that NaN, for which every comparison is false,
                // is reported as well; a plain "at or below 0" would let it through.
                if (!(wave.ModMS > 0f)) Add("LevelsData", row, "ModMS", $"{wave.ModMS} must be above 0; the group's mobs would never walk");
                if (wave.SpawnPoint < 0 || wave.SpawnPoint > MAX_SPAWN_POINT)
                    Add("LevelsData", row, "SpawnPoint", $"{wave.SpawnPoint} is no map side; use 0 (any) to {MAX_SPAWN_POINT}");
            }
        }
    }

    private void CheckTexts()
    {
        CheckRecords("LocalizationData", Texts, t => t.DataID, "ID");
        var texts = new Dictionary<string, LocalizationData>(StringComparer.Ordinal);
        foreach (var text in Texts!)
        {
            // When an ID is repeated the last row wins here; CheckRecords has already reported the
            // repeat.
            if (text?.DataID != null) texts[text.DataID] = text;
        }
        var towerIds = (Towers ?? []).Select(t => t?.TowerID).OfType<string>();
        // Keys may depend on the towers, so their IDs go in, with nil rows and null IDs dropped.
        // Distinct keeps a key that is used twice from being reported twice.
        foreach (string key in UsedTextKeys.All(towerIds).Distinct())
        {
            if (!texts.TryGetValue(key, out var text))
            {
                Add("LocalizationData", key, "ID", "no row; the game shows this key");
                continue;
            }
            if (string.IsNullOrWhiteSpace(text.RuText)) Add("LocalizationData", key, "ru", "no Russian text");
            if (string.IsNullOrWhiteSpace(text.EnText)) Add("LocalizationData", key, "en", "no English text");
        }
    }

    /// <summary>Nil records, then IDs that are repeated or carry spaces the lookups will not match.</summary>
    private void CheckRecords<T>(string sheet, T[]? records, Func<T, string?> id, string field) where T : class
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Holds the IDs already reported as repeated: of three rows with the same ID, the first
        // fills seen, the second is reported and the third stays silent.
        var reported = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < (records?.Length ?? 0); i++)
        {
            var record = records![i];
            if (record == null)
            {
                Add(sheet, $"row {i + 1}", "-", NIL_RECORD);
                continue;
            }
            if (id(record) is not { } value) continue;
            if (value.Trim() != value) Add(sheet, value, field, "has spaces around it; lookups by this ID will not find it");
            if (!seen.Add(value) && reported.Add(value)) Add(sheet, value, field, "is used by more than one row; the game keeps only one");
        }
    }

    /// <summary>
    /// Callers must first make sure that Chests is loaded; with an empty chestIds each reward would
    /// be reported as unknown.
    /// </summary>
    private void CheckChests(string sheet, string row, string field, ObjectArray<string> rewards, HashSet<string> chestIds)
    {
        foreach (string reward in rewards.Objects)
        {
            if (!chestIds.Contains(reward)) Add(sheet, row, field, $"'{reward}' is no chest");
        }
    }

    /// <summary>
    /// Both overloads list what is allowed, so a new enum value is reported until it is added here.
    /// Add it only once the game can build it.
    /// </summary>
    private static bool CanBuild(TowerAttackType type) => type is TowerAttackType.SingleTarget or TowerAttackType.Mortar or TowerAttackType.Cone;

    private static bool CanBuild(TowerTargetPriorityType type)
        => type is TowerTargetPriorityType.None or TowerTargetPriorityType.NearestToTower or TowerTargetPriorityType.MaxHP or TowerTargetPriorityType.Random;

    private void Require(object? table, string sheet)
    {
        if (table == null) Add(sheet, "-", "-", "the table is missing from the data file");
    }

    /// <summary>
    /// Compares IDs exactly, case included, and drops nil records and null IDs. A null table gives
    /// an empty set, so a caller that must tell missing from empty has to test the table itself.
    /// </summary>
    private static HashSet<string> Ids<T>(T[]? records, Func<T, string?> id)
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var record in records ?? [])
        {
            if (record != null && id(record) is { } value) ids.Add(value);
        }
        return ids;
    }

    private void Add(string sheet, string row, string field, string message) => _problems.Add(new DataProblem(sheet, row, field, message));
}
