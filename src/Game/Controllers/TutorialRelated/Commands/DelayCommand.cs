using Bulwark.Engine.Core;

namespace Bulwark.Game.Controllers.TutorialRelated.Commands;

/// <summary>Waits some seconds of unscaled time, so it runs while the game is paused.</summary>
public sealed class DelayCommand : ITickableCommand
{
    private readonly Clock _clock;
    private readonly float _seconds;
    private readonly PendingCompletion _completion = new();
    private float _remaining;

    public DelayCommand(Clock clock, float seconds)
    {
        _clock = clock;
        _seconds = seconds;
    }

    public void Execute(Action onComplete)
    {
        _remaining = _seconds;
        _completion.Begin(onComplete);
    }

    public void Tick()
    {
        if (!_completion.IsRunning) return;
        _remaining -= _clock.UnscaledDeltaTime;
        if (_remaining <= 0f) _completion.Complete();
    }

    public void Cancel() => _completion.Forget();
}
