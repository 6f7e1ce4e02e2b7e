/*
 * Connects the mob subsystem to the level and the frame loop. Initialize builds the collaborators,
 * LevelLoaded loads them for the current location, and Tick drives them until LevelCompleted or
 * LevelUnloaded clears the active flag. The wave scheduler calls back into this class for the
 * start button, wave sounds, route preview, analytics and the win. Single hits go to the spawner,
 * while spatial queries and area damage go to the index that Tick rebuilds at the end of a full
 * frame.
 */
using System.Globalization;
using System.Numerics;
using Bulwark.Engine.Core;
using Bulwark.Engine.DI;
using Bulwark.Engine.Scene;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Cheats;
using Bulwark.Game.Controllers.Analytics;
using Bulwark.Game.GameData;
using Bulwark.Game.LifetimeScopes;
using Bulwark.Game.Locations;
using Bulwark.Game.Utilities;
using Bulwark.Game.View;
using Bulwark.Game.View.UI;
using Data;

namespace Bulwark.Game.Controllers;

/// <summary>
/// Owns the mobs of a battle: builds the pool, the wave schedule, movement, combat and the spatial index, reloads them
/// at every level load, drives them once per frame in a fixed order and reports the win to the hub.
/// </summary>
[InjectGameData]
public sealed partial class MobsController : IInitializable, ITickable, IMobDamageReceiver, IMobSpatialQueries, ILevelLoad,
    IMobSpawnInfo, IStartBattle
{
    public const string MOBS_ROOT_NAME = "Mobs";
    public const string CHEAT_MOB_ID = "Mob1";
    public const string CHEAT_TAB = "Mobs";
    public const string CHEAT_SPAWN_BUTTON = "Spawn Mob1 on grid click";
    public const string CHEAT_WAVE_SELECTOR = "Infinite wave";
    public const string CHEAT_INFINITE_TOGGLE = "Spawn selected wave forever";
    public const float MOB_HALF_SIZE = 0.175f;
    public const float BASE_SLOT_REACHED_DISTANCE = 0.025f;
    /// <summary>
    /// The square of the distance above (0.025 * 0.025), for comparing squared distances without a
    /// root; the two must change together.
    /// </summary>
    public const float BASE_SLOT_REACHED_DISTANCE_SQR = 0.000625f;

    public event Action<bool>? StartBattleVisibleChanged;

    private readonly MobSpatialIndex _mobSpatialIndex;

    /// <summary>
    /// Item1 feeds the scheduler, Item2 the mob catalog and Item3 the level progression. A missing
    /// Item1 only leaves the level without waves, while a missing Item3 makes Load throw.
    /// </summary>
    private GameDataContainerKeyArray<LevelsData, string, MobData, string, LevelProgressionData, string>? _gd = null;

    [Inject] private IGridQuery _gridQuery = null!;
    [Inject] private ILevelPathFollowerProvider _pathProvider = null!;
    [Inject] private ILocationRuntimeProvider _locationRuntimeProvider = null!;
    [Inject] private ICheats _cheats = null!;
    [Inject] private MobViewFactory _mobViewFactory = null!;
    [Inject] private Clock _clock = null!;
    [Inject] private MainCanvasView _mainCanvas = null!;

    /// <summary>
    /// The late-injected collaborators may be null, so the methods below skip the effect, or report
    /// 0, when one is absent.
    /// </summary>
    [LateInject] private IReturnToHub? _returnToHub = null;
    [LateInject] private IBaseProvider? _baseProvider = null;
    [LateInject] private IPlayerCharacterProvider? _playerCharacterProvider = null;
    [LateInject] private ILoot? _loot = null;
    [LateInject] private IGameplayAudio? _gameplayAudio = null;
    [LateInject] private IInitialMobRoutePreview? _initialMobRoutePreview = null;
    [LateInject] private ICamera? _camera = null;
    [LateInject] private IAnalytics? _analytics = null;
    [LateInject] private ITowerPlacementProvider? _towers = null;
    [LateInject] private ILevelSettingsActions? _levelSettingsActions = null;
    [LateInject] private IInputTapProvider? _inputTapProvider = null;

    private WavesPanelView? _wavesPanelView;
    private MobCatalog? _mobCatalog;
    private MobSpawner? _mobSpawner;
    private SpawnScheduler? _spawnScheduler;
    private MobMovementService? _mobMovementService;
    private MobCombatService? _mobCombatService;

    private Transform? _runtimeRoot;
    private Transform? _mobsRoot;
    private int _pathVersion;
    /// <summary>
    /// A wave number from the rows, not an index; 0 stands for none, since the schedule ignores
    /// rows with wave 0 or less.
    /// </summary>
    private int _cheatWave;
    private bool _active;
    private bool _isCheatSpawnMobWaiting;
    /// <summary>
    /// Kept apart from the scheduler's own flag, which CompleteSchedule clears, so Load can apply
    /// the toggle to the next level.
    /// </summary>
    private bool _isCheatInfiniteWave;

    [Inject]
    public MobsController(GameRandom random)
    {
        _mobSpatialIndex = new MobSpatialIndex(random);
    }

    /// <summary>The frame step reached last, for tests of the frame order.</summary>
    internal int LastFrameStep { get; private set; }

    public MobSpawner? Spawner => _mobSpawner;
    public SpawnScheduler? Scheduler => _spawnScheduler;
    public MobSpatialIndex SpatialIndex => _mobSpatialIndex;
    public WavesPanelView? WavesPanel => _wavesPanelView;
    public bool IsActive => _active;
    public bool IsCheatSpawnMobWaiting => _isCheatSpawnMobWaiting;

    /// <summary>
    /// Counted from 1, unlike the scheduler's own index, and -1 before Initialize: scheduler index
    /// 0 reads as 1 here.
    /// </summary>
    public int CurrentWaveIndex => _spawnScheduler == null ? -1 : _spawnScheduler.CurrentWaveIndex + 1;

    public void Initialize()
    {
        _runtimeRoot = _locationRuntimeProvider.RuntimeRoot;
        // Comes before the scheduler is built, because the bar callback is bound to the panel that
        // exists at that moment.
        CreateWavesPanel();
        _mobsRoot = CodeUtilities.LoadChildRoot(_runtimeRoot, _mobsRoot, MOBS_ROOT_NAME);
        _pathVersion = _pathProvider.PathVersion;

        // Order matters from here: the spawner needs the catalog, and the scheduler, movement and
        // combat all take the spawner.
        _mobCatalog = new MobCatalog(_gd?.Item2);
        _mobSpawner = new MobSpawner(_gridQuery, _pathProvider, _mobCatalog, _mobViewFactory, OnMobDeath);
        var panel = _wavesPanelView;
        _spawnScheduler = new SpawnScheduler(_gd?.Item1, _mobSpawner, _mobSpatialIndex, OnCompleteLevel, OnWaveStart,
            panel != null ? panel.SetBar : null, SetStartBattleVisible, PlayWaveStart, ShowInitialPreview, StartInitialPreviewTimer);
        _mobMovementService = new MobMovementService(_gridQuery, _pathProvider, this, _mobSpawner);
        _mobCombatService = new MobCombatService(_gridQuery, this, _mobSpawner);
        _mobSpawner.Initialize(_mobsRoot);
        RegisterCheats();
    }

    private void CreateWavesPanel()
    {
        WavesPanelView template;
        try
        {
            template = ResourcesLoader.LoadWavesPanelView<WavesPanelView>();
        }
        catch (InvalidOperationException e)
        {
            // A template that fails to load this way costs only the wave display: the panel stays
            // null and its users skip it. Other exception types pass through.
            Log.E(e.Message, true);
            return;
        }
        _wavesPanelView = SceneObject.Instantiate(template, _mainCanvas.SafeAreaParent);
        _wavesPanelView.SceneObject.SetActive(false);
    }

    // ---- collaborators seen through the late-injected fields ----

    internal IBaseProvider? BaseProvider => _baseProvider;
    internal IPlayerCharacterProvider? PlayerCharacter => _playerCharacterProvider;

    /// <summary>
    /// Sound and loot come first because they don't depend on the scene. The burst needs the mob's
    /// transform, found by its slot, and a data row with an ID; without them it is left out.
    /// </summary>
    private void OnMobDeath(MobInfo mob)
    {
        _gameplayAudio?.PlayMobDeath();
        _loot?.DropLootOnMobDeath(mob);
        var spawner = _mobSpawner;
        if (spawner == null || _mobsRoot == null) return;
        var transform = spawner.GetTransform(mob.Handle.Slot);
        if (transform != null && mob.Data?.MobId is { } id) _mobViewFactory.PlayDeathBurst(id, transform.Position, _mobsRoot);
    }

    private void PlayWaveStart() => _gameplayAudio?.PlayWaveStart();
    private void ShowInitialPreview() => _initialMobRoutePreview?.ShowInitialPreview();
    private void StartInitialPreviewTimer() => _initialMobRoutePreview?.StartInitialPreviewTimer();

    // ---- level hooks ----

    public void LevelLoaded()
    {
        Load(_locationRuntimeProvider.RuntimeRoot, _pathProvider.PathVersion);
        CodeUtilities.SetActiveSafe(_wavesPanelView, true);
        _active = true;
    }

    /// <summary>
    /// Resets the mobs and builds the schedule for the current location, on level load and when
    /// Tick sees a new root or path version; the schedule then waits for StartBattle again. Does
    /// nothing before Initialize and throws when the location has no progression row.
    /// </summary>
    private void Load(Transform? runtimeRoot, int pathVersion)
    {
        if (_mobSpawner == null || _spawnScheduler == null) return;
        _mobMovementService?.ResetBaseContext();
        _mobsRoot = CodeUtilities.LoadChildRoot(runtimeRoot, _mobsRoot, MOBS_ROOT_NAME);
        // Compares with the version of the previous load, so _pathVersion must not be updated
        // before this call.
        _mobSpawner.Reset(_mobsRoot, pathVersion == _pathVersion);
        string locationID = _locationRuntimeProvider.LocationID;
        var progression = _gd?.Item3 ?? throw new InvalidOperationException("LevelProgressionData is missing from the game data.");
        // Set before the scheduler loads, because that load already spawns the preview mobs.
        _mobSpawner.LevelProgression = progression.TryGetValue(locationID)
            ?? throw new KeyNotFoundException("LevelProgressionData has no row for location '" + locationID + "'.");
        _mobSpatialIndex.Clear();
        _mobSpatialIndex.PrepareGrid(_gridQuery);
        _runtimeRoot = runtimeRoot;
        _pathVersion = pathVersion;
        var options = _spawnScheduler.Load(locationID);
        // The first option is the lowest wave number; without options the value is 0, which
        // matches no wave.
        _cheatWave = options.Length > 0 && int.TryParse(options[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int wave) ? wave : 0;
        _cheats.UpdateSelectorOptions(CHEAT_WAVE_SELECTOR, options, options.Length > 0 ? options[0] : null);
        // The load leaves the scheduler waiting or completed, so this touches only the flag and
        // starts no wave.
        _spawnScheduler.SetCheatInfiniteWave(_cheatWave, _isCheatInfiniteWave);
    }

    public void LevelCompleted()
    {
        // A null ID ends the schedule without the error about a missing one. The mobs aren't
        // cleared here; LevelUnloaded does that.
        _spawnScheduler?.CompleteSchedule(null);
        CodeUtilities.SetActiveSafe(_wavesPanelView, false);
        _active = false;
        _isCheatSpawnMobWaiting = false;
    }

    public void LevelUnloaded()
    {
        _active = false;
        _isCheatSpawnMobWaiting = false;
        _mobSpawner?.ClearAll(true);
        _mobSpatialIndex.Clear();
    }

    // ---- frame ----

    public void Tick()
    {
        LastFrameStep = 1;
        if (!_active || _mobSpawner == null || _spawnScheduler == null) return;
        LastFrameStep = 2;
        var root = _locationRuntimeProvider.RuntimeRoot;
        if (!_gridQuery.IsLoaded || root == null) return;
        LastFrameStep = 3;
        int pathVersion = _pathProvider.PathVersion;
        // Comes before the mob work, so nothing moves on the paths or under the root of an earlier
        // load.
        if (!ReferenceEquals(root, _runtimeRoot) || pathVersion != _pathVersion) Load(root, pathVersion);
        LastFrameStep = 4;
        // Sits above the time check, so the cheat is also handled while the clock stands still.
        TickCheatSpawn();
        LastFrameStep = 5;
        float dt = _clock.DeltaTime;
        if (dt <= 0f) return;
        LastFrameStep = 6;
        // Runs before the state check, so mobs of a wave started in this frame already move in it,
        // and a win reported here stops the rest of the frame.
        _spawnScheduler.Tick(dt);
        LastFrameStep = 7;
        if (!_spawnScheduler.CanMoveMobs) return;
        LastFrameStep = 8;
        // Movement goes first, so combat sees where the mobs stand in this frame.
        _mobMovementService!.Tick(dt);
        LastFrameStep = 9;
        _mobCombatService!.Tick(dt);
        LastFrameStep = 10;
        _mobSpawner.TickBlinks(_clock.Time);
        _mobSpawner.TickHPBars(dt);
        _mobSpawner.TickAttacks(dt);
        LastFrameStep = 11;
        // Comes last, so the index reflects the moves and deaths of this frame up to here.
        _mobSpatialIndex.Rebuild(_gridQuery, _mobSpawner, _mobsRoot);
    }

    // ---- schedule callbacks ----

    private void SetStartBattleVisible(bool visible)
    {
        _wavesPanelView?.SetStartBattleVisible(visible);
        // Listeners get the value even without a panel: true when a schedule starts waiting, false
        // once the battle starts or the schedule ends.
        StartBattleVisibleChanged?.Invoke(visible);
    }

    /// <summary>
    /// Despite its name, waveIndex arrives counted from 1: the first of 5 waves comes in as 1 and
    /// 5.
    /// </summary>
    private void OnWaveStart(int waveIndex, int wavesCount)
    {
        _wavesPanelView?.SetWaves(waveIndex, wavesCount);
        // The hit points go out as whole numbers, cut toward zero. Placed blocks are counted once the inventory exists.
        int heroHP = (int)(_playerCharacterProvider?.CharacterHP ?? 0f);
        int baseHP = (int)(_baseProvider?.BaseHP ?? 0f);
        _analytics?.Events.MainEvents.LevelStep(_levelSettingsActions?.CurrentMissionIndex ?? 0, _locationRuntimeProvider.LocationID, waveIndex,
            heroHP, baseHP, 0, _towers?.InstalledTowersCount ?? 0);
    }

    private void OnCompleteLevel() => _returnToHub?.ReturnToHub(LevelCompleteReason.Win);

    public void StartBattle() => _spawnScheduler?.StartBattle();

    // ---- damage and queries ----

    public bool TryTakeDamage(MobHandle handle, float damage, StatusEffectType statusEffect)
        => _mobSpawner != null && _mobSpawner.TryTakeDamage(handle, damage, statusEffect);

    /// <summary>
    /// The limits of this query and the range queries after it are squared distances: a tower range
    /// of 3 is passed as 9.
    /// </summary>
    public MobInfo? GetNearestToTower(Vector3 shootPosition, float minRangeSqr, float maxRangeSqr)
        => _mobSpatialIndex.GetNearestToTower(shootPosition, minRangeSqr, maxRangeSqr);

    public MobInfo? GetMaxHP(Vector3 shootPosition, float minRangeSqr, float maxRangeSqr)
        => _mobSpatialIndex.GetMaxHP(shootPosition, minRangeSqr, maxRangeSqr);

    public MobInfo? GetRandom(Vector3 shootPosition, float minRangeSqr, float maxRangeSqr)
        => _mobSpatialIndex.GetRandom(shootPosition, minRangeSqr, maxRangeSqr);

    public MobInfo? GetFirst(Vector3 shootPosition, float minRangeSqr, float maxRangeSqr)
        => _mobSpatialIndex.GetFirst(shootPosition, minRangeSqr, maxRangeSqr);

    public bool IsMobInRange(MobHandle handle, Vector3 shootPosition, float minRangeSqr, float maxRangeSqr)
        => _mobSpatialIndex.IsMobInRange(handle, shootPosition, minRangeSqr, maxRangeSqr);

    public bool TryGetPosition(MobHandle handle, out Vector3 position) => _mobSpatialIndex.TryGetPosition(handle, out position);

    public bool TryGetSweptHit(Vector3 from, Vector3 to, float hitRadius, out MobInfo? info, out Vector3 hitPosition)
        => _mobSpatialIndex.TryGetSweptHit(from, to, hitRadius, out info, out hitPosition);

    public void ApplyDamageInCircle(Vector3 center, float radius, float damage, StatusEffectType statusEffect)
        => _mobSpatialIndex.ApplyDamageInCircle(center, radius, damage, statusEffect, this);

    /// <summary>
    /// Here range is a plain distance, like the radius of the circle and unlike the squared limits
    /// of the queries; the controller passes itself on as the receiver of the damage.
    /// </summary>
    public void ApplyDamageInCone(Vector3 startPosition, Vector3 direction, float angleDegrees, float range, float damage,
        StatusEffectType statusEffect)
        => _mobSpatialIndex.ApplyDamageInCone(startPosition, direction, angleDegrees, range, damage, statusEffect, this);
}
