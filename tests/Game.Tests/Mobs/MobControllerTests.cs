/*
 * Runs the mobs controller through loading, starting, pausing, reloading, winning and cheat
 * spawns, and checks what a whole frame leaves behind. Tests get an unstarted fixture from Battle,
 * adjust its rows, then call Start, StartBattle and Frames in that order. LastFrameStep serves as
 * the probe for how far the last frame got before it stopped. Fakes for taps, camera and analytics
 * are put into private fields by reflection, which works only after Start has built the
 * controller.
 */
using System.Numerics;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Cheats.Model;
using Bulwark.Game.Controllers;
using Bulwark.Game.GameData;
using State = Bulwark.Game.Controllers.MobsController.SpawnScheduler.SpawnState;

namespace Bulwark.Game.Tests.Mobs;

public sealed class MobControllerTests
{
    /// <summary>
    /// Holds one pending tap. Reading it clears it, so a tap serves a single TryConsumeTap call and
    /// a later call in the same or the next frame gets false with a zero position.
    /// </summary>
    private sealed class FakeTaps : IInputTapProvider
    {
        public Vector2? Tap;

        public bool TryConsumeTap(out Vector2 screenPosition)
        {
            screenPosition = Tap ?? Vector2.Zero;
            bool had = Tap != null;
            Tap = null;
            return had;
        }
    }

    /// <summary>
    /// Wraps the fixture's real camera, so a screen point computed by a test and the controller's
    /// reading of that point use the same projection. Size locking does nothing here.
    /// </summary>
    internal sealed class FakeCamera(Camera camera) : ICamera
    {
        public Camera Camera => camera;
        public Transform MovingObject => camera.Transform;
        public float CameraSmoothTime => 0f;
        public bool IsCameraSizeLocked => false;
        public Bulwark.Game.View.CameraSettings GetSettings(Bulwark.Game.View.CameraMode mode) => default;
        public void LockCameraSize(float multiplier) { }
    }

    /// <summary>
    /// Returns the fixture before Start, because Start copies the row lists and later edits to them
    /// would not reach the controller. The single wave releases one crawler per 0.5 s, which is 15
    /// frames at the fixed step.
    /// </summary>
    private static MobFixture Battle(int mobs = 3)
    {
        var f = new MobFixture(WaveScheduleTests.Field);
        f.MobRows.Add(MobFixture.Mob("Crawler"));
        f.MobRows.Add(MobFixture.Mob("Mob1"));
        return f.WithLevel(0f, MobFixture.Wave(1, "Crawler", mobs, interval: 0.5f, side: 2));
    }

    /// <summary>
    /// Expected last steps are 7 while waiting for the start, 11 for a full frame, 5 with time
    /// stopped and 1 after completion. The time claim is still held when the level completes, so
    /// the final 1 also shows that the completion exit comes ahead of the pause exit.
    /// </summary>
    [Fact]
    public void TheFrameRunsItsStepsInOrderAndStopsEarlyWhereItShould()
    {
        using var f = Battle().Start();
        f.Frames(1);
        Assert.Equal(7, f.Mobs.LastFrameStep); // waiting for the start: nothing moves, nothing is indexed
        f.Mobs.StartBattle();
        f.Frames(1);
        Assert.Equal(11, f.Mobs.LastFrameStep);
        Assert.Equal(f.Spawner.ActiveCount, f.Mobs.SpatialIndex.Count);

        f.World.Clock.ClaimTimeScale(this).TimeScale = 0f;
        f.Frames(1);
        Assert.Equal(5, f.Mobs.LastFrameStep);
        f.Mobs.LevelCompleted();
        f.Frames(1);
        Assert.Equal(1, f.Mobs.LastFrameStep);
    }

    /// <summary>
    /// The mob position and count are taken before time stops and compared at the end, so both a
    /// moving mob and an extra wave spawn would fail the test. The cheat itself must work with a
    /// time scale of zero.
    /// </summary>
    [Fact]
    public void WhilePausedNothingAdvancesButAWaitingCheatSpawnStillTakesItsTap()
    {
        using var f = Battle();
        // The shipped kinds have no "Mob1"; the cheat's mob borrows the crawler's look here.
        var config = Bulwark.Engine.IO.Resources.Load<Bulwark.Game.View.MobPrefabsConfig>("MobPrefabsConfig")!;
        // Must come after the fixture's constructor, which sets the resource store, and before the
        // cheat spawns, since the mob needs a view registered under its id.
        config.Add(MobsController.CHEAT_MOB_ID, config.Mobs["Crawler"]);
        f.Start();
        var taps = new FakeTaps();
        MobFixture.Set(f.Mobs, "_inputTapProvider", taps);
        MobFixture.Set(f.Mobs, "_camera", new FakeCamera(f.CameraView.Camera!));
        f.Mobs.StartBattle();
        f.Frames(3);
        int before = f.Spawner.ActiveCount;
        var first = f.Live(0).CachedPos;
        f.World.Clock.ClaimTimeScale(this).TimeScale = 0f;

        var tab = Assert.Single(f.Cheats.Tabs);
        Assert.Equal("Mobs", tab.TabName);
        var button = Assert.IsType<ButtonCheatItem>(tab.CheatItems[0]);
        Assert.Equal("Spawn Mob1 on grid click", button.Name);
        Assert.IsType<SelectorCheatItem>(tab.CheatItems[1]);
        Assert.IsType<ToggleCheatItem>(tab.CheatItems[2]);

        taps.Tap = new Vector2(1f, 1f); // a stale tap is thrown away when the cheat starts
        button.OnClick();
        Assert.Equal(1, f.Cheats.CloseCalls);
        Assert.True(f.Mobs.IsCheatSpawnMobWaiting);
        taps.Tap = new Vector2(-5000f, -5000f); // off the grid: still waiting
        f.Frames(2);
        Assert.True(f.Mobs.IsCheatSpawnMobWaiting);
        var cell = new GridPosition(6, 6);
        // Grid positions are local to the location root, so the cell goes through the root's
        // transform before it is projected to the screen. The later check passes CachedPos
        // straight to WorldToGrid because that position is already in grid space.
        var world = f.Location.Root!.TransformPoint(f.Grid.GridToWorld(cell));
        var screen = f.CameraView.Camera!.WorldToScreenPoint(world);
        taps.Tap = new Vector2(screen.X, screen.Y);
        f.Frames(1);

        Assert.False(f.Mobs.IsCheatSpawnMobWaiting);
        Assert.Equal(before + 1, f.Spawner.ActiveCount);
        Assert.Equal(cell, f.Grid.WorldToGrid(f.Live(f.Spawner.ActiveCount - 1).CachedPos));
        Assert.Equal(first, f.Live(0).CachedPos);
        Assert.Equal(before + 1, f.Spawner.ActiveCount);
    }

    /// <summary>
    /// With the same path version the mobs' follower handles are still valid and have to be
    /// released. Loading the paths again invalidates them, and releasing one then would log an
    /// error containing "handle", which the last assertion looks for.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AReloadDropsTheLevelsMobsAndReleasesTheirFollowersOnlyWhenThePathsWereKept(bool newPathVersion)
    {
        using var f = Battle().Start();
        f.Mobs.StartBattle();
        // Twenty frames are about 0.67 s, longer than the 0.5 s spawn interval, so mobs holding
        // followers exist when the reload comes.
        f.Frames(20);
        Assert.True(f.Spawner.ActiveCount > 0);
        if (newPathVersion) f.Paths.LoadCurrentLocation(f.Location.Root!);
        // Releasing handles the paths already dropped would be refused; forgetting them is what a new version needs.
        var error = Record.Exception(f.Mobs.LevelLoaded);

        Assert.Null(error);
        Assert.Equal(1, f.Spawner.ActiveCount); // the new load's hidden preview mob
        Assert.Equal(State.WaitingStart, f.Scheduler.State);
        Assert.False(f.Spawner.IsReleased(f.Spawner.GetActiveSlot(0)));
        Assert.Empty(f.Loot.Drops);
        Assert.DoesNotContain(f.Errors(), e => e.Contains("handle"));
    }

    /// <summary>
    /// Nobody calls LevelLoaded here: the frame itself has to notice the changed PathVersion and
    /// reload. One frame is enough, and the scheduler is back to waiting for the start.
    /// </summary>
    [Fact]
    public void APathVersionChangedUnderTheBattleReloadsFromTheFrame()
    {
        using var f = Battle().Start();
        f.Mobs.StartBattle();
        f.Frames(5);
        f.Paths.LoadCurrentLocation(f.Location.Root!);
        f.Frames(1);
        Assert.Equal(State.WaitingStart, f.Scheduler.State);
        Assert.DoesNotContain(f.Errors(), e => e.Contains("handle"));
    }

    [Fact]
    public void ThePanelShowsOnLoadHidesOnCompletionAndReadsPreparationUntilTheStart()
    {
        // Loading is held back so that the panel can be seen hidden and the visibility handler is
        // attached before the first event.
        using var f = Battle().Start(load: false);
        var panel = f.Mobs.WavesPanel!;
        Assert.False(panel.SceneObject.ActiveSelf);
        var visible = new List<bool>();
        f.Mobs.StartBattleVisibleChanged += visible.Add;
        f.Mobs.LevelLoaded();
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.Equal("Preparation", panel._wavesText!.Value);
        Assert.False(panel._barFill!.Transform.Parent!.SceneObject.ActiveSelf);
        f.Mobs.StartBattle();
        Assert.Equal("Wave 1/1", panel._wavesText.Value);
        Assert.True(panel._barFill.Transform.Parent!.SceneObject.ActiveSelf);
        f.Mobs.LevelCompleted();
        Assert.False(panel.SceneObject.ActiveSelf);
        // One value for each of load, start and completion. The repeated false shows that the
        // event is raised even when the visibility does not change.
        Assert.Equal([true, false, false], visible);
    }

    [Fact]
    public void TheWinIsReportedOnceAndTheFrameThenStopsBeforeMovement()
    {
        using var f = Battle(mobs: 2).Start();
        // The hub calls back into LevelCompleted while the controller is still inside the frame
        // that reported the win, so this also covers re-entry. A single report must come out of
        // it.
        f.Hub.OnReport = f.Mobs.LevelCompleted;
        f.Mobs.StartBattle();
        f.Frames(30);
        // The forward loop relies on a kill leaving ActiveCount alone until a frame runs. If mobs
        // were removed inside the call, the second index would be skipped and only one drop
        // recorded.
        for (int i = 0; i < f.Spawner.ActiveCount; i++) f.Mobs.TryTakeDamage(f.Live(i).Handle, 1e6f, StatusEffectType.None);
        f.Frames(5);
        Assert.Equal([LevelCompleteReason.Win], f.Hub.Reports);
        Assert.Equal(2, f.Loot.Drops.Count);
        Assert.Equal(1, f.Mobs.LastFrameStep);
    }

    private sealed class RecordingAnalytics : Bulwark.Game.Controllers.Analytics.IAnalytics
    {
        public readonly List<(string Name, Dictionary<string, string>? Args)> Sent = new();
        public RecordingAnalytics() => Events = new Bulwark.Game.Controllers.Analytics.AllAnalyticEvents((n, a) => Sent.Add((n, a)));
        public Bulwark.Game.Controllers.Analytics.AllAnalyticEvents Events { get; }
    }

    [Fact]
    public void EachWaveStartSendsItsStepWithTheOneBasedWaveAndWholeHitPoints()
    {
        using var f = Battle();
        // Battle has already added a level under the same id, so it is removed before the two-wave
        // level takes its place. With no delay and no pause between waves, both start within three
        // frames.
        f.LevelRows.Clear();
        f.WithLevel(0f, MobFixture.Wave(1, "Crawler", 1, side: 2), MobFixture.Wave(2, "Crawler", 1, side: 2));
        f.Start();
        var analytics = new RecordingAnalytics();
        MobFixture.Set(f.Mobs, "_analytics", analytics);
        // The fraction tells truncation from rounding: 87.9 has to be sent as "87", where rounding
        // would give "88".
        f.Base.HP = 87.9f;
        f.Mobs.StartBattle();
        f.Frames(3);
        Assert.Equal(2, analytics.Sent.Count);
        var (name, args) = analytics.Sent[0];
        Assert.Equal("level_step", name);
        Assert.Equal(("1", "87", "100", "Test"), (args!["level_wave"], args["base_hp"], args["player_hp"], args["level_id"]));
        Assert.Equal("2", analytics.Sent[1].Args!["level_wave"]);
    }

    [Fact]
    public void AMissingProgressionRowFailsTheLoadNamingTableAndLocation()
    {
        // The progression rows are emptied before Start copies them, and loading is left out of
        // Start so that the exception surfaces inside Assert.Throws. The final count of zero shows
        // that the failed load left no preview mob.
        using var f = Battle();
        f.Progression.Clear();
        f.Start(load: false);
        var error = Assert.Throws<KeyNotFoundException>(f.Mobs.LevelLoaded);
        Assert.Contains("LevelProgressionData", error.Message);
        Assert.Contains("'Test'", error.Message);
        Assert.Equal(0, f.Spawner.ActiveCount);
    }

    [Fact]
    public void TheCheatSpawnOfAMissingMob1IsLoggedOnce()
    {
        // The row is removed before Start for the same reason. Two attempts must give one log
        // entry, so the spawner has to remember that it has already reported this id.
        using var f = Battle();
        f.MobRows.RemoveAll(r => r.MobId == "Mob1");
        f.Start();
        f.Spawner.TrySpawnMobAtGridPosition(MobsController.CHEAT_MOB_ID, new GridPosition(5, 5), 1f, 1f);
        f.Spawner.TrySpawnMobAtGridPosition(MobsController.CHEAT_MOB_ID, new GridPosition(5, 5), 1f, 1f);
        Assert.Single(f.Errors(), e => e.Contains("MobID 'Mob1' was not found"));
    }
}
