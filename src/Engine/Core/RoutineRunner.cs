using System.Collections;
using Bulwark.Engine.Logging;

namespace Bulwark.Engine.Core;

/// <summary>Steps every routine once per frame, after the late updates.</summary>
internal sealed class RoutineRunner
{
    private readonly List<Routine> _routines = new();

    public int Count => _routines.Count;

    public Routine Start(object owner, IEnumerator body, Clock clock)
    {
        var routine = new Routine(owner, body, clock.FrameCount);
        // The body runs up to its first wait at once, as callers expect.
        if (SafeStep(routine, clock)) _routines.Add(routine);
        return routine;
    }

    public void StopAll(object owner)
    {
        for (int i = 0; i < _routines.Count; i++)
            if (ReferenceEquals(_routines[i].Owner, owner)) _routines[i].Stop();
    }

    public void Tick(Clock clock)
    {
        // Routines started during this pass are not stepped until the next frame.
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsOwnerAlive) r.Stop();
            // Started earlier in this frame (from an Update, say): it already ran up to its first wait.
            if (r.StartedFrame == clock.FrameCount && r.IsRunning) continue;
            SafeStep(r, clock);
        }
        _routines.RemoveAll(static r => !r.IsRunning);
    }

    public void Clear() => _routines.Clear();

    private static bool SafeStep(Routine routine, Clock clock)
    {
        try
        {
            return routine.Step(clock);
        }
        catch (Exception e)
        {
            routine.Stop();
            EngineLog.Exception(e, routine.Owner);
            return false;
        }
    }
}
