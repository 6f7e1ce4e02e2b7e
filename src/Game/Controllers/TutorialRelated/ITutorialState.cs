namespace Bulwark.Game.Controllers.TutorialRelated;

/// <summary>Whether a tutorial runs or waits, whether one is completed or started, and which level tutorial is active.</summary>
public interface ITutorialState
{
    event Action<TutorialId>? TutorialStarted;
    event Action? TutorialCompleted;

    /// <summary>A tutorial is active.</summary>
    bool TutorialRunning { get; }

    /// <summary>At least one tutorial is triggered and waiting.</summary>
    bool TutorialPending { get; }

    /// <summary>False for None; true when the id is among the completed ones or is the running one.</summary>
    bool IsTutorialCompletedOrStarted(TutorialId id);

    /// <summary>The id is not None and is the level tutorial chosen for the loaded level.</summary>
    bool IsTutorialLevelActive(TutorialId id);
}
