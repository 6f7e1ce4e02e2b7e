using System.Runtime.CompilerServices;
using Bulwark.Engine.Core;
using Bulwark.Engine.Logging;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;

namespace Bulwark.Engine.Animation;

/// <summary>
/// Plays named states of clips on its object: triggers move between them, a state can be played from a normalised
/// time, and leaving a state runs its exit callbacks. Updated in the Animation stage while enabled, or by hand.
/// </summary>
public sealed class Animator : Component
{
    [NonSerialized] private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    [NonSerialized] private readonly List<AnimatorTransition> _transitions = new();
    [NonSerialized] private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    [NonSerialized] private AnimatorState? _current;
    [NonSerialized] private float _time;
    [NonSerialized] private Runner? _animationRunner;

    // PERF: path targets and the sprite receiver are looked up once, not every frame.
    [NonSerialized] private readonly Dictionary<AnimationClip, SceneObject?[]> _bindingTargets = new();
    [NonSerialized] private bool _isSpriteTargetResolved;
    [NonSerialized] private SpriteRenderer? _spriteRenderer;
    [NonSerialized] private UI.Image? _image;

    public float Speed { get; set; } = 1f;

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Scaled;

    /// <summary>Receives sprite frames; by default the object's sprite renderer or UI image, if it has one.</summary>
    public Action<Sprite>? SpriteSetter { get; set; }

    /// <summary>Raised with the state's name whenever a state is left.</summary>
    public event Action<string>? StateExited;

    public AnimatorState? CurrentState => _current;

    public string? CurrentStateName => _current?.Name;

    /// <summary>Passes of the current state played: 0.5 is halfway through the first.</summary>
    public float NormalizedTime => _current == null || _current.Clip.Length <= 0f ? 0f : _time / _current.Clip.Length;

    public float CurrentStateLength => _current?.Length ?? 0f;

    public AnimatorState AddState(string name, AnimationClip clip, float speed = 1f)
    {
        var state = new AnimatorState(name, clip, speed);
        _states[name] = state;
        return state;
    }

    public void AddTransition(AnimatorTransition transition) => _transitions.Add(transition);

    /// <summary>Runs <paramref name="callback"/> every time <paramref name="state"/> is left.</summary>
    public void AddStateExitCallback(string state, Action callback)
    {
        if (_states.TryGetValue(state, out var s)) s.OnExit += callback;
        else EngineLog.Warning($"Animator on '{Name}' has no state '{state}'.", this);
    }

    public bool HasState(string name) => _states.ContainsKey(name);

    public bool IsInState(string name) => _current != null && string.Equals(_current.Name, name, StringComparison.Ordinal);

    public void SetTrigger(string name) => _triggers.Add(name);

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    /// <summary>Enters <paramref name="state"/> (again) at a normalised time and shows that pose at once.</summary>
    public void Play(string state, float normalizedTime = 0f)
    {
        if (!_states.TryGetValue(state, out var s))
        {
            EngineLog.Warning($"Animator on '{Name}' has no state '{state}'.", this);
            return;
        }
        Enter(s, normalizedTime * s.Clip.Length);
    }

    /// <summary>Advances by <paramref name="deltaTime"/> seconds, taking transitions, and applies the pose.</summary>
    public void Update(float deltaTime)
    {
        if (_current == null) return;
        _time += deltaTime * Speed * _current.Speed;
        TryTransitions();
        Apply();
    }

    /// <summary>A clone of a template gets the template's states, transitions and current state; exit callbacks stay with the source.</summary>
    protected internal override void OnCloned(Component source)
    {
        if (source is not Animator from) return;
        foreach (var (name, state) in from._states) _states[name] = new AnimatorState(name, state.Clip, state.Speed);
        _transitions.AddRange(from._transitions);
        if (from._current != null && _states.TryGetValue(from._current.Name, out var current))
        {
            _current = current;
            _time = from._time;
        }
        // Cached targets would still name the template's objects.
        RebindTargets();
    }

    /// <summary>Looks the binding paths and the sprite receiver up again, after the object's children or components changed.</summary>
    public void RebindTargets()
    {
        _bindingTargets.Clear();
        _isSpriteTargetResolved = false;
        _spriteRenderer = null;
        _image = null;
    }

    protected internal override void OnEnable()
    {
        _animationRunner = Runner.Of(World!);
        _animationRunner.Add(this);
    }

    protected internal override void OnDisable() => _animationRunner?.Remove(this);

    private void TryTransitions()
    {
        for (int i = 0; i < _transitions.Count; i++)
        {
            var t = _transitions[i];
            if (t.From != null && !IsInState(t.From)) continue;
            if (t.From == null && IsInState(t.To)) continue;
            bool fire;
            if (t.Trigger != null) fire = _triggers.Contains(t.Trigger) && (t.ExitTime == null || NormalizedTime >= t.ExitTime);
            else fire = t.ExitTime is { } exit && NormalizedTime >= exit;
            if (!fire || !_states.TryGetValue(t.To, out var target)) continue;
            if (t.Trigger != null) _triggers.Remove(t.Trigger);
            float overshoot = t.ExitTime is { } e && t.Trigger == null ? MathF.Max(0f, (NormalizedTime - e) * _current!.Clip.Length) : 0f;
            Enter(target, 0f);
            _time = MathF.Min(overshoot, target.Clip.Length);
            return;
        }
    }

    private void Enter(AnimatorState state, float time)
    {
        var old = _current;
        _current = state;
        _time = time;
        if (old != null)
        {
            if (old.OnExit != null)
            {
                try { old.OnExit(); }
                catch (Exception e) { EngineLog.Exception(e, this); }
            }
            try { StateExited?.Invoke(old.Name); }
            catch (Exception e) { EngineLog.Exception(e, this); }
        }
        Apply();
    }

    private void Apply()
    {
        var s = _current;
        if (s == null) return;
        var clip = s.Clip;
        float t = _time;
        if (clip.Length > 0f)
        {
            if (clip.IsLooping) t = ((t % clip.Length) + clip.Length) % clip.Length;
            else t = Math.Clamp(t, 0f, clip.Length);
        }
        var frame = clip.FrameAt(t);
        if (frame != null)
        {
            if (SpriteSetter != null) SpriteSetter(frame);
            else ApplySprite(frame);
        }
        var bindings = clip.Bindings;
        if (bindings.Count == 0) return;
        var targets = BindingTargets(clip);
        for (int i = 0; i < bindings.Count; i++)
        {
            var target = targets[i];
            if (target != null) bindings[i].Apply(target, bindings[i].Curve.Evaluate(t));
        }
    }

    private void ApplySprite(Sprite frame)
    {
        if (!_isSpriteTargetResolved || _spriteRenderer is { IsDestroyed: true } || _image is { IsDestroyed: true })
        {
            _isSpriteTargetResolved = true;
            _spriteRenderer = GetComponent<SpriteRenderer>();
            _image = _spriteRenderer == null ? GetComponent<UI.Image>() : null;
        }
        if (_spriteRenderer != null) _spriteRenderer.Sprite = frame;
        else if (_image != null) _image.Sprite = frame;
    }

    private SceneObject?[] BindingTargets(AnimationClip clip)
    {
        var bindings = clip.Bindings;
        if (_bindingTargets.TryGetValue(clip, out var targets) && targets.Length == bindings.Count)
        {
            bool isStale = false;
            for (int i = 0; i < targets.Length; i++)
                if (targets[i] is { IsDestroyed: true }) isStale = true;
            if (!isStale) return targets;
        }
        targets = new SceneObject?[bindings.Count];
        for (int i = 0; i < targets.Length; i++)
            targets[i] = bindings[i].Path is { } path ? SceneObject.Find(path) : SceneObject;
        _bindingTargets[clip] = targets;
        return targets;
    }

    /// <summary>Updates a world's enabled animators in its Animation stage.</summary>
    private sealed class Runner : IFrameStep
    {
        private static readonly ConditionalWeakTable<World, Runner> _animationRunners = new();
        private readonly List<Animator> _animators = new();

        public static Runner Of(World world)
        {
            if (_animationRunners.TryGetValue(world, out var r)) return r;
            r = new Runner();
            _animationRunners.Add(world, r);
            world.AddStep(FrameStage.Animation, r);
            return r;
        }

        public void Add(Animator a)
        {
            if (!_animators.Contains(a)) _animators.Add(a);
        }

        public void Remove(Animator a) => _animators.Remove(a);

        public void RunFrameStep(World world)
        {
            var clock = world.Clock;
            for (int i = _animators.Count - 1; i >= 0; i--)
            {
                if (i >= _animators.Count) continue;
                var a = _animators[i];
                if (a.UpdateMode == AnimatorUpdateMode.Manual) continue;
                try { a.Update(a.UpdateMode == AnimatorUpdateMode.Unscaled ? clock.UnscaledDeltaTime : clock.DeltaTime); }
                catch (Exception e) { EngineLog.Exception(e, a); }
            }
        }
    }
}
