/*
 * Keeps the towers of a battle from start-up to level unload. Initialize creates the parent object
 * and one view pool per configured tower and level; LevelLoaded turns ticking on, and Tick then
 * drives the towers until the level is completed or unloaded. _towers maps each covered cell index
 * to its tower, while _towersList holds each tower once. Placement fills both and LevelUnloaded
 * empties both, so a change to one must be matched in the other. The pools and the configured
 * tower data outlive a level.
 */
using System.Numerics;
using Bulwark.Engine.Core;
using Bulwark.Engine.DI;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Controllers.Additionals;
using Bulwark.Game.GameData;
using Bulwark.Game.LifetimeScopes;
using Bulwark.Game.Locations;
using Bulwark.Game.Utilities;
using Bulwark.Game.View;
using Data;

namespace Bulwark.Game.Controllers;

/// <summary>
/// The towers of a battle: places them on walls, levels them up, shows the upgrade arrows and tint while a tower is
/// dragged, and every frame lets each tower aim and fire.
/// </summary>
[InjectGameData]
public sealed partial class TowersController : IInitializable, ITickable, ILevelLoad, ITowersData, ITowerPlacementProvider,
    IAvailableTowers, ITowerRangeTargetProvider
{
    public const string TOWERS_PARENT_NAME = "TowersParent";
    public static readonly Vector3 UPGRADE_ARROW_OFFSET = new(0.7f, 2f, 0f);

    /// <summary>
    /// May be null; placement reads it with null checks and refuses the tower when no record is
    /// found.
    /// </summary>
    private GameDataContainerKeyArray<TowerData, string>? _gd = null;
    private GameDataContainerSimple<BasicData>? _basic = null;

    [Inject] private IGridQuery _gridQuery = null!;
    [Inject] private ILocationRuntimeProvider _locationRuntimeProvider = null!;
    [Inject] private IProjectileShooter _projectileShooter = null!;
    [Inject] private Clock _clock = null!;
    [Inject] private ICamera? _camera = null;
    [Inject] private IMobDamageReceiver _mobDamageReceiver = null!;
    [Inject] private IMobSpatialQueries _mobSpatialQueries = null!;
    [Inject] private IGameplayAudio? _gameplayAudio = null;

    private TowerPrefabData[] _towersData = [];
    /// <summary>
    /// Pools by tower ID, compared ordinally; element j serves battle level j + 1.
    /// </summary>
    private readonly Dictionary<string, PrefabPool<TowerView>[]> _towerPools = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by the cell index from IGridQuery.GetIndex; a tower of several cells appears under
    /// several keys.
    /// </summary>
    private readonly Dictionary<int, TowerBehaviour> _towers = new();
    private readonly List<TowerBehaviour> _towersList = new();
    private readonly List<int> _upgradeArrowIndices = new();
    private Transform? _towersParent;
    private PrefabPool<UpgradeArrowView>? _upgradeArrowsPool;
    /// <summary>
    /// Read by Initialize alone, so SetConfigSource has an effect only when called before it.
    /// </summary>
    private Func<TowersConfig> _configSource = ResourcesLoader.LoadTowersConfig<TowersConfig>;
    /// <summary>
    /// True from the first SetUpgradable with an ID until HideUpgradeArrows, even if no arrow was
    /// shown.
    /// </summary>
    private bool _upgradeActive;
    private bool _active;

    [Inject]
    public TowersController()
    {
    }

    /// <summary>Wired by hand, for tests and benchmarks that run without the composition root.</summary>
    internal TowersController(IGridQuery gridQuery, ILocationRuntimeProvider locationRuntimeProvider, IProjectileShooter projectileShooter,
        Clock clock, IMobDamageReceiver mobDamageReceiver, IMobSpatialQueries mobSpatialQueries, DataKeyArray<TowerData, string> towers,
        BasicData basic, ICamera? camera = null, IGameplayAudio? gameplayAudio = null)
    {
        _gridQuery = gridQuery;
        _locationRuntimeProvider = locationRuntimeProvider;
        _projectileShooter = projectileShooter;
        _clock = clock;
        _mobDamageReceiver = mobDamageReceiver;
        _mobSpatialQueries = mobSpatialQueries;
        // Wrapped in the same containers the fields use otherwise, so placement reads the data in
        // one way.
        _gd = new GameDataContainerKeyArray<TowerData, string> { Item1 = towers };
        _basic = new GameDataContainerSimple<BasicData> { Item1 = basic };
        _camera = camera;
        _gameplayAudio = gameplayAudio;
    }

    public TowerPrefabData[] TowersData => _towersData;

    public int InstalledTowersCount => _towersList.Count;

    public bool IsActive => _active;

    public bool IsUpgradeActive => _upgradeActive;

    public Transform? TowersParent => _towersParent;

    /// <summary>The placed towers in placement order.</summary>
    public IReadOnlyList<TowerBehaviour> Towers => _towersList;

    internal PrefabPool<UpgradeArrowView>? UpgradeArrowsPool => _upgradeArrowsPool;

    public void Initialize()
    {
        _towersParent = new SceneObject(TOWERS_PARENT_NAME).Transform;
        _upgradeArrowsPool = new PrefabPool<UpgradeArrowView>(ResourcesLoader.LoadUpgradeArrowView<UpgradeArrowView>());
        var config = _configSource();
        // Add below throws on a known key, so a second Initialize needs an empty dictionary;
        // within one configuration the IDs must be unique.
        _towerPools.Clear();
        var data = new TowerPrefabData[config.Towers.Length];
        for (int i = 0; i < data.Length; i++)
        {
            var entry = config.Towers[i];
            // A null prefab array becomes an empty one; the tower is still listed as available,
            // but TryBuildTower refuses to place it.
            var prefabs = entry.Prefabs ?? [];
            data[i] = new TowerPrefabData(entry.ID, entry.Letter, prefabs);
            var pools = new PrefabPool<TowerView>[prefabs.Length];
            for (int j = 0; j < prefabs.Length; j++) pools[j] = new PrefabPool<TowerView>(prefabs[j]);
            _towerPools.Add(entry.ID, pools);
        }
        _towersData = data;
    }

    /// <summary>
    /// Builds a new array on each call, in configuration order; it is empty before Initialize.
    /// </summary>
    public string[] GetAvailableTowers()
    {
        var ids = new string[_towersData.Length];
        for (int i = 0; i < ids.Length; i++) ids[i] = _towersData[i].ID;
        return ids;
    }

    public void Tick()
    {
        // Towers stay placed but idle before LevelLoaded and after LevelCompleted.
        if (!_active) return;
        float dt = _clock.DeltaTime;
        for (int i = 0; i < _towersList.Count; i++) _towersList[i].Shooting(dt);
    }

    public void LevelLoaded()
    {
        var root = _locationRuntimeProvider.RuntimeRoot;
        // Takes over the parent that LoadChildRoot returns for the new location, which towers
        // placed from now on use. Without a runtime root the current parent stays, and ticking
        // starts all the same.
        if (root != null && _towersParent != null) _towersParent = CodeUtilities.LoadChildRoot(root, _towersParent, TOWERS_PARENT_NAME);
        _active = true;
    }

    /// <summary>
    /// Stops aiming and firing only; the towers remain on the grid and can be looked up until
    /// LevelUnloaded.
    /// </summary>
    public void LevelCompleted() => _active = false;

    public void LevelUnloaded()
    {
        _active = false;
        // Covers a level that ends in the middle of a drag. If _upgradeActive stayed true, the
        // first SetUpgradable of the next level would return early and show no arrows.
        HideUpgradeArrows();
        // Goes over the list because the dictionary would reach a tower of several cells more than
        // once.
        for (int i = 0; i < _towersList.Count; i++) _towersList[i].Dispose();
        _towers.Clear();
        _towersList.Clear();
    }

    /// <summary>
    /// Any cell of the footprint gives the same RangeCenter, a position local to the towers'
    /// parent, as the upgrade arrows use it. A miss gives a null ID and a zero vector.
    /// </summary>
    public bool TryGetTowerRangeTarget(GridPosition pos, out string? id, out Vector3 localCenter)
    {
        if (TryGetTower(pos, out var tower))
        {
            id = tower!.ID;
            localCenter = tower.RangeCenter;
            return true;
        }
        id = null;
        localCenter = Vector3.Zero;
        return false;
    }

    /// <summary>The tower on any of its footprint cells; false outside the grid.</summary>
    public bool TryGetTower(GridPosition pos, out TowerBehaviour? tower)
    {
        tower = null;
        // The bounds are checked before GetIndex. TryGetUpgradable relies on this too: a footprint
        // that hangs over the edge is refused here.
        if (!_gridQuery.IsLoaded || pos.X < 0 || pos.Y < 0 || pos.X >= _gridQuery.Width || pos.Y >= _gridQuery.Height) return false;
        return _towers.TryGetValue(_gridQuery.GetIndex(pos.X, pos.Y), out tower);
    }

    /// <summary>Replaces the shipped configuration, for tests.</summary>
    internal void SetConfigSource(Func<TowersConfig> source) => _configSource = source;
}
