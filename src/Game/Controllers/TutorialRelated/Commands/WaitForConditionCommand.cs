namespace Bulwark.Game.Controllers.TutorialRelated.Commands;

/// <summary>Waits until a condition holds; one already true goes on at once.</summary>
public sealed class WaitForConditionCommand : ITickableCommand
{
    private readonly Func<bool> _condition;
    private Action? _onComplete;

    public WaitForConditionCommand(Func<bool> condition) => _condition = condition;

    public void Execute(Action onComplete)
    {
        _onComplete = onComplete;
        Tick();
    }

    public void Tick()
    {
        if (_onComplete == null || !_condition()) return;
        var done = _onComplete;
        _onComplete = null;
        done();
    }

    public void Cancel() => _onComplete = null;
}
