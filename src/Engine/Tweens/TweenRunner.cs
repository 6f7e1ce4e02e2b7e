using System.Runtime.CompilerServices;
using Bulwark.Engine.Core;
using Bulwark.Engine.Logging;

namespace Bulwark.Engine.Tweens;

/// <summary>
/// Runs a world's tweens in its Animation stage, on scaled or unscaled time, and pools their state so running and
/// restarting tweens allocates nothing once warm.
/// </summary>
public sealed class TweenRunner : IFrameStep
{
    private static readonly ConditionalWeakTable<World, TweenRunner> _runners = new();

    private readonly List<TweenCore> _active = new();
    private readonly Stack<FloatTween> _floats = new();
    private readonly Stack<Vector2Tween> _vector2s = new();
    private readonly Stack<Vector3Tween> _vector3s = new();
    private readonly Stack<ColorTween> _colors = new();
    private readonly Stack<SequenceCore> _sequences = new();
    private bool _needsCompaction;
    private bool _updating;

    private TweenRunner()
    {
    }

    /// <summary>The runner of <paramref name="world"/>, made and hooked into its Animation stage on first use.</summary>
    public static TweenRunner Of(World world)
    {
        if (_runners.TryGetValue(world, out var runner)) return runner;
        runner = new TweenRunner();
        _runners.Add(world, runner);
        world.AddStep(FrameStage.Animation, runner);
        return runner;
    }

    /// <summary>Tweens that are running or paused (children of sequences not counted).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _active.Count; i++)
                if (_active[i].State == TweenCore.CoreState.Running && _active[i].Parent == null) n++;
            return n;
        }
    }

    public void RunFrameStep(World world) => Update(world.Clock.DeltaTime, world.Clock.UnscaledDeltaTime);

    /// <summary>Advances every running tween; tweens made during the pass start with the next one.</summary>
    public void Update(float deltaTime, float unscaledDeltaTime)
    {
        int count = _active.Count;
        _updating = true;
        try
        {
            for (int i = 0; i < count; i++) Step(_active[i], deltaTime, unscaledDeltaTime);
        }
        finally
        {
            _updating = false;
        }
        if (_needsCompaction) Compact();
    }

    private static void Step(TweenCore core, float deltaTime, float unscaledDeltaTime)
    {
        if (core.Parent != null || core.State != TweenCore.CoreState.Running) return;
        try { core.Tick(deltaTime, unscaledDeltaTime); }
        catch (Exception e)
        {
            // A setter that throws (its target is gone) ends its own tween, not every tween of the frame.
            EngineLog.Exception(e);
            core.KillNow(TweenKillReason.Killed, null);
        }
    }

    /// <summary>Kills every running tween, as at a scene switch in tests.</summary>
    public void KillAll(bool complete = false)
    {
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var core = _active[i];
            if (core.Parent != null || core.State != TweenCore.CoreState.Running) continue;
            if (complete) core.CompleteNow();
            else core.KillNow(TweenKillReason.Killed, null);
        }
        // Inside a tween's callback the running pass compacts when it ends.
        if (!_updating) Compact();
    }

    /// <summary>
    /// Tweens <paramref name="property"/> of <paramref name="target"/> to <paramref name="end"/> without a closure, so
    /// a start allocates nothing once the pool is warm. Values of float, Vector2, Vector3 and Color.
    /// </summary>
    public Tween To<TTarget, TValue>(TTarget target, TweenProperty<TTarget, TValue> property, TValue end, float duration)
        where TTarget : class
        where TValue : struct
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(property);
        ValueTween<TValue> core = RentValue<TValue>();
        core.Setup(target, property, end, duration);
        return new Tween(core);
    }

    private ValueTween<TValue> RentValue<TValue>() where TValue : struct
    {
        if (typeof(TValue) == typeof(float)) return (ValueTween<TValue>)(object)Rent<FloatTween>();
        if (typeof(TValue) == typeof(System.Numerics.Vector2)) return (ValueTween<TValue>)(object)Rent<Vector2Tween>();
        if (typeof(TValue) == typeof(System.Numerics.Vector3)) return (ValueTween<TValue>)(object)Rent<Vector3Tween>();
        if (typeof(TValue) == typeof(Rendering.Color)) return (ValueTween<TValue>)(object)Rent<ColorTween>();
        throw new NotSupportedException($"Tweens of {typeof(TValue).Name} are not supported; use float, Vector2, Vector3 or Color.");
    }

    internal void MarkForCompaction() => _needsCompaction = true;

    internal T Rent<T>() where T : TweenCore
    {
        TweenCore core = typeof(T) == typeof(FloatTween) ? Pop(_floats)
            : typeof(T) == typeof(Vector2Tween) ? Pop(_vector2s)
            : typeof(T) == typeof(Vector3Tween) ? Pop(_vector3s)
            : typeof(T) == typeof(ColorTween) ? Pop(_colors)
            : Pop(_sequences);
        core.Begin(this);
        _active.Add(core);
        return (T)core;
    }

    /// <summary>Drops a tween from the top-level list when a sequence takes it over.</summary>
    internal void Adopt(TweenCore child) => _needsCompaction = true;

    private static T Pop<T>(Stack<T> pool) where T : TweenCore, new() => pool.Count > 0 ? pool.Pop() : new T();

    internal void Recycle(TweenCore core)
    {
        if (core.State == TweenCore.CoreState.Pooled) return;
        if (core is SequenceCore sequence) sequence.RecycleChildren(this);
        core.ResetForPool();
        switch (core)
        {
            case FloatTween f: _floats.Push(f); break;
            case Vector2Tween v2: _vector2s.Push(v2); break;
            case Vector3Tween v3: _vector3s.Push(v3); break;
            case ColorTween c: _colors.Push(c); break;
            case SequenceCore s: _sequences.Push(s); break;
        }
    }

    private void Compact()
    {
        _needsCompaction = false;
        int write = 0;
        for (int read = 0; read < _active.Count; read++)
        {
            var core = _active[read];
            if (core.State == TweenCore.CoreState.Killed && core.Parent == null)
            {
                Recycle(core);
                continue;
            }
            if (core.Parent != null) continue; // owned by its sequence from now on
            _active[write++] = core;
        }
        _active.RemoveRange(write, _active.Count - write);
    }
}
