namespace Bulwark.Game.Controllers.TutorialRelated.Commands;

/// <summary>One step of a tutorial; it calls its completion exactly once.</summary>
public interface ICommand
{
    void Execute(Action onComplete);

    void Cancel();
}
