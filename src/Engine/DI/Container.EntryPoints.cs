using Bulwark.Engine.Logging;

namespace Bulwark.Engine.DI;

public sealed partial class Container
{
    // PERF: the frame loop walks these arrays every frame; they are filled once at start.
    private ITickable[] _tickables = [];
    private ILateTickable[] _lateTickables = [];
    private bool _isStarted;

    /// <summary>Number of objects in the per-frame Tick pass.</summary>
    public int TickableCount => _tickables.Length;

    /// <summary>Number of objects in the per-frame LateTick pass.</summary>
    public int LateTickableCount => _lateTickables.Length;

    /// <summary>
    /// Runs Tick on every tickable in registration order. An exception is logged and ends this frame's pass;
    /// the next call starts again at the first.
    /// </summary>
    public void Tick()
    {
        ITickable[] list = _tickables;
        int i = 0;
        try
        {
            for (; i < list.Length && !_isDisposed; i++) list[i].Tick();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, list[i]);
        }
    }

    /// <summary>LateTick on every late-tickable in registration order, with the same failure rule as <see cref="Tick"/>.</summary>
    public void LateTick()
    {
        ILateTickable[] list = _lateTickables;
        int i = 0;
        try
        {
            for (; i < list.Length && !_isDisposed; i++) list[i].LateTick();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, list[i]);
        }
    }

    /// <summary>
    /// Stops the passes and disposes every object the container built, in registration order, each call guarded.
    /// Given instances belong to whoever registered them and are left alone.
    /// </summary>
    public void Dispose()
    {
        if (_isDisposed) return;
        _isDisposed = true;
        _tickables = [];
        _lateTickables = [];

        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < _registrations.Length; i++)
        {
            Registration reg = _registrations[i];
            if (reg.Kind == RegistrationKind.Instance || reg.Instance is not IDisposable disposable) continue;
            if (ReferenceEquals(disposable, this) || !seen.Add(disposable)) continue;
            try
            {
                disposable.Dispose();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e, disposable);
            }
        }
    }

    /// <summary>Build callbacks, then every object with an entry point is built, then Initialize and PostInitialize.</summary>
    internal void Start(Action<IObjectResolver>[] buildCallbacks)
    {
        if (_isStarted) return;
        _isStarted = true;

        for (int i = 0; i < buildCallbacks.Length; i++)
        {
            try
            {
                buildCallbacks[i](this);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }

        for (int i = 0; i < _registrations.Length; i++)
        {
            Registration reg = _registrations[i];
            if (reg.IsCreated || !HasEntryPoint(reg.ImplementationType)) continue;
            try
            {
                GetOrBuild(reg);
            }
            catch (Exception e)
            {
                // it stays out of every pass; the rest of the game still starts
                EngineLog.Exception(e);
            }
        }

        var initializables = new List<IInitializable>();
        var postInitializables = new List<IPostInitializable>();
        var tickables = new List<ITickable>();
        var lateTickables = new List<ILateTickable>();
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < _registrations.Length; i++)
        {
            object? obj = _registrations[i].Instance;
            if (obj == null || ReferenceEquals(obj, this) || !seen.Add(obj)) continue;
            if (obj is IInitializable a) initializables.Add(a);
            if (obj is IPostInitializable b) postInitializables.Add(b);
            if (obj is ITickable c) tickables.Add(c);
            if (obj is ILateTickable d) lateTickables.Add(d);
        }
        _tickables = tickables.ToArray();
        _lateTickables = lateTickables.ToArray();

        for (int i = 0; i < initializables.Count; i++)
        {
            try
            {
                initializables[i].Initialize();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e, initializables[i]);
            }
        }
        for (int i = 0; i < postInitializables.Count; i++)
        {
            try
            {
                postInitializables[i].PostInitialize();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e, postInitializables[i]);
            }
        }
    }

    private static bool HasEntryPoint(Type type) =>
        typeof(IInitializable).IsAssignableFrom(type) || typeof(IPostInitializable).IsAssignableFrom(type)
        || typeof(ITickable).IsAssignableFrom(type) || typeof(ILateTickable).IsAssignableFrom(type);
}
