namespace Bulwark.Game.Controllers.TutorialRelated.Commands;

/// <summary>A running command's completion: invoked at most once, and never after the command was cancelled.</summary>
internal sealed class PendingCompletion
{
    private Action? _onComplete;

    public bool IsRunning => _onComplete != null;

    public void Begin(Action onComplete) => _onComplete = onComplete;

    public void Forget() => _onComplete = null;

    /// <summary>Clears first, so a completion that starts the next step cannot run this one twice.</summary>
    public void Complete()
    {
        var done = _onComplete;
        _onComplete = null;
        done?.Invoke();
    }
}
