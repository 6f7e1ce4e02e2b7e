namespace Bulwark.Engine.Core;

/// <summary>
/// Work deferred to the end of the frame (after the main-thread continuations, before the deferred destroys), with
/// its state passed in so queuing it needs no closure.
/// </summary>
public interface IFrameEndTask<TState>
{
    void RunAtFrameEnd(TState state);
}
