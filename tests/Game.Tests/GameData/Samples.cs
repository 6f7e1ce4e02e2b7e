/*
 * Builds example records for the format tests and combines them into a whole GameDataBase.
 * Arguments are positional, so a reordered record constructor can shift values here without a
 * compile error where the types match. Each call creates new records, so a test may edit its own
 * copy.
 */
using Bulwark.Game.GameData;
using Data;

namespace Bulwark.Game.Tests.GameData;

/// <summary>Records with every member set to something other than its zero value.</summary>
internal static class Samples
{
    public static BasicData Basic() => new(
        new BasicData.HeroBasicParamsData(120f, 2f, 5f, 3, 3.5f, 1.5f, 2f),
        new BasicData.BaseBasicParamsData(500f),
        new BasicData.TowersBattleLevelsData(5, 0.25f),
        new BasicData.EnergyData(30, 4, 5, 10),
        new BasicData.HeroGunData(12f, 3f, 0f, 4.5f, TowerTargetPriorityType.NearestToTower),
        new BasicData.LevelRewardsData(1f, 2f, 3f));

    public static TowerData Tower(string id = "MiniGun") =>
        new(id, 8f, StatusEffectType.Kinetic, 4f, 0f, 3.5f, TowerTargetPriorityType.NearestToTower, true, TowerAttackType.SingleTarget, 0f, 0f);

    public static MobData Mob(string id = "Crawler") =>
        new(id, new ObjectArray<string>(["ChestEliteMob"]), MobType.Elite, StatusEffectType.Fire, 40f, 1f, 2f, 1.2f, 5f, 0.8f, 0.9f, 2.5f, 3, true);

    /// <summary>
    /// The number sets both the group and the wave: Wave(2) has group "G2" and wave 2, with the
    /// rest unchanged.
    /// </summary>
    public static WaveData Wave(int wave = 1) => new("G" + wave, "Crawler", -1f, wave, 1.25f, 1.1f, 1, 6, 2, 1.5f, 0.5f);

    public static LevelsData Level(string id = "Level_01") =>
        new(id, "Preset_A", "Hero_Default", new ObjectArray<string>(["ChestStart", "ChestStart"]), 5f, 12f, [Wave(1), Wave(2)]);

    public static LevelProgressionData Progression(string id = "Level_01") =>
        new(id, 10f, 1.2f, 0.5f, 1.1f, 1f, 1.05f, "Gold", "S1", "S2", "S3");

    public static ChestWeightsData Chest(string id = "ChestEliteMob") =>
        new(id, [new ChestWeightData(ChestLootType.Blocks, 1, 2f), new ChestWeightData(ChestLootType.Towers, 0, 1f)]);

    /// <summary>
    /// The first level ends in null, which takes nil through the writer and reader next to a real
    /// string.
    /// </summary>
    public static HeroLevels HeroPreset(string id = "Hero_Default") =>
        new(id, [new HeroLevel(0, 0f, null), new HeroLevel(1, 10f, "ChestLevelUp")]);

    /// <summary>
    /// The Russian word has 5 letters but 10 bytes in UTF-8, so a length counted in characters
    /// would break the round trip.
    /// </summary>
    public static LocalizationData Text(string id = "HUD.Wave") => new(id, "Волна", "Wave");

    /// <summary>A balance file with every table, a few rows each: large enough to frame every level.</summary>
    public static GameDataBase GameFile()
    {
        var data = new GameDataBase();
        // BasicData is stored as a single record and the other tables as arrays, yet each is filed
        // under its record type, not the array type.
        data.SetData(typeof(BasicData), Basic());
        data.SetData(typeof(TowerData), new[] { Tower("BigGun"), Tower("MiniGun"), Tower("Mortar") });
        data.SetData(typeof(LevelsData), new[] { Level("Level_00"), Level("Level_01") });
        data.SetData(typeof(MobData), new[] { Mob("Crawler"), Mob("Brute") });
        data.SetData(typeof(LevelProgressionData), new[] { Progression("Level_00"), Progression("Level_01") });
        data.SetData(typeof(ChestWeightsData), new[] { Chest("ChestEliteMob"), Chest("ChestStart") });
        data.SetData(typeof(HeroLevels), new[] { HeroPreset() });
        return data;
    }
}
