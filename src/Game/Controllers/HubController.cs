/*
 * Ties the saved energy and mission progress to the hub window, the missions panel and the start
 * button. AcquireDatabase has to run before Initialize, which refreshes energy, builds the views
 * and fills them from the snapshot; PostInitialize then either starts level 0 or opens the hub.
 * While the hub window is open, Tick re-reads the clock once per second, and panel events update
 * the stored selection, the mission cost and the button. Dispose detaches the controller from the
 * static focus event, which would otherwise keep calling it.
 */
using Bulwark.Engine.DI;
using Bulwark.Engine.Platform;
using Bulwark.Game.Cheats;
using Bulwark.Game.Controllers.Analytics;
using Bulwark.Game.Controllers.TutorialRelated;
using Bulwark.Game.GameData;
using Data;
using Bulwark.Game.LifetimeScopes;
using Bulwark.Game.Locations;
using Bulwark.Game.Save;
using Bulwark.Game.Utilities;
using Bulwark.Game.View.UI;
using Bulwark.Game.View.UI.BottomPanel;
using Bulwark.Game.View.UI.Hub;

namespace Bulwark.Game.Controllers;

/// <summary>
/// The meta-game: energy on the wall clock, the missions and their progress, and the road into and out of a battle
/// (start, restart, the result banner, the return to the hub) with the saves on focus loss.
/// </summary>
[InjectGameData]
public sealed partial class HubController : IInitializable, IPostInitializable, ITickable, IReturnToHub, ILevelSettingsActions, IEnergySpend, ISaveUser, IDisposable
{
    /// <summary>
    /// Level 0 is the tutorial level and gets no hub slot, so slot i stands for level i + 1.
    /// </summary>
    public const int FIRST_HUB_MISSION_LEVEL_INDEX = 1;
    public const string HUB_SAVE_KEY = "HubSnapshot";
    public const int LOCATION_SPRITE_COUNT = 4;
    /// <summary>
    /// One tick is 100 ns, so dividing clock ticks by this gives whole seconds.
    /// </summary>
    public const long TICKS_PER_SECOND = 10_000_000;
    public const float RESULT_BANNER_SECONDS = 2f;

    private GameDataContainerSimple<BasicData>? _gd = null;

    [Inject] private ICheats _cheats = null!;
    [Inject] private ILocationLoader _locationLoader = null!;
    [Inject] private IGameplayAudio _gameplayAudio = null!;
    [Inject] private ITutorialState _tutorialState = null!;
    [Inject] private MainCanvasView _mainCanvas = null!;
    [Inject] private IAnalytics _analytics = null!;
    [Inject] private IPlatformClock _clock = null!;
    [LateInject] private IReadOnlyList<ILevelLoad> _levelLoads = [];
    [LateInject] private IReadOnlyList<IApplicationFocus> _focusListeners = [];
    [LateInject] private ITowerPlacementProvider? _towerPlacementProvider = null;
    [LateInject] private IBaseProvider? _baseProvider = null;
    [LateInject] private IPlayerCharacterProvider? _playerCharacterProvider = null;
    [LateInject] private IAvailableBlocks? _availableBlocks = null;
    [LateInject] private IMobSpawnInfo? _mobSpawnInfo = null;

    private Save<HubSnapshot>? _save;
    /// <summary>
    /// A default instance until AcquireDatabase replaces it; progress or energy written before that
    /// would be lost with it.
    /// </summary>
    private HubSnapshot _snapshot = new();
    private HubMissionSlotData[] _missions = [];
    /// <summary>
    /// Starts at -1, which matches no clock second, so the first Tick with an open hub does a
    /// refresh.
    /// </summary>
    private long _lastEnergyUiSecond = -1;
    /// <summary>
    /// The cost last reported by the missions panel, kept so that Tick can judge the start button
    /// again as energy grows.
    /// </summary>
    private int _selectedMissionEnergyCost;
    private int _currentMissionIndex;
    private bool _isMissionRunning;
    private bool _isReturnFlowActive;
    private bool _isFocusSubscribed;
    private Action? _unloadLevel;

    private HubWindow? _hubWindow;
    private MissionsHubPanelView? _missionsPanel;
    private CurrencyPanelView? _currencyPanel;
    private LevelCompleteStateView? _levelCompleteView;

    public event Action? OnEnergyChanged;
    public event Action<int>? OnEnergyGained;

    public int CurrentEnergy => _snapshot.CurrentEnergy;

    public int MaxEnergy => EnergyData.MaxEnergy;

    public int LastOpenedMissionIndex => _snapshot.LastOpenedMissionIndex;

    public int CurrentMissionIndex => _currentMissionIndex;

    public bool IsMissionRunning => _isMissionRunning;

    public bool IsReturnFlowActive => _isReturnFlowActive;

    internal HubSnapshot Snapshot => _snapshot;

    internal HubWindow? HubWindow => _hubWindow;

    internal MissionsHubPanelView? MissionsPanel => _missionsPanel;

    internal CurrencyPanelView? CurrencyPanel => _currencyPanel;

    internal LevelCompleteStateView? LevelCompleteView => _levelCompleteView;

    internal IReadOnlyList<HubMissionSlotData> Missions => _missions;

    /// <summary>Replaces the late-injected level listeners the result is announced to, for checks that count the calls.</summary>
    internal IReadOnlyList<ILevelLoad> LevelLoads
    {
        set => _levelLoads = value ?? [];
    }

    /// <summary>Replaces the late-injected focus listeners, for checks of a listener that fails.</summary>
    internal IReadOnlyList<IApplicationFocus> FocusListeners
    {
        // Null becomes an empty list because OnChangeFocus reads Count without a null check.
        set => _focusListeners = value ?? [];
    }

    // Missing data keeps the shipped defaults, so the hub still opens and says so once in the log.
    private BasicData.EnergyData EnergyData => _gd?.Item1?.Energy ?? DefaultEnergy;

    private static readonly BasicData.EnergyData DefaultEnergy = new();

    private long NowTicks => _clock.UtcNow.Ticks;

    public void AcquireDatabase()
    {
        // A repeated call keeps the existing Save object and only takes its Data again.
        _save ??= new Save<HubSnapshot>(HUB_SAVE_KEY, new HubSnapshot());
        _snapshot = _save.Data;
    }

    public void Initialize()
    {
        if (_gd?.Item1?.Energy == null) Log.E("The hub has no energy data; the shipped defaults are used.", false);
        _unloadLevel = UnloadLevel;
        if (!_isFocusSubscribed)
        {
            GameLifetimeScope.OnChangeFocus += OnChangeFocus;
            _isFocusSubscribed = true;
        }
        // The result is held until the end of the method, so the save comes after the mission
        // index below has been settled.
        bool changed = RefreshEnergy(false);
        // The views must exist before RefreshMissions: its call on the panel is null-conditional
        // and would be skipped without any error.
        CreateViews();
        // The index works as a count of open slots, so 1 opens the first slot, level 1. Having
        // merely started the tutorial is enough. This must precede RefreshMissions, which reads
        // the value.
        if (_tutorialState.IsTutorialCompletedOrStarted(TutorialId.FtueLevel) && _snapshot.LastOpenedMissionIndex < 1)
            _snapshot.LastOpenedMissionIndex = 1;
        InitCheats();
        RefreshMissions();
        ShowEnergy(NowTicks);
        SetHubState(HubWindowState.Undefined, true);
        if (changed) _ = SaveSystem.SaveAsync();
    }

    public void PostInitialize()
    {
        if (!_tutorialState.IsTutorialCompletedOrStarted(TutorialId.FtueLevel))
        {
            // A first start plays the tutorial level at once, free of charge.
            StartMission(0);
            // Without this return the hub window and its music would start on top of the tutorial
            // level.
            return;
        }
        OpenHub();
    }

    public void Tick()
    {
        if (_isMissionRunning || _hubWindow == null || !_hubWindow.IsOpen) return;
        long now = NowTicks;
        long second = now / TICKS_PER_SECOND;
        // Limits the work below to one pass per clock second: 25,000,000 and 29,999,999 ticks both
        // give second 2, and 30,000,000 gives 3. Testing for inequality rather than growth also
        // lets a clock that was set back trigger a refresh.
        if (second == _lastEnergyUiSecond) return;
        _lastEnergyUiSecond = second;
        // The refresh and the timer view share one reading of the clock, so both describe the same
        // instant.
        if (RefreshEnergy(true, now)) SaveSystem.SaveAsyncDebounced();
        UpdateEnergyTimerView(now);
        RefreshStartButtonInteractable();
    }

    public void Dispose()
    {
        // A later scene's hub must be the only one saving on focus loss.
        if (_isFocusSubscribed) GameLifetimeScope.OnChangeFocus -= OnChangeFocus;
        // With the flag cleared, a second Dispose does nothing and a later Initialize can
        // subscribe again.
        _isFocusSubscribed = false;
    }

    /// <summary>
    /// The window comes first because the missions panel is parented to its pivot. Each call
    /// instantiates a new set of views, so it must run once per controller.
    /// </summary>
    private void CreateViews()
    {
        var safeArea = _mainCanvas.SafeAreaParent;
        _hubWindow = Bulwark.Engine.Scene.SceneObject.Instantiate(ResourcesLoader.LoadHubWindow(), safeArea);
        _hubWindow.Initialize();
        _hubWindow.StartMissionClicked += OnStartMissionButtonClicked;
        _hubWindow.OnBottomButtonClicked += SetHubState;
        _hubWindow.SetStartButtonVisible(true);

        _missionsPanel = Bulwark.Engine.Scene.SceneObject.Instantiate(ResourcesLoader.LoadHubMissionsPanel(), _hubWindow.PivotHubPanels);
        _missionsPanel.Initialize();
        _missionsPanel.MissionDetailsRefreshed += MissionDetailsRefreshed;
        _missionsPanel.SelectedIndexChanged += SelectedIndexChanged;

        _currencyPanel = Bulwark.Engine.Scene.SceneObject.Instantiate(ResourcesLoader.LoadCurrencyPanel(), safeArea);
        _currencyPanel.SetHubMode();
        // Stays hidden until OpenHub, since a first start goes straight into a level.
        _currencyPanel.SetVisible(false);
        _levelCompleteView = Bulwark.Engine.Scene.SceneObject.Instantiate(ResourcesLoader.LoadLevelCompleteStateView(), safeArea);
        CodeUtilities.SetActiveSafe(_levelCompleteView, false);
    }

    private void OpenHub()
    {
        _currencyPanel?.SetVisible(true);
        _gameplayAudio.PlayHubMusic();
        OpenHubWindow();
    }

    /// <summary>Opens the window with the currency bar drawn over it.</summary>
    private void OpenHubWindow()
    {
        _hubWindow?.Open();
        _currencyPanel?.SceneObject.SetAsLastSibling();
    }

    /// <summary>Whatever the state, the missions panel is the one shown, with the start button.</summary>
    private void SetHubState(HubWindowState state, bool immediate)
    {
        _missionsPanel?.ProcessSwitchToPanel();
        _hubWindow?.SetBottomButtonsState(HubWindowState.Mission, immediate);
        _hubWindow?.SetStartButtonVisible(true);
    }

    /// <summary>
    /// Stores the selected mission's cost and applies the start rule: with a cost of 5, energy 5
    /// enables the button and energy 4 does not.
    /// </summary>
    private void MissionDetailsRefreshed(bool isAvailable, int energyCost)
    {
        _selectedMissionEnergyCost = energyCost;
        _hubWindow?.SetEnergyLabel(energyCost);
        _hubWindow?.SetStartButtonInteractable(isAvailable && _snapshot.CurrentEnergy >= energyCost);
    }

    private void SelectedIndexChanged(int index)
    {
        // Reporting the stored selection again, for example after RefreshMissions hands it back to
        // the panel, causes no save.
        if (index == _snapshot.LastSelectedMissionIndex) return;
        _snapshot.LastSelectedMissionIndex = index;
        SaveSystem.SaveAsyncDebounced();
    }

    /// <summary>
    /// Repeats the rule of MissionDetailsRefreshed for changed energy and an unchanged selection,
    /// so the two must stay in step. A missing panel counts as locked.
    /// </summary>
    private void RefreshStartButtonInteractable()
    {
        bool isUnlocked = _missionsPanel != null && _missionsPanel.SelectedSlot.IsUnlocked;
        _hubWindow?.SetStartButtonInteractable(isUnlocked && _snapshot.CurrentEnergy >= _selectedMissionEnergyCost);
    }

    private void RefreshMissions()
    {
        // One location is the tutorial's: 6 locations give 5 slots. The clamp keeps an empty list
        // from asking for an array of length -1.
        int count = Math.Max(0, _locationLoader.Locations.Count - 1);
        if (_missions.Length != count) _missions = new HubMissionSlotData[count];
        int cost = EnergyData.NormalMissionEnergyCost;
        for (int i = 0; i < count; i++)
        {
            int level = i + FIRST_HUB_MISSION_LEVEL_INDEX;
            // With LastOpenedMissionIndex at 2, slots 0 and 1 (levels 1 and 2) are open and slot 2
            // is locked. The location ID cycles with the level: 3 gives 3, 4 gives 0, 5 gives 1.
            _missions[i] = new HubMissionSlotData(level, level, i < _snapshot.LastOpenedMissionIndex, cost, (LocationIDs)(level % LOCATION_SPRITE_COUNT));
        }
        _missionsPanel?.ConfigureMissions(_missions, _snapshot.LastSelectedMissionIndex);
    }

    /// <summary>Each listener is guarded, so one that throws neither silences the others nor skips the save.</summary>
    private void OnChangeFocus(bool focus)
    {
        for (int i = 0; i < _focusListeners.Count; i++)
        {
            try { _focusListeners[i].ChangeApplicationFocus(focus); }
            catch (Exception e) { Log.E(e); }
        }
        // Runs after the listeners, so state they update on focus loss can still be saved. It is
        // synchronous because the process may get no time to finish an asynchronous save once
        // focus is gone.
        if (!focus) SaveSystem.SaveSync();
    }
}
