using System.Numerics;

namespace Bulwark.Game.BattleGrid;

public sealed partial class LevelPathController
{
    private static readonly int[] DirectionDx = [0, 1, 1, 1, 0, -1, -1, -1];
    private static readonly int[] DirectionDy = [1, 1, 0, -1, -1, -1, 0, 1];

    /// <summary>
    /// Sizes and lays out the nav grid for a W x H cell grid and clears all blocking. Arrays only grow.
    /// </summary>
    internal void BuildNavigation(int width, int height, float tileSize, Vector3 origin)
    {
        _width = width;
        _height = height;
        _cellCount = width * height;
        _navWidth = NAV_DENSITY * width - (NAV_DENSITY - 1);
        _navHeight = NAV_DENSITY * height - (NAV_DENSITY - 1);
        _navCellCount = _navWidth * _navHeight;
        _blockingEpoch++;

        _tileSize = tileSize;
        _tileSizeInverse = 1f / tileSize;
        _navOriginX = origin.X;
        _navOriginY = origin.Y;
        _navOriginZ = origin.Z;
        _navStep = tileSize / NAV_DENSITY;
        _navStepInverse = 1f / _navStep;
        _gridMinX = origin.X - tileSize * 0.5f;
        _gridMinZ = origin.Z - tileSize * 0.5f;
        _gridMaxX = origin.X + (width - 0.5f) * tileSize;
        _gridMaxZ = origin.Z + (height - 0.5f) * tileSize;

        int n = _navCellCount;
        EnsureArrayCapacity(ref _navPositions, n);
        EnsureArrayCapacity(ref _navXCoordinates, n);
        EnsureArrayCapacity(ref _navYCoordinates, n);
        EnsureArrayCapacity(ref _neighbourIndices, n * DIRECTION_COUNT);
        EnsureArrayCapacity(ref _diagonalGateAIndices, n * DIRECTION_COUNT);
        EnsureArrayCapacity(ref _diagonalGateBIndices, n * DIRECTION_COUNT);
        EnsureArrayCapacity(ref _blocked, n);
        EnsureArrayCapacity(ref _blockedCells, _cellCount);
        EnsureArrayCapacity(ref _blockedNear, _cellCount);
        EnsureArrayCapacity(ref _blockedCellBounds, _cellCount);
        EnsureArrayCapacity(ref _routeTargets, _cellCount);
        _routeField.EnsureCapacity(this);
        _routePlanPathfinder.EnsureCapacity(this);
        _pathSmoothing.EnsureCapacity(this);
        _wallPlacementState.EnsureCapacity(this);

        Array.Clear(_blocked, 0, n);
        Array.Clear(_blockedCells, 0, _cellCount);
        Array.Clear(_blockedNear, 0, _cellCount);
        _routeField.Reset(this);
        _routePlanPathfinder.Reset(this);
        _wallPlacementState.Reset(this);
        PrepareFollowerAndPlacementState();
        _routeTargetCount = 0;

        BuildBlockedCellBounds();
        BuildNavNodes();
    }

    private void BuildBlockedCellBounds()
    {
        float clearance = NAV_CLEARANCE_FRACTION * _tileSize;
        for (int y = 0; y < _height; y++)
        {
            for (int x = 0; x < _width; x++)
            {
                float minX = _navOriginX + (x - 0.5f) * _tileSize - clearance;
                float maxX = _navOriginX + (x + 0.5f) * _tileSize + clearance;
                float minZ = _navOriginZ + (y - 0.5f) * _tileSize - clearance;
                float maxZ = _navOriginZ + (y + 0.5f) * _tileSize + clearance;
                int minNavX = Math.Max(0, (int)MathF.Ceiling((minX - _navOriginX) / _navStep));
                int minNavY = Math.Max(0, (int)MathF.Ceiling((minZ - _navOriginZ) / _navStep));
                int maxNavX = Math.Min(_navWidth - 1, (int)MathF.Floor((maxX - _navOriginX) / _navStep));
                int maxNavY = Math.Min(_navHeight - 1, (int)MathF.Floor((maxZ - _navOriginZ) / _navStep));
                _blockedCellBounds[x + y * _width] = new BlockedCellBounds(minNavX, minNavY, maxNavX, maxNavY, minX, minZ, maxX, maxZ);
            }
        }
    }

    private void BuildNavNodes()
    {
        int n = _navCellCount;
        for (int y = 0; y < _navHeight; y++)
        {
            for (int x = 0; x < _navWidth; x++)
            {
                int node = x + y * _navWidth;
                _navXCoordinates[node] = x;
                _navYCoordinates[node] = y;
                _navPositions[node] = new Vector3(_navOriginX + x * _navStep, _navOriginY, _navOriginZ + y * _navStep);
                int entry = node * DIRECTION_COUNT;
                for (int d = 0; d < DIRECTION_COUNT; d++)
                {
                    int nx = x + DirectionDx[d];
                    int ny = y + DirectionDy[d];
                    if (nx < 0 || ny < 0 || nx >= _navWidth || ny >= _navHeight)
                    {
                        _neighbourIndices[entry + d] = UNSET_INDEX;
                        _diagonalGateAIndices[entry + d] = UNSET_INDEX;
                        _diagonalGateBIndices[entry + d] = UNSET_INDEX;
                        continue;
                    }
                    _neighbourIndices[entry + d] = nx + ny * _navWidth;
                    if ((d & 1) == 0)
                    {
                        _diagonalGateAIndices[entry + d] = UNSET_INDEX;
                        _diagonalGateBIndices[entry + d] = UNSET_INDEX;
                        continue;
                    }
                    int gateA = nx + y * _navWidth;
                    int gateB = x + ny * _navWidth;
                    _diagonalGateAIndices[entry + d] = (uint)gateA < (uint)n ? gateA : UNSET_INDEX;
                    _diagonalGateBIndices[entry + d] = (uint)gateB < (uint)n ? gateB : UNSET_INDEX;
                }
            }
        }
    }

    // ---- blocking ----

    internal void MarkPermanentBlockedCell(int x, int y)
    {
        _blockingEpoch++;
        int cell = x + y * _width;
        _blockedCells[cell] = true;
        MarkCellNeighbourhood(_blockedNear, x, y);
        BlockedCellBounds bounds = _blockedCellBounds[cell];
        for (int ny = bounds.MinNavY; ny <= bounds.MaxNavY; ny++)
        {
            int row = ny * _navWidth;
            for (int nx = bounds.MinNavX; nx <= bounds.MaxNavX; nx++) _blocked[row + nx] = true;
        }
    }

    /// <summary>Flags the cell and its eight neighbours: a point in any of them may fall inside the cell's grown bounds.</summary>
    internal void MarkCellNeighbourhood(bool[] near, int x, int y)
    {
        int minX = Math.Max(0, x - 1);
        int maxX = Math.Min(_width - 1, x + 1);
        int maxY = Math.Min(_height - 1, y + 1);
        for (int ny = Math.Max(0, y - 1); ny <= maxY; ny++)
        {
            int row = ny * _width;
            for (int nx = minX; nx <= maxX; nx++) near[row + nx] = true;
        }
    }

    internal bool IsNavBlocked(int node, int candidateStamp) =>
        _blocked[node] || _wallPlacementState.IsCandidateNavBlocked(node, candidateStamp);

    internal bool IsGridCellBlocked(int cell, int candidateStamp) =>
        _blockedCells[cell] || _wallPlacementState.IsCandidateGridCellBlocked(cell, candidateStamp);

    internal bool IsInsideBlockedCellBounds(Vector3 position, int cell)
    {
        BlockedCellBounds b = _blockedCellBounds[cell];
        return position.X >= b.MinX && position.X <= b.MaxX && position.Z >= b.MinZ && position.Z <= b.MaxZ;
    }

    internal BlockedCellBounds GetBlockedCellBounds(int cell) => _blockedCellBounds[cell];

    // ---- indices and positions ----

    internal int GetNavIndex(int x, int y) => x + y * _navWidth;

    internal int GetGridCellIndex(int x, int y) => x + y * _width;

    internal int GetGridNavIndex(GridPosition cell) => NAV_DENSITY * cell.Y * _navWidth + NAV_DENSITY * cell.X;

    /// <summary>Neighbour of a node in a direction, or -1; entry is node * 8 + direction.</summary>
    internal int GetNeighbourIndex(int entry) => _neighbourIndices[entry];

    internal Vector3 GetNavLocalPosition(int node) => _navPositions[node];

    internal int GetNavX(int node) => _navXCoordinates[node];

    internal int GetNavY(int node) => _navYCoordinates[node];

    internal Vector3 GetGridLocalPosition(GridPosition cell) =>
        new(_navOriginX + cell.X * _tileSize, _navOriginY, _navOriginZ + cell.Y * _tileSize);

    internal void AddRouteTarget(int node, int ring) => _routeTargets[_routeTargetCount++] = new RouteTarget(node, ring);

    // ---- load ----

    private void PrepareSpawnRoutes(int spawnCount)
    {
        _spawnPathCount = spawnCount;
        EnsureArrayCapacity(ref _routes, spawnCount);
        EnsureArrayCapacity(ref _stagedRoutes, spawnCount);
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
        int minX = Math.Max(0, baseArea.X);
        int minY = Math.Max(0, baseArea.Y);
        int maxX = Math.Min(_width, baseArea.X + baseArea.Width);
        int maxY = Math.Min(_height, baseArea.Y + baseArea.Height);
        for (int y = minY; y < maxY; y++)
        {
            for (int x = minX; x < maxX; x++) MarkPermanentBlockedCell(x, y);
        }
        for (int y = 0; y < _height; y++)
        {
            for (int x = 0; x < _width; x++)
            {
                if (_gridQuery.HasWall(new GridPosition(x, y))) MarkPermanentBlockedCell(x, y);
            }
        }
    }

    internal void MarkPermanentBlockedShape(GridPosition origin, GridShape shape, int clockwiseTurns)
    {
        for (int i = 0; i < shape.Count; i++)
        {
            GridPosition offset = shape.GetOffset(i, clockwiseTurns);
            int x = origin.X + offset.X;
            int y = origin.Y + offset.Y;
            if ((uint)x < (uint)_width && (uint)y < (uint)_height) MarkPermanentBlockedCell(x, y);
        }
    }

    /// <summary>Free cell centres around the base, by ring and within a ring anticlockwise from its lower-left corner.</summary>
    private void BuildRouteTargetIndices(GridRect baseArea)
    {
        _routeTargetCount = 0;
        int maxRing = GridRectRings.GetMaxRing(baseArea, _width, _height);
        for (int ring = 1; ring <= maxRing; ring++)
        {
            int count = GridRectRings.GetRingCellCount(baseArea, ring);
            for (int i = 0; i < count; i++)
            {
                if (!GridRectRings.TryGetRingCell(baseArea, ring, i, out GridPosition cell)) continue;
                if ((uint)cell.X >= (uint)_width || (uint)cell.Y >= (uint)_height) continue;
                int node = GetGridNavIndex(cell);
                if (_blocked[node]) continue;
                AddRouteTarget(node, ring);
            }
        }
    }

    // ---- live route field ----

    internal bool TryBuildRouteField(int candidateStamp)
    {
        if (!TryBuildRouteDistances(candidateStamp, out int reachableCount)) return false;
        BuildTurnCosts(reachableCount);
        return true;
    }

    internal bool TryBuildRouteDistances(int candidateStamp, out int reachableCount) =>
        _routeField.TryBuildRouteDistances(this, candidateStamp, out reachableCount);

    internal void BuildTurnCosts(int reachableCount) => _routeField.BuildTurnCosts(this, reachableCount);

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
        if ((uint)spawn.X >= (uint)_width || (uint)spawn.Y >= (uint)_height) return false;
        Vector3 from = GetGridLocalPosition(spawn);
        if (IsNavBlocked(GetGridNavIndex(spawn), candidateStamp) || !IsLocalPositionClear(from, candidateStamp)) return false;
        bool passed = false;
        GridPosition last = spawn;
        for (int y = spawn.Y - 1; ; y--)
        {
            if (y < 0) return false;
            var cell = new GridPosition(spawn.X, y);
            Vector3 to = GetGridLocalPosition(cell);
            if (IsNavBlocked(GetGridNavIndex(cell), candidateStamp) || !IsLocalSegmentClear(from, to, candidateStamp))
            {
                if (!passed) return false;
                checkpoint = new RouteCheckpoint(last);
                return true;
            }
            passed = true;
            last = cell;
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
        route.CheckpointCount = 0;
        if (!TryGetSpawnRouteCheckpoint(spawnIndex, candidateStamp, out RouteCheckpoint checkpoint)) return false;
        route.Checkpoints[0] = checkpoint;
        route.CheckpointCount = 1;
        return true;
    }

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
            if (!TryBuildSpawnRoute(i, candidateStamp, field, ref routes[i])) return false;
        }
        return true;
    }

    internal bool TryBuildSpawnRoute(int spawnIndex, int candidateStamp, RoutePathfinder routeField, ref RouteStorage route)
    {
        if (!TryBuildSpawnRouteCheckpoints(spawnIndex, candidateStamp, ref route)) return false;
        var plan = new RoutePlan(GetSpawnLocalPosition(spawnIndex), route.Checkpoints, route.CheckpointCount, routeField);
        return TryBuildRoutePlan(plan, candidateStamp, ref route, out _, out _, out _);
    }

    internal bool TryBuildRoutePlan(
        RoutePlan plan, int candidateStamp, ref RouteStorage route,
        out int movementCount, out Vector3 routeStartLocal, out bool teleportPending)
    {
        if (plan.CheckpointCount <= 0)
        {
            return TryBuildDirectMovementPath(
                plan.StartLocal, candidateStamp, plan.FinalPathfinder, ref route, out movementCount, out routeStartLocal, out teleportPending);
        }

        movementCount = 0;
        routeStartLocal = Vector3.Zero;
        teleportPending = false;
        int firstTarget = GetGridNavIndex(plan.Checkpoints[0].Position);
        if (!_routePlanPathfinder.TryBuildRouteDistances(this, firstTarget, candidateStamp, out int reachable)) return false;
        _routePlanPathfinder.BuildTurnCosts(this, reachable);
        if (!TryResolveRoutePlanStart(plan.StartLocal, candidateStamp, _routePlanPathfinder, out int startIndex, out routeStartLocal, out teleportPending))
            return false;
        if (!_routePlanPathfinder.TryBuildRoutePlanToBase(
                this, startIndex, plan.Checkpoints, plan.CheckpointCount, candidateStamp, plan.FinalPathfinder, true, out int rawCount))
            return false;
        if (!TryBuildMovementPath(
                _routePlanPathfinder, rawCount, true, routeStartLocal, candidateStamp,
                ref route.MovementNodes, ref route.CheckpointMovementIndices, out movementCount))
            return false;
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
        var key = new SmoothedRouteCache.Key(
            0, routeField.BuildSerial, startIndex, UNSET_INDEX, candidateStamp, _blockingEpoch, GetMarkEpoch(candidateStamp));
        if (!TryGetSmoothedRoute(key, out SmoothedRoute smoothed))
        {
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
        route = null!;
        return false;
    }

    /// <summary>Smooths the raw route in routeField's buffer once, for every walker with the same key.</summary>
    private bool TryBuildSharedSmoothedRoute(
        in SmoothedRouteCache.Key key, RoutePathfinder routeField, int rawCount, int candidateStamp, out SmoothedRoute route)
    {
        bool shared = key.FinalFieldSerial != 0 && (key.CheckpointIndex == UNSET_INDEX || key.FirstFieldSerial != 0);
        route = shared ? _smoothedRoutes.Rent() : _scratchSmoothedRoute;
        if (!_pathSmoothing.TryBuildSmoothedRoute(this, routeField, rawCount, candidateStamp, route)) return false;
        if (shared) _smoothedRoutes.Commit(key);
        return true;
    }

    /// <summary>Finds the spawn's checkpoint under the candidate wall; true when routeField reaches its centre.</summary>
    internal bool TryBuildPreviewSpawnRouteCheckpoint(int spawnIndex, int candidateStamp, RoutePathfinder routeField, ref RouteStorage route)
    {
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
        var key = new SmoothedRouteCache.Key(
            checkpointRouteField.BuildSerial, routeField.BuildSerial, startIndex, GetGridNavIndex(checkpoint.Position), candidateStamp,
            _blockingEpoch, GetMarkEpoch(candidateStamp));
        if (!TryGetSmoothedRoute(key, out SmoothedRoute smoothed))
        {
            if (!routeField.TryBuildRoutePlanToBaseViaCheckpoint(this, startIndex, checkpointRouteField, checkpoint, out int rawCount)) return false;
            if (!TryBuildSharedSmoothedRoute(key, routeField, rawCount, candidateStamp, out smoothed)) return false;
        }
        if (!smoothed.TryCopyTo(true, routeStartLocal, ref route.MovementNodes, ref route.CheckpointMovementIndices, out movementCount))
            return false;
        route.MovementCount = movementCount;
        return true;
    }
}
