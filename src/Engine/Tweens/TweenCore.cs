using Bulwark.Engine.Animation;
using Bulwark.Engine.Logging;
using Bulwark.Engine.Scene;

namespace Bulwark.Engine.Tweens;

/// <summary>
/// The pooled state behind a <see cref="Tween"/> handle. Handles carry the version they were made with, so a handle
/// kept after its tween ended never reaches the tween that reuses this object.
/// </summary>
internal abstract class TweenCore
{
    internal enum CoreState { Pooled, Running, Killed }

    internal int Version = 1;
    internal TweenRunner? Runner;
    internal CoreState State;
    internal SequenceCore? Parent;
    internal bool IsPlaying;
    internal bool Completed;
    internal bool Started;
    internal float Duration;
    internal int Loops = 1;
    internal LoopType LoopType;
    internal float Delay;
    internal float Elapsed;
    internal Ease Ease = Ease.OutQuad;
    internal AnimationCurve? Curve;
    internal bool IsUnscaled;
    internal SceneObject? Link;
    internal Action? OnCompleteCallback;
    internal Action? OnKillCallback;
    internal Action<TweenKillInfo>? OnKillInfoCallback;
    internal Action? OnUpdateCallback;
    internal object? Killer;
    internal TweenKillReason KillReason;

    internal bool IsInfinite => Loops < 0;

    /// <summary>Length of every loop together; a sequence counts an endless child as one loop.</summary>
    internal float TotalDuration => IsInfinite ? float.PositiveInfinity : Duration * Loops;

    internal float LengthInSequence => Delay + (IsInfinite ? Duration : Duration * Loops);

    internal void Begin(TweenRunner runner)
    {
        Runner = runner;
        State = CoreState.Running;
        IsPlaying = true;
    }

    /// <summary>Puts the tween at <paramref name="t"/> seconds after its delay (all loops counted).</summary>
    internal abstract void SetPosition(float t);

    /// <summary>Back to the start values, without callbacks, for a restarting loop of a parent.</summary>
    internal abstract void Rewind();

    internal void Tick(float deltaTime, float unscaledDeltaTime)
    {
        if (!IsPlaying || State != CoreState.Running) return;
        if (Link != null && (Link.IsDestroying || !Link.ActiveInHierarchy))
        {
            KillNow(Link.IsDestroying ? TweenKillReason.LinkDestroyed : TweenKillReason.LinkDisabled, null);
            return;
        }
        Elapsed += IsUnscaled ? unscaledDeltaTime : deltaTime;
        if (Elapsed < Delay) return;
        float t = Elapsed - Delay;
        float total = TotalDuration;
        if (t >= total)
        {
            SetPosition(total);
            Finish();
        }
        else
        {
            SetPosition(t);
        }
    }

    /// <summary>Jumps to the end (the end of the current loop when endless), runs OnComplete and ends.</summary>
    internal void CompleteNow(object? killer = null)
    {
        if (State != CoreState.Running) return;
        if (!Completed)
        {
            float t = Math.Max(0f, Elapsed - Delay);
            if (IsInfinite)
            {
                if (Duration <= 0f) t = 0f;
                else
                {
                    int loop = (int)(t / Duration) + 1;
                    if (LoopType == LoopType.Yoyo && (loop & 1) == 1) loop++;
                    t = loop * Duration;
                }
            }
            else t = TotalDuration;
            SetPosition(t);
        }
        Finish(killer);
    }

    private void Finish(object? killer = null)
    {
        // A callback during the last step may already have killed it.
        if (State != CoreState.Running) return;
        if (!Completed)
        {
            Completed = true;
            Invoke(OnCompleteCallback);
        }
        if (State == CoreState.Running) KillNow(TweenKillReason.Completed, killer);
    }

    internal void KillNow(TweenKillReason reason, object? killer)
    {
        if (State != CoreState.Running) return;
        State = CoreState.Killed;
        KillReason = reason;
        Killer = killer;
        Invoke(OnKillCallback);
        if (OnKillInfoCallback != null)
        {
            try { OnKillInfoCallback(new TweenKillInfo(reason, killer, Completed)); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
        OnKilled();
        Version++;
        Runner?.MarkForCompaction();
    }

    /// <summary>Ends owned children along with this tween.</summary>
    protected virtual void OnKilled()
    {
    }

    internal void NotifyChildCompleted()
    {
        if (Completed) return;
        Completed = true;
        Invoke(OnCompleteCallback);
    }

    protected static void Invoke(Action? callback)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { EngineLog.Exception(e); }
    }

    /// <summary>Splits a position into the time inside one loop and whether that loop plays backwards.</summary>
    protected void LoopPosition(float t, out float local, out bool reversed)
    {
        if (Duration <= 0f)
        {
            local = 0f;
            int lastLoop = IsInfinite ? 0 : Loops - 1;
            reversed = LoopType == LoopType.Yoyo && (lastLoop & 1) == 1;
            return;
        }
        int loop = (int)(t / Duration);
        if (!IsInfinite && loop >= Loops)
        {
            loop = Loops - 1;
            local = Duration;
        }
        else
        {
            local = t - loop * Duration;
        }
        reversed = LoopType == LoopType.Yoyo && (loop & 1) == 1;
    }

    /// <summary>Clears everything a previous user set, keeping the version.</summary>
    internal virtual void ResetForPool()
    {
        Runner = null;
        State = CoreState.Pooled;
        Parent = null;
        IsPlaying = false;
        Completed = false;
        Started = false;
        Duration = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Delay = 0f;
        Elapsed = 0f;
        Ease = Ease.OutQuad;
        Curve = null;
        IsUnscaled = false;
        Link = null;
        OnCompleteCallback = null;
        OnKillCallback = null;
        OnKillInfoCallback = null;
        OnUpdateCallback = null;
        Killer = null;
        KillReason = TweenKillReason.None;
    }
}
