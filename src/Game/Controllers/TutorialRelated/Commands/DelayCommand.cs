using Bulwark.Engine.Core;

namespace Bulwark.Game.Controllers.TutorialRelated.Commands;

/// <summary>
/// Waits some seconds of unscaled time, so it runs while the game is paused. The frame it starts in is not counted:
/// a step that begins mid-frame has not lived through that frame, and a short delay must let the layout settle.
/// </summary>
public sealed class DelayCommand : ITickableCommand
{
    private readonly Clock _clock;
    private readonly float _seconds;
    private readonly PendingCompletion _completion = new();
    private float _remaining;
    private int _startFrame;

    public DelayCommand(Clock clock, float seconds)
    {
        _clock = clock;
        _seconds = seconds;
    }

    public void Execute(Action onComplete)
    {
        _remaining = _seconds;
        _startFrame = _clock.FrameCount;
        _completion.Begin(onComplete);
    }

    public void Tick()
    {
        if (!_completion.IsRunning || _clock.FrameCount == _startFrame) return;
        _remaining -= _clock.UnscaledDeltaTime;
        if (_remaining <= 0f) _completion.Complete();
    }

    public void Cancel() => _completion.Forget();
}
