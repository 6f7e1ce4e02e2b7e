using Bulwark.Engine.Animation;
using Bulwark.Engine.Scene;

namespace Bulwark.Engine.Tweens;

/// <summary>
/// A handle to a running tween. Setters chain; every call on a handle whose tween has ended does nothing, and the
/// default handle is "no tween".
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    internal readonly TweenCore? Core;
    internal readonly int Version;

    internal Tween(TweenCore core)
        : this(core, core.Version)
    {
    }

    internal Tween(TweenCore core, int version)
    {
        Core = core;
        Version = version;
    }

    internal TweenCore? Live => Core != null && Core.Version == Version ? Core : null;

    private TweenCore? Editable => Live is { State: TweenCore.CoreState.Running } c ? c : null;

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => Live is { State: TweenCore.CoreState.Running };

    /// <summary>True once it ran to its end (readable from its own OnComplete and OnKill).</summary>
    public bool IsComplete => Live is { Completed: true };

    public bool IsPlaying => Live is { State: TweenCore.CoreState.Running, IsPlaying: true };

    /// <summary>Inside OnKill: why the tween ended.</summary>
    public TweenKillReason KillReason => Live?.KillReason ?? TweenKillReason.None;

    /// <summary>Inside OnKill: the object passed to Kill, or null.</summary>
    public object? Killer => Live?.Killer;

    /// <summary>Seconds of one loop, or of all loops (infinite when endless).</summary>
    public float Duration(bool includeLoops = true)
    {
        var c = Live;
        if (c == null) return 0f;
        return includeLoops ? c.TotalDuration : c.Duration;
    }

    /// <summary>Seconds played, after the delay.</summary>
    public float Elapsed => Live is { } c ? Math.Max(0f, c.Elapsed - c.Delay) : 0f;

    public Tween SetEase(Ease ease)
    {
        if (Editable is { } c) c.Ease = ease;
        return this;
    }

    /// <summary>Eases by a curve over [0, 1]; a curve without keys is linear.</summary>
    public Tween SetEase(AnimationCurve curve)
    {
        if (Editable is { } c)
        {
            c.Ease = Ease.Curve;
            c.Curve = curve;
        }
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times; -1 loops forever.</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (Editable is { Started: false } c)
        {
            c.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            c.LoopType = loopType;
        }
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        if (Editable is { Started: false } c) c.Delay = Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Runs on unscaled time, so it keeps moving while the game is paused.</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        if (Editable is { } c) c.IsUnscaled = unscaled;
        return this;
    }

    /// <summary>Kills the tween when <paramref name="owner"/> is deactivated or destroyed.</summary>
    public Tween SetLink(SceneObject owner)
    {
        if (Editable is { } c) c.Link = owner;
        return this;
    }

    public Tween SetLink(Component owner) => SetLink(owner.SceneObject);

    /// <summary>Plays backwards: from the end value to the value the target holds when the tween starts.</summary>
    public Tween From(bool fromEndValue = true)
    {
        switch (Editable)
        {
            case FloatTween f when !f.Started: f.IsFrom = fromEndValue; break;
            case Vector2Tween v2 when !v2.Started: v2.IsFrom = fromEndValue; break;
            case Vector3Tween v3 when !v3.Started: v3.IsFrom = fromEndValue; break;
            case ColorTween col when !col.Started: col.IsFrom = fromEndValue; break;
        }
        return this;
    }

    public Tween OnComplete(Action callback)
    {
        if (Editable is { } c) c.OnCompleteCallback += callback;
        return this;
    }

    /// <summary>Runs when the tween ends for any reason, completion included.</summary>
    public Tween OnKill(Action callback)
    {
        if (Editable is { } c) c.OnKillCallback += callback;
        return this;
    }

    /// <summary>Runs when the tween ends, with the reason and the killer.</summary>
    public Tween OnKill(Action<TweenKillInfo> callback)
    {
        if (Editable is { } c) c.OnKillInfoCallback += callback;
        return this;
    }

    public Tween OnUpdate(Action callback)
    {
        if (Editable is { } c) c.OnUpdateCallback += callback;
        return this;
    }

    public void Pause()
    {
        if (Editable is { Parent: null } c) c.IsPlaying = false;
    }

    public void Play()
    {
        if (Editable is { Parent: null } c) c.IsPlaying = true;
    }

    /// <summary>
    /// Ends the tween. With <paramref name="complete"/> it first jumps to its end and runs OnComplete.
    /// <paramref name="killer"/> reaches OnKill, so an owner can recognise its own kill.
    /// </summary>
    public void Kill(bool complete = false, object? killer = null)
    {
        if (Editable is not { Parent: null } c) return;
        if (complete) c.CompleteNow(killer);
        else c.KillNow(TweenKillReason.Killed, killer);
    }

    /// <summary>Jumps to the end, runs OnComplete and ends.</summary>
    public void Complete() => Kill(true);

    public bool Equals(Tween other) => ReferenceEquals(Core, other.Core) && Version == other.Version;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(Core, Version);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
