namespace Bulwark.Game.Controllers.TutorialRelated.Commands;

/// <summary>Runs an action that reports its own end; goes on when it does, once.</summary>
public sealed class CustomActionAwaitableCommand : ICommand
{
    private readonly Action<Action>? _customAction;
    private readonly PendingCompletion _completion = new();

    public CustomActionAwaitableCommand(Action<Action>? customAction) => _customAction = customAction;

    public void Execute(Action onComplete)
    {
        _completion.Begin(onComplete);
        _customAction?.Invoke(_completion.Complete);
    }

    public void Cancel() => _completion.Forget();
}
