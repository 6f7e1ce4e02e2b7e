namespace Bulwark.Game.Controllers;

/// <summary>The hub's entries for the settings popup, with the current and last opened mission indices.</summary>
public interface ILevelSettingsActions
{
    void RestartLevel();
    void ReturnToHub();
    int LastOpenedMissionIndex { get; }

    /// <summary>A level index: 0 in the tutorial level.</summary>
    int CurrentMissionIndex { get; }
}
