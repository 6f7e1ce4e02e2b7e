namespace Bulwark.Game.Controllers.TutorialRelated;

/// <summary>Asks for a tutorial to run when the game allows it.</summary>
public interface ITutorialLauncher
{
    void Trigger(TutorialId tutorialId);

    /// <summary>Triggers, then starts at once when no tutorial is active.</summary>
    void TriggerImmediate(TutorialId tutorialId);
}
