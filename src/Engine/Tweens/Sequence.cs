/*
 * Wraps a pooled SequenceCore together with the version it had when the handle was made. Calls
 * that change the timeline pass through Editable, which refuses them once playback has started,
 * and tweens being added also pass through TryAdopt. The remaining settings and controls are
 * forwarded to a Tween handle on the same core, so both handle types follow the same rules.
 */
using Bulwark.Engine.Logging;
using Bulwark.Engine.Scene;

namespace Bulwark.Engine.Tweens;

/// <summary>
/// A handle to a timeline of tweens and callbacks. Fill it in the frame it is made; it starts playing with the next
/// tween update. Tweens added to it are driven by it and can no longer be controlled alone.
/// </summary>
public readonly struct Sequence
{
    private readonly SequenceCore? _core;
    private readonly int _version;

    internal Sequence(SequenceCore core)
    {
        _core = core;
        _version = core.Version;
    }

    /// <summary>
    /// KillNow raises the core's version, so an old handle stops matching and yields null even
    /// after the core is reused.
    /// </summary>
    private SequenceCore? Live => _core != null && _core.Version == _version ? _core : null;

    private SequenceCore? Editable
    {
        get
        {
            var c = Live;
            if (c is { CanEdit: true }) return c;
            // Only a sequence that is still live but locked warns; an ended or default handle is
            // ignored silently.
            if (c != null) EngineLog.Warning("A sequence cannot be changed once it has started playing.");
            return null;
        }
    }

    /// <summary>
    /// Passes on the handle's own version, not the core's current one, so a stale sequence becomes
    /// a stale tween rather than a handle to the core's next user.
    /// </summary>
    public static implicit operator Tween(Sequence s) => s._core != null ? new Tween(s._core, s._version) : default;

    public Tween AsTween => this;

    public bool IsActive => AsTween.IsActive;

    public bool IsComplete => AsTween.IsComplete;

    public float Duration(bool includeLoops = true) => AsTween.Duration(includeLoops);

    public Sequence Append(Tween tween)
    {
        // Editable is tested first, so when the sequence refuses changes the tween is not adopted.
        if (Editable is { } c && TryAdopt(tween, c) is { } child) c.Append(child);
        return this;
    }

    /// <summary>Starts <paramref name="tween"/> together with the last appended one.</summary>
    public Sequence Join(Tween tween)
    {
        if (Editable is { } c && TryAdopt(tween, c) is { } child) c.Join(child);
        return this;
    }

    public Sequence Insert(float time, Tween tween)
    {
        // Negative times are clamped to the start. The inserted tween also becomes the one a
        // following Join lines up with.
        if (Editable is { } c && TryAdopt(tween, c) is { } child) c.Insert(Math.Max(0f, time), child);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        Editable?.AppendInterval(seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        Editable?.AppendCallback(callback);
        return this;
    }

    public Sequence InsertCallback(float time, Action callback)
    {
        Editable?.InsertCallback(Math.Max(0f, time), callback);
        return this;
    }

    public Sequence SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        // Loops and delay are accepted only before the start; later calls are dropped without a
        // warning.
        AsTween.SetLoops(loops, loopType);
        return this;
    }

    public Sequence SetDelay(float seconds)
    {
        AsTween.SetDelay(seconds);
        return this;
    }

    public Sequence SetUnscaled(bool unscaled = true)
    {
        AsTween.SetUnscaled(unscaled);
        return this;
    }

    public Sequence SetLink(SceneObject owner)
    {
        AsTween.SetLink(owner);
        return this;
    }

    public Sequence SetLink(Component owner) => SetLink(owner.SceneObject);

    public Sequence OnComplete(Action callback)
    {
        AsTween.OnComplete(callback);
        return this;
    }

    public Sequence OnKill(Action callback)
    {
        AsTween.OnKill(callback);
        return this;
    }

    public Sequence OnKill(Action<TweenKillInfo> callback)
    {
        AsTween.OnKill(callback);
        return this;
    }

    public Sequence OnUpdate(Action callback)
    {
        AsTween.OnUpdate(callback);
        return this;
    }

    public void Pause() => AsTween.Pause();

    public void Play() => AsTween.Play();

    public void Kill(bool complete = false, object? killer = null) => AsTween.Kill(complete, killer);

    /// <summary>
    /// Returns the core to add, or null with a warning, in which case the caller leaves the
    /// timeline unchanged.
    /// </summary>
    private static TweenCore? TryAdopt(Tween tween, SequenceCore sequence)
    {
        var child = tween.Live;
        if (child == null || child.State != TweenCore.CoreState.Running)
        {
            EngineLog.Warning("A tween that has ended cannot join a sequence.");
            return null;
        }
        // A child has one parent, must not have started, since the timeline decides its position
        // from the beginning, and cannot be the sequence itself.
        if (child.Parent != null || child.Started || ReferenceEquals(child, sequence))
        {
            EngineLog.Warning("A tween can join one sequence only, before it starts playing.");
            return null;
        }
        // The child leaves its runner's own handling before SequenceCore.Insert sets its Parent;
        // from then on Pause, Play and Kill on its handle do nothing.
        child.Runner?.Adopt(child);
        return child;
    }
}
