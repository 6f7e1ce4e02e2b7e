using Bulwark.Engine.Core;

namespace Bulwark.Game.Controllers.TutorialRelated.Commands;

/// <summary>Waits some seconds of unscaled time, so it runs while the game is paused.</summary>
public sealed class DelayCommand : ITickableCommand
{
    private readonly Clock _clock;
    private readonly float _seconds;
    private float _remaining;
    private Action? _onComplete;

    public DelayCommand(Clock clock, float seconds)
    {
        _clock = clock;
        _seconds = seconds;
    }

    public void Execute(Action onComplete)
    {
        _remaining = _seconds;
        _onComplete = onComplete;
    }

    public void Tick()
    {
        if (_onComplete == null) return;
        _remaining -= _clock.UnscaledDeltaTime;
        if (_remaining > 0f) return;
        var done = _onComplete;
        _onComplete = null;
        done();
    }

    public void Cancel() => _onComplete = null;
}
