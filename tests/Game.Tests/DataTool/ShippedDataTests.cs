/*
 * Loads both committed databases through the engine's resource store and checks their tables and
 * the balance between them. xUnit creates a new instance for each test, so the constructor and
 * Dispose run around every one and each test reads fresh data. Both the log sink and the store are
 * global state, which Dispose puts back.
 */
using Bulwark.Engine.IO;
using Bulwark.Engine.Logging;
using Bulwark.Game.GameData;
using Data;

namespace Bulwark.Game.Tests.DataTool;

/// <summary>The committed data files as the game loads them, and the balance rules the battle relies on.</summary>
public sealed class ShippedDataTests : IDisposable
{
    private readonly CaptureLogSink _log = new();
    private readonly IDisposable _sink;
    private readonly GameDataBase _game;
    private readonly GameDataBase _texts;

    public ShippedDataTests()
    {
        // The sink goes in before the loads, so that whatever they log is captured for the test
        // that expects an empty log.
        _sink = EngineLog.AddSink(_log);
        Resources.Store = new FileResourceStore(Path.Combine(RepoPaths.Root, "assets", "Resources"));
        _game = GameDataBase.LoadFromResources(GameDataBase.GAME_DATA_ID)!;
        _texts = GameDataBase.LoadFromResources(GameDataBase.LOCALIZATION_DATA_ID)!;
    }

    public void Dispose()
    {
        _sink.Dispose();
        Resources.ResetForTests();
    }

    [Fact]
    public void Both_files_load_from_resources_and_every_table_makes_a_keyed_table()
    {
        Assert.Empty(_log.Entries);
        Assert.NotNull(_game.GetData<BasicData>()!.Energy);
        // Rows are wrapped in a table keyed by ID, which the tests then use for lookups by name.
        Assert.Equal(4, new DataKeyArray<TowerData, string>(_game.GetData<TowerData[]>()).Length);
        Assert.True(new DataKeyArray<MobData, string>(_game.GetData<MobData[]>()).Length >= 5);
        Assert.NotNull(new DataKeyArray<ChestWeightsData, string>(_game.GetData<ChestWeightsData[]>())["ChestEliteMob"]);
        Assert.NotEmpty(new DataKeyArray<HeroLevels, string>(_game.GetData<HeroLevels[]>()).Array);
        Assert.NotEmpty(new DataKeyArray<LocalizationData, string>(_texts.GetData<LocalizationData[]>()).Array);

        // Gives Level_00 to Level_08. Both tables must hold exactly these nine keys in this order,
        // so adding a level means extending both and this range.
        string[] ids = Enumerable.Range(0, 9).Select(i => $"Level_{i:D2}").ToArray();
        Assert.Equal(ids, new DataKeyArray<LevelsData, string>(_game.GetData<LevelsData[]>()).Keys);
        Assert.Equal(ids, new DataKeyArray<LevelProgressionData, string>(_game.GetData<LevelProgressionData[]>()).Keys);
    }

    [Fact]
    public void The_balance_keeps_the_rules_the_battle_relies_on()
    {
        var towers = new DataKeyArray<TowerData, string>(_game.GetData<TowerData[]>());
        Assert.Equal(TowerAttackType.SingleTarget, towers["BigGun"].AttackType);
        Assert.Equal(TowerAttackType.SingleTarget, towers["MiniGun"].AttackType);
        Assert.Equal(TowerAttackType.Mortar, towers["Mortar"].AttackType);
        Assert.Equal(TowerAttackType.Cone, towers["Spinner"].AttackType);

        var mobs = _game.GetData<MobData[]>()!;
        // Corner slots lie about 0.71 from the base: a shorter reach could never hit it from there.
        Assert.All(mobs, m => Assert.True(m.AttackRange >= 0.75f, m.MobId));
        // At least one elite mob must name this chest in its reward; the other test checks that
        // the chest has a weights entry.
        Assert.Contains(mobs, m => m.MobType == MobType.Elite && m.Reward.Contains("ChestEliteMob"));

        // The tutorial waits for the hero's first level-up on level 0.
        var levels = new DataKeyArray<LevelsData, string>(_game.GetData<LevelsData[]>());
        var tutorial = levels["Level_00"];
        // The level names its hero preset, so the experience needed depends on both tables.
        var preset = new DataKeyArray<HeroLevels, string>(_game.GetData<HeroLevels[]>())[tutorial.HeroLevelPreset!];
        // ToDictionary throws on a repeated mob ID.
        var mobXp = mobs.ToDictionary(m => m.MobId!, m => m.XPValue);
        // Each wave yields its mob count times that mob's experience. Index 1 is the first
        // level-up, index 0 being the starting row, so killing every mob must be enough to reach
        // it.
        Assert.True(tutorial.Waves!.Sum(w => w.MobsPerSpawn * mobXp[w.MobID!]) >= preset.Levels![1].Experience);

        // Missions grow harder: more mobs and stronger scaling from one to the next.
        var progression = new DataKeyArray<LevelProgressionData, string>(_game.GetData<LevelProgressionData[]>());
        // Starts at 2 so that Level_02 is compared with Level_01; the tutorial, Level_00, stays
        // out of the progression. The growth is strict, and an equal count or multiplier fails.
        for (int i = 2; i <= 8; i++)
        {
            string id = $"Level_{i:D2}", previous = $"Level_{i - 1:D2}";
            Assert.True(levels[id].Waves!.Sum(w => w.MobsPerSpawn) > levels[previous].Waves!.Sum(w => w.MobsPerSpawn), id);
            Assert.True(progression[id].MultHP > progression[previous].MultHP, id);
        }
    }
}
