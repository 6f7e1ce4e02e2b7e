using System.Collections;
using Bulwark.Engine.Core;

namespace Bulwark.Engine.Scene;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. Lifecycle: Awake once when first active, OnEnable/OnDisable as
/// the component becomes active-and-enabled or stops being so, Start before its first Update, OnDestroy at the end of
/// the frame it was destroyed in.
/// </summary>
public abstract class Component
{
    [NonSerialized] private SceneObject? _sceneObject;
    private bool _enabled = true;
    [NonSerialized] internal bool _awoken;
    [NonSerialized] internal bool _started;
    [NonSerialized] internal bool _isRunning;
    [NonSerialized] internal bool _destroyed;
    [NonSerialized] internal int _runnerIndex = -1;
    [NonSerialized] internal ComponentRunner? _runner;
    [NonSerialized] internal World? _routineOwnerWorld;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    public string Name => _sceneObject?.Name ?? "";

    /// <summary>Gates Update and LateUpdate; turning it off runs OnDisable.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _sceneObject?.RefreshComponentState(this);
        }
    }

    public bool IsActiveAndEnabled => _isRunning;

    public bool IsDestroyed => _destroyed;

    /// <summary>The world the object lives in, or null for a detached template.</summary>
    public World? World => _sceneObject?.World;

    /// <summary>The world's frame clock.</summary>
    public Clock Clock => (World ?? World.Current).Clock;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Starts a routine owned by this component; it stops when the object is deactivated or destroyed.</summary>
    public Routine StartRoutine(IEnumerator body)
    {
        var world = World ?? throw new InvalidOperationException($"Cannot start a routine on {GetType().Name}: its object is not in a scene.");
        if (!_isRunning) throw new InvalidOperationException($"Cannot start a routine on {GetType().Name} of '{Name}': it is not active.");
        _routineOwnerWorld = world;
        return world.Routines.Start(this, body, world.Clock);
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => World?.Routines.StopAll(this);

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>True for components whose (de)activation changes the UI's graphics list (graphics and canvases).</summary>
    internal virtual bool AffectsUiHierarchy => false;

    /// <summary>Called on a fresh clone after its fields were copied from <paramref name="source"/>.</summary>
    protected internal virtual void OnCloned(Component source) { }

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    public override string ToString() => $"{Name} ({GetType().Name})";
}
