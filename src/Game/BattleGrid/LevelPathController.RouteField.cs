/*
 * Turns a level's cells into routes that lead from each spawn through a checkpoint to the base.
 * BuildNavigation has to run first, since it lays out the nodes that the fields and caches are
 * sized for; permanent blocking is marked on that grid, and a distance build followed by its turn
 * costs makes the live field walkable. A spawn route then finds its checkpoint, resolves a start
 * node, walks the fields into a raw node list and has that list smoothed. A candidateStamp of 0
 * counts permanent blocking alone, while any other value also counts the nodes marked with that
 * stamp. Failure is reported as false, and the outputs are then not to be used.
 */
using System.Numerics;

namespace Bulwark.Game.BattleGrid;

public sealed partial class LevelPathController
{
    /// <summary>
    /// Lays out the nav grid for a W x H cell grid with all blocking cleared, and sizes every field and cache for it.
    /// </summary>
    internal void BuildNavigation(int width, int height, float tileSize, Vector3 origin)
    {
        // The grid comes first because the pathfinders read their node count from it. Reset
        // follows the sizing because it clears stamps up to that same count.
        _nav.Build(width, height, tileSize, origin);
        _routeField.EnsureCapacity(this);
        _routePlanPathfinder.EnsureCapacity(this);
        _pathSmoothing.EnsureCapacity(this);
        _wallPlacementState.EnsureCapacity(this);
        _routeField.Reset(this);
        _routePlanPathfinder.Reset(this);
        _wallPlacementState.Reset(this);
        PrepareFollowerAndPlacementState();
    }

    // ---- load ----

    private void PrepareSpawnRoutes(int spawnCount)
    {
        // This count bounds the route builds and the reachability checks over the spawns, so it
        // has to match the spawns of the loaded level.
        _spawnPathCount = spawnCount;
        RouteArrays.EnsureCapacity(ref _routes, spawnCount);
        RouteArrays.EnsureCapacity(ref _stagedRoutes, spawnCount);
        // Runs over the array length rather than spawnCount, so entries beyond the current spawns
        // also lose the counts of an earlier level.
        for (int i = 0; i < _routes.Length; i++)
        {
            _routes[i].EnsureCapacity();
            _routes[i].Clear();
        }
        for (int i = 0; i < _stagedRoutes.Length; i++)
        {
            _stagedRoutes[i].EnsureCapacity();
            _stagedRoutes[i].Clear();
        }
    }

    /// <summary>The base first, then every wall in row order; nothing unblocks until the next load.</summary>
    private void MarkPermanentBlocking(GridRect baseArea)
    {
        // Clips the base to the grid. A base at X -1 with width 3 gives minX 0 and maxX 2, so
        // columns 0 and 1 are marked; a base wholly outside leaves the loops empty.
        int minX = Math.Max(0, baseArea.X);
        int minY = Math.Max(0, baseArea.Y);
        int maxX = Math.Min(_nav.Width, baseArea.X + baseArea.Width);
        int maxY = Math.Min(_nav.Height, baseArea.Y + baseArea.Height);
        for (int y = minY; y < maxY; y++)
        {
            for (int x = minX; x < maxX; x++) MarkPermanentBlockedCell(x, y);
        }
        for (int y = 0; y < _nav.Height; y++)
        {
            for (int x = 0; x < _nav.Width; x++)
            {
                if (_gridQuery.HasWall(new GridPosition(x, y))) MarkPermanentBlockedCell(x, y);
            }
        }
    }

    // ---- live route field ----

    internal bool TryBuildRouteField(int candidateStamp)
    {
        // On failure the field has already moved to a new stamp, so the distances of the previous
        // build are gone as well.
        if (!TryBuildRouteDistances(candidateStamp, out int reachableCount)) return false;
        BuildTurnCosts(reachableCount);
        return true;
    }

    /// <summary>
    /// Gives distances alone, which is enough for a finite-distance check. Walking a route also
    /// needs BuildTurnCosts with the count returned here.
    /// </summary>
    internal bool TryBuildRouteDistances(int candidateStamp, out int reachableCount) =>
        _routeField.TryBuildRouteDistances(this, candidateStamp, out reachableCount);

    internal void BuildTurnCosts(int reachableCount) => _routeField.BuildTurnCosts(this, reachableCount);

    /// <summary>
    /// Works under its own stamp and queue, so the distances and turn costs of the live field stay
    /// usable afterwards.
    /// </summary>
    internal bool TryBuildReachabilityField(int candidateStamp) => _routeField.TryBuildReachabilityField(this, candidateStamp);

    internal int GetRouteFieldStamp() => _routeField.RouteFieldStamp;

    // ---- spawn checkpoints ----

    internal Vector3 GetSpawnLocalPosition(int spawnIndex) => GetGridLocalPosition(_gridQuery.GetSpawn(spawnIndex));

    /// <summary>
    /// The first buildable cell straight below the spawn; the descent crosses cells that only forbid building.
    /// A wall (or candidate wall) right below the spawn leaves it without checkpoint.
    /// </summary>
    internal bool TryGetForcedDescentCheckpoint(GridPosition spawn, int candidateStamp, out RouteCheckpoint checkpoint)
    {
        checkpoint = default;
        // The unsigned compare rejects negative coordinates together with those past the edge.
        if ((uint)spawn.X >= (uint)_nav.Width || (uint)spawn.Y >= (uint)_nav.Height) return false;
        Vector3 from = GetGridLocalPosition(spawn);
        // The spawn must be free both as a node and as a position, because the first segment below
        // starts from its centre.
        if (IsNavBlocked(GetGridNavIndex(spawn), candidateStamp) || !IsLocalPositionClear(from, candidateStamp)) return false;
        bool passed = false;
        GridPosition last = spawn;
        for (int y = spawn.Y - 1; ; y--)
        {
            // Running off the bottom row fails even when cells were passed, since neither a
            // buildable cell nor an obstacle ended the descent.
            if (y < 0) return false;
            var cell = new GridPosition(spawn.X, y);
            Vector3 to = GetGridLocalPosition(cell);
            if (IsNavBlocked(GetGridNavIndex(cell), candidateStamp) || !IsLocalSegmentClear(from, to, candidateStamp))
            {
                // An obstacle ends the descent at the last cell passed. From spawn (3,9) with
                // unbuildable cells at y 8 and 7 and a blocked cell at y 6, the checkpoint is
                // (3,7); with y 8 blocked there is none.
                if (!passed) return false;
                checkpoint = new RouteCheckpoint(last);
                return true;
            }
            passed = true;
            last = cell;
            // Asked after the blocking test, so a cell under the candidate wall ends the descent
            // above before its buildability matters.
            if (_gridWallPlacement.CanPlaceWall(cell, _singleCellWallShape, 0))
            {
                checkpoint = new RouteCheckpoint(cell);
                return true;
            }
            from = to;
        }
    }

    internal bool TryGetSpawnRouteCheckpoint(int spawnIndex, int candidateStamp, out RouteCheckpoint checkpoint) =>
        TryGetForcedDescentCheckpoint(_gridQuery.GetSpawn(spawnIndex), candidateStamp, out checkpoint);

    internal bool TryBuildSpawnRouteCheckpoints(int spawnIndex, int candidateStamp, ref RouteStorage route)
    {
        route.EnsureCapacity();
        // Zeroed before the search so that a failed search does not leave the checkpoint of an
        // earlier build looking valid.
        route.CheckpointCount = 0;
        if (!TryGetSpawnRouteCheckpoint(spawnIndex, candidateStamp, out RouteCheckpoint checkpoint)) return false;
        route.Checkpoints[0] = checkpoint;
        route.CheckpointCount = 1;
        return true;
    }

    /// <summary>
    /// The caller must have built the matching field under the same candidateStamp: the
    /// reachability walk when useReachabilityField is true, the distance build otherwise. The two
    /// have separate stamps, so one says nothing about the other.
    /// </summary>
    internal bool HasReachableSpawnRouteCheckpoint(int spawnIndex, int candidateStamp, bool useReachabilityField)
    {
        if (!TryGetSpawnRouteCheckpoint(spawnIndex, candidateStamp, out RouteCheckpoint checkpoint)) return false;
        int node = GetGridNavIndex(checkpoint.Position);
        return useReachabilityField ? _routeField.IsReachableNavNode(node) : _routeField.HasFiniteDistance(node);
    }

    internal bool HasReachableSpawnRouteCheckpoints(int candidateStamp) => HasReachableSpawnRouteCheckpoints(candidateStamp, false);

    internal bool HasReachablePreviewSpawnRouteCheckpoints(int candidateStamp) => HasReachableSpawnRouteCheckpoints(candidateStamp, true);

    private bool HasReachableSpawnRouteCheckpoints(int candidateStamp, bool useReachabilityField)
    {
        // With no spawns the loop is empty and the answer is true.
        for (int i = 0; i < _spawnPathCount; i++)
        {
            if (!HasReachableSpawnRouteCheckpoint(i, candidateStamp, useReachabilityField)) return false;
        }
        return true;
    }

    // ---- routes ----

    /// <summary>Every spawn in order into routes[i], stopping at the first failure; no routeField means the live field.</summary>
    internal bool TryBuildSpawnRoutes(RouteStorage[] routes, int candidateStamp, RoutePathfinder? routeField)
    {
        RoutePathfinder field = routeField ?? _routeField;
        for (int i = 0; i < _spawnPathCount; i++)
        {
            // The array needs at least _spawnPathCount entries. Routes built before a failure keep
            // their new contents, so a false result leaves a mix of new and old.
            if (!TryBuildSpawnRoute(i, candidateStamp, field, ref routes[i])) return false;
        }
        return true;
    }

    internal bool TryBuildSpawnRoute(int spawnIndex, int candidateStamp, RoutePathfinder routeField, ref RouteStorage route)
    {
        if (!TryBuildSpawnRouteCheckpoints(spawnIndex, candidateStamp, ref route)) return false;
        // The plan refers to the route's own checkpoint array rather than a copy, so that array
        // must stay unchanged until the plan has been walked.
        var plan = new RoutePlan(GetSpawnLocalPosition(spawnIndex), route.Checkpoints, route.CheckpointCount, routeField);
        return TryBuildRoutePlan(plan, candidateStamp, ref route, out _, out _, out _);
    }

    internal bool TryBuildRoutePlan(
        RoutePlan plan, int candidateStamp, ref RouteStorage route,
        out int movementCount, out Vector3 routeStartLocal, out bool teleportPending)
    {
        // Without a checkpoint the final field alone leads to the base, and the shared smoothed
        // routes can be used.
        if (plan.CheckpointCount <= 0)
        {
            return TryBuildDirectMovementPath(
                plan.StartLocal, candidateStamp, plan.FinalPathfinder, ref route, out movementCount, out routeStartLocal, out teleportPending);
        }

        movementCount = 0;
        routeStartLocal = Vector3.Zero;
        teleportPending = false;
        int firstTarget = GetGridNavIndex(plan.Checkpoints[0].Position);
        // Overwrites the field held in _routePlanPathfinder, so FinalPathfinder has to be a
        // different instance or its distances to the base would be lost here.
        if (!_routePlanPathfinder.TryBuildRouteDistances(this, firstTarget, candidateStamp, out int reachable)) return false;
        _routePlanPathfinder.BuildTurnCosts(this, reachable);
        // The start is resolved against the field toward the checkpoint, because that is the field
        // the first leg walks down.
        if (!TryResolveRoutePlanStart(plan.StartLocal, candidateStamp, _routePlanPathfinder, out int startIndex, out routeStartLocal, out teleportPending))
            return false;
        // The true argument says that the field toward checkpoint 0 is the one just built, which
        // saves building it again.
        if (!_routePlanPathfinder.TryBuildRoutePlanToBase(
                this, startIndex, plan.Checkpoints, plan.CheckpointCount, candidateStamp, plan.FinalPathfinder, true, out int rawCount))
            return false;
        if (!TryBuildMovementPath(
                _routePlanPathfinder, rawCount, true, routeStartLocal, candidateStamp,
                ref route.MovementNodes, ref route.CheckpointMovementIndices, out movementCount))
            return false;
        // Set on success alone, so after a failure MovementCount still holds whatever it held
        // before the call.
        route.MovementCount = movementCount;
        return true;
    }

    internal bool TryBuildDirectMovementPath(
        Vector3 startLocal, int candidateStamp, RoutePathfinder routeField, ref RouteStorage route,
        out int movementCount, out Vector3 routeStartLocal, out bool teleportPending)
    {
        movementCount = 0;
        if (!TryResolveRoutePlanStart(startLocal, candidateStamp, routeField, out int startIndex, out routeStartLocal, out teleportPending))
            return false;
        // The key holds the start node and not the exact position, so walkers on one node can
        // share a route; their own start is put in by TryCopyTo. Serial 0 with UNSET_INDEX marks a
        // route without a checkpoint.
        var key = new SmoothedRouteCache.Key(
            0, routeField.BuildSerial, startIndex, UNSET_INDEX, candidateStamp, _nav.BlockingEpoch, GetMarkEpoch(candidateStamp));
        if (!TryGetSmoothedRoute(key, out SmoothedRoute smoothed))
        {
            // Reached on a cache miss only. The walk overwrites the raw buffer of routeField,
            // which the smoothing then reads.
            if (!routeField.TryBuildRouteBuffer(this, startIndex, out int rawCount)) return false;
            if (!TryBuildSharedSmoothedRoute(key, routeField, rawCount, candidateStamp, out smoothed)) return false;
        }
        if (!smoothed.TryCopyTo(true, routeStartLocal, ref route.MovementNodes, ref route.CheckpointMovementIndices, out movementCount))
            return false;
        route.MovementCount = movementCount;
        return true;
    }

    // ---- shared smoothed routes ----

    /// <summary>Candidate marks only matter to a route under a candidate stamp.</summary>
    private int GetMarkEpoch(int candidateStamp) => candidateStamp == 0 ? 0 : _wallPlacementState.MarkEpoch;

    private bool TryGetSmoothedRoute(in SmoothedRouteCache.Key key, out SmoothedRoute route)
    {
        // A field that was never built has no name to share under.
        if (key.FinalFieldSerial != 0 && (key.CheckpointIndex == UNSET_INDEX || key.FirstFieldSerial != 0))
            return _smoothedRoutes.TryGet(key, out route);
        // The null is there to satisfy the out parameter; callers build a route after false and
        // never read it.
        route = null!;
        return false;
    }

    /// <summary>Smooths the raw route in routeField's buffer once, for every walker with the same key.</summary>
    private bool TryBuildSharedSmoothedRoute(
        in SmoothedRouteCache.Key key, RoutePathfinder routeField, int rawCount, int candidateStamp, out SmoothedRoute route)
    {
        // This has to stay the same test as in TryGetSmoothedRoute, or routes would be committed
        // under keys that are never looked up.
        bool shared = key.FinalFieldSerial != 0 && (key.CheckpointIndex == UNSET_INDEX || key.FirstFieldSerial != 0);
        // A route that cannot be shared goes into one scratch object that the next such build
        // overwrites, so callers copy it out at once.
        route = shared ? _smoothedRoutes.Rent() : _scratchSmoothedRoute;
        if (!_pathSmoothing.TryBuildSmoothedRoute(this, routeField, rawCount, candidateStamp, route)) return false;
        // Commit waits for the smoothing to succeed, so a failed attempt is not entered under the
        // key.
        if (shared) _smoothedRoutes.Commit(key);
        return true;
    }

    /// <summary>Finds the spawn's checkpoint under the candidate wall; true when routeField reaches its centre.</summary>
    internal bool TryBuildPreviewSpawnRouteCheckpoint(int spawnIndex, int candidateStamp, RoutePathfinder routeField, ref RouteStorage route)
    {
        // A preview route starts with no movement nodes; this step fills in its checkpoint alone.
        route.MovementCount = 0;
        if (!TryBuildSpawnRouteCheckpoints(spawnIndex, candidateStamp, ref route)) return false;
        return routeField.HasFiniteDistance(GetGridNavIndex(route.Checkpoints[0].Position));
    }

    /// <summary>
    /// A route from startLocal to the checkpoint down a finished field toward it, then on down routeField.
    /// The preview's checkpoint-route cache supplies that field.
    /// </summary>
    internal bool TryBuildRoutePlanViaCheckpointField(
        Vector3 startLocal, RouteCheckpoint checkpoint, int candidateStamp, RoutePathfinder routeField,
        RoutePathfinder checkpointRouteField, ref RouteStorage route,
        out int movementCount, out Vector3 routeStartLocal, out bool teleportPending)
    {
        movementCount = 0;
        if (!TryResolveRoutePlanStart(startLocal, candidateStamp, checkpointRouteField, out int startIndex, out routeStartLocal, out teleportPending))
            return false;
        // Both serials are part of the key because a rebuild of either field can change its leg of
        // the route.
        var key = new SmoothedRouteCache.Key(
            checkpointRouteField.BuildSerial, routeField.BuildSerial, startIndex, GetGridNavIndex(checkpoint.Position), candidateStamp,
            _nav.BlockingEpoch, GetMarkEpoch(candidateStamp));
        if (!TryGetSmoothedRoute(key, out SmoothedRoute smoothed))
        {
            // The joined walk is written into routeField's buffer, not into that of
            // checkpointRouteField, which is why the smoothing is given routeField.
            if (!routeField.TryBuildRoutePlanToBaseViaCheckpoint(this, startIndex, checkpointRouteField, checkpoint, out int rawCount)) return false;
            if (!TryBuildSharedSmoothedRoute(key, routeField, rawCount, candidateStamp, out smoothed)) return false;
        }
        if (!smoothed.TryCopyTo(true, routeStartLocal, ref route.MovementNodes, ref route.CheckpointMovementIndices, out movementCount))
            return false;
        route.MovementCount = movementCount;
        return true;
    }
}
