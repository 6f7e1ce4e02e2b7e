using Bulwark.Game.Locations;
using Bulwark.Game.Save;

namespace Bulwark.Game.Controllers.TutorialRelated;

/// <summary>
/// The tutorial controller's saved state and level hooks. The first-time tutorial has no commands yet: it is chosen
/// at a level load while not completed, starts and completes at once, and stays the active level tutorial until
/// the level unloads.
/// </summary>
public sealed class TutorialController : ISaveUser, ILevelLoad, ITutorialState
{
    public const string SAVE_KEY = "Tutorials";

    private Save<TutorialsSnapshot>? _save;
    private TutorialId _activeLevelTutorialId = TutorialId.None;

    public event Action<TutorialId>? TutorialStarted;
    public event Action? TutorialCompleted;

    public bool TutorialRunning => false;
    public bool TutorialPending => false;

    private TutorialsSnapshot Snapshot => (_save ??= new Save<TutorialsSnapshot>(SAVE_KEY, new TutorialsSnapshot())).Data;

    public void AcquireDatabase() => _save ??= new Save<TutorialsSnapshot>(SAVE_KEY, new TutorialsSnapshot());

    public bool IsTutorialCompletedOrStarted(TutorialId id) =>
        id != TutorialId.None && Snapshot.CompletedTutorials != null && Snapshot.CompletedTutorials.Contains(id);

    public bool IsTutorialLevelActive(TutorialId id) => id != TutorialId.None && id == _activeLevelTutorialId;

    public void LevelLoaded()
    {
        var snapshot = Snapshot;
        snapshot.CompletedTutorials ??= new HashSet<TutorialId>();
        snapshot.CompletedTutorials.Remove(TutorialId.None);
        _activeLevelTutorialId = snapshot.CompletedTutorials.Contains(TutorialId.FtueLevel) ? TutorialId.None : TutorialId.FtueLevel;
        if (_activeLevelTutorialId == TutorialId.None) return;

        // Recorded when it starts, as the full framework does; with no commands it completes in the same call.
        snapshot.CompletedTutorials.Add(_activeLevelTutorialId);
        snapshot.Started = _activeLevelTutorialId;
        TutorialStarted?.Invoke(_activeLevelTutorialId);
        snapshot.Started = TutorialId.None;
        TutorialCompleted?.Invoke();
        SaveSystem.SaveAsyncDebounced();
    }

    public void LevelCompleted()
    {
    }

    public void LevelUnloaded() => _activeLevelTutorialId = TutorialId.None;
}
