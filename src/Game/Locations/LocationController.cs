/*
 * Turns a level index into a placed scene with colliders, and takes it down again. Initialize must
 * run first, because Load reads the _config and _locations it fills. Load places views under one
 * shared _runtimeRoot, taking them from pools that outlive the level, and sets CurrentLocation
 * once placement has succeeded. The path loader and then the listeners follow. ClearScene is the
 * common teardown for Unload and for both failure paths in Load.
 */
using System.Numerics;
using Bulwark.Engine.DI;
using Bulwark.Engine.Scene;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Components;
using Bulwark.Game.Controllers;
using Bulwark.Game.LifetimeScopes;
using Bulwark.Game.Templates;
using Bulwark.Game.Utilities;

namespace Bulwark.Game.Locations;

/// <summary>
/// Parses the configured levels at start-up and loads one at a time: grid, pooled background, fixed walls and
/// base with their colliders, the upper build border, then the level paths and the level listeners.
/// </summary>
public sealed partial class LocationController : IInitializable, ILocationLoader, ILocationRuntimeProvider
{
    public const string CONFIG_RESOURCES_PATH = "Locations/LocationsConfig";
    public const int EMPTY_COLOR = 0x000000;
    public const int BLOCK_COLOR = 0xFF0000;
    public const int SPAWN_COLOR = 0x00FF00;
    public const int NO_BUILD_COLOR = 0x6E6E00;
    public const int BASE_COLOR = 0xFFFF00;
    public const int BASE_SIZE = 2;
    public const int LOCATION_CLOCKWISE_TURNS = 0;
    /// <summary>
    /// Placement uses the positions from _gridQuery as local ones under _runtimeRoot. A turn other
    /// than 0 would rotate the views, while the grid, which is given only the location, tile size
    /// and origin, would not follow.
    /// </summary>
    public const float LOCATION_Y_ROTATION_DEGREES = 0f;
    public const float TILE_SIZE = 1f;
    public const int MAX_MAP_SIZE = 64;

    private const string BLOCKS_LAYER_NAME = "Blocks";
    private const string UPPER_BUILD_BORDER_NAME = "UpperBuildBorder";
    /// <summary>
    /// Probe for GetUpperBuildBorderRow: its only cell is (0, 0), so the position passed to
    /// CanPlaceWall is the very cell tested.
    /// </summary>
    private static readonly GridShape SingleCellShape = new([new GridPosition(0, 0)], 1);

    /// <summary>
    /// Each list holds one pool per distinct template, added by PoolFor and kept across levels, so
    /// returning to an earlier level's template finds its pool again.
    /// </summary>
    private readonly List<PrefabPool<LocationBackgroundView>> _backgroundPools = new();
    private readonly List<PrefabPool<LocationWallBlockView>> _blockPools = new();
    private readonly List<PrefabPool<LocationBaseView>> _basePools = new();

    private readonly IGridLoader _gridLoader;
    private readonly IGridQuery _gridQuery;
    private readonly IGridWallPlacement _gridWallPlacement;
    private readonly ILevelPathLoader _levelPathLoader;
    private readonly ISpatialCollisionRegister _spatialCollisionRegister;
    private readonly ISpatialCollisionUtilities _spatialCollisionUtilities;
    [LateInject] private IReadOnlyList<ILevelLoad> _loads = [];

    /// <summary>
    /// Read only when Initialize runs, so a replacement has to be set before that call.
    /// </summary>
    private Func<LocationsConfig?> _configSource = LoadShippedConfig;
    private LocationsConfig? _config;
    private LocationData[] _locations = [];
    private Transform? _runtimeRoot;
    private VirtualCollider? _upperBuildBorderCollider;
    /// <summary>
    /// -1 while no level is loaded. Load sets it before placing, so both of its catch blocks must
    /// put it back.
    /// </summary>
    private int _currentLocationIndex = -1;

    public LocationController(IGridLoader gridLoader, IGridQuery gridQuery, IGridWallPlacement gridWallPlacement, ILevelPathLoader levelPathLoader,
        ISpatialCollisionRegister spatialCollisionRegister, ISpatialCollisionUtilities spatialCollisionUtilities)
    {
        _gridLoader = gridLoader;
        _gridQuery = gridQuery;
        _gridWallPlacement = gridWallPlacement;
        _levelPathLoader = levelPathLoader;
        _spatialCollisionRegister = spatialCollisionRegister;
        _spatialCollisionUtilities = spatialCollisionUtilities;
    }

    /// <summary>Where Initialize reads the configuration; the shipped file unless a test supplies its own.</summary>
    internal Func<LocationsConfig?> ConfigSource
    {
        set => _configSource = value ?? LoadShippedConfig;
    }

    public Transform? RuntimeRoot => _runtimeRoot;

    public string LocationID => CurrentLocation?.ID ?? "";

    public LocationData? CurrentLocation { get; private set; }

    /// <summary>
    /// Half the base's depth: BASE_SIZE * TILE_SIZE / 2 = 2 * 1 / 2 = 1. It is a literal, so it has
    /// to change together with either constant.
    /// </summary>
    public float BaseHalfSizeZ => 1f;

    public IReadOnlyList<LocationData> Locations => _locations;

    public int LocationCount => _locations.Length;

    /// <summary>The level listeners, every <see cref="ILevelLoad"/> in registration order; set after the build.</summary>
    public void SetLevelLoads(IReadOnlyList<ILevelLoad> loads) => _loads = loads ?? [];

    public void Initialize()
    {
        _config = _configSource();
        // Runs before parsing because the null-forgiving operators below and in Load take the
        // config, its entries and their templates as present.
        ValidateConfig(_config);
        var locations = new LocationData[_config!.LocationCount];
        for (int i = 0; i < locations.Length; i++) locations[i] = ParsePixelMap(_config.GetLocation(i)!, i);
        // Compares each pair once; three levels give (0,1), (0,2) and (1,2). The comparison is
        // ordinal, so IDs differing only in case count as different.
        for (int i = 0; i < locations.Length; i++)
        {
            for (int j = i + 1; j < locations.Length; j++)
            {
                if (string.Equals(locations[i].ID, locations[j].ID, StringComparison.Ordinal))
                    throw new InvalidOperationException("Location ID '" + locations[i].ID + "' is duplicated.");
            }
        }
        // Published only after every map has parsed and the IDs proved unique, so an exception
        // above leaves the previous array in place.
        _locations = locations;
    }

    public void Load(int index)
    {
        // The cast turns a negative index into a huge number (-1 becomes 4294967295), so one
        // comparison rejects both ends. Before Initialize the array is empty and no index passes.
        if ((uint)index >= (uint)_locations.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Location index must be between 0 and {_locations.Length - 1}.");

        // Loading over a loaded level would register its colliders twice and skip LevelUnloaded.
        if (CurrentLocation != null) Unload();

        _currentLocationIndex = index;
        var location = _locations[index];
        var entry = _config!.GetLocation(index)!;

        // The root is kept between levels and only renamed, since the pooled views and the border
        // collider are parented to it.
        if (_runtimeRoot != null) _runtimeRoot.SceneObject.Name = "Location_" + location.ID;
        else _runtimeRoot = new SceneObject("Location_" + location.ID).Transform;
        _runtimeRoot.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, LOCATION_Y_ROTATION_DEGREES * MathF.PI / 180f);
        CurrentLocation = null;

        try
        {
            // Float division: an even width puts the centre between two cells.
            var origin = entry.GridOrigin - new Vector3((location.Width - 1) / 2f, 0f, (location.Height - 1) / 2f);
            // For a 10 x 7 level the shift is (4.5, 0, 3), which centres the grid on GridOrigin.
            // This step comes first because the placing steps ask _gridQuery and
            // _gridWallPlacement about the loaded grid.
            _gridLoader.Load(location, TILE_SIZE, origin);
            PlaceBackground(entry.BackgroundPrefab!);
            PlaceWallBlocks(entry.BlockPrefab!, location);
            PlaceBase(entry.BasePrefab!, location);
            PlaceUpperBuildBorder(location);
        }
        catch
        {
            // Nothing of a failed placement stays in the scene or the collision world.
            ClearScene();
            _currentLocationIndex = -1;
            throw;
        }

        // LoadCurrentLocation receives the root but not the level, so the level has to be current
        // before the call.
        CurrentLocation = location;
        try
        {
            _levelPathLoader.LoadCurrentLocation(_runtimeRoot);
        }
        catch
        {
            // No listener heard LevelLoaded, so nothing may stay current for a later Unload to announce.
            ClearScene();
            CurrentLocation = null;
            _currentLocationIndex = -1;
            throw;
        }
        // Listeners run last, when grid, colliders and paths are all in place. This is outside the
        // try blocks: if one throws, the level stays current and the next Load unloads it first.
        for (int i = 0; i < _loads.Count; i++) _loads[i].LevelLoaded();
    }

    public void Unload()
    {
        // Listeners are told before anything is cleared, so they can still read CurrentLocation
        // and the placed scene.
        for (int i = 0; i < _loads.Count; i++) _loads[i].LevelUnloaded();
        ClearScene();
        CurrentLocation = null;
        _currentLocationIndex = -1;
    }

    // The level templates are registered by the composition root before the container is built.
    private static LocationsConfig? LoadShippedConfig() => LocationsConfigLoader.Load(CONFIG_RESOURCES_PATH);

    private void ClearScene()
    {
        // Goes through every pool, not just those of the current level, and deactivates instead of
        // destroying so the next Load can reuse the instances.
        for (int i = 0; i < _backgroundPools.Count; i++) _backgroundPools[i].DeactivateAll();
        for (int i = 0; i < _blockPools.Count; i++) _blockPools[i].DeactivateAll();
        for (int i = 0; i < _basePools.Count; i++) _basePools[i].DeactivateAll();
        // The border is null when the first Load fails before reaching PlaceUpperBuildBorder.
        if (_upperBuildBorderCollider != null) _upperBuildBorderCollider.SceneObject.SetActive(false);
        _spatialCollisionUtilities.ClearAll();
    }

    private void PlaceBackground(LocationBackgroundView template)
    {
        var pool = PoolFor(_backgroundPools, template);
        var background = pool.Get(0, _runtimeRoot);
        Place(background, Vector3.Zero);
        RegisterStatic(background.BorderColliders);
        pool.DeactivateExtra(1);
    }

    private void PlaceWallBlocks(LocationWallBlockView template, LocationData location)
    {
        var pool = PoolFor(_blockPools, template);
        // Instance i stands for wall i. A level with 30 walls uses instances 0 to 29 and reports
        // 30 as the number in use below.
        for (int i = 0; i < location.WallCount; i++)
        {
            var block = pool.Get(i, _runtimeRoot);
            Place(block, _gridQuery.GridToWorld(location.GetWall(i)));
            RegisterStatic(block.VirtualCollider);
        }
        pool.DeactivateExtra(location.WallCount);
    }

    private void PlaceBase(LocationBaseView template, LocationData location)
    {
        var pool = PoolFor(_basePools, template);
        var baseView = pool.Get(0, _runtimeRoot);
        // Uses the centre of the whole area, not of a cell: for a 2 x 2 area that is the corner
        // where its four cells meet.
        Place(baseView, _gridQuery.GridRectCenterToWorld(location.BaseArea));
        RegisterStatic(baseView.VirtualCollider);
        pool.DeactivateExtra(1);
    }

    private void PlaceUpperBuildBorder(LocationData location)
    {
        // Created on the first load and reused afterwards, so the layer is set once while position
        // and size are set on every load.
        if (_upperBuildBorderCollider == null)
        {
            var border = new SceneObject(UPPER_BUILD_BORDER_NAME, _runtimeRoot!.SceneObject) { Layer = Layers.NameToLayer(BLOCKS_LAYER_NAME) };
            _upperBuildBorderCollider = border.AddComponent<VirtualCollider>();
        }
        else if (_upperBuildBorderCollider.Transform.Parent != _runtimeRoot)
        {
            _upperBuildBorderCollider.SceneObject.SetParent(_runtimeRoot!.SceneObject, false);
        }

        int row = GetUpperBuildBorderRow(location.Width, location.Height);
        var collider = _upperBuildBorderCollider;
        // A strip one cell deep across the full width. The row may equal Height, which lies just
        // beyond the grid's last row.
        collider.Transform.SetLocalPositionAndRotation(_gridQuery.GridRectCenterToWorld(new GridRect(0, row, location.Width, 1)), Quaternion.Identity);
        // The width in cells serves directly as a length, which holds because TILE_SIZE is 1.
        collider.Size = new Vector3(location.Width, 1f, 1f);
        collider.Offset = Vector3.Zero;
        collider.MarkDirty();
        CodeUtilities.SetActiveSafe(collider, true);
        _spatialCollisionRegister.RegisterVC(collider, true);
    }

    /// <summary>One row above the highest row where a single wall cell may stand; Height when none may.</summary>
    internal int GetUpperBuildBorderRow(int width, int height)
    {
        // Scans from the top row down, so the first hit is the highest. With height 8 and the
        // topmost free cell in row 5, the result is 6; a hit in row 7 gives 8, the same as no hit.
        for (int y = height - 1; y >= 0; y--)
        {
            for (int x = 0; x < width; x++)
            {
                if (_gridWallPlacement.CanPlaceWall(new GridPosition(x, y), SingleCellShape, LOCATION_CLOCKWISE_TURNS)) return y + 1;
            }
        }
        return height;
    }

    private static void Place(Component view, Vector3 localPosition)
    {
        view.Transform.SetLocalPositionAndRotation(localPosition, Quaternion.Identity);
        CodeUtilities.SetActiveSafe(view, true);
    }

    // Registered after placing: a static collider is a snapshot of where it stands now.
    private void RegisterStatic(VirtualCollider? collider)
    {
        // Thrown inside Load's first try block, so a template without a collider undoes the whole
        // placement.
        if (collider == null) throw new InvalidOperationException("Location view template has no collider.");
        _spatialCollisionRegister.RegisterVC(collider, true);
    }

    private void RegisterStatic(VirtualCollider[] colliders)
    {
        for (int i = 0; i < colliders.Length; i++) RegisterStatic(colliders[i]);
    }

    private static PrefabPool<T> PoolFor<T>(List<PrefabPool<T>> pools, T template) where T : Component
    {
        PrefabPool<T>? found = null;
        // No early exit after a match: the remaining pools must still be deactivated, so that
        // views of other templates do not stay visible. Templates match by reference, not by
        // content.
        for (int i = 0; i < pools.Count; i++)
        {
            if (ReferenceEquals(pools[i].Prefab, template)) found = pools[i];
            else pools[i].DeactivateAll();
        }
        if (found != null) return found;
        found = new PrefabPool<T>(template);
        pools.Add(found);
        return found;
    }
}
