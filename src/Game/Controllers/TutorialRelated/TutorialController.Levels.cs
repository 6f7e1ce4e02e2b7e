/*
 * Ties the level tutorial to the life of a level. LevelLoaded picks one, preferring an interrupted
 * Started id over the first one not yet completed, and queues it. LevelCompleted and LevelUnloaded
 * cancel it if it is still running, and leave it saved as Started so the next load picks it again.
 */
namespace Bulwark.Game.Controllers.TutorialRelated;

public sealed partial class TutorialController
{
    public void LevelLoaded()
    {
        NormalizeSnapshot();
        var snapshot = Snapshot;
        var chosen = TutorialId.None;
        if (snapshot.Started != TutorialId.None && !snapshot.CompletedTutorials.Contains(snapshot.Started) && _levelTutorials.Contains(snapshot.Started))
        {
            chosen = snapshot.Started;
        }
        else
        {
            for (int i = 0; i < _levelTutorials.Count && chosen == TutorialId.None; i++)
                if (!snapshot.CompletedTutorials.Contains(_levelTutorials[i])) chosen = _levelTutorials[i];
        }
        // Must be set before Trigger, because CanStartFtue compares against it.
        _activeLevelTutorialId = chosen;
        if (chosen == TutorialId.None) return;
        if (chosen == snapshot.Started) RestoreStartedTutorial(chosen);
        else Trigger(chosen);
        // A tutorial without a script is over as soon as it is chosen.
        if (_isFtueSilenced && _activeTutorial == null) TryStartNextTutorial();
    }

    public void LevelCompleted() => CancelActiveLevelTutorial();

    public void LevelUnloaded()
    {
        bool isCancelled = CancelActiveLevelTutorial();
        var levelTutorial = Find(_activeLevelTutorialId);
        // A tutorial that was queued but never became active is not touched by the cancel, so it
        // leaves the queue here.
        if (levelTutorial != null) _pendingTutorials.Remove(levelTutorial);
        if (!isCancelled && _activeLevelTutorialId == TutorialId.FtueLevel) CleanupFtue();
        _activeLevelTutorialId = TutorialId.None;
    }

    /// <summary>Puts a level tutorial cut short by its level's end back to waiting, so it replays from the start.</summary>
    private bool CancelActiveLevelTutorial()
    {
        var tutorial = _activeTutorial;
        if (tutorial == null || _activeLevelTutorialId == TutorialId.None || tutorial.Id != _activeLevelTutorialId) return false;
        tutorial.Cancel();
        tutorial.State = TutorialState.Waiting;
        _activeTutorial = null;
        _pendingTutorials.Remove(tutorial);
        // The id was recorded when the tutorial started; left in, it would bar the replay.
        Snapshot.CompletedTutorials.Remove(tutorial.Id);
        Snapshot.Started = tutorial.Id;
        if (tutorial.Id == TutorialId.FtueLevel) CleanupFtue();
        CloseOverlays();
        Save.SaveSystem.SaveAsyncDebounced();
        return true;
    }
}
