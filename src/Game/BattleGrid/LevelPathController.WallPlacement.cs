using System.Numerics;
using Bulwark.Game.Controllers;
using Bulwark.Game.LifetimeScopes;

namespace Bulwark.Game.BattleGrid;

public sealed partial class LevelPathController : IWallPlacementProvider
{
    // The candidate field of an own placement build. It goes live only when the wall is committed, so a refused
    // wall leaves the live field, and every route built from it, as it was.
    private readonly RoutePathfinder _placementRouteField = new();
    private readonly ReachabilitySearch _reachabilitySearch = new();

    [LateInject] private IPlayerCharacterProvider? _playerCharacterProvider;
    [LateInject] private IPlayerCharacterRelocation? _playerCharacterRelocation;

    internal RoutePathfinder PlacementRouteField => _placementRouteField;

    /// <summary>The hero's collaborators, normally filled by late injection.</summary>
    internal void SetPlayerCharacter(IPlayerCharacterProvider? provider, IPlayerCharacterRelocation? relocation)
    {
        _playerCharacterProvider = provider;
        _playerCharacterRelocation = relocation;
    }

    /// <summary>Sizes and clears the follower and placement state for the level being loaded.</summary>
    private void PrepareFollowerAndPlacementState()
    {
        _placementRouteField.EnsureCapacity(this);
        _placementRouteField.Reset(this);
        _reachabilitySearch.EnsureCapacity(this);
        _reachabilitySearch.Reset();
        _targetRouteCache.EnsureCapacity(this);
        _targetRouteCache.Reset(this);
        _chaseRebuildBudget.Reset();
        _smoothedRoutes.Clear();
        _chaseAnchor.Reset();
        _pathFollowers.EnsureStagingCapacity(this);
        _wallPlacementState.InvalidatePlacementCache();
    }

    public bool CanPlaceWall(GridPosition origin, GridShape shape, int clockwiseTurns)
    {
        EnsureLoaded();
        bool heroBlocking = IsPlayerCharacterBlockingWall(origin, shape, clockwiseTurns);
        if (!heroBlocking && TryGetPlacementCache(origin, shape, clockwiseTurns, out bool cached)) return cached;
        if (!_gridWallPlacement.CanPlaceWall(origin, shape, clockwiseTurns))
        {
            StorePlacementCache(origin, shape, clockwiseTurns, 0, false, false, false, 0);
            return false;
        }

        int stamp = _wallPlacementState.NextCandidateBlockStamp(this);
        _wallPlacementState.MarkCandidateShapeBlocked(this, origin, shape, clockwiseTurns, stamp);
        if (!heroBlocking)
        {
            // PERF: searches from the spawn checkpoints stop at the first seed; only a hero in the way needs the
            // whole reachable area, to find where it goes.
            bool seeded = _reachabilitySearch.TryBegin(this, stamp);
            bool reachable = seeded && AreSpawnRouteCheckpointsReachable(stamp);
            StorePlacementCache(origin, shape, clockwiseTurns, stamp, true, false, reachable, 0);
            return reachable;
        }
        if (!TryBuildReachabilityField(stamp))
        {
            StorePlacementCache(origin, shape, clockwiseTurns, stamp, true, false, false, 0);
            return false;
        }
        bool spawnsReachable = HasReachablePreviewSpawnRouteCheckpoints(stamp);
        if (!heroBlocking) StorePlacementCache(origin, shape, clockwiseTurns, stamp, true, false, spawnsReachable, 0);
        if (!spawnsReachable) return false;
        return TryGetPlayerWallRelocation(origin, shape, clockwiseTurns, _routeField, true, out _, out _);
    }

    private bool AreSpawnRouteCheckpointsReachable(int candidateStamp)
    {
        for (int i = 0; i < _spawnPathCount; i++)
        {
            if (!TryGetSpawnRouteCheckpoint(i, candidateStamp, out RouteCheckpoint checkpoint)) return false;
            if (!_reachabilitySearch.Reaches(this, _routeField, GetGridNavIndex(checkpoint.Position), candidateStamp)) return false;
        }
        return true;
    }

    public bool TryPlaceWall(GridPosition origin, GridShape shape, int clockwiseTurns)
    {
        EnsureLoaded();
        clockwiseTurns &= 3;
        bool heroBlocking = IsPlayerCharacterBlockingWall(origin, shape, clockwiseTurns);
        if (heroBlocking || !_wallPlacementState.IsCachedPlacement(origin, shape, clockwiseTurns))
        {
            if (!_gridWallPlacement.CanPlaceWall(origin, shape, clockwiseTurns))
            {
                StorePlacementCache(origin, shape, clockwiseTurns, 0, false, false, false, 0);
                return false;
            }
        }
        else if (!TryGetPlacementCache(origin, shape, clockwiseTurns, out bool canPlace) || !canPlace)
        {
            return false;
        }

        if (TryPlaceWallWithCompletedRoutePreview(origin, shape, clockwiseTurns, out bool placed)) return placed;

        if (!TryBuildPlacementRouteField(origin, shape, clockwiseTurns, out int stamp)) return false;
        if (!TryGetPlayerWallRelocation(origin, shape, clockwiseTurns, _placementRouteField, false, out Vector3 position, out bool relocate))
            return false;
        _pathFollowers.BeginStagingPass(this);
        if (!TryBuildPlacementSpawnRoutes(stamp, _placementRouteField)) return false;
        if (!_pathFollowers.TryStageActiveFollowerRoutes(this, stamp, _placementRouteField)) return false;
        if (!_gridWallPlacement.PlaceWall(origin, shape, clockwiseTurns))
        {
            _wallPlacementState.InvalidatePlacementCache();
            return false;
        }
        CommitPlacement(origin, shape, clockwiseTurns, _placementRouteField, relocate, position);
        return true;
    }

    /// <summary>
    /// Placement from a finished route-preview search, which has already built every route for this wall.
    /// </summary>
    private bool TryPlaceWallWithCompletedRoutePreview(GridPosition origin, GridShape shape, int clockwiseTurns, out bool placed) =>
        TryPlaceWallWithCompletedCandidate(origin, shape, clockwiseTurns, out placed);

    /// <summary>
    /// The wall and its routes go live together: permanent blocking, the candidate field as the live field, the
    /// staged spawn and follower routes; then the hero is moved off the wall when it stood there.
    /// </summary>
    private void CommitPlacement(
        GridPosition origin, GridShape shape, int clockwiseTurns, RoutePathfinder candidateField, bool relocate, Vector3 position)
    {
        MarkPermanentBlockedShape(origin, shape, clockwiseTurns);
        // Every shared route was smoothed around the old walls.
        _smoothedRoutes.Clear();
        _wallPlacementState.AdvanceBlockVersion();
        _wallPlacementState.InvalidatePlacementCache();
        _routeField.SwapState(candidateField);
        CommitStagedRoutes();
        _pathFollowers.CommitStagedFollowers();
        InvalidateRoutePreviewCandidates();
        RelocatePlayer(relocate, position);
    }

    /// <summary>Filled in by the route preview: a committed wall retires its candidates.</summary>
    partial void InvalidateRoutePreviewCandidates();

    /// <summary>
    /// The candidate field with distances and turn costs for this wall, built in the placement field. A repeated
    /// attempt reuses the field while nothing has rebuilt it.
    /// </summary>
    private bool TryBuildPlacementRouteField(GridPosition origin, GridShape shape, int clockwiseTurns, out int candidateStamp)
    {
        if (CanUseCachedRouteField(origin, shape, clockwiseTurns))
        {
            candidateStamp = _wallPlacementState.LastPlacementCandidateStamp;
            if (!_wallPlacementState.LastPlacementSpawnsReachable) return false;
            // A newer candidate may have re-stamped some of this wall's nodes since.
            _wallPlacementState.MarkCandidateShapeBlocked(this, origin, shape, clockwiseTurns, candidateStamp);
            _placementRouteField.BuildTurnCosts(this, _wallPlacementState.LastPlacementReachableCount);
            return true;
        }

        candidateStamp = _wallPlacementState.NextCandidateBlockStamp(this);
        _wallPlacementState.MarkCandidateShapeBlocked(this, origin, shape, clockwiseTurns, candidateStamp);
        if (!_placementRouteField.TryBuildRouteDistances(this, candidateStamp, out int reachableCount))
        {
            StorePlacementCache(origin, shape, clockwiseTurns, candidateStamp, true, false, false, 0);
            return false;
        }
        bool spawnsReachable = HasReachableSpawnRouteCheckpoints(candidateStamp, _placementRouteField);
        if (spawnsReachable) _placementRouteField.BuildTurnCosts(this, reachableCount);
        StorePlacementCache(origin, shape, clockwiseTurns, candidateStamp, true, true, spawnsReachable, reachableCount);
        return spawnsReachable;
    }

    /// <summary>
    /// Every spawn's route into the staged routes, in spawn order, stopping at the first failure. The field toward each
    /// checkpoint is built once and then serves the walkers still heading for it.
    /// </summary>
    private bool TryBuildPlacementSpawnRoutes(int candidateStamp, RoutePathfinder routeField)
    {
        for (int i = 0; i < _spawnPathCount; i++)
        {
            ref RouteStorage route = ref _stagedRoutes[i];
            if (!TryBuildSpawnRouteCheckpoints(i, candidateStamp, ref route)) return false;
            RouteCheckpoint checkpoint = route.Checkpoints[0];
            RoutePathfinder? checkpointField = _pathFollowers.GetStagingCheckpointField(this, GetGridNavIndex(checkpoint.Position), candidateStamp);
            if (checkpointField == null) return false;
            bool built = checkpointField == PathFollowers.NoStagingField
                ? TryBuildSpawnRoute(i, candidateStamp, routeField, ref route)
                : TryBuildRoutePlanViaCheckpointField(
                    GetSpawnLocalPosition(i), checkpoint, candidateStamp, routeField, checkpointField, ref route, out _, out _, out _);
            if (!built) return false;
        }
        return true;
    }

    /// <summary>Every spawn keeps its checkpoint under the candidate wall, with a finite distance in routeField.</summary>
    private bool HasReachableSpawnRouteCheckpoints(int candidateStamp, RoutePathfinder routeField)
    {
        for (int i = 0; i < _spawnPathCount; i++)
        {
            if (!TryGetSpawnRouteCheckpoint(i, candidateStamp, out RouteCheckpoint checkpoint)) return false;
            if (!routeField.HasFiniteDistance(GetGridNavIndex(checkpoint.Position))) return false;
        }
        return true;
    }

    // ---- placement cache, keyed on the placement field's stamp ----

    private bool TryGetPlacementCache(GridPosition origin, GridShape shape, int clockwiseTurns, out bool canPlace) =>
        _wallPlacementState.TryGetPlacementCache(origin, shape, clockwiseTurns, out canPlace);

    private void StorePlacementCache(
        GridPosition origin, GridShape shape, int clockwiseTurns, int candidateStamp, bool canPlace, bool hasDistances,
        bool spawnsReachable, int reachableCount) =>
        _wallPlacementState.StorePlacementCache(
            origin, shape, clockwiseTurns, candidateStamp, canPlace, hasDistances, spawnsReachable, reachableCount,
            _placementRouteField.RouteFieldStamp);

    private bool CanUseCachedRouteField(GridPosition origin, GridShape shape, int clockwiseTurns) =>
        _wallPlacementState.CanUseCachedRouteField(origin, shape, clockwiseTurns, _placementRouteField.RouteFieldStamp);

    // ---- the hero ----

    /// <summary>The hero's circle overlaps or touches the square of any of the wall's cells.</summary>
    internal bool IsPlayerCharacterBlockingWall(GridPosition origin, GridShape shape, int clockwiseTurns)
    {
        IPlayerCharacterProvider? hero = _playerCharacterProvider;
        if (hero == null || !hero.IsLoaded || shape.Count == 0) return false;
        Vector3 position = hero.LocalPosition;
        float radius = hero.CharacterHalfRadius;
        for (int i = 0; i < shape.Count; i++)
        {
            GridPosition offset = shape.GetOffset(i, clockwiseTurns);
            if (DoesCircleOverlapCell(position, radius, new GridPosition(origin.X + offset.X, origin.Y + offset.Y))) return true;
        }
        return false;
    }

    internal bool DoesCircleOverlapCell(Vector3 center, float radius, GridPosition cell)
    {
        Vector3 cellCenter = GetGridLocalPosition(cell);
        float half = _nav.TileSize * 0.5f;
        float dx = MathF.Max(MathF.Abs(center.X - cellCenter.X) - half, 0f);
        float dz = MathF.Max(MathF.Abs(center.Z - cellCenter.Z) - half, 0f);
        return dx * dx + dz * dz <= radius * radius;
    }

    /// <summary>
    /// Where the hero must go when the wall would stand on it: the nearest node reachable in routeField, at the
    /// hero's own height. False when there is none; true without relocation when the hero is not in the way.
    /// </summary>
    internal bool TryGetPlayerWallRelocation(
        GridPosition origin, GridShape shape, int clockwiseTurns, RoutePathfinder routeField, bool useReachabilityField,
        out Vector3 position, out bool relocate)
    {
        position = Vector3.Zero;
        relocate = false;
        if (!IsPlayerCharacterBlockingWall(origin, shape, clockwiseTurns)) return true;
        Vector3 hero = _playerCharacterProvider!.LocalPosition;
        if (!TryFindNearestReachableNavNode(hero, routeField, useReachabilityField, out int node)) return false;
        Vector3 nodePosition = GetNavLocalPosition(node);
        position = new Vector3(nodePosition.X, hero.Y, nodePosition.Z);
        relocate = true;
        return true;
    }

    internal bool CanRelocatePlayerFromWall(
        GridPosition origin, GridShape shape, int clockwiseTurns, RoutePathfinder routeField, bool useReachabilityField) =>
        TryGetPlayerWallRelocation(origin, shape, clockwiseTurns, routeField, useReachabilityField, out _, out _);

    private void RelocatePlayer(bool relocate, Vector3 position)
    {
        if (relocate) _playerCharacterRelocation?.MoveToLocalPosition(position);
    }

    /// <summary>The placement cache: the last query's answer, valid until a wall is committed.</summary>
    internal sealed partial class WallPlacementState
    {
        private bool _hasLastPlacementQuery;
        private PlacementQuery _lastPlacementQuery;
        private int _lastPlacementBlockVersion;
        private int _lastPlacementCandidateStamp;
        private int _lastPlacementCandidateStampGeneration;
        private bool _lastPlacementCanPlace;
        private bool _lastPlacementHasDistances;
        private bool _lastPlacementSpawnsReachable;
        private int _lastPlacementReachableCount;
        private int _lastPlacementRouteFieldStamp;

        public int LastPlacementCandidateStamp => _lastPlacementCandidateStamp;
        public int LastPlacementReachableCount => _lastPlacementReachableCount;
        public bool LastPlacementSpawnsReachable => _lastPlacementSpawnsReachable;
        internal bool HasLastPlacementQuery => _hasLastPlacementQuery;

        public void MarkCandidateShapeBlocked(NavGrid path, GridPosition origin, GridShape shape, int clockwiseTurns, int stamp)
        {
            for (int i = 0; i < shape.Count; i++)
            {
                GridPosition offset = shape.GetOffset(i, clockwiseTurns);
                int x = origin.X + offset.X;
                int y = origin.Y + offset.Y;
                if ((uint)x < (uint)path.Width && (uint)y < (uint)path.Height) MarkCandidateCellBlocked(path, x, y, stamp);
            }
        }

        public bool IsCachedPlacement(GridPosition origin, GridShape shape, int clockwiseTurns) =>
            _hasLastPlacementQuery
            && _lastPlacementBlockVersion == _blockVersion
            && _lastPlacementQuery == PlacementQuery.Create(origin, shape, clockwiseTurns);

        /// <summary>canPlace: the cells are free and every spawn reaches the base.</summary>
        public bool TryGetPlacementCache(GridPosition origin, GridShape shape, int clockwiseTurns, out bool canPlace)
        {
            if (!IsCachedPlacement(origin, shape, clockwiseTurns))
            {
                canPlace = false;
                return false;
            }
            canPlace = _lastPlacementCanPlace && _lastPlacementSpawnsReachable;
            return true;
        }

        /// <summary>The cached distances are still in the field, and their stamp still belongs to this generation.</summary>
        public bool CanUseCachedRouteField(GridPosition origin, GridShape shape, int clockwiseTurns, int routeFieldStamp) =>
            IsCachedPlacement(origin, shape, clockwiseTurns)
            && _lastPlacementCanPlace
            && _lastPlacementHasDistances
            && _lastPlacementCandidateStampGeneration == _candidateStampGeneration
            && _lastPlacementRouteFieldStamp == routeFieldStamp;

        public void StorePlacementCache(
            GridPosition origin, GridShape shape, int clockwiseTurns, int candidateStamp, bool canPlace, bool hasDistances,
            bool spawnsReachable, int reachableCount, int routeFieldStamp)
        {
            _hasLastPlacementQuery = true;
            _lastPlacementQuery = PlacementQuery.Create(origin, shape, clockwiseTurns);
            _lastPlacementBlockVersion = _blockVersion;
            _lastPlacementCandidateStamp = candidateStamp;
            _lastPlacementCandidateStampGeneration = _candidateStampGeneration;
            _lastPlacementCanPlace = canPlace;
            _lastPlacementHasDistances = hasDistances;
            _lastPlacementSpawnsReachable = spawnsReachable;
            _lastPlacementReachableCount = reachableCount;
            _lastPlacementRouteFieldStamp = routeFieldStamp;
        }

        public void InvalidatePlacementCache() => _hasLastPlacementQuery = false;

        public void AdvanceBlockVersion() => _blockVersion = NextVersion(_blockVersion);

        /// <summary>One wall tried; only the same shape object matches.</summary>
        internal readonly record struct PlacementQuery(GridPosition Origin, GridShape Shape, int ClockwiseTurns)
        {
            public static PlacementQuery Create(GridPosition origin, GridShape shape, int clockwiseTurns) =>
                new(origin, shape, clockwiseTurns & 3);
        }
    }
}
