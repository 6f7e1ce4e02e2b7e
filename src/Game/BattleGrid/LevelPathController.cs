/*
 * Turns a loaded battle grid into mob navigation and holds the state the routing code shares.
 * LoadCurrentLocation is the way in: it checks the grid query, has BuildLevelNavigation lay out
 * the nav grid with its blocking and route targets, then builds the route field and the spawn
 * routes, and sets the loaded flag last. EnsureLoaded and ValidateSpawnIndex are the guards in
 * front of that state. The controller and its NavGrid hold the same WallPlacementState, so a
 * candidate stamp marked there counts in the grid's blocking tests at once. Version counters
 * advance through NextVersion during a load, so a remembered value can be compared with the
 * current one.
 */
using System.Numerics;
using Bulwark.Engine.Core;
using Bulwark.Engine.Scene;

namespace Bulwark.Game.BattleGrid;

/// <summary>
/// Mob navigation for the loaded level: the fine nav grid over the cells, the route field toward the base,
/// the spawn routes and their smoothing. Split over files by concern.
/// </summary>
public sealed partial class LevelPathController : ILevelPathLoader
{
    /// <summary>
    /// Marks "no node" in index results and in the neighbour and gate tables. Real indices start at
    /// 0, so -1 cannot collide with one.
    /// </summary>
    public const int UNSET_INDEX = -1;
    // The routing constants, each defined beside the code that uses it.
    public const int NAV_DENSITY = NavGrid.NAV_DENSITY;
    public const int DIRECTION_COUNT = NavGrid.DIRECTION_COUNT;
    public const int DIRECTION_NONE = NavGrid.DIRECTION_NONE;
    public const int DIRECTION_UP = NavGrid.DIRECTION_UP;
    public const int DIRECTION_UP_RIGHT = NavGrid.DIRECTION_UP_RIGHT;
    public const int DIRECTION_RIGHT = NavGrid.DIRECTION_RIGHT;
    public const int DIRECTION_DOWN_RIGHT = NavGrid.DIRECTION_DOWN_RIGHT;
    public const int DIRECTION_DOWN = NavGrid.DIRECTION_DOWN;
    public const int DIRECTION_DOWN_LEFT = NavGrid.DIRECTION_DOWN_LEFT;
    public const int DIRECTION_LEFT = NavGrid.DIRECTION_LEFT;
    public const int DIRECTION_UP_LEFT = NavGrid.DIRECTION_UP_LEFT;
    /// <summary>
    /// Route distances are sums of these move costs, and NavGrid.CalculateNavOffsetCost scales by
    /// the orthogonal one so that its result can be added to them.
    /// </summary>
    public const int ORTHOGONAL_MOVE_COST = RoutePathfinder.ORTHOGONAL_MOVE_COST;
    public const int DIAGONAL_MOVE_COST = RoutePathfinder.DIAGONAL_MOVE_COST;
    public const int UNREACHABLE_DISTANCE = RoutePathfinder.UNREACHABLE_DISTANCE;
    public const int UNREACHABLE_TURN_COST = RoutePathfinder.UNREACHABLE_TURN_COST;
    public const float NAV_CLEARANCE_FRACTION = NavGrid.NAV_CLEARANCE_FRACTION;

    public const int CORNER_BEZIER_POINTS = PathSmoothing.CORNER_BEZIER_POINTS;
    public const int CORNER_BEZIER_LENGTH_STEPS = PathSmoothing.CORNER_BEZIER_LENGTH_STEPS;
    public const int CORNER_BEZIER_SEARCH_STEPS = PathSmoothing.CORNER_BEZIER_SEARCH_STEPS;
    public const int STRAIGHT_TURN_STEPS = PathSmoothing.STRAIGHT_TURN_STEPS;
    public const int REVERSE_TURN_STEPS = PathSmoothing.REVERSE_TURN_STEPS;
    public const int START_SEARCH_RADIUS = NavGrid.START_SEARCH_RADIUS;
    public const int TARGET_ROUTE_BUILD_BUDGET_PER_FRAME = TargetRouteCache.TARGET_ROUTE_BUILD_BUDGET_PER_FRAME;
    public const int TARGET_ROUTE_CACHE_SIZE = TargetRouteCache.TARGET_ROUTE_CACHE_SIZE;
    public const int ROUTE_PREVIEW_CANDIDATE_CACHE_SIZE = RoutePreviewState.ROUTE_PREVIEW_CANDIDATE_CACHE_SIZE;
    public const int ROUTE_PREVIEW_CHECKPOINT_ROUTE_CACHE_SIZE = PreviewCheckpointRouteCache.ROUTE_PREVIEW_CHECKPOINT_ROUTE_CACHE_SIZE;
    public const float DIAGONAL_DIRECTION = PathSmoothing.DIAGONAL_DIRECTION;
    public const float DIAGONAL_SEGMENT_LENGTH = PathSmoothing.DIAGONAL_SEGMENT_LENGTH;
    public const float CORNER_MAX_TANGENT_TILE_FRACTION = PathSmoothing.CORNER_MAX_TANGENT_TILE_FRACTION;
    public const float CORNER_TANGENT_STEP_1_TILE_FRACTION = PathSmoothing.CORNER_TANGENT_STEP_1_TILE_FRACTION;
    public const float CORNER_TANGENT_STEP_2_TILE_FRACTION = PathSmoothing.CORNER_TANGENT_STEP_2_TILE_FRACTION;
    public const float CORNER_TANGENT_STEP_3_TILE_FRACTION = PathSmoothing.CORNER_TANGENT_STEP_3_TILE_FRACTION;
    public const float CORNER_MIN_TANGENT_NAV_STEP_FRACTION = PathSmoothing.CORNER_MIN_TANGENT_NAV_STEP_FRACTION;
    public const float MOVE_TARGET_REACHED_DISTANCE = NavGrid.MOVE_TARGET_REACHED_DISTANCE;
    public const float MOVE_TARGET_REACHED_DISTANCE_SQR = NavGrid.MOVE_TARGET_REACHED_DISTANCE_SQR;

    /// <summary>
    /// Its one offset is (0, 0), so placed at a cell it covers just that cell.
    /// </summary>
    private static readonly GridShape _singleCellWallShape = new([new GridPosition(0, 0)], 1);

    private readonly IGridQuery _gridQuery;
    private readonly IGridWallPlacement _gridWallPlacement;
    private Clock? _frameClock;

    private readonly RoutePathfinder _routeField = new();
    private readonly RoutePathfinder _routePlanPathfinder = new();
    private RouteStorage[] _routes = [];
    private RouteStorage[] _stagedRoutes = [];
    /// <summary>
    /// Upper bound for spawn indices, checked by ValidateSpawnIndex. It is 0 until routes are
    /// prepared, so before the first load no index passes.
    /// </summary>
    private int _spawnPathCount;

    private int _pathVersion;
    private int _routeRevision;
    private int _routePreviewFollowerVersion;
    private bool _isLoaded;

    /// <summary>
    /// Built in the constructor, because it needs _wallPlacementState. The two must stay paired:
    /// marks made in another state object would not reach this grid's blocking tests.
    /// </summary>
    private readonly NavGrid _nav;
    private readonly PathSmoothing _pathSmoothing = new();
    private readonly SmoothedRouteCache _smoothedRoutes = new();
    private readonly SmoothedRoute _scratchSmoothedRoute = new();
    private readonly WallPlacementState _wallPlacementState = new();

    /// <summary>Without a frame clock the chase-build budget never limits: there is no frame to spread builds over.</summary>
    public LevelPathController(IGridQuery gridQuery, IGridWallPlacement gridWallPlacement)
        : this(gridQuery, gridWallPlacement, null)
    {
    }

    /// <summary>The container's constructor: the frame clock spreads chase builds over frames.</summary>
    public LevelPathController(IGridQuery gridQuery, IGridWallPlacement gridWallPlacement, Clock? frameClock)
    {
        _gridQuery = gridQuery;
        _gridWallPlacement = gridWallPlacement;
        // Field initialisers run before the constructor body, so _wallPlacementState already
        // exists here.
        _nav = new NavGrid(_wallPlacementState);
        _frameClock = frameClock;
    }

    internal Clock? FrameClockForTests => _frameClock;

    /// <summary>Advanced by every load, so holders of an older value notice a new level.</summary>
    public int PathVersion => _pathVersion;

    internal bool IsLoaded => _isLoaded;
    internal int RouteRevision => _routeRevision;
    internal int RoutePreviewFollowerVersion => _routePreviewFollowerVersion;
    internal int NavWidth => _nav.NavWidth;
    internal int NavHeight => _nav.NavHeight;
    internal int NavCellCount => _nav.NavCellCount;
    internal float NavStep => _nav.NavStep;
    internal int SpawnPathCount => _spawnPathCount;
    internal int RouteTargetCount => _nav.RouteTargetCount;
    internal RoutePathfinder RouteField => _routeField;
    internal RouteStorage[] SpawnRoutes => _routes;
    internal IGridWallPlacement GridWallPlacement => _gridWallPlacement;
    internal RoutePathfinder RoutePlanPathfinder => _routePlanPathfinder;
    internal WallPlacementState WallPlacement => _wallPlacementState;
    internal SmoothedRouteCache SmoothedRoutes => _smoothedRoutes;

    /// <summary>
    /// Returns a reference into the current _routes array, so writes through it change the stored
    /// route. Do not keep it across code that may replace or swap that array.
    /// </summary>
    internal ref RouteStorage GetRoute(int spawnIndex)
    {
        ValidateSpawnIndex(spawnIndex);
        return ref _routes[spawnIndex];
    }

    /// <summary>
    /// Keep i below RouteTargetCount. The array has room for one target per cell and only grows, so
    /// slots past the count can hold entries of an earlier level.
    /// </summary>
    internal RouteTarget GetRouteTarget(int i) => _nav.RouteTargets[i];

    /// <summary>
    /// Builds the nav grid, the route field and every spawn route for the grid just loaded. Any failure leaves the
    /// controller not loaded until a later load succeeds.
    /// </summary>
    public void LoadCurrentLocation(Transform runtimeRoot)
    {
        if (runtimeRoot == null) throw new InvalidOperationException("Level path runtime root is not assigned.");
        if (!_gridQuery.IsLoaded) throw new InvalidOperationException("Battle grid is not loaded.");

        // Cleared before any rebuilding, so a throw further down leaves EnsureLoaded failing
        // instead of exposing half-built routes. The two checks above throw earlier and leave the
        // previous state as it was.
        _isLoaded = false;
        // Advanced at the start, so a load that fails later on has still made older values of
        // PathVersion stale.
        _pathVersion = NextVersion(_pathVersion);
        _pathFollowers.ResetFollowerSlots();

        int width = _gridQuery.Width;
        int height = _gridQuery.Height;
        int spawnCount = _gridQuery.SpawnCount;
        if (spawnCount <= 0) throw new InvalidOperationException("Battle grid does not contain spawn points.");
        GridRect baseArea = _gridQuery.BaseArea;
        if (baseArea.Width <= 0 || baseArea.Height <= 0) throw new InvalidOperationException("Battle grid does not contain base cells.");

        // Fills the route targets, so the count tested next is that of the new level.
        BuildLevelNavigation(width, height, spawnCount, baseArea);
        if (_nav.RouteTargetCount == 0)
            throw new InvalidOperationException("Battle grid does not contain valid route target cells around the base.");

        // The spawn routes are only tried once the route field has been built, since the test
        // stops at the first failure.
        if (!TryBuildRouteField(0) || !TryBuildSpawnRoutes(_routes, 0, null))
            throw new InvalidOperationException("Battle grid does not contain a valid route from all spawn points to the base.");

        // Set last: from here on EnsureLoaded passes, and by now the grid, the field and the spawn
        // routes are complete.
        _isLoaded = true;
    }

    /// <summary>Nav grid, permanent blocking and route targets of the loaded grid; no routes yet.</summary>
    internal void BuildLevelNavigation(int width, int height, int spawnCount, GridRect baseArea)
    {
        // Must come first: the blocking and target steps below work on the sizes, bounds and
        // cleared flags of the new grid.
        BuildNavigation(width, height, _gridQuery.TileSize, _gridQuery.Origin);
        PrepareSpawnRoutes(spawnCount);
        ResetRoutePreview();
        _routePreviewFollowerVersion = NextVersion(_routePreviewFollowerVersion);
        _routeRevision = NextVersion(_routeRevision);
        MarkPermanentBlocking(baseArea);
        // Must follow the permanent blocking, because NavGrid.BuildRouteTargetIndices leaves out
        // cells whose centre node is already blocked. Run earlier, it would offer targets inside
        // walls.
        BuildRouteTargetIndices(baseArea);
    }

    public void EnsureLoaded()
    {
        if (!_isLoaded) throw new InvalidOperationException("Level path controller is not loaded.");
    }

    public void ValidateSpawnIndex(int spawnIndex)
    {
        // The casts fold both range checks into one: -1 becomes 4294967295, which is above any
        // count, so negative indices are refused too.
        if ((uint)spawnIndex >= (uint)_spawnPathCount)
            throw new ArgumentOutOfRangeException(nameof(spawnIndex), spawnIndex, "Spawn path index is out of range.");
    }

    /// <summary>
    /// Wraps to 1 rather than 0, so a counter that has been advanced never returns to its initial
    /// 0: 0 gives 1, 1 gives 2, int.MaxValue gives 1.
    /// </summary>
    public static int NextVersion(int version) => version == int.MaxValue ? 1 : version + 1;

    /// <summary>
    /// Relies on directions alternating, with even ones orthogonal and odd ones diagonal: right (2)
    /// is orthogonal, down-right (3) diagonal. Pass a real direction only; DIRECTION_NONE is -1,
    /// whose lowest bit is set, so it would be costed as a diagonal.
    /// </summary>
    public static int GetDirectionMoveCost(int direction) => (direction & 1) == 0 ? ORTHOGONAL_MOVE_COST : DIAGONAL_MOVE_COST;

    // ---- array helpers, kept for callers outside the routing code ----

    public static void EnsureArrayCapacity<T>(ref T[] array, int count) => RouteArrays.EnsureCapacity(ref array, count);

    public static void EnsureVectorPathCapacity(ref Vector3[] path, int count) => RouteArrays.EnsurePointCapacity(ref path, count);

    public static void Swap<T>(ref T a, ref T b) => RouteArrays.Swap(ref a, ref b);
}
