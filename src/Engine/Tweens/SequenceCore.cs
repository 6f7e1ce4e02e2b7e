/*
 * Plays a list of tweens and callbacks placed at start times on one shared timeline. Entries are
 * added until the first SetPosition, which sets Started and so closes editing. Each SetPosition
 * turns the total time into a loop and a local time, walks through the loop ends crossed since the
 * last call, and lets Render move the playhead from the old local time to the new one.
 * RecycleChildren has to run before ResetForPool, which clears the entries it reads.
 */
namespace Bulwark.Engine.Tweens;

/// <summary>A timeline of child tweens and callbacks, played as one tween.</summary>
internal sealed class SequenceCore : TweenCore
{
    private struct Entry
    {
        public float Start;
        public float Length;
        public TweenCore? Tween;
        public Action? Callback;
    }

    // A frame far longer than a short loop still crosses at most this many loop ends.
    private const int MAX_WRAPS_PER_FRAME = 10000;

    private readonly List<Entry> _entries = new();
    private float _lastAppendStart;
    private float _lastLocal;
    private int _lastLoop;

    internal bool CanEdit => !Started && State == CoreState.Running;

    internal void Insert(float start, TweenCore tween)
    {
        tween.Parent = this;
        // The length is measured once, here, so the child's delay, loops and duration must be set
        // before it is added.
        float length = tween.LengthInSequence;
        _entries.Add(new Entry { Start = start, Length = length, Tween = tween });
        _lastAppendStart = start;
        // Duration is the latest end so far and the place where Append adds. Appending 2 s and
        // joining 3 s starts both at 0, and the next Append starts at 3.
        Duration = Math.Max(Duration, start + length);
    }

    internal void Append(TweenCore tween) => Insert(Duration, tween);

    internal void Join(TweenCore tween) => Insert(_lastAppendStart, tween);

    /// <summary>
    /// Moves only the end; a Join that follows still lines up with the last added tween.
    /// </summary>
    internal void AppendInterval(float seconds) => Duration += Math.Max(0f, seconds);

    internal void InsertCallback(float time, Action callback)
    {
        _entries.Add(new Entry { Start = time, Callback = callback });
        Duration = Math.Max(Duration, time);
    }

    internal void AppendCallback(Action callback) => InsertCallback(Duration, callback);

    internal override void SetPosition(float t)
    {
        if (!Started)
        {
            Started = true;
            _lastLocal = 0f;
            _lastLoop = 0;
        }
        // A timeline without length has no loop to divide by, so everything fires at time 0.
        if (Duration <= 0f)
        {
            Render(0f, 0f, forward: true, fireAll: true);
            Invoke(OnUpdateCallback);
            return;
        }
        int loop;
        float local;
        if (!IsInfinite && t >= TotalDuration)
        {
            // The exact end stays in the last loop instead of opening a new one: with Duration 2
            // and 3 loops, t = 6 gives loop 2 at local 2, while t = 5 gives loop 2 at local 1.
            loop = Loops - 1;
            local = Duration;
        }
        else
        {
            loop = (int)(t / Duration);
            local = t - loop * Duration;
        }
        int wraps = 0;
        // Finishes each crossed loop so that no callback or child end is skipped. In a 2 s Yoyo,
        // going from 1.5 to 2.5 renders 1.5 to 2 forward here, then 2 to 1.5 backward below. A
        // callback may kill the sequence, hence the State check.
        while (_lastLoop < loop && wraps++ < MAX_WRAPS_PER_FRAME && State == CoreState.Running)
        {
            bool wasReversed = IsReversed(_lastLoop);
            Render(_lastLocal, wasReversed ? 0f : Duration, !wasReversed, false);
            _lastLoop++;
            if (LoopType == LoopType.Restart)
            {
                RewindChildren();
                _lastLocal = 0f;
            }
            else _lastLocal = wasReversed ? 0f : Duration;
        }
        // The failing check still increments wraps, so it exceeds the limit only when the cap
        // stopped the walk; the loops left over are skipped.
        if (wraps > MAX_WRAPS_PER_FRAME) _lastLoop = loop;
        if (State != CoreState.Running) return;
        bool reversed = IsReversed(loop);
        float target = reversed ? Duration - local : local;
        Render(_lastLocal, target, !reversed, false);
        _lastLocal = target;
        Invoke(OnUpdateCallback);
    }

    private bool IsReversed(int loop) => LoopType == LoopType.Yoyo && (loop & 1) == 1;

    private void Render(float from, float to, bool forward, bool fireAll)
    {
        int n = _entries.Count;
        for (int k = 0; k < n && State == CoreState.Running; k++)
        {
            // Entries run in the order they were added, not by start time, and in reverse order
            // when playing backward.
            int i = forward ? k : n - 1 - k;
            var e = _entries[i];
            if (e.Callback != null)
            {
                // The range leaves out its far end, so a callback on a step boundary fires in one
                // step only: with steps 0 to 1 and 1 to 2, one at 1 fires in the second. The
                // timeline's own ends have no following step in that direction, so they are
                // included explicitly.
                bool fire = fireAll
                    || (forward ? (e.Start >= from && e.Start < to) || (e.Start == to && to == Duration && from < to)
                                : (e.Start <= from && e.Start > to) || (e.Start == to && to == 0f && from > to));
                if (fire) Invoke(e.Callback);
                continue;
            }
            var tween = e.Tween!;
            float end = e.Start + e.Length;
            float lo = Math.Min(from, to), hi = Math.Max(from, to);
            // A child that lies wholly inside one long step still overlaps it and is placed at its
            // end.
            if (!fireAll && (e.Start > hi || end < lo)) continue;
            // Child time starts after the child's delay: start 1, delay 0.5 and length 2.5 give
            // 0.5 at time 2, capped at 2 from 3.5 on.
            float childTime = Math.Clamp(to - e.Start - tween.Delay, 0f, e.Length - tween.Delay);
            // A child still in its delay is not started early; one that has started is held at 0
            // instead, as when playing back.
            if (to - e.Start < tween.Delay && !tween.Started) continue;
            tween.SetPosition(childTime);
            if (childTime >= e.Length - tween.Delay && forward) tween.NotifyChildCompleted();
        }
    }

    private void RewindChildren()
    {
        // Goes from last to first, so where children share a target the first added one is rewound
        // last.
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var tween = _entries[i].Tween;
            if (tween == null) continue;
            tween.Rewind();
            // Clearing this lets the child's OnComplete run again in the next loop.
            tween.Completed = false;
        }
    }

    internal override void Rewind()
    {
        RewindChildren();
        _lastLocal = 0f;
        _lastLoop = 0;
    }

    protected override void OnKilled()
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var tween = _entries[i].Tween;
            if (tween == null) continue;
            tween.State = CoreState.Killed;
            // Raising the version makes handles to the children stale, as KillNow does for the
            // sequence itself.
            tween.Version++;
        }
    }

    internal void RecycleChildren(TweenRunner runner)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var tween = _entries[i].Tween;
            if (tween != null) runner.Recycle(tween);
        }
    }

    internal override void ResetForPool()
    {
        base.ResetForPool();
        _entries.Clear();
        _lastAppendStart = 0f;
        _lastLocal = 0f;
        _lastLoop = 0;
    }
}
