/*
 * Shows how walkers' routes would change if a wall were put at a given place, and lets a finished
 * preview search be reused when that wall is really placed. A caller begins a candidate, steps it
 * with node and route budgets while it stays Pending, then reads the routes by index. The public
 * methods pass these calls to one RoutePreviewState, while the internal ones give that state the
 * grid, wall and follower work it needs. Searches share one cache of checkpoint fields, looked up
 * by node, stamp and stamp generation. Placement goes through the same cache, stages all routes
 * first and puts the wall into the grid after that.
 */
using System.Numerics;

namespace Bulwark.Game.BattleGrid;

public sealed partial class LevelPathController : ILevelPathRoutePreviewProvider
{
    private readonly RoutePreviewState _routePreviewState = new();
    /// <summary>
    /// Shared by the cached searches, so a field belongs to a search through its stamp and
    /// generation and not through its place in the cache.
    /// </summary>
    private readonly PreviewCheckpointRouteCache _routePreviewCheckpointCache = new();

    internal RoutePreviewState RoutePreview => _routePreviewState;
    internal PreviewCheckpointRouteCache RoutePreviewCheckpoints => _routePreviewCheckpointCache;

    /// <summary>
    /// Count left by the last prepare of the current routes, which is 0 after a failed one; reading
    /// it builds nothing.
    /// </summary>
    public int CurrentRoutePreviewCount => _routePreviewState.CurrentCount;

    /// <summary>
    /// Zero without an active search. During a pending search it already counts the untouched
    /// routes and those rebuilt so far, so it can grow from step to step.
    /// </summary>
    public int CandidateRoutePreviewCount => _routePreviewState.CandidateCount;

    /// <summary>
    /// Rebuilds the current routes from the walkers as they are now, so route indexes and spans
    /// obtained earlier no longer describe the same data. On false the current count is 0.
    /// </summary>
    public bool TryPrepareCurrentRoutePreview()
    {
        EnsureLoaded();
        return _routePreviewState.TryPrepareCurrent(this);
    }

    /// <summary>
    /// Returns Complete at once when a finished search for this wall can be reused, Pending when
    /// steps are needed, and Invalid when the wall or its routes are refused. It also prepares the
    /// current routes, so no separate call is needed before it.
    /// </summary>
    public RoutePreviewBuildStatus BeginCandidateRoutePreview(GridPosition origin, GridShape shape, int clockwiseTurns)
    {
        EnsureLoaded();
        return _routePreviewState.BeginCandidate(this, origin, shape, clockwiseTurns, _routePreviewCheckpointCache);
    }

    /// <summary>
    /// Works on the search made active by the last begin. nodeBudget limits the field work and
    /// routeBudget the number of spawn checkpoints and follower routes; unused budget flows into
    /// the next phase within the same call.
    /// </summary>
    public RoutePreviewBuildStatus StepCandidateRoutePreview(int nodeBudget, int routeBudget)
    {
        EnsureLoaded();
        return _routePreviewState.StepCandidate(this, _routePreviewCheckpointCache, nodeBudget, routeBudget);
    }

    /// <summary>
    /// Drops the active mark but keeps the work, so a later begin for the same wall can resume it.
    /// </summary>
    public void CancelCandidateRoutePreview() => _routePreviewState.CancelCandidate();

    public int GetCurrentRoutePreviewNodeCount(int routeIndex)
    {
        EnsureLoaded();
        return _routePreviewState.GetCurrentNodeCount(routeIndex);
    }

    /// <summary>
    /// Throws ArgumentOutOfRangeException for a route index at or past the current count, or a node
    /// index at or past that route's node count.
    /// </summary>
    public Vector3 GetCurrentRoutePreviewNode(int routeIndex, int nodeIndex)
    {
        EnsureLoaded();
        return _routePreviewState.GetCurrentNode(routeIndex, nodeIndex);
    }

    public int GetCandidateRoutePreviewNodeCount(int routeIndex)
    {
        EnsureLoaded();
        return _routePreviewState.GetCandidateNodeCount(routeIndex);
    }

    /// <summary>
    /// Candidate route indexes do not match current ones: untouched routes come first and rebuilt
    /// ones follow.
    /// </summary>
    public Vector3 GetCandidateRoutePreviewNode(int routeIndex, int nodeIndex)
    {
        EnsureLoaded();
        return _routePreviewState.GetCandidateNode(routeIndex, nodeIndex);
    }

    /// <summary>
    /// The span looks straight into the stored route. Read it before the next prepare or begin,
    /// which refills that storage.
    /// </summary>
    public ReadOnlySpan<Vector3> GetCurrentRoutePreviewNodes(int routeIndex)
    {
        EnsureLoaded();
        return _routePreviewState.GetCurrentNodes(routeIndex);
    }

    /// <summary>
    /// A view into the active search's storage, to be read before the search is stepped or its
    /// cache entry is taken for another wall.
    /// </summary>
    public ReadOnlySpan<Vector3> GetCandidateRoutePreviewNodes(int routeIndex)
    {
        EnsureLoaded();
        return _routePreviewState.GetCandidateNodes(routeIndex);
    }

    // ---- inside the level paths ----

    /// <summary>Grows and clears the preview state and its checkpoint fields for the level being loaded.</summary>
    private void ResetRoutePreview()
    {
        // Growing comes before resetting, because the state creates its missing route fields while
        // growing and the reset must reach those too.
        _routePreviewCheckpointCache.EnsureCapacity(this);
        _routePreviewCheckpointCache.Reset(this);
        _routePreviewState.EnsureCapacity(this);
        _routePreviewState.Reset(this);
    }

    /// <summary>A finished, still current search for this very wall, made the active one; its work can be committed.</summary>
    internal bool TryGetCompletedCandidate(
        GridPosition origin, GridShape shape, int clockwiseTurns, out int candidateStamp, out int candidateStampGeneration,
        out RoutePathfinder? routeField, out RouteStorage[]? spawnRoutes) =>
        _routePreviewState.TryGetCompletedCandidate(
            this, _routePreviewCheckpointCache, origin, shape, clockwiseTurns, out candidateStamp, out candidateStampGeneration,
            out routeField, out spawnRoutes);

    /// <summary>After a wall commit no search can be current any more.</summary>
    partial void InvalidateRoutePreviewCandidates() => _routePreviewState.InvalidateCandidates(_routePreviewCheckpointCache);

    /// <summary>
    /// One step of a field build: distances, then turn costs from the settled order. Processed nodes come off the
    /// budget; a finished field ends in phase None.
    /// </summary>
    internal static RoutePreviewBuildStatus StepRoutePreviewFieldBuild(
        NavGrid path, RoutePathfinder routeField, int candidateStamp, ref int nodeBudget,
        ref RoutePreviewBuildPhase buildPhase, ref int reachableCount, out int processedCount)
    {
        // Stays 0 when the phase is neither Distance nor TurnCosts, a call that ends in Invalid.
        processedCount = 0;
        if (buildPhase == RoutePreviewBuildPhase.Distance)
        {
            RoutePreviewBuildStatus status = routeField.StepBuildRouteDistances(path, candidateStamp, nodeBudget, out reachableCount, out int processed);
            processedCount += processed;
            // The rest of the budget goes to the turn costs in the same call. With a budget of 500
            // and 300 nodes used to finish the distances, 200 remain.
            nodeBudget -= processed;
            if (status != RoutePreviewBuildStatus.Complete) return status;
            // Runs once, at the change of phase, because it needs the final reachable count; a
            // later call that resumes in TurnCosts skips it.
            routeField.BeginBuildTurnCosts(reachableCount);
            buildPhase = RoutePreviewBuildPhase.TurnCosts;
            // The phase has already moved on, so a budget used up exactly here makes the next call
            // start with the turn costs.
            if (nodeBudget <= 0) return RoutePreviewBuildStatus.Pending;
        }
        if (buildPhase == RoutePreviewBuildPhase.TurnCosts)
        {
            RoutePreviewBuildStatus status = routeField.StepBuildTurnCosts(path, nodeBudget, out int processed);
            processedCount += processed;
            nodeBudget -= processed;
            if (status != RoutePreviewBuildStatus.Complete) return status;
            buildPhase = RoutePreviewBuildPhase.None;
            return RoutePreviewBuildStatus.Complete;
        }
        return RoutePreviewBuildStatus.Invalid;
    }

    /// <summary>
    /// Builds the predicted routes of the affected followers from affectedSlotIndex on, at most routeBudget of them.
    /// False when a follower is gone or its route cannot be built.
    /// </summary>
    internal bool TryBuildPlacementRoutePreviewStep(
        RouteStorage[] candidateRoutes, RouteStorage[] spawnRoutes, PreviewCheckpointRouteCache checkpointRouteCache,
        int candidateStamp, int candidateStampGeneration, RoutePathfinder routeField, int nodeBudget, int routeBudget,
        int[] affectedSlots, int affectedSlotCount, ref int affectedSlotIndex, ref int candidateCount, out bool complete)
    {
        // Set before the budget test, so a wall that touches no route is complete even with a
        // route budget of 0.
        complete = affectedSlotIndex >= affectedSlotCount;
        if (routeBudget <= 0 || complete) return true;
        int built = 0;
        while (affectedSlotIndex < affectedSlotCount)
        {
            int slot = affectedSlots[affectedSlotIndex];
            // The slots were recorded when the search began, so each is checked again before its
            // route is built. False makes the caller drop the whole search.
            if (!IsPreviewFollowerActive(slot)) return false;
            // The route is written just behind the counted ones. It becomes readable when
            // candidateCount moves past it, so an unfinished route is not shown.
            RoutePreviewBuildStatus status = TryBuildPlacementPreviewFollowerRoute(
                slot, spawnRoutes, checkpointRouteCache, candidateStamp, candidateStampGeneration, routeField, nodeBudget,
                ref candidateRoutes[candidateCount], out int processed);
            // Neither index has moved, so the next call tries the same slot again.
            if (status == RoutePreviewBuildStatus.Pending)
            {
                complete = false;
                return true;
            }
            if (status == RoutePreviewBuildStatus.Invalid) return false;
            affectedSlotIndex++;
            candidateCount++;
            // The next follower gets what is left of the nodes; the caller's own budget is not
            // changed, as this is a copy.
            nodeBudget -= processed;
            complete = affectedSlotIndex >= affectedSlotCount;
            // With three affected followers and a route budget of 2, the first call builds two and
            // leaves complete false; the second builds the third and sets it true.
            if (++built >= routeBudget) break;
        }
        return true;
    }

    /// <summary>
    /// A follower's route under the candidate wall: through the spawn checkpoint it has not passed yet when that
    /// route builds, else straight down the candidate field.
    /// </summary>
    internal RoutePreviewBuildStatus TryBuildPlacementPreviewFollowerRoute(
        int slot, RouteStorage[] spawnRoutes, PreviewCheckpointRouteCache checkpointRouteCache, int candidateStamp,
        int candidateStampGeneration, RoutePathfinder routeField, int nodeBudget, ref RouteStorage target, out int processedNodeCount)
    {
        processedNodeCount = 0;
        Vector3 start = GetPreviewFollowerPosition(slot);
        // Fills target with the spawn checkpoints this follower still has ahead; their count
        // decides between the two ways below.
        PreparePreviewFollowerCheckpoints(slot, spawnRoutes, ref target);
        if (target.CheckpointCount > 0)
        {
            int checkpointNode = GetGridNavIndex(target.Checkpoints[0].Position);
            RoutePreviewBuildStatus status = checkpointRouteCache.StepGet(
                this, checkpointNode, candidateStamp, candidateStampGeneration, nodeBudget, out processedNodeCount, out RoutePathfinder? checkpointField);
            // Pending has to return before the fallback. Otherwise a short budget would give the
            // follower a direct route although its checkpoint route might still build.
            if (status == RoutePreviewBuildStatus.Pending) return status;
            if (status == RoutePreviewBuildStatus.Complete
                && TryBuildPreviewFollowerRouteViaCheckpoint(start, candidateStamp, routeField, checkpointField!, ref target))
                return RoutePreviewBuildStatus.Complete;
            // Reached when the checkpoint field is invalid or the route through it fails; the
            // checkpoint must not stay on a route that does not use it.
            target.CheckpointCount = 0;
        }
        return GetPreviewFollowerRouteToBaseStatus(start, candidateStamp, routeField, ref target);
    }

    /// <summary>
    /// Reads the finished candidate field and takes no budget, so the answer is Complete or Invalid
    /// but not Pending. The extra results serve staging and are dropped here.
    /// </summary>
    internal RoutePreviewBuildStatus GetPreviewFollowerRouteToBaseStatus(
        Vector3 start, int candidateStamp, RoutePathfinder routeField, ref RouteStorage target)
    {
        target.CheckpointCount = 0;
        return PathFollowers.TryBuildFollowerRouteToBase(this, start, candidateStamp, routeField, ref target, out _, out _, out _)
            ? RoutePreviewBuildStatus.Complete
            : RoutePreviewBuildStatus.Invalid;
    }

    /// <summary>
    /// Handles exactly one checkpoint. With none or several it returns false, and the follower
    /// falls back to the direct route.
    /// </summary>
    internal bool TryBuildPreviewFollowerRouteViaCheckpoint(
        Vector3 start, int candidateStamp, RoutePathfinder routeField, RoutePathfinder checkpointRouteField, ref RouteStorage route)
    {
        if (route.CheckpointCount != 1) return false;
        return TryBuildRoutePlanViaCheckpointField(
            start, route.Checkpoints[0], candidateStamp, routeField, checkpointRouteField, ref route, out _, out _, out _);
    }

    // ---- placement from a finished search ----

    /// <summary>
    /// Commits the wall with the work of a finished search: its field becomes the live field and every route is
    /// built through its cached checkpoint fields. Not handled (false) when there is no such search or its routes do
    /// not build; the caller then builds its own.
    /// </summary>
    private bool TryPlaceWallWithCompletedCandidate(GridPosition origin, GridShape shape, int clockwiseTurns, out bool placed)
    {
        // The return value says whether the request was handled, while placed says whether the
        // wall stands. True with placed false is a final refusal, after which the caller should
        // not build its own routes.
        placed = false;
        if (!TryGetCompletedCandidate(origin, shape, clockwiseTurns, out int stamp, out int generation, out RoutePathfinder? field, out RouteStorage[]? spawnRoutes))
            return false;
        // A newer candidate may have re-stamped some of this wall's nodes since the search ran.
        _wallPlacementState.MarkCandidateShapeBlocked(this, origin, shape, clockwiseTurns, stamp);
        // Without a place for the player the wall is refused outright, before any route is staged.
        if (!TryGetPlayerWallRelocation(origin, shape, clockwiseTurns, field!, false, out Vector3 position, out bool relocate)) return true;
        // Spawn routes come first because the followers take their remaining checkpoints from
        // _stagedRoutes. The wall is not in the grid yet, so a failure here leaves it unplaced.
        if (!TryBuildSpawnRoutes(_stagedRoutes, stamp, generation, field!, spawnRoutes!)
            || !_pathFollowers.TryStageFollowerRoutes(this, stamp, generation, field!, _stagedRoutes))
        {
            _wallPlacementState.InvalidatePlacementCache();
            return false;
        }
        // A refusal by the grid counts as handled; the staged routes are not committed.
        if (!_gridWallPlacement.PlaceWall(origin, shape, clockwiseTurns))
        {
            _wallPlacementState.InvalidatePlacementCache();
            return true;
        }
        // Runs after the grid has accepted the wall, with the search's own field passed on instead
        // of a newly built one.
        CommitPlacement(origin, shape, clockwiseTurns, field!, relocate, position);
        placed = true;
        return true;
    }

    /// <summary>Every spawn in order, through the checkpoint its prepared route found; stops at the first failure.</summary>
    internal bool TryBuildSpawnRoutes(
        RouteStorage[] routes, int candidateStamp, int candidateStampGeneration, RoutePathfinder routeField, RouteStorage[] preparedRoutes)
    {
        for (int i = 0; i < _spawnPathCount; i++)
        {
            if (!TryBuildSpawnRoute(i, candidateStamp, candidateStampGeneration, routeField, ref routes[i], ref preparedRoutes[i])) return false;
        }
        return true;
    }

    /// <summary>
    /// Takes the checkpoints from the prepared route and builds the movement anew from the spawn
    /// position. A prepared route without a checkpoint is a failure, as there is no direct fallback
    /// for spawns.
    /// </summary>
    internal bool TryBuildSpawnRoute(
        int spawnIndex, int candidateStamp, int candidateStampGeneration, RoutePathfinder routeField,
        ref RouteStorage route, ref RouteStorage preparedRoute)
    {
        route.EnsureCapacity();
        // Cleared before the first possible return, so a failed build without a prepared
        // checkpoint leaves none from an earlier use.
        route.CheckpointCount = 0;
        if (preparedRoute.CheckpointCount <= 0) return false;
        // The checkpoints go into the route's own array, so the search's prepared route keeps its
        // array to itself.
        RouteArrays.EnsureCapacity(ref route.Checkpoints, preparedRoute.CheckpointCount);
        Array.Copy(preparedRoute.Checkpoints, route.Checkpoints, preparedRoute.CheckpointCount);
        route.CheckpointCount = preparedRoute.CheckpointCount;
        return TryBuildRoutePlanViaPreviewCheckpoint(
            GetSpawnLocalPosition(spawnIndex), route.Checkpoints[0], candidateStamp, candidateStampGeneration, routeField,
            ref route, out _, out _, out _);
    }

    /// <summary>A route through the checkpoint along its finished preview field, then down routeField.</summary>
    internal bool TryBuildRoutePlanViaPreviewCheckpoint(
        Vector3 startLocal, RouteCheckpoint checkpoint, int candidateStamp, int candidateStampGeneration, RoutePathfinder routeField,
        ref RouteStorage route, out int movementCount, out Vector3 routeStartLocal, out bool teleportPending)
    {
        // Defaults for the early return when the cache has no matching field.
        movementCount = 0;
        routeStartLocal = Vector3.Zero;
        teleportPending = false;
        // Looks the field up without stepping it, because placement cannot wait for further
        // budget; a missing field means false.
        if (!_routePreviewCheckpointCache.TryGet(
                GetGridNavIndex(checkpoint.Position), candidateStamp, candidateStampGeneration, out RoutePathfinder? checkpointField))
            return false;
        return TryBuildRoutePlanViaCheckpointField(
            startLocal, checkpoint, candidateStamp, routeField, checkpointField!, ref route, out movementCount, out routeStartLocal, out teleportPending);
    }

    internal sealed partial class PathFollowers
    {
        /// <summary>
        /// Staging from a finished search: a walker with one spawn checkpoint left goes through it along the cached
        /// checkpoint field, any other (or one whose route through it fails) straight down routeField.
        /// </summary>
        public bool TryStageFollowerRoutes(
            LevelPathController path, int candidateStamp, int candidateStampGeneration, RoutePathfinder routeField, RouteStorage[] spawnRoutes)
        {
            for (int i = 0; i < _pathFollowerCount; i++)
            {
                // Cleared before the skip below, so an unused slot does not carry a staged route
                // over from an earlier attempt.
                _followers[i].Staged.HasRoute = false;
                if (_followers[i].SpawnIndex == UNSET_INDEX) continue;
                Vector3 start = GetFollowerLocalPosition(path, i);
                ref FollowerSlot follower = ref _followers[i];
                follower.Staged.Route.EnsureCapacity();
                // Works from the spawn routes just staged, so it must run after they have been
                // built.
                PreparePlacementRouteCheckpoints(path, i, spawnRoutes, ref follower.Staged.Route);
                int n = 0;
                Vector3 routeStart = start;
                bool teleportPending = false;
                // Zero checkpoints, or more than one, skip the cached field and go to the direct
                // build below.
                bool built = follower.Staged.Route.CheckpointCount == 1
                    && path.TryBuildRoutePlanViaPreviewCheckpoint(
                        start, follower.Staged.Route.Checkpoints[0], candidateStamp, candidateStampGeneration, routeField,
                        ref follower.Staged.Route, out n, out routeStart, out teleportPending);
                if (!built)
                {
                    // One walker without any route fails the whole staging. Slots handled before
                    // it keep their staged data, so the caller must not commit after false.
                    if (!TryBuildFollowerRouteToBase(
                            path, start, candidateStamp, routeField, ref follower.Staged.Route, out n, out routeStart, out teleportPending))
                        return false;
                }
                StageFollowerRoute(ref follower, n, routeStart, teleportPending);
            }
            return true;
        }
    }

    // ---- wall and follower side ----

    internal void MarkPreviewShapeBlocked(in RoutePreviewState.PlacementQuery query, int stamp) =>
        _wallPlacementState.MarkCandidateShapeBlocked(this, query.Origin, query.Shape, query.ClockwiseTurns, stamp);

    /// <summary>The hero can be moved off the wall to a node with a finite distance in the candidate field.</summary>
    internal bool CanRelocatePreviewHero(in RoutePreviewState.PlacementQuery query, RoutePathfinder routeField) =>
        CanRelocatePlayerFromWall(query.Origin, query.Shape, query.ClockwiseTurns, routeField, false);

    /// <summary>
    /// Sizes the preview's route and slot arrays, so it counts slots and not routes.
    /// </summary>
    internal int PreviewFollowerSlotCount => _pathFollowers.PathFollowerCount;

    /// <summary>
    /// Fills two arrays in parallel: routes[i] belongs to the follower in routeSlots[i]. The touch
    /// test needs this pairing to queue the right follower.
    /// </summary>
    internal bool TryBuildCurrentFollowerRoutes(RouteStorage[] routes, int[] routeSlots, out int count) =>
        _pathFollowers.TryBuildCurrentRoutePreview(this, routes, routeSlots, out count);

    internal bool IsPreviewFollowerActive(int slot) => _pathFollowers.IsFollowerSlotActive(slot);

    /// <summary>
    /// Asked when the route is built, so a rebuilt route starts where the follower stands at that
    /// step and not where it stood at begin.
    /// </summary>
    internal Vector3 GetPreviewFollowerPosition(int slot) => _pathFollowers.GetFollowerLocalPosition(this, slot);

    internal void PreparePreviewFollowerCheckpoints(int slot, RouteStorage[] spawnRoutes, ref RouteStorage target) =>
        _pathFollowers.PreparePlacementRouteCheckpoints(this, slot, spawnRoutes, ref target);
}
