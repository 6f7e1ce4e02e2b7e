/*
 * Moves each tutorial from registered to queued, active and completed, and mirrors that in the
 * save. Trigger queues a waiting tutorial, Tick starts the best one once no panel is open, and
 * CompleteActiveTutorial ends it and frees the slot. Two saved values work together:
 * CompletedTutorials receives an id as soon as its tutorial starts, and Started keeps the id last
 * triggered until a tutorial completes. An id found in both at start-up was therefore interrupted,
 * and LoadState puts it back to waiting. PostInitialize must run before play, as it creates the
 * overlays and tutorials and restores their states.
 */
using Bulwark.Engine.Core;
using Bulwark.Engine.DI;
using Bulwark.Game.Controllers.Analytics;
using Bulwark.Game.LifetimeScopes;
using Bulwark.Game.Locations;
using Bulwark.Game.Save;
using Bulwark.Game.Time;
using Bulwark.Game.Utilities;
using Bulwark.Game.View.UI;

namespace Bulwark.Game.Controllers.TutorialRelated;

/// <summary>
/// Registers the tutorials, decides when one may start (trigger, priority, no panel open), runs the active one every
/// frame and keeps the saved "Tutorials" record. An id is recorded when its tutorial starts; a level tutorial cut
/// short by its level's end is put back to waiting so that it replays from its first command.
/// </summary>
public sealed partial class TutorialController : IPostInitializable, ITickable, IDisposable, ISaveUser, ILevelLoad, ITutorialLauncher,
    ITutorialState
{
    public const string SAVE_KEY = "Tutorials";
    public const string LOG_PREFIX = "[TUTORIAL]: ";

    private readonly List<Tutorial> _pendingTutorials = new();
    private readonly List<Tutorial> _tutorials = new();
    private readonly List<TutorialId> _levelTutorials = new();
    private Tutorial? _activeTutorial;
    /// <summary>
    /// Set from level load to unload, even after the tutorial has finished; CanStartFtue and the
    /// placement handler depend on it.
    /// </summary>
    private TutorialId _activeLevelTutorialId = TutorialId.None;
    private Save<TutorialsSnapshot>? _save;
    private bool _isFtueSilenced;

    [LateInject] private ITime? _time = null;
    [LateInject] private IAnalytics? _analytics = null;
    [LateInject] private MainCanvasView? _mainCanvas = null;
    [LateInject] private Clock? _clock = null;

    public event Action<TutorialId>? TutorialStarted;
    public event Action? TutorialCompleted;

    public bool TutorialRunning => _activeTutorial != null;
    public bool TutorialPending => _pendingTutorials.Count > 0;

    /// <summary>The tutorial running now, if any.</summary>
    internal Tutorial? ActiveTutorial => _activeTutorial;

    internal IReadOnlyList<Tutorial> Tutorials => _tutorials;

    /// <summary>
    /// Created on first use, so the record can be read whether or not AcquireDatabase ran before.
    /// </summary>
    internal TutorialsSnapshot Snapshot => (_save ??= new Save<TutorialsSnapshot>(SAVE_KEY, new TutorialsSnapshot())).Data;

    /// <summary>Tests hand in their own tutorials instead of the game's.</summary>
    internal Func<TutorialController, IEnumerable<Tutorial>>? TutorialsFactory { get; set; }

    internal void SetCollaboratorsForTests(ITime? time, IAnalytics? analytics, Clock? clock)
    {
        _time = time;
        _analytics = analytics;
        _clock = clock;
    }

    public void AcquireDatabase() => _save ??= new Save<TutorialsSnapshot>(SAVE_KEY, new TutorialsSnapshot());

    public void PostInitialize()
    {
        // The order matters: LoadState needs a non-null set and registered tutorials, and the
        // script's commands capture the dialog and cut-out made by CreateOverlays.
        NormalizeSnapshot();
        CreateOverlays();
        RegisterTutorials();
        LoadState();
        RegisterCheats();
    }

    public void Tick()
    {
        // A tutorial that finishes in this call frees the slot, so the next one may start in the
        // same frame.
        _activeTutorial?.Tick();
        if (!PanelManager.IsAnyPanelOpen && _activeTutorial == null && _pendingTutorials.Count > 0) TryStartNextTutorial();
    }

    public void Dispose()
    {
        UnsubscribeFromBottomPanel();
        if (_activeTutorial is { Id: TutorialId.FtueLevel })
        {
            // Takes back the record made at the start, so an unfinished first-time tutorial plays
            // again in the next run.
            Snapshot.CompletedTutorials.Remove(TutorialId.FtueLevel);
            Snapshot.Started = TutorialId.FtueLevel;
            SaveSystem.SaveAsyncDebounced();
        }
        StopFingerAnimation();
        _activeTutorial = null;
        _pendingTutorials.Clear();
    }

    public bool IsTutorialCompletedOrStarted(TutorialId id)
    {
        if (id == TutorialId.None) return false;
        return Snapshot.CompletedTutorials.Contains(id) || _activeTutorial?.Id == id;
    }

    public bool IsTutorialLevelActive(TutorialId id) => id != TutorialId.None && id == _activeLevelTutorialId;

    public void Trigger(TutorialId tutorialId)
    {
        if (tutorialId == TutorialId.None) return;
        var tutorial = Find(tutorialId);
        // An unregistered id, a tutorial that is not waiting, or one refused by its start
        // condition leaves queue and save untouched.
        if (tutorial == null || tutorial.State != TutorialState.Waiting || !tutorial.CanStart(Snapshot)) return;
        if (!_pendingTutorials.Contains(tutorial)) _pendingTutorials.Add(tutorial);
        Snapshot.Started = tutorialId;
        SaveSystem.SaveAsyncDebounced();
    }

    public void TriggerImmediate(TutorialId tutorialId)
    {
        Trigger(tutorialId);
        // Skips Tick's check for open panels. The queue's best priority starts, which need not be
        // the tutorial just triggered.
        if (_activeTutorial == null) TryStartNextTutorial();
    }

    /// <summary>Ends the active tutorial as finished; with cancelCommand its running step is cancelled first.</summary>
    public void CompleteActiveTutorial(bool cancelCommand)
    {
        var tutorial = _activeTutorial;
        if (tutorial == null) return;
        if (cancelCommand) tutorial.Cancel();
        if (tutorial.Id == TutorialId.FtueLevel) CleanupFtue();
        tutorial.State = TutorialState.Completed;
        // Cleared before the event is raised, so handlers see TutorialRunning as false and may
        // start another tutorial; the overlays are closed before it too, so those of a new one are
        // not hidden.
        _activeTutorial = null;
        // With Started reset, LoadState does not set the finished tutorial back to waiting.
        Snapshot.Started = TutorialId.None;
        if (!tutorial.SkipTimeControl) _time?.Resume(TimePauseOwner.Tutorial);
        CloseOverlays();
        TutorialCompleted?.Invoke();
        SaveSystem.SaveAsyncDebounced();
        _analytics?.Events.MainEvents.TutorialFinished(tutorial.Id);
        Log.L(LOG_PREFIX + string.Format("Tutorial completed: {0}", tutorial.Id), false);
    }

    private void TryStartNextTutorial()
    {
        if (_pendingTutorials.Count == 0) return;
        // The queue is kept, so Tick tries again until the main canvas is active.
        if (_mainCanvas != null && !_mainCanvas.SceneObject.ActiveInHierarchy) return;

        // The lowest number wins and a tie goes to the earlier entry: priorities 2, 0, 0 give
        // index 1.
        int best = 0;
        for (int i = 1; i < _pendingTutorials.Count; i++)
            if (_pendingTutorials[i].Priority < _pendingTutorials[best].Priority) best = i;
        var tutorial = _pendingTutorials[best];
        _pendingTutorials.RemoveAt(best);

        // A tutorial recorded already (started in an earlier run and never put back) does not start twice.
        if (!Snapshot.CompletedTutorials.Add(tutorial.Id)) return;

        // Set before Start, because a script that ends inside Start calls CompleteActiveTutorial,
        // which does nothing without an active tutorial.
        _activeTutorial = tutorial;
        // The first-time tutorial begins with the player moving the hero, so its screen stays
        // free; the others begin fully blocked.
        if (tutorial.Id == TutorialId.FtueLevel) HideBlocker();
        else BlockWholeScreen();
        if (!tutorial.SkipTimeControl) _time?.SlowDown(TimePauseOwner.Tutorial, null);
        tutorial.Start(OnActiveTutorialFinished);
        TutorialStarted?.Invoke(tutorial.Id);
        SaveSystem.SaveAsyncDebounced();
        Log.L(LOG_PREFIX + string.Format("Tutorial started: {0}", tutorial.Id), false);
    }

    private void OnActiveTutorialFinished() => CompleteActiveTutorial(false);

    private Tutorial? Find(TutorialId id)
    {
        for (int i = 0; i < _tutorials.Count; i++)
            if (_tutorials[i].Id == id) return _tutorials[i];
        return null;
    }

    private void RegisterTutorials()
    {
        _tutorials.Clear();
        _levelTutorials.Clear();
        _pendingTutorials.Clear();
        // A factory replaces the game's tutorials altogether, and the bottom panel is then not
        // subscribed to.
        if (TutorialsFactory != null)
        {
            foreach (var tutorial in TutorialsFactory(this))
            {
                _tutorials.Add(tutorial);
                if (tutorial.Id == TutorialId.FtueLevel) _levelTutorials.Add(tutorial.Id);
            }
            return;
        }
        _tutorials.Add(new Tutorial(TutorialId.FtueLevel, 0, CreateFtueCommands(), CanStartFtue, skipTimeControl: true));
        _levelTutorials.Add(TutorialId.FtueLevel);
        SubscribeToBottomPanel();
    }

    /// <summary>
    /// Keeps the first-time tutorial's rules (chosen at a level load, recorded, finished) without its script, for
    /// tests of the battle that must not be paused or have their inventory taken over.
    /// </summary>
    internal void SilenceFtueForTests()
    {
        _isFtueSilenced = true;
        for (int i = 0; i < _tutorials.Count; i++)
            if (_tutorials[i].Id == TutorialId.FtueLevel)
                _tutorials[i] = new Tutorial(TutorialId.FtueLevel, 0, [], CanStartFtue, skipTimeControl: true) { State = _tutorials[i].State };
    }

    private bool CanStartFtue(TutorialsSnapshot snapshot)
        => _activeLevelTutorialId == TutorialId.FtueLevel && !snapshot.CompletedTutorials.Contains(TutorialId.FtueLevel);

    private void LoadState()
    {
        var snapshot = Snapshot;
        for (int i = 0; i < _tutorials.Count; i++)
            if (snapshot.CompletedTutorials.Contains(_tutorials[i].Id)) _tutorials[i].State = TutorialState.Completed;
        // Example: a save made while the first-time tutorial runs holds FtueLevel in both places.
        // The loop marks it Completed, then this call sets it to Waiting and removes the record.
        // Trigger refuses it because no level is active yet, and Started stays set for LevelLoaded
        // to find.
        if (snapshot.Started != TutorialId.None) RestoreStartedTutorial(snapshot.Started);
    }

    private void RestoreStartedTutorial(TutorialId id)
    {
        var tutorial = Find(id);
        if (tutorial == null)
        {
            Snapshot.Started = TutorialId.None;
            SaveSystem.SaveAsyncDebounced();
            return;
        }
        // Both resets must come before Trigger, which accepts only a waiting tutorial whose start
        // condition finds no record.
        tutorial.State = TutorialState.Waiting;
        Snapshot.CompletedTutorials.Remove(id);
        Trigger(id);
    }

    /// <summary>A set always exists and holds only ids this game knows; anything else is dropped with one warning.</summary>
    private void NormalizeSnapshot()
    {
        var snapshot = Snapshot;
        bool isBroken = false;
        if (snapshot.CompletedTutorials == null)
        {
            snapshot.CompletedTutorials = new HashSet<TutorialId>();
            isBroken = true;
        }
        // None is dropped without setting isBroken, so it alone raises no warning.
        snapshot.CompletedTutorials.Remove(TutorialId.None);
        isBroken |= snapshot.CompletedTutorials.RemoveWhere(id => !Enum.IsDefined(id)) > 0;
        if (!Enum.IsDefined(snapshot.Started))
        {
            snapshot.Started = TutorialId.None;
            isBroken = true;
        }
        if (isBroken) Log.W(LOG_PREFIX + "The saved tutorial record held unknown ids; they were dropped.", false);
    }
}
