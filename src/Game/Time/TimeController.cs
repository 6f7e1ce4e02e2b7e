/*
 * Controls the clock's time scale from a list of pause owners and one running transition. Pause
 * stops time at once, while SlowDown and the last Resume go through StartTimeTransition, whose
 * routine calls StepTransition each frame. While any owner remains, KeepTimeStopped holds the
 * scale at 0 or eases it there, and a new gameplay scale is only remembered. A slow-down's
 * callback waits in a dictionary until time has stopped and its owner is the last in the list.
 */
using System.Collections;
using Bulwark.Engine.Core;
using Bulwark.Engine.DI;
using Bulwark.Game.Utilities;

namespace Bulwark.Game.Time;

/// <summary>
/// The one writer of the game's time scale. Pauses stack by owner; when the last owner resumes, the scale eases back
/// to the gameplay scale over 0.5 s of unscaled time, and a slow-down eases to 0 the same way.
/// </summary>
public sealed class TimeController : ITime, IDisposable
{
    public const float TIME_TRANSITION_DURATION = 0.5f;
    /// <summary>
    /// At or below this scale time counts as stopped, so pending callbacks may run.
    /// </summary>
    public const float PAUSE_THRESHOLD = 0.01f;
    public const float TARGET_THRESHOLD = 0.0001f;
    /// <summary>
    /// Negative, so it can't be mistaken for a valid target, which is 0 or more.
    /// </summary>
    private const float NO_TARGET = -1f;

    public event Action<float>? OnTimeChanged;

    private readonly List<TimePauseOwner> _pauseOwners = new(8);
    /// <summary>
    /// At most one entry per owner; repeated SlowDown calls combine their callbacks into it.
    /// </summary>
    private readonly Dictionary<TimePauseOwner, Action> _pendingPauseCallbacks = new();
    private readonly World _world;
    private readonly Clock _clock;
    private readonly TimeScaleWriter _writer;
    private Routine? _timeTransitionCoroutine;
    private Action? _transitionOnComplete;
    private float _transitionStart;
    private float _transitionElapsed;
    private float _gameplayTimeScale = 1f;
    private float _transitionTargetScale = NO_TARGET;

    [Inject]
    public TimeController(World world)
    {
        _world = world;
        _clock = world.Clock;
        // Claims the right to write the scale; it is held until Dispose, and every change below
        // goes through this writer.
        _writer = _clock.ClaimTimeScale(this);
    }

    public float CurrentTimeScale => _clock.TimeScale;
    public float GameplayTimeScale => _gameplayTimeScale;

    /// <summary>The owners in order; the last is on top.</summary>
    public IReadOnlyList<TimePauseOwner> PauseOwners => _pauseOwners;

    public bool IsTransitioning => _timeTransitionCoroutine is { IsRunning: true };

    private bool IsStopped => _clock.TimeScale <= PAUSE_THRESHOLD;

    public void SetTimeScale(float scale)
    {
        if (!IsValid(scale, nameof(SetTimeScale))) return;
        // Stored even while paused, so the final Resume eases to the newest value.
        _gameplayTimeScale = scale;
        if (_pauseOwners.Count == 0)
        {
            StopTimeTransition();
            ApplyTimeScale(scale);
        }
        else KeepTimeStopped();
    }

    public void Pause(TimePauseOwner owner)
    {
        // The owner is added before time stops, so handlers of OnTimeChanged already see it in
        // PauseOwners.
        AddOwner(owner);
        StopTimeTransition();
        ApplyTimeScale(0f);
        TryCompleteTopPauseOwner();
    }

    public void SlowDown(TimePauseOwner owner, Action? onComplete)
    {
        AddOwner(owner);
        if (onComplete != null)
            _pendingPauseCallbacks[owner] = _pendingPauseCallbacks.TryGetValue(owner, out var pending) ? pending + onComplete : onComplete;
        KeepTimeStopped();
    }

    public void Resume(TimePauseOwner owner)
    {
        int index = _pauseOwners.LastIndexOf(owner);
        if (index < 0) return;
        _pauseOwners.RemoveAt(index);
        // An owner that resumes before its slow-down finished loses its callback without it being
        // run.
        _pendingPauseCallbacks.Remove(owner);
        // Eases from wherever the scale is now: resuming at 0.4 climbs from 0.4. If owners remain,
        // the new top one may have a callback that can now run.
        if (_pauseOwners.Count == 0) StartTimeTransition(_gameplayTimeScale, null);
        else KeepTimeStopped();
    }

    public void Reset(float scale)
    {
        if (!IsValid(scale, nameof(Reset))) return;
        _gameplayTimeScale = scale;
        // Owners and callbacks go before the scale is applied, so a handler sees no leftover
        // pauses and no pending callback runs.
        _pauseOwners.Clear();
        _pendingPauseCallbacks.Clear();
        StopTimeTransition();
        ApplyTimeScale(scale);
    }

    private static bool IsValid(float scale, string operation)
    {
        // NaN fails the first comparison and infinity the second; 0 is allowed.
        if (scale >= 0f && float.IsFinite(scale)) return true;
        Log.E(operation + " was given the time scale " + scale + "; it must be a finite value of 0 or more. Time is unchanged.", true);
        return false;
    }

    private void AddOwner(TimePauseOwner owner)
    {
        // An owner appears once and keeps its place when it pauses again, so a single Resume
        // releases it.
        if (!_pauseOwners.Contains(owner)) _pauseOwners.Add(owner);
    }

    private void ApplyTimeScale(float scale)
    {
        float previous = _clock.TimeScale;
        _writer.TimeScale = scale;
        // Compares with the scale before the write, so reapplying the same value raises no event.
        if (MathF.Abs(previous - scale) > TARGET_THRESHOLD) OnTimeChanged?.Invoke(scale);
    }

    private void TryCompleteTopPauseOwner()
    {
        if (_pauseOwners.Count == 0 || !IsStopped) return;
        var top = _pauseOwners[^1];
        // Removed before it runs, so it runs once even if it calls back into this controller. If A
        // and then B slow down, B's callback runs at the stop and A's only after B resumes.
        if (!_pendingPauseCallbacks.Remove(top, out var callback)) return;
        callback();
    }

    private void KeepTimeStopped()
    {
        if (IsStopped)
        {
            ApplyTimeScale(0f);
            TryCompleteTopPauseOwner();
            return;
        }
        // A slow-down already under way will check the top owner when it ends, so a new owner just
        // joins it.
        if (IsTransitioning && _transitionTargetScale <= PAUSE_THRESHOLD) return;
        StartTimeTransition(0f, TryCompleteTopPauseOwner);
    }

    private void StartTimeTransition(float target, Action? onComplete)
    {
        // Already at the target: finish now rather than spend half a second easing nowhere.
        if (MathF.Abs(_clock.TimeScale - target) <= TARGET_THRESHOLD)
        {
            StopTimeTransition();
            ApplyTimeScale(target);
            onComplete?.Invoke();
            return;
        }
        // Keeps the running ease and its elapsed time; restarting it on each call would postpone
        // its end.
        if (IsTransitioning && MathF.Abs(_transitionTargetScale - target) <= TARGET_THRESHOLD) return;
        // Must come before the fields are set, because stopping clears the target and the
        // callback.
        StopTimeTransition();
        _transitionTargetScale = target;
        _transitionOnComplete = onComplete;
        _transitionStart = _clock.TimeScale;
        _transitionElapsed = 0f;
        // The first step runs now; the rest once per frame on unscaled time, so it moves while the game is paused.
        if (!StepTransition(0f)) return;
        _timeTransitionCoroutine = _world.StartRoutine(this, TransitionRoutine());
    }

    private IEnumerator TransitionRoutine()
    {
        while (true)
        {
            yield return null;
            if (!StepTransition(_clock.UnscaledDeltaTime)) yield break;
        }
    }

    /// <summary>Advances the ease; false once it has ended.</summary>
    private bool StepTransition(float unscaledDelta)
    {
        _transitionElapsed += unscaledDelta;
        float u = Math.Clamp(_transitionElapsed / TIME_TRANSITION_DURATION, 0f, 1f);
        if (u < 1f)
        {
            // Linear: from 1 to 0, after 0.125 s u is 0.25 and the scale 0.75. Written directly,
            // so in-between values raise no event.
            _writer.TimeScale = _transitionStart + u * (_transitionTargetScale - _transitionStart);
            return true;
        }
        // The state is copied and cleared before the handlers run, because they may start a new
        // transition, which clearing afterwards would wipe out.
        float target = _transitionTargetScale;
        var onComplete = _transitionOnComplete;
        _timeTransitionCoroutine = null;
        _transitionTargetScale = NO_TARGET;
        _transitionOnComplete = null;
        ApplyTimeScale(target);
        onComplete?.Invoke();
        return false;
    }

    private void StopTimeTransition()
    {
        _timeTransitionCoroutine?.Stop();
        _timeTransitionCoroutine = null;
        _transitionTargetScale = NO_TARGET;
        // An interrupted transition never calls its completion.
        _transitionOnComplete = null;
    }

    public void Dispose()
    {
        // Stopped before the writer is released, so no later step writes through it.
        StopTimeTransition();
        _writer.Dispose();
    }
}
