/*
 * Runs a plain action and completes within the same Execute call, so Cancel has nothing to stop; a
 * null action is skipped.
 */
namespace Bulwark.Game.Controllers.TutorialRelated.Commands;

/// <summary>Runs an action and goes on.</summary>
public sealed class CustomActionCommand : ICommand
{
    private readonly Action? _customAction;

    public CustomActionCommand(Action? customAction) => _customAction = customAction;

    public void Execute(Action onComplete)
    {
        _customAction?.Invoke();
        onComplete();
    }

    public void Cancel()
    {
    }
}
