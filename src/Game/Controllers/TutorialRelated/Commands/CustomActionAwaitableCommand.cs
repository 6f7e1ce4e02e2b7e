namespace Bulwark.Game.Controllers.TutorialRelated.Commands;

/// <summary>Runs an action that reports its own end; goes on when it does, once.</summary>
public sealed class CustomActionAwaitableCommand : ICommand
{
    private readonly Action<Action>? _customAction;
    private Action? _onComplete;
    private bool _isRunning;

    public CustomActionAwaitableCommand(Action<Action>? customAction) => _customAction = customAction;

    public void Execute(Action onComplete)
    {
        _onComplete = onComplete;
        _isRunning = true;
        _customAction?.Invoke(Finish);
    }

    public void Cancel()
    {
        _onComplete = null;
        _isRunning = false;
    }

    private void Finish()
    {
        if (!_isRunning) return;
        _isRunning = false;
        var done = _onComplete;
        _onComplete = null;
        done?.Invoke();
    }
}
