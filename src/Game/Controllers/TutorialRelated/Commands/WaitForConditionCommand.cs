/*
 * Holds the tutorial until a condition turns true, testing it once inside Execute and again on
 * each Tick, and no longer asking it after completion or Cancel.
 */
namespace Bulwark.Game.Controllers.TutorialRelated.Commands;

/// <summary>Waits until a condition holds; one already true goes on at once.</summary>
public sealed class WaitForConditionCommand : ITickableCommand
{
    private readonly Func<bool> _condition;
    private readonly PendingCompletion _completion = new();

    public WaitForConditionCommand(Func<bool> condition) => _condition = condition;

    public void Execute(Action onComplete)
    {
        _completion.Begin(onComplete);
        Tick();
    }

    public void Tick()
    {
        if (_completion.IsRunning && _condition()) _completion.Complete();
    }

    public void Cancel() => _completion.Forget();
}
