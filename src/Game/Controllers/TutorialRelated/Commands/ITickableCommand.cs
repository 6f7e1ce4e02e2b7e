namespace Bulwark.Game.Controllers.TutorialRelated.Commands;

/// <summary>A step that is ticked every frame while it runs.</summary>
public interface ITickableCommand : ICommand
{
    void Tick();
}
