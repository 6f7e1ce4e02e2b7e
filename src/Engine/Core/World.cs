using Bulwark.Engine.Logging;
using Bulwark.Engine.Scene;

namespace Bulwark.Engine.Core;

/// <summary>
/// One running game: its clock, scenes, component runner, routines and frame hooks. A world is current on the thread
/// that created it, so scene objects made on that thread join its active scene.
/// </summary>
public sealed partial class World : IDisposable
{
    [ThreadStatic] private static World? _current;

    private readonly List<IFrameStep>[] _steps;
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<SceneObject> _destroyBatch = new();
    private readonly List<Component> _componentDestroyBatch = new();
    private readonly List<Func<bool>> _exitWaits = new();
    private readonly FrameEndQueue _frameEndTasks = new();

    public World()
    {
        Clock = new Clock();
        MainThread = new MainThreadContext();
        Runner = new ComponentRunner();
        Routines = new RoutineRunner();
        _steps = new List<IFrameStep>[Enum.GetValues<FrameStage>().Length];
        for (int i = 0; i < _steps.Length; i++) _steps[i] = new List<IFrameStep>();
        _current = this;
        Scenes = new SceneManager(this);
    }

    /// <summary>The world current on this thread.</summary>
    public static World Current => _current ?? throw new InvalidOperationException("No world is current on this thread: create a World first.");

    public static World? CurrentOrNull => _current;

    public Clock Clock { get; }

    public SceneManager Scenes { get; }

    public MainThreadContext MainThread { get; }

    /// <summary>Target frames per second of the host loop; 0 runs uncapped.</summary>
    public int TargetFrameRate { get; set; } = 30;

    /// <summary>True while the window (or the headless run) has focus.</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>Raised with the new focus state; closing the window raises it with false before the world ends.</summary>
    public event Action<bool>? FocusChanged;

    internal ComponentRunner Runner { get; }

    internal RoutineRunner Routines { get; }

    public int RunningComponentCount => Runner.Count;

    /// <summary>Advanced whenever the UI's graphics may have changed: a graphic or canvas (de)activated, a re-parent, a sibling move.</summary>
    internal int UiHierarchyVersion { get; private set; }

    internal void MarkUiHierarchyChanged() => UiHierarchyVersion++;

    public void MakeCurrent() => _current = this;

    public void AddStep(FrameStage stage, IFrameStep step)
    {
        var list = _steps[(int)stage];
        if (!list.Contains(step)) list.Add(step);
    }

    public void RemoveStep(FrameStage stage, IFrameStep step) => _steps[(int)stage].Remove(step);

    /// <summary>Starts a routine owned by a plain object; it runs until it ends or is stopped.</summary>
    public Routine StartRoutine(object owner, System.Collections.IEnumerator body) => Routines.Start(owner, body, Clock);

    /// <summary>
    /// Queues <paramref name="task"/> to run at this frame's end, after the main-thread continuations and before the
    /// deferred destroys: the place for structural changes found while iterating (a kill, a pool return).
    /// Main thread only; allocates nothing once the queue for <typeparamref name="TState"/> has warmed up.
    /// </summary>
    public void AddFrameEndTask<TState>(IFrameEndTask<TState> task, TState state) => _frameEndTasks.Add(task, state);

    /// <summary>End-of-frame tasks queued and not run yet.</summary>
    public int PendingFrameEndTaskCount => _frameEndTasks.Count;

    /// <summary>
    /// Runs one frame: input, UI events, Update and Tick, LateUpdate and LateTick, routines and animation, main-thread
    /// continuations, end-of-frame tasks and destruction, then render.
    /// </summary>
    public void Step(double realSeconds)
    {
        _current = this;
        Clock.Advance(realSeconds);
        Scenes.Tick();
        RunSteps(FrameStage.Input);
        RunSteps(FrameStage.UiEvents);
        Runner.RunUpdate();
        RunSteps(FrameStage.Update);
        Runner.RunLateUpdate();
        RunSteps(FrameStage.LateUpdate);
        Routines.Tick(Clock);
        RunSteps(FrameStage.Animation);
        MainThread.Pump();
        FlushFrameEnd();
        RunSteps(FrameStage.Render);
    }

    public void SetFocus(bool focused)
    {
        if (HasFocus == focused) return;
        HasFocus = focused;
        try { FocusChanged?.Invoke(focused); }
        catch (Exception e) { EngineLog.Exception(e); }
    }

    /// <summary>
    /// Registers work the host must let finish before the process ends (a save still writing).
    /// Returns a handle that removes the wait again.
    /// </summary>
    public IDisposable AddExitWait(Func<bool> isBusy)
    {
        _exitWaits.Add(isBusy);
        return new ExitWaitRemoval(this, isBusy);
    }

    public bool IsExitBlocked
    {
        get
        {
            for (int i = 0; i < _exitWaits.Count; i++)
            {
                try
                {
                    if (_exitWaits[i]()) return true;
                }
                catch (Exception e)
                {
                    EngineLog.Exception(e);
                }
            }
            return false;
        }
    }

    /// <summary>
    /// Pumps main-thread continuations, without drawing, until no exit wait is busy or <paramref name="timeout"/>
    /// has passed. Hosts call it after the last focus loss so a save that needs the main thread can finish.
    /// </summary>
    public bool DrainBeforeExit(TimeSpan timeout)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (IsExitBlocked)
        {
            if (clock.Elapsed > timeout)
            {
                EngineLog.Warning($"Exiting with work still running after {timeout.TotalSeconds:0.#} s.");
                return false;
            }
            MainThread.Pump();
            Thread.Sleep(2);
        }
        MainThread.Pump();
        return true;
    }

    internal void EnqueueDestroy(SceneObject obj) => _destroyQueue.Add(obj);

    internal void EnqueueDestroy(Component c) => _componentDestroyQueue.Add(c);

    /// <summary>
    /// The frame's end: the queued end-of-frame tasks, then the deferred destroys (those the tasks asked for included).
    /// Also called by tests that need the frame's end without a frame.
    /// </summary>
    public void FlushFrameEnd()
    {
        _frameEndTasks.Run();
        FlushDestroyed();
    }

    /// <summary>Destroys what was marked this frame. Also called by tests that need the frame's end without a frame.</summary>
    public void FlushDestroyed()
    {
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            _destroyBatch.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            _componentDestroyBatch.AddRange(_componentDestroyQueue);
            _componentDestroyQueue.Clear();
            for (int i = 0; i < _componentDestroyBatch.Count; i++)
            {
                var c = _componentDestroyBatch[i];
                if (!c.IsDestroyed) c.SceneObject.DestroyComponentNow(c);
            }
            for (int i = 0; i < _destroyBatch.Count; i++) _destroyBatch[i].DestroyNow();
            _destroyBatch.Clear();
            _componentDestroyBatch.Clear();
        }
    }

    private void RunSteps(FrameStage stage)
    {
        var list = _steps[(int)stage];
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i].RunFrameStep(this); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
    }

    private sealed class ExitWaitRemoval(World world, Func<bool> wait) : IDisposable
    {
        public void Dispose() => world._exitWaits.Remove(wait);
    }

    public void Dispose()
    {
        Scenes.UnloadAll();
        Routines.Clear();
        _frameEndTasks.Clear();
        if (ReferenceEquals(_current, this)) _current = null;
    }
}
