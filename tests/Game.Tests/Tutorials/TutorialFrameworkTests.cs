/*
 * Tests TutorialController by itself, with a clock advanced by hand and probes for pauses and
 * analytics. Controller builds it from a list of tutorials and an optional stored record; Level
 * and Mark make small tutorials whose commands write their names into _journal. A test then loads
 * a level or triggers an id, calls Frames to tick, and compares the journal, the snapshot and the
 * probes. SaveSystem and PanelManager keep static state, so they are reset both before and after
 * each test.
 */
using Bulwark.Engine.Core;
using Bulwark.Engine.Logging;
using Bulwark.Game.Controllers.TutorialRelated;
using Bulwark.Game.Controllers.TutorialRelated.Commands;
using Bulwark.Game.Save;
using Bulwark.Game.Time;
using Bulwark.Game.View.UI;

namespace Bulwark.Game.Tests.Tutorials;

public sealed class TutorialFrameworkTests : IDisposable
{
    private readonly Clock _clock = new();
    private readonly PauseProbe _time = new();
    private readonly AnalyticsProbe _analytics = new();
    private readonly CaptureLogSink _log = new();
    /// <summary>
    /// Disposing of this handle takes the log sink out again; without that, later tests would go on
    /// writing into this test's log.
    /// </summary>
    private readonly IDisposable _sink;
    /// <summary>
    /// The names of the commands that ran, in order; a replayed command appears twice.
    /// </summary>
    private readonly List<string> _journal = new();

    public TutorialFrameworkTests()
    {
        SaveSystem.ResetForTests();
        PanelManager.ResetForTests();
        _sink = EngineLog.AddSink(_log);
    }

    public void Dispose()
    {
        _sink.Dispose();
        PanelManager.ResetForTests();
        SaveSystem.ResetForTests();
    }

    private TutorialController Controller(Func<TutorialController, IEnumerable<Bulwark.Game.Controllers.TutorialRelated.Tutorial>> tutorials,
        TutorialsSnapshot? stored = null)
    {
        // The field is set before anything else because the start condition built by Level reads
        // the controller through it.
        var controller = _controller = new TutorialController { TutorialsFactory = tutorials };
        controller.SetCollaboratorsForTests(_time, _analytics, _clock);
        controller.AcquireDatabase();
        if (stored != null)
        {
            // The stored record has to be in place before PostInitialize, since that call checks
            // and repairs it.
            controller.Snapshot.Started = stored.Started;
            controller.Snapshot.CompletedTutorials = stored.CompletedTutorials;
        }
        controller.PostInitialize();
        return controller;
    }

    private TutorialController? _controller;

    // The game's level tutorial only starts while it is the loaded level's tutorial.
    private Bulwark.Game.Controllers.TutorialRelated.Tutorial Level(params ICommand[] commands)
        => new(TutorialId.FtueLevel, 0, commands,
            s => _controller!.IsTutorialLevelActive(TutorialId.FtueLevel) && !s.CompletedTutorials.Contains(TutorialId.FtueLevel),
            skipTimeControl: true);

    /// <summary>
    /// Finishes as soon as it runs, so it marks the moment its turn came without holding up the
    /// commands after it.
    /// </summary>
    private ICommand Mark(string name) => new CustomActionCommand(() => _journal.Add(name));

    /// <summary>
    /// The clock moves before the tick, so each tick sees a frame of 1/30 s already passed.
    /// </summary>
    private void Frames(TutorialController controller, int count)
    {
        for (int i = 0; i < count; i++)
        {
            _clock.Advance(1.0 / 30.0);
            controller.Tick();
        }
    }

    [Fact]
    public void ALevelTutorialIsRecordedWhenItStartsAndFinishesWithOneFinishEvent()
    {
        bool isOpen = false;
        var controller = Controller(_ => [Level(Mark("a"), new WaitForConditionCommand(() => isOpen), Mark("b"))]);
        var started = new List<TutorialId>();
        int completed = 0;
        controller.TutorialStarted += started.Add;
        controller.TutorialCompleted += () => completed++;

        controller.LevelLoaded();
        // Loading the level already records the start, but no command runs until the first tick.
        Assert.Equal(TutorialId.FtueLevel, controller.Snapshot.Started);
        Assert.Empty(controller.Snapshot.CompletedTutorials);
        Assert.True(controller.TutorialPending);

        Frames(controller, 1);
        Assert.Equal([TutorialId.FtueLevel], started);
        // The id enters the completed set when the tutorial starts, while Started still names it.
        // An id found in both places therefore means an unfinished run.
        Assert.Contains(TutorialId.FtueLevel, controller.Snapshot.CompletedTutorials);
        Assert.True(controller.TutorialRunning);
        Assert.True(controller.IsTutorialCompletedOrStarted(TutorialId.FtueLevel));
        Assert.True(controller.IsTutorialLevelActive(TutorialId.FtueLevel));
        Assert.Equal(["a"], _journal);

        isOpen = true;
        // One tick sees the condition come true, runs the last command and finishes the tutorial.
        Frames(controller, 1);
        Assert.Equal(["a", "b"], _journal);
        Assert.False(controller.TutorialRunning);
        Assert.Equal(1, completed);
        // Clearing Started is what turns the record from running into done.
        Assert.Equal(TutorialId.None, controller.Snapshot.Started);
        Assert.Contains(TutorialId.FtueLevel, controller.Snapshot.CompletedTutorials);
        var finish = Assert.Single(_analytics.Sent);
        Assert.Equal("tutorial_finish", finish.Name);
        Assert.Equal("ftuelevel", finish.Args!["tutorial_name"]);
        Assert.Contains(_log.Entries, e => e.Message.Contains("[TUTORIAL]: Tutorial started: FtueLevel"));
        Assert.Contains(_log.Entries, e => e.Message.Contains("[TUTORIAL]: Tutorial completed: FtueLevel"));

        // With the id completed, a second load of the level must neither run a command nor make
        // the tutorial active.
        controller.LevelUnloaded();
        controller.LevelLoaded();
        Frames(controller, 2);
        Assert.Equal(["a", "b"], _journal);
        Assert.False(controller.IsTutorialLevelActive(TutorialId.FtueLevel));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALevelEndWhileTheTutorialRunsPutsItBackToWaitingAndItReplaysFromItsFirstCommand(bool isWon)
    {
        var controller = Controller(_ => [Level(Mark("first"), new WaitForConditionCommand(() => false))]);
        int completed = 0;
        controller.TutorialCompleted += () => completed++;
        controller.LevelLoaded();
        Frames(controller, 1);

        // A won level reports its completion before the unload and a lost one only unloads. Either
        // way the unfinished tutorial has to be rolled back.
        if (isWon) controller.LevelCompleted();
        controller.LevelUnloaded();

        Assert.False(controller.TutorialRunning);
        Assert.False(controller.TutorialPending);
        Assert.Equal(TutorialId.FtueLevel, controller.Snapshot.Started);
        // The id was added to the set at the start and is taken out again here, or the next load
        // would treat the tutorial as done.
        Assert.DoesNotContain(TutorialId.FtueLevel, controller.Snapshot.CompletedTutorials);
        Assert.Equal(0, completed);
        Assert.Empty(_analytics.Sent);

        controller.LevelLoaded();
        Frames(controller, 1);
        // The second entry shows that the replay begins at the first command and not at the one
        // that was interrupted.
        Assert.Equal(["first", "first"], _journal);
        Assert.True(controller.TutorialRunning);
    }

    [Fact]
    public void ARestartInTheMiddleReplaysTheTutorialFromItsFirstCommand()
    {
        // What the record holds after the app closed mid-tutorial: started, and in the set.
        var stored = new TutorialsSnapshot { Started = TutorialId.FtueLevel, CompletedTutorials = [TutorialId.FtueLevel] };
        var controller = Controller(_ => [Level(Mark("first"), new WaitForConditionCommand(() => false))], stored);

        // Initialization has already resolved the double entry by taking the id out of the set.
        // Nothing is pending yet, because a level tutorial waits for its level.
        Assert.False(controller.TutorialPending);
        Assert.False(controller.IsTutorialCompletedOrStarted(TutorialId.FtueLevel));

        controller.LevelLoaded();
        Frames(controller, 1);
        Assert.True(controller.TutorialRunning);
        Assert.Equal(["first"], _journal);

        // Closing the app again mid-way keeps it replayable.
        controller.Dispose();
        Assert.Equal(TutorialId.FtueLevel, controller.Snapshot.Started);
        Assert.DoesNotContain(TutorialId.FtueLevel, controller.Snapshot.CompletedTutorials);
    }

    [Fact]
    public void ARecordWithUnknownIdsBecomesAValidOneWithOneWarning()
    {
        // Three bad values in one record: an unknown started id, None inside the set and an
        // unknown id inside the set. All are dropped, with a single warning between them.
        var stored = new TutorialsSnapshot { Started = (TutorialId)9, CompletedTutorials = [TutorialId.None, (TutorialId)7] };
        var controller = Controller(_ => [Level(Mark("a"))], stored);

        Assert.Equal(TutorialId.None, controller.Snapshot.Started);
        Assert.Empty(controller.Snapshot.CompletedTutorials);
        Assert.Single(_log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("[TUTORIAL]: "));
        // Once repaired, the record no longer stands in the way and the tutorial starts as on a
        // first run.
        controller.LevelLoaded();
        Frames(controller, 1);
        Assert.Equal(["a"], _journal);
    }

    [Fact]
    public void TutorialsStartByPriorityThenTriggerOrderAndNeverWhileAPanelIsOpen()
    {
        var started = new List<TutorialId>();
        // Ids cast from plain numbers keep these tutorials apart from the level one, so only
        // Trigger can queue them.
        var ids = new[] { (TutorialId)10, (TutorialId)11, (TutorialId)12 };
        var controller = Controller(_ =>
        [
            new(ids[0], 3, [Mark("p3")]),
            new(ids[1], 1, [Mark("p1 first")]),
            new(ids[2], 1, [Mark("p1 second")]),
        ]);
        controller.TutorialStarted += started.Add;
        var panel = new Engine.Scene.SceneObject("Panel").AddComponent<PanelBase>();
        panel.Open();

        // Triggered with priorities 3, 1, 1. The lower number goes first and equal numbers keep
        // their trigger order, which gives ids 11, 12, 10.
        foreach (var id in ids) controller.Trigger(id);
        Frames(controller, 3);
        Assert.Empty(started);

        // Closing without animation takes effect at once, so the frames that follow already run
        // with no panel open.
        panel.Close(new PanelCloseOptions(animated: false, isReplaced: false));
        Frames(controller, 3);
        Assert.Equal([ids[1], ids[2], ids[0]], started);
        Assert.Equal(["p1 first", "p1 second", "p3"], _journal);
    }

    [Fact]
    public void ANonLevelTutorialEasesGameTimeDownAndLeavesNoPauseOwnerBehind()
    {
        bool isDone = false;
        // Unlike those made by Level, this tutorial does not skip time control, so it takes a
        // pause of its own while it runs.
        var controller = Controller(_ => [new((TutorialId)10, 0, [new WaitForConditionCommand(() => isDone)])]);

        // Starts the tutorial inside the call; no tick is needed before the checks below.
        controller.TriggerImmediate((TutorialId)10);
        Assert.True(controller.TutorialRunning);
        // The probe lists an owner the same way for a slow-down and for a plain pause, so this
        // proves that time is held, not how it was eased.
        Assert.Equal([TimePauseOwner.Tutorial], _time.Owners);

        isDone = true;
        Frames(controller, 1);
        Assert.Empty(_time.Owners);
    }

    [Fact]
    public void InstantCommandsChainInOneFrameAndATrueConditionDoesNotWait()
    {
        var controller = Controller(_ => [Level(Mark("a"), new WaitForConditionCommand(() => true), Mark("b"), Mark("c"))]);
        controller.LevelLoaded();

        Frames(controller, 1);

        // All four commands ran in a single tick; if each took a frame, the journal would stop at
        // the first name.
        Assert.Equal(["a", "b", "c"], _journal);
        Assert.False(controller.TutorialRunning);
    }

    [Fact]
    public void ADelayCountsUnscaledTimeSoItEndsWhileTheGameIsStopped()
    {
        var controller = Controller(_ => [Level(new DelayCommand(_clock, 0.5f), Mark("after"))]);
        controller.LevelLoaded();
        // With game time stopped, a delay that counted scaled time would never end.
        _clock.TimeScale = 0f;

        // One frame starts it, then fifteen frames of 1/30 s make half a second.
        Frames(controller, 14);
        // The first of the 14 frames only starts the delay, so 13/30 s, or 0.433 s, have been
        // counted.
        Assert.Empty(_journal);
        // After 17 frames 16/30 s, or 0.533 s, have been counted. Going one frame past the exact
        // half second keeps rounding from deciding the result.
        Frames(controller, 3);
        Assert.Equal(["after"], _journal);
    }

    [Fact]
    public void ADelayBegunByAnEventMidFrameDoesNotCountThatFrame()
    {
        Action? click = null;
        var controller = Controller(_ => [Level(new CustomActionAwaitableCommand(done => click = done), new DelayCommand(_clock, 0.01f), Mark("after"))]);
        controller.LevelLoaded();
        Frames(controller, 1);

        // The click lands before the controller's tick in its frame, as input events do.
        _clock.Advance(1.0 / 30.0);
        // The callback ends the first command and begins the delay within this call, before the
        // frame's tick.
        click!();
        controller.Tick();
        // The frame lasted 0.033 s and the delay only 0.01 s, so counting this frame would have
        // ended the delay at once.
        Assert.Empty(_journal);

        // The next frame is the first to count, and its 0.033 s is more than enough.
        Frames(controller, 1);
        Assert.Equal(["after"], _journal);
    }

    [Fact]
    public void AnAwaitableActionEndsOnceHoweverOftenItReports()
    {
        Action? report = null;
        var controller = Controller(_ => [Level(new CustomActionAwaitableCommand(done => report = done), Mark("next"), new WaitForConditionCommand(() => false))]);
        controller.LevelLoaded();
        Frames(controller, 1);

        // The first report runs the next command straight away, with no tick between it and the
        // check. The condition after it never comes true, so the tutorial is still running when
        // the second, ignored report arrives.
        report!();
        report();

        Assert.Equal(["next"], _journal);
    }

    [Fact]
    public void SkipAllMarksEveryTutorialCompletedAndLaterLevelLoadsTriggerNone()
    {
        var controller = Controller(_ => [Level(Mark("a"), new WaitForConditionCommand(() => false))]);
        controller.LevelLoaded();
        Frames(controller, 1);

        // Skipping happens while a tutorial is running. The unload after it must not roll the
        // record back to started, as it would for a run that was merely interrupted.
        controller.SkipAll();
        controller.LevelUnloaded();
        controller.LevelLoaded();
        Frames(controller, 2);

        Assert.Equal(["a"], _journal);
        Assert.Equal(TutorialId.None, controller.Snapshot.Started);
        Assert.Contains(TutorialId.FtueLevel, controller.Snapshot.CompletedTutorials);
        // Loading the level queued nothing, so the tutorial was not even waiting for a tick.
        Assert.False(controller.TutorialPending);
    }

    [Fact]
    public void AnArrowStepWithoutATargetPassesAtOnceInsteadOfWaiting()
    {
        // The target and both helpers are missing here. With nothing to point at the command
        // completes in the frame it starts, so a vanished icon cannot leave the player stuck.
        var arrow = ShowArrowCommand.ForImage(() => null, () => null, () => null);
        var controller = Controller(_ => [Level(arrow, Mark("after"))]);
        controller.LevelLoaded();

        Frames(controller, 1);

        Assert.Equal(["after"], _journal);
        // The passed step must also have ended its own state and not only let the next command
        // run.
        Assert.False(arrow.IsRunning);
    }
}
