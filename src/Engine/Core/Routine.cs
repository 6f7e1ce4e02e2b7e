using System.Collections;
using Bulwark.Engine.Scene;

namespace Bulwark.Engine.Core;

/// <summary>A running routine. It belongs to an owner and stops when the owner is disabled or destroyed.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private RoutineWait? _wait;
    private Routine? _waitFor;
    private double _mark = double.NaN;
    private int _startedFrame;

    internal Routine(object owner, IEnumerator body, int frame)
    {
        Owner = owner;
        _stack.Push(body);
        _startedFrame = frame;
    }

    public object Owner { get; }

    /// <summary>The frame the routine started in; its first wait ends no earlier than the next frame.</summary>
    internal int StartedFrame => _startedFrame;

    public bool IsRunning { get; private set; } = true;

    public void Stop() => IsRunning = false;

    internal bool IsOwnerAlive => Owner switch
    {
        Component c => !c.IsDestroyed && c.SceneObject.ActiveInHierarchy,
        SceneObject o => !o.IsDestroyed && o.ActiveInHierarchy,
        _ => true,
    };

    /// <summary>Runs the routine until its next wait. Returns false once it has finished.</summary>
    internal bool Step(Clock clock)
    {
        if (!IsRunning) return false;
        if (_waitFor != null)
        {
            if (_waitFor.IsRunning) return true;
            _waitFor = null;
        }
        if (_wait != null)
        {
            if (!_wait.IsDone(clock, ref _mark)) return true;
            _wait = null;
            _mark = double.NaN;
        }
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            if (!top.MoveNext())
            {
                _stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return true;
                case RoutineWait wait:
                    _wait = wait;
                    _mark = double.NaN;
                    if (wait.IsDone(clock, ref _mark))
                    {
                        // A zero wait still yields the frame.
                        _wait = null;
                        _mark = double.NaN;
                    }
                    return true;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case Routine other:
                    if (other.IsRunning)
                    {
                        _waitFor = other;
                        return true;
                    }
                    continue;
                default:
                    return true;
            }
        }
        IsRunning = false;
        return false;
    }
}
