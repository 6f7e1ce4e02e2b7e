/*
 * Follows the hub through a whole mission: starting it, reporting a win or a loss, showing the
 * banner, unloading the level and reopening the window. Most tests write a save with the tutorial
 * done, launch, and click the play button; without such a save the launch goes straight into level
 * 0. A result is recorded as soon as it is reported, while the unloading waits for the banner, so
 * tests of progress or analytics need no extra frames. Tests of saving reopen the save system and
 * read the folder again.
 */
using Bulwark.Game.Controllers;
using Bulwark.Game.Controllers.Analytics;
using Bulwark.Game.Controllers.TutorialRelated;
using Bulwark.Game.Save;
using Bulwark.Game.Time;
using Bulwark.Game.View.UI;

namespace Bulwark.Game.Tests.Hub;

public sealed class HubFlowTests : HubFixture
{
    private static readonly long Now = Start.Ticks;

    // The shipped configuration: the tutorial level and eight missions.
    private const int LEVEL_COUNT = 9;

    /// <summary>
    /// The opened value is the highest mission index reached, while the selected value is a
    /// carousel slot counted from zero: slot 0 starts mission 1.
    /// </summary>
    private void LaunchInHub(int opened = 3, int selected = 0, int energy = 30)
    {
        WriteSave(new HubSnapshot { CurrentEnergy = energy, LastEnergyRefillTime = Now, LastOpenedMissionIndex = opened, LastSelectedMissionIndex = selected });
        Launch();
    }

    [Fact]
    public void AFirstStartPlaysTheTutorialLevelAtOnceAndFree()
    {
        Launch();

        Assert.True(Hub.IsMissionRunning);
        Assert.Equal(0, Hub.CurrentMissionIndex);
        Assert.NotNull(Level.CurrentLocation);
        Assert.False(Hub.HubWindow!.IsOpen);
        // A paid start would have left 25.
        Assert.Equal(30, Hub.CurrentEnergy);
    }

    [Fact]
    public void ACrashMidTutorialStartsLevelZeroAgain()
    {
        // The tutorial is marked as started but not completed, the state a save holds when the
        // game dies in the middle of it.
        WriteSave(new HubSnapshot { CurrentEnergy = 30, LastEnergyRefillTime = Now }, new TutorialsSnapshot { Started = TutorialId.FtueLevel });
        Launch();

        Assert.True(Hub.IsMissionRunning);
        Assert.Equal(0, Hub.CurrentMissionIndex);
    }

    [Fact]
    public void TheBannerUnloadsTheLevelAfterTwoUnscaledSecondsWhileGameTimeStands()
    {
        Launch();
        // With game time paused, a banner timed by it would never end; the return has to count
        // unscaled time.
        Resolve<ITime>(Scope).Pause(TimePauseOwner.User);

        Hub.CheatWinLevel();
        Assert.True(Hub.LevelCompleteView!.SceneObject.ActiveSelf);
        Assert.Equal(LevelCompleteStateView.WIN_LOC, Hub.LevelCompleteView.CaptionKey);
        // The helper rounds up and adds a frame, so this is 55 frames, about 1.83 seconds, still
        // short of two.
        StepSeconds(1.8f);
        Assert.NotNull(Level.CurrentLocation);
        Assert.False(Hub.HubWindow!.IsOpen);

        // Ten more frames bring the total to about 2.17 seconds, just past the limit.
        StepSeconds(0.3f);
        Assert.Null(Level.CurrentLocation);
        Assert.True(Hub.HubWindow.IsOpen);
        Assert.False(Hub.IsReturnFlowActive);
    }

    [Fact]
    public void WinningTheTutorialLevelOpensOneSlotAndSelectsTheFirst()
    {
        Launch();

        Hub.CheatWinLevel();
        StepSeconds(2.2f);

        // Mission 1 is now open and sits in slot 0, so the selection stays at 0 although the
        // opened index has moved from 0 to 1.
        Assert.Equal((1, 0), (Hub.LastOpenedMissionIndex, Hub.Snapshot.LastSelectedMissionIndex));
        Assert.True(Hub.MissionsPanel!.SelectedSlot.IsUnlocked);
        Assert.True(Hub.HubWindow!.StartMissionButton!.Interactable);
    }

    [Fact]
    public void ASecondReportDuringTheReturnIsIgnored()
    {
        LaunchInHub(opened: 3);
        Click(Hub.HubWindow!.StartMissionButton!);

        Hub.ReturnToHub(LevelCompleteReason.Win);
        // The first report is still in its banner phase here, as no frame has been stepped. The
        // loss must change neither the progress, the events nor the caption.
        Hub.ReturnToHub(LevelCompleteReason.Lose);

        Assert.Equal(4, Hub.LastOpenedMissionIndex);
        Assert.Single(Events(MainEvents.LEVEL_WINRATE));
        Assert.Single(Events(MainEvents.LEVEL));
        Assert.Equal(LevelCompleteStateView.WIN_LOC, Hub.LevelCompleteView!.CaptionKey);
    }

    /// <summary>
    /// The first row replays mission 1 with three already open and still opens a fourth. In both
    /// rows the selection moves on by one slot.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 4, 1)]
    [InlineData(3, 2, 4, 3)]
    public void EveryWinOpensOneMoreMissionEvenAReplay(int opened, int selected, int expectedOpened, int expectedSelected)
    {
        LaunchInHub(opened, selected);
        Click(Hub.HubWindow!.StartMissionButton!);
        Assert.Equal(selected + 1, Hub.CurrentMissionIndex);

        Hub.CheatWinLevel();

        Assert.Equal((expectedOpened, expectedSelected), (Hub.LastOpenedMissionIndex, Hub.Snapshot.LastSelectedMissionIndex));
    }

    [Fact]
    public void TheOpenedCountStopsAtTheLastMission()
    {
        // The last mission, 8, is in slot 7. A win there has nothing further to open or select, so
        // both values must stay.
        LaunchInHub(opened: LEVEL_COUNT - 1, selected: LEVEL_COUNT - 2);
        Click(Hub.HubWindow!.StartMissionButton!);

        Hub.CheatWinLevel();

        Assert.Equal((LEVEL_COUNT - 1, LEVEL_COUNT - 2), (Hub.LastOpenedMissionIndex, Hub.Snapshot.LastSelectedMissionIndex));
    }

    [Fact]
    public void ALossSendsTheBaseDestroyedReasonAndOpensNothing()
    {
        LaunchInHub(opened: 3);
        Click(Hub.HubWindow!.StartMissionButton!);

        Hub.CheatLoseLevel();

        Assert.Equal(3, Hub.LastOpenedMissionIndex);
        // Exactly one result event may exist, and it must carry the reason for the loss.
        Assert.Contains("base_destroyed", Assert.Single(Events(MainEvents.LEVEL_WINRATE)));
        // This event accompanies a win, so a loss must not write it.
        Assert.Empty(Events(MainEvents.LEVEL));
        Assert.Equal(LevelCompleteStateView.FAIL_LOC, Hub.LevelCompleteView!.CaptionKey);
    }

    [Fact]
    public void PlaySpendsTheCostAndARestartSpendsSendsAndRaisesNothing()
    {
        LaunchInHub(opened: 3);
        Click(Hub.HubWindow!.StartMissionButton!);
        Assert.Equal(25, Hub.CurrentEnergy);

        // The mission was paid for by the click, 30 down to 25. The restart reloads the level
        // within that payment and reports no result for the attempt given up.
        Hub.RestartLevel();

        Assert.Equal(25, Hub.CurrentEnergy);
        Assert.True(Hub.IsMissionRunning);
        Assert.NotNull(Level.CurrentLocation);
        Assert.Empty(Events(MainEvents.LEVEL_WINRATE));
        Assert.Equal(3, Hub.LastOpenedMissionIndex);
    }

    [Fact]
    public void WithoutEnoughEnergyPlayDoesNothing()
    {
        // One unit less than the cost of 5, the closest refused case.
        LaunchInHub(opened: 3, energy: 4);

        Assert.False(Hub.HubWindow!.StartMissionButton!.Interactable);
        // Clicks in spite of the disabled state, to prove that a real pointer press cannot start
        // the mission either.
        Click(Hub.HubWindow.StartMissionButton);

        Assert.False(Hub.IsMissionRunning);
        Assert.Equal(4, Hub.CurrentEnergy);
    }

    [Fact]
    public void AWinThenAWindowCloseKeepsTheOpenedMission()
    {
        LaunchInHub(opened: 3);
        Click(Hub.HubWindow!.StartMissionButton!);
        Hub.CheatWinLevel();

        // Losing focus and then draining is how a closing window looks to the game. No frame is
        // stepped after the win, so the progress has to reach the disk without waiting for a later
        // one.
        World.SetFocus(false);
        World.DrainBeforeExit(TimeSpan.FromSeconds(5));

        SaveSystem.ResetForTests();
        SaveSystem.Init(Folder);
        Assert.Equal(4, new Save<HubSnapshot>(HubController.HUB_SAVE_KEY, new HubSnapshot()).Data.LastOpenedMissionIndex);
    }

    [Fact]
    public void BackToMissionsUnloadsAtOnceWithoutBannerOrProgress()
    {
        LaunchInHub(opened: 3);
        Click(Hub.HubWindow!.StartMissionButton!);

        // Without a reason this is a plain exit: no frame is stepped before the checks, so the
        // level must be gone by the time the call returns.
        Hub.ReturnToHub();

        Assert.Null(Level.CurrentLocation);
        Assert.True(Hub.HubWindow.IsOpen);
        Assert.False(Hub.LevelCompleteView!.SceneObject.ActiveSelf);
        Assert.Equal(3, Hub.LastOpenedMissionIndex);
        Assert.Empty(Events(MainEvents.LEVEL_WINRATE));
    }

    [Fact]
    public void EscLeavesTheHubOpen()
    {
        LaunchInHub();

        // Press and release fall in separate frames, so the game sees the key go down and come up.
        Input.SetKey(Bulwark.Engine.Input.Key.Escape, true);
        Step();
        Input.SetKey(Bulwark.Engine.Input.Key.Escape, false);
        Step();

        Assert.True(Hub.HubWindow!.IsOpen);
    }

    [Fact]
    public void ALevelThatFailsToLoadLogsAndReopensTheHub()
    {
        LaunchInHub(opened: 3);

        // Far beyond the last level, 8, and called directly because no slot leads there.
        Hub.StartMission(99);

        Assert.Contains(Errors(), m => m.StartsWith("Level 99 could not be loaded", StringComparison.Ordinal));
        Assert.False(Hub.IsMissionRunning);
        Assert.True(Hub.HubWindow!.IsOpen);
        // The hub has to be wholly usable again after the failure, currency panel included, not
        // just free of a running mission.
        Assert.True(Hub.CurrencyPanel!.SceneObject.ActiveSelf);
        Assert.Null(Level.CurrentLocation);
    }

    [Fact]
    public void AFailingFocusListenerNeitherSilencesTheOthersNorSkipsTheSave()
    {
        LaunchInHub(opened: 3);
        var heard = new List<bool>();
        // The throwing listener comes first on purpose: the second hears the change only if the
        // exception is caught for that listener alone and the loop goes on.
        Hub.FocusListeners = [new ThrowingFocus(), new RecordingFocus(heard)];
        Click(Hub.HubWindow!.StartMissionButton!);
        Hub.CheatWinLevel();

        World.SetFocus(false);
        World.DrainBeforeExit(TimeSpan.FromSeconds(5));

        Assert.Equal([false], heard);
        // The exception may be contained but not swallowed: its message has to appear in the log.
        Assert.Contains(LogSink.Entries, e => e.Message.Contains("focus probe", StringComparison.Ordinal));
        SaveSystem.ResetForTests();
        SaveSystem.Init(Folder);
        Assert.Equal(4, new Save<HubSnapshot>(HubController.HUB_SAVE_KEY, new HubSnapshot()).Data.LastOpenedMissionIndex);
    }

    [Fact]
    public void EveryLevelListenerHearsTheResultOnceAndAtOnce()
    {
        LaunchInHub(opened: 3);
        Click(Hub.HubWindow!.StartMissionButton!);
        var first = new CountingLevelLoad();
        var second = new CountingLevelLoad();
        // Set after the level has loaded, so the counters see only what the reports below cause.
        Hub.LevelLoads = [first, second];

        Hub.ReturnToHub(LevelCompleteReason.Lose);
        Hub.ReturnToHub(LevelCompleteReason.Win);

        Assert.Equal((1, 1), (first.Completed, second.Completed));
        // Listeners were told before the unloading, which still waits for the banner.
        Assert.NotNull(Level.CurrentLocation);
    }

    private sealed class CountingLevelLoad : Bulwark.Game.Locations.ILevelLoad
    {
        public int Completed;
        public void LevelLoaded() { }
        /// <summary>
        /// Counts calls instead of setting a flag, so a second notification would show up as 2.
        /// </summary>
        public void LevelCompleted() => Completed++;
        public void LevelUnloaded() { }
    }

    private sealed class ThrowingFocus : IApplicationFocus
    {
        public void ChangeApplicationFocus(bool focus) => throw new InvalidOperationException("focus probe");
    }

    private sealed class RecordingFocus(List<bool> heard) : IApplicationFocus
    {
        public void ChangeApplicationFocus(bool focus) => heard.Add(focus);
    }
}
