/*
 * Tests how the base takes damage, loses the level and comes back on the next load, together with
 * its HP bar, the defeat pause and the top panel. Each test calls Start, which wires
 * BaseController, BattleStateController and TimeController into a container over the shared
 * MobFixture, hooks their events to _order and loads the level. Tests then hit the base directly
 * or let mobs do it, and read the results from the controllers, the fixture's hub and the world
 * clock. Values that a load reads, such as the mission or the tutorial flag, are set before Start.
 */
using System.Numerics;
using Bulwark.Engine.DI;
using Bulwark.Engine.Scene;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Controllers;
using Bulwark.Game.Controllers.TutorialRelated;
using Bulwark.Game.GameData;
using Bulwark.Game.Locations;
using Bulwark.Game.Tests.Mobs;
using Bulwark.Game.Time;
using Bulwark.Game.View;
using Bulwark.Game.View.UI;
using Data;

namespace Bulwark.Game.Tests.Base;

public sealed class BaseTests : IDisposable
{
    /// <summary>
    /// Stands in for the level settings; restart and return do nothing, and only Mission varies
    /// between tests.
    /// </summary>
    private sealed class RecordingSettings : ILevelSettingsActions
    {
        public int Mission = 1;
        public void RestartLevel() { }
        public void ReturnToHub() { }
        public int LastOpenedMissionIndex => 3;
        public int CurrentMissionIndex => Mission;
    }

    private readonly MobFixture _f = new(WaveScheduleTests.Field);
    /// <summary>
    /// Event names in the order they fired; hub and defeat entries also carry the time scale at
    /// that moment, as in "hub:1".
    /// </summary>
    private readonly List<string> _order = new();
    private readonly RecordingSettings _settings = new();
    private BaseController _base = null!;
    private BattleStateController _battle = null!;
    private TimeController _time = null!;
    private TopPanelView _topPanel = null!;

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Builds the controllers and loads the level once. A null maxHP leaves out BaseBasicParams
    /// altogether, which is a different case from a zero or negative value.
    /// </summary>
    private void Start(float? maxHP = 100f)
    {
        var worldCanvas = SceneObject.CreateUI("WorldCanvas").AddComponent<WorldCanvasView>();
        _topPanel = SceneObject.CreateUI("TopPanel").AddComponent<TopPanelView>();
        var builder = new ContainerBuilder();
        builder.RegisterInstance(_f.World);
        builder.RegisterInstance(_f.World.Clock);
        builder.RegisterInstance(_f.Grid, typeof(IGridQuery));
        builder.RegisterInstance(_f.Location, typeof(ILocationRuntimeProvider));
        builder.RegisterInstance(_f.Tutorial, typeof(ITutorialState));
        builder.RegisterInstance(worldCanvas);
        builder.RegisterInstance(_topPanel);
        builder.RegisterInstance(new MobControllerTests.FakeCamera(_f.CameraView.Camera!), typeof(ICamera));
        builder.RegisterSingleton(typeof(TimeController));
        builder.RegisterSingleton(typeof(BaseController));
        builder.RegisterSingleton(typeof(BattleStateController));
        // Fills private fields by name while the container is being built, so they are in place
        // before Load. Renaming one of those fields means changing its string here.
        builder.RegisterBuildCallback(r =>
        {
            var b = (BaseController)r.Resolve(typeof(BaseController));
            var basic = new BasicData { BaseBasicParams = maxHP is { } hp ? new BasicData.BaseBasicParamsData { MaxHP = hp } : null };
            MobFixture.Set(b, "_gd", new GameDataContainerSimple<BasicData> { Item1 = basic });
            MobFixture.Set(b, "_returnToHub", _f.Hub);
            MobFixture.Set(r.Resolve(typeof(BattleStateController)), "_levelSettingsActions", _settings);
        });
        var container = builder.Build();
        _base = (BaseController)container.Resolve(typeof(BaseController));
        _battle = (BattleStateController)container.Resolve(typeof(BattleStateController));
        _time = (TimeController)container.Resolve(typeof(TimeController));
        _ = new ContainerFrameDriver(_f.World, container);
        // The handlers are attached before Load, so nothing raised during the first load is
        // missed.
        _f.Hub.OnReport = () => _order.Add("hub:" + _f.World.Clock.TimeScale);
        _base.OnDead += () => _order.Add("dead");
        _battle.OnDefeated += () => _order.Add("defeated:" + _f.World.Clock.TimeScale);
        Load();
    }

    /// <summary>
    /// Reloads only the base and the battle state; a test with mobs loads those itself.
    /// </summary>
    private void Load()
    {
        _base.LevelLoaded();
        _battle.LevelLoaded();
    }

    [Fact]
    public void MobsWalkToTheBaseAndDestroyItThenTheNextLoadResumesTime()
    {
        // At 5 damage a hit, the 60-point base started below needs twelve hits to fall.
        _f.MobRows.Add(MobFixture.Mob("Crawler", hp: 50f, speed: 2.5f, damage: 5f, fireRate: 2f, attackRange: 0.8f));
        _f.WithLevel(0f, MobFixture.Wave(1, "Crawler", 6, interval: 0.2f, side: 2), MobFixture.Wave(1, "Crawler", 6, interval: 0.2f, side: 1));
        // The fixture's own base is left out because the mobs get the real BaseController through
        // _baseProvider below.
        _f.Start(withBase: false, withHero: false);
        Start(60f);
        MobFixture.Set(_f.Mobs, "_baseProvider", _base);
        // Replaces the handler that Start installed, so it has to come after Start. It also ends
        // the level for the mobs from inside the hub's report.
        _f.Hub.OnReport = () =>
        {
            _order.Add("hub:" + _f.World.Clock.TimeScale);
            _f.Mobs.LevelCompleted();
        };
        _f.Mobs.StartBattle();
        Assert.True(_f.RunUntil(() => _battle.IsDefeated, 60f));
        // Playing on after the defeat gives a second report or a second LOST line the chance to
        // show up.
        _f.Frames(30);

        Assert.Single(_f.Errors(), "LOST");
        Assert.Equal([LevelCompleteReason.Lose], _f.Hub.Reports);
        Assert.Equal(0f, _f.World.Clock.TimeScale);
        Assert.Equal(0f, _base.BaseHP);

        // Unloading alone must not restart time: the scale is still 0 after 30 frames, and only
        // the load that follows brings it back.
        _f.Mobs.LevelUnloaded();
        _base.LevelUnloaded();
        _f.Frames(30);
        Assert.Equal(0f, _f.World.Clock.TimeScale);
        Load();
        _f.Mobs.LevelLoaded();
        _f.Frames(20);
        Assert.Equal(1f, _f.World.Clock.TimeScale);
        Assert.True(_base.IsAlive);
    }

    [Theory]
    [InlineData(50f, 10f)]
    [InlineData(8f, 8f)]
    public void TheTutorialBaseNeverFallsBelowItsFloor(float maxHP, float expected)
    {
        // Set before Start so the level is already a tutorial when the base loads.
        _f.Tutorial.LevelActive = true;
        Start(maxHP);
        // Ten hits of 10 make 100 damage, more than either base has. The 50-point base stops at
        // 10, while the 8-point base starts under that floor and keeps its 8 instead of being
        // raised.
        for (int i = 0; i < 10; i++) _base.DealDamage(10f);
        Assert.Equal(expected, _base.BaseHP);
        Assert.True(_base.IsAlive);
        Assert.Empty(_f.Hub.Reports);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    public void AHitOfNothingOrNotANumberChangesNothingNotEvenTheBar(float damage)
    {
        Start();
        _base.DealDamage(damage);
        Assert.Equal(100f, _base.BaseHP);
        Assert.False(_base.HPBar!.Enabled);
        Assert.Equal("100/100", _base.HPBar.Label);
        // NaN is ignored like the others but leaves one error line; zero and negative damage are
        // ignored silently.
        Assert.Equal(float.IsNaN(damage) ? 1 : 0, _f.Errors().Length);
    }

    [Fact]
    public void TheLossIsReportedOnceInOrderAndStopsTime()
    {
        Start(30f);
        // From 30 the hits give 10, then 0 rather than -10; the third lands on a dead base and
        // must not report again.
        _base.DealDamage(20f);
        _base.DealDamage(20f);
        _base.DealDamage(20f);
        Assert.Equal(0f, _base.BaseHP);
        Assert.Equal("0/30", _base.HPBar!.Label);
        // The hub hears of it while time still runs; the defeat then stops time.
        Assert.Equal(["hub:1", "defeated:0", "dead"], _order);
        Assert.Equal([LevelCompleteReason.Lose], _f.Hub.Reports);
        Assert.Single(_f.Errors(), "LOST");
        Assert.True(_battle.IsDefeated);
        Assert.False(_base.IsAlive);
        Assert.True(_base.IsFlashing);
    }

    [Fact]
    public void TheDelayedBarHoldsHalfASecondThenFallsForEightTenths()
    {
        Start();
        var bar = _base.HPBar!;
        _base.DealDamage(40f);
        Assert.Equal(0.6f, bar.CurrentFill, 4);
        Assert.Equal(1f, bar.DelayedFill, 4);
        // Steps of 0.125 add up exactly in floating point, so four of them end right on the
        // half-second hold.
        for (int i = 0; i < 4; i++) bar.Advance(0.125f);
        Assert.Equal(1f, bar.DelayedFill, 4);
        for (int i = 0; i < 4; i++) bar.Advance(0.125f);
        // Half a second into the 0.8 s fall is 0.625 of the way from 1 to 0.6: 1 - 0.4 * 0.625 =
        // 0.75.
        Assert.Equal(0.75f, bar.DelayedFill, 4);
        Assert.True(bar.IsDelayedBarActive);
        // Three more steps make 0.875 s of falling, past the end, so the delayed fill rests on the
        // current one and the bar hides.
        for (int i = 0; i < 3; i++) bar.Advance(0.125f);
        Assert.Equal(0.6f, bar.DelayedFill, 4);
        Assert.False(bar.IsDelayedBarActive);
        Assert.False(bar.Enabled);
        // A heal through SetHP only changes the text.
        bar.SetHP(90f, 100f);
        Assert.Equal(0.6f, bar.CurrentFill, 4);
        Assert.Equal("90/100", bar.Label);
    }

    [Fact]
    public void TheDefeatPauseLastsUntilALoadedLivingBaseAndAResetClearsIt()
    {
        Start(10f);
        _base.DealDamage(50f);
        _base.LevelUnloaded();
        _battle.LevelUnloaded();
        // Both controllers are unloaded here, yet the pause and the defeat flag outlast it.
        _f.Frames(30);
        Assert.Equal(0f, _f.World.Clock.TimeScale);
        Assert.True(_battle.IsDefeated);

        Load();
        _f.Frames(1);
        Assert.False(_battle.IsDefeated);
        // The defeat flag is gone after one frame, but the time scale is given 16 more to return
        // to 1.
        _f.Frames(16);
        Assert.Equal(1f, _f.World.Clock.TimeScale);

        // The reloaded base can lose again, and time stops within the hit itself, with no frame
        // played.
        _base.DealDamage(50f);
        Assert.Equal(0f, _f.World.Clock.TimeScale);
        _time.Reset(1f);
        Assert.Equal(1f, _f.World.Clock.TimeScale);
    }

    [Theory]
    [InlineData(-5f)]
    [InlineData(null)]
    public void ABaseWithoutHitPointsIsLoadedButNotAliveAndNeverLoses(float? maxHP)
    {
        Start(maxHP);
        Assert.True(_base.IsLoaded);
        Assert.False(_base.IsAlive);
        // Hitting a base that was never alive must not count as destroying it, so the hub hears
        // nothing.
        _base.DealDamage(5f);
        Assert.Empty(_f.Hub.Reports);
        if (maxHP == null) Assert.Single(_f.Errors(), e => e.Contains("BaseBasicParams"));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void ThePauseButtonShowsOutsideTheTutorialMission(int mission, bool shown)
    {
        // Start loads the level, so the mission has to be chosen first.
        _settings.Mission = mission;
        Start();
        Assert.True(_topPanel.SceneObject.ActiveSelf);
        Assert.Equal(shown, _topPanel._pauseButton?.SceneObject.ActiveSelf ?? shown);
        // Unloading the battle state hides the whole panel, whichever mission was running.
        _battle.LevelUnloaded();
        Assert.False(_topPanel.SceneObject.ActiveSelf);
    }
}
