/*
 * Checks when tasks queued with AddFrameEndTask run within a World frame, what a failing task does
 * to the others, and that queuing a struct state doesn't allocate. The nested helpers write to one
 * shared list, so the order of its lines is the order in which the frame called them. xUnit builds
 * a new instance for each test, which gives it a fresh World and an empty log.
 */
using Bulwark.Engine.Core;
using Bulwark.Engine.Scene;

namespace Bulwark.Engine.Tests.Core;

public sealed class FrameEndTaskTests : IDisposable
{
    private readonly World _world = new();
    private readonly List<string> _log = new();

    public void Dispose() => _world.Dispose();

    private readonly record struct Kill(SceneObject Victim, int Id);

    private sealed class Recorder(List<string> log) : IFrameEndTask<Kill>, IFrameEndTask<string>, IFrameStep
    {
        public void RunAtFrameEnd(Kill state)
        {
            log.Add($"task {state.Id}");
            // Destroy takes effect later: the first test expects "second" before "destroyed", so
            // the victim's OnDestroy waits until the queued tasks are done.
            SceneObject.Destroy(state.Victim);
        }

        public void RunAtFrameEnd(string state)
        {
            log.Add(state);
            // The line is logged before the throw, so a failed task still shows that it was
            // reached.
            if (state == "throw") throw new InvalidOperationException("task failed");
        }

        public void RunFrameStep(World world) => log.Add("render");
    }

    private sealed class Queuer : Component
    {
        public List<string> Log = null!;
        public Recorder Recorder = null!;
        public SceneObject Victim = null!;

        protected internal override void Update()
        {
            // The count is already 1 while the first Step runs its updates, so the work is queued
            // in that frame only.
            if (World!.Clock.FrameCount != 1) return;
            World.AddFrameEndTask(Recorder, new Kill(Victim, 1));
            World.AddFrameEndTask(Recorder, "second");
            // Posted after both tasks on purpose: the log must still show "continuation" ahead of
            // "task 1", so the order comes from the frame's stages and not from the order of these
            // calls.
            World.MainThread.Post(_ => Log.Add("continuation"), null);
        }

        protected internal override void LateUpdate() => Log.Add("late");
    }

    private sealed class Victim : Component
    {
        public List<string> Log = null!;
        protected internal override void OnDestroy() => Log.Add("destroyed");
    }

    [Fact]
    public void TasksRunAfterTheContinuationsInQueueOrderAndTheirDestroysLandBeforeRender()
    {
        var recorder = new Recorder(_log);
        var victim = new SceneObject("victim");
        victim.AddComponent<Victim>().Log = _log;
        var queuer = new SceneObject("queuer").AddComponent<Queuer>();
        (queuer.Log, queuer.Recorder, queuer.Victim) = (_log, recorder, victim);
        _world.AddStep(FrameStage.Render, recorder);

        _world.Step(1.0 / 30.0);

        Assert.Equal(["late", "continuation", "task 1", "second", "destroyed", "render"], _log);
        Assert.True(victim.IsDestroyed);
        Assert.Equal(0, _world.PendingFrameEndTaskCount);
    }

    private sealed class SelfQueuing(World world, List<string> log) : IFrameEndTask<int>
    {
        public void RunAtFrameEnd(int state)
        {
            log.Add($"run {state}");
            // Queues its successor while the flush is still running. If the flush took in new
            // entries as well, this would never end.
            world.AddFrameEndTask(this, state + 1);
        }
    }

    [Fact]
    public void AThrowingTaskIsLoggedAndATaskQueuedDuringTheFlushWaitsForTheNextFrame()
    {
        var recorder = new Recorder(_log);
        _world.AddFrameEndTask(recorder, "throw");
        // Sits between the failing task and "after". The first frame logs "run 1" and leaves state
        // 2 pending, which the second frame runs as "run 2".
        _world.AddFrameEndTask(new SelfQueuing(_world, _log), 1);
        _world.AddFrameEndTask(recorder, "after");

        _world.Step(1.0 / 30.0);
        Assert.Equal(["throw", "run 1", "after"], _log);
        Assert.Equal(1, _world.PendingFrameEndTaskCount);

        _world.Step(1.0 / 30.0);
        Assert.Equal("run 2", _log[^1]);
    }

    private sealed class Counter : IFrameEndTask<Kill>
    {
        public int Runs;
        public void RunAtFrameEnd(Kill state) => Runs += state.Id;
    }

    [Fact]
    public void QueuingAStructStateAllocatesNothingOnceWarm()
    {
        var counter = new Counter();
        var target = SceneObject.CreateDetached("t");
        // Warms up with the same 64 entries a measured frame uses, so that storage growth and
        // first-call costs fall before the first reading.
        for (int i = 0; i < 64; i++) _world.AddFrameEndTask(counter, new Kill(target, 1));
        _world.FlushFrameEnd();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 10; frame++)
        {
            for (int i = 0; i < 64; i++) _world.AddFrameEndTask(counter, new Kill(target, 1));
            _world.FlushFrameEnd();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One warm-up flush and ten measured ones, 64 tasks each with Id 1, make 704. This shows
        // that the tasks really ran while nothing was allocated.
        Assert.Equal(64 * 11, counter.Runs);
    }
}
