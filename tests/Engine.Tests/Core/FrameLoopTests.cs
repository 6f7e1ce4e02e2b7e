/*
 * Drives a World by hand through Step and checks what one frame does: clock limits, routine waits,
 * awaited work, scene loading, container ticks and the waits that hold up an exit. The World tests
 * pass their own frame times to Step, so game time depends on the calls and not on the machine;
 * only the await and drain tests also lean on real time. GameRandom is tested at the end without a
 * World.
 */
using System.Collections;
using Bulwark.Engine.Core;
using Bulwark.Engine.Scene;

namespace Bulwark.Engine.Tests.Core;

public sealed class FrameLoopTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    private sealed class Host : Component
    {
    }

    [Fact]
    public void ClockCapsTheFrameDeltaAndScalesGameTime()
    {
        _world.Clock.TimeScale = 0.5f;
        // The 2 second step is cut to 1/3 s of unscaled time, and the scale of 0.5 then halves
        // that to 1/6 s of game time.
        _world.Step(2.0);
        Assert.Equal(1f / 3f, _world.Clock.UnscaledDeltaTime, 6);
        Assert.Equal(1f / 6f, _world.Clock.DeltaTime, 6);
        Assert.Equal(1, _world.Clock.FrameCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => _world.Clock.TimeScale = -1);
    }

    /// <summary>
    /// Logs a line after each kind of wait, so the last line tells which wait the routine is held
    /// by.
    /// </summary>
    private static IEnumerator Waits(List<string> log)
    {
        log.Add("start");
        yield return null;
        log.Add("frame");
        yield return Wait.Seconds(0.1f);
        log.Add("scaled");
        yield return Wait.UnscaledSeconds(0.1f);
        log.Add("unscaled");
    }

    [Fact]
    public void RoutineWaitsFollowScaledAndUnscaledTime()
    {
        var log = new List<string>();
        var host = new SceneObject("h").AddComponent<Host>();
        host.StartRoutine(Waits(log));
        // StartRoutine runs the body up to its first yield at once, before any Step.
        Assert.Equal(["start"], log);
        _world.Clock.TimeScale = 0f;
        // A null yield waits for one frame and not for time, so it ends even at time scale 0.
        _world.Step(0.05);
        Assert.Equal(["start", "frame"], log);
        // Half a second of unscaled time passes here, yet no game time does.
        for (int i = 0; i < 10; i++) _world.Step(0.05);
        Assert.Equal(2, log.Count); // paused game time holds the scaled wait
        _world.Clock.TimeScale = 1f;
        // Three steps give 0.15 s for a wait of 0.1 s, so rounding in the sum can't decide the
        // result.
        for (int i = 0; i < 3; i++) _world.Step(0.05);
        Assert.Contains("scaled", log);
        _world.Clock.TimeScale = 0f;
        for (int i = 0; i < 3; i++) _world.Step(0.05);
        Assert.Equal("unscaled", log[^1]);
    }

    [Fact]
    public void RoutineStopsWithItsOwner()
    {
        var log = new List<string>();
        var o = new SceneObject("h");
        o.AddComponent<Host>().StartRoutine(Waits(log));
        // Deactivating the object ends its routine for good. Activating it again doesn't resume
        // it, so "frame" is not logged by either step.
        o.SetActive(false);
        _world.Step(0.05);
        o.SetActive(true);
        _world.Step(0.05);
        Assert.Equal(["start"], log);
    }

    [Fact]
    public void AwaitResumesOnTheMainThreadDuringTheFramePump()
    {
        // Must come before Work is called, because an await captures the SynchronizationContext
        // that is current when it suspends.
        _world.MainThread.Install();
        int mainThread = Environment.CurrentManagedThreadId;
        int resumedOn = -1;
        int resumedFrame = -1;

        async Task Work()
        {
            await Task.Run(() => Thread.Sleep(10));
            resumedOn = Environment.CurrentManagedThreadId;
            resumedFrame = _world.Clock.FrameCount;
        }

        var task = Work();
        // The continuation is only queued when the pool work ends, and a Step has to pump it. The
        // limit of 200 rounds turns a lost continuation into a failed assert instead of a hang.
        for (int i = 0; i < 200 && !task.IsCompleted; i++)
        {
            Thread.Sleep(5);
            _world.Step(0.02);
        }
        Assert.True(task.IsCompleted);
        Assert.Equal(mainThread, resumedOn);
        Assert.True(resumedFrame > 0);
        // The context belongs to the thread, so it is cleared to keep later code on this thread
        // from posting to this world.
        SynchronizationContext.SetSynchronizationContext(null);
    }

    [Fact]
    public void AsyncSceneLoadHoldsActivationAtNinetyPercent()
    {
        var built = 0;
        _world.Scenes.Register("Next", scene => { built++; new SceneObject("made"); });
        var survivor = new SceneObject("survivor");
        // Without this the survivor would be destroyed along with "old" when the new scene takes
        // over.
        _world.Scenes.MakePersistent(survivor);
        var old = new SceneObject("old");

        var op = _world.Scenes.LoadAsync("Next");
        op.AllowSceneActivation = false;
        // Progress stops at 0.9 while activation is held, however many frames pass, and the
        // scene's builder is not called.
        for (int i = 0; i < 5; i++) _world.Step(0.03);
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.Equal(0, built);

        op.AllowSceneActivation = true;
        // One frame after permission is given, the load finishes: the builder has run once and the
        // old scene's objects are gone.
        _world.Step(0.03);
        Assert.True(op.IsDone);
        Assert.Equal(1, built);
        Assert.True(old.IsDestroyed);
        Assert.False(survivor.IsDestroyed);
        Assert.NotNull(_world.Scenes.ActiveScene.FindRoot("made"));
        Assert.Throws<ArgumentException>(() => _world.Scenes.LoadAsync("Nope"));
    }
}

public sealed class ContainerFrameDriverTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    private sealed class Journal
    {
        public readonly List<string> Lines = new();
    }

    private sealed class Ticker(Journal journal) : Bulwark.Engine.DI.ITickable, Bulwark.Engine.DI.ILateTickable
    {
        public void Tick() => journal.Lines.Add("Tick");
        public void LateTick() => journal.Lines.Add("LateTick");
    }

    private sealed class Behaviour : Component
    {
        public Journal? Journal;
        protected internal override void Update() => Journal!.Lines.Add("Update");
        protected internal override void LateUpdate() => Journal!.Lines.Add("LateUpdate");
    }

    [Fact]
    public void TicksRunAfterComponentUpdatesAndStopWhenUnhooked()
    {
        var journal = new Journal();
        var builder = new Bulwark.Engine.DI.ContainerBuilder();
        builder.RegisterInstance(journal);
        builder.RegisterSingleton<Ticker>();
        var container = builder.Build();
        new SceneObject("b").AddComponent<Behaviour>().Journal = journal;

        // Creating the driver hooks the container's ticks into the world's frame. Disposing it
        // removes only those, so the second frame logs just "Update" and "LateUpdate" from the
        // component.
        var driver = new Bulwark.Engine.DI.ContainerFrameDriver(_world, container);
        _world.Step(0.03);
        driver.Dispose();
        _world.Step(0.03);

        Assert.Equal(["Update", "Tick", "LateUpdate", "LateTick", "Update", "LateUpdate"], journal.Lines);
    }
}

public sealed class ExitWaitTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void DrainRunsContinuationsUntilTheWaitClears()
    {
        bool busy = true;
        using (_world.AddExitWait(() => busy))
        {
            // The work that clears the wait needs the main thread, as a save's re-serialization does.
            _world.MainThread.Post(_ => busy = false, null);
            // Still blocked at this point, since Post only queues the callback. The drain then
            // runs it on this thread, which sets busy to false and ends the wait.
            Assert.True(_world.IsExitBlocked);
            Assert.True(_world.DrainBeforeExit(TimeSpan.FromSeconds(2)));
            Assert.False(busy);
        }
    }

    [Fact]
    public void DrainGivesUpAfterItsTimeoutAndRemovedWaitsNoLongerBlock()
    {
        // This condition never clears, so the drain can only end by its 20 ms limit and return
        // false. Disposing the handle is what takes the wait off the list.
        var wait = _world.AddExitWait(() => true);
        Assert.False(_world.DrainBeforeExit(TimeSpan.FromMilliseconds(20)));
        wait.Dispose();
        Assert.False(_world.IsExitBlocked);
    }
}

public sealed class GameRandomTests
{
    [Fact]
    public void SeededSequencesRepeatAndRangesKeepTheirBounds()
    {
        // Two generators with one seed stay equal only while they get the same calls in the same
        // order, so each draw from one is matched by a draw from the other.
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (int i = 0; i < 1000; i++)
        {
            int n = a.Range(3, 6);
            Assert.Equal(n, b.Range(3, 6));
            // The upper bound of an integer range is exclusive: Range(3, 6) gives 3, 4 or 5.
            Assert.InRange(n, 3, 5);
            float f = a.Range(-1f, 1f);
            Assert.Equal(f, b.Range(-1f, 1f));
            Assert.InRange(f, -1f, 1f);
        }
        // A range with equal ends returns that value and doesn't throw.
        Assert.Equal(7, a.Range(7, 7));
        Assert.Equal(2f, a.Range(2f, 2f));
    }
}
