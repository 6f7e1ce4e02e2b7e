using System.Numerics;
using Bulwark.Engine.Core;

namespace Bulwark.Game.BattleGrid;

public sealed partial class LevelPathController : ILevelPathFollowerProvider
{
    private readonly PathFollowers _pathFollowers = new();
    private readonly TargetRouteCache _targetRouteCache = new();

    /// <summary>The clock whose frames the chase budgets count, normally handed in by the container.</summary>
    internal void SetClock(Clock? clock) => _frameClock = clock;

    private readonly ChaseRebuildBudget _chaseRebuildBudget = new();
    private ChaseAnchorMemo _chaseAnchor;

    internal ChaseRebuildBudget ChaseRebuilds => _chaseRebuildBudget;

    /// <summary>The anchor of a chase target; walkers chasing one target in a frame share the search.</summary>
    internal bool TryFindChaseAnchor(Vector3 target, out int anchor)
    {
        if (_chaseAnchor.TryGet(target.X, target.Z, _nav.BlockingEpoch, out bool found, out anchor)) return found;
        found = TryFindRouteAnchor(target, 0, out anchor);
        _chaseAnchor.Store(target.X, target.Z, _nav.BlockingEpoch, found, anchor);
        return found;
    }

    internal bool TryTakeChaseRebuild(int slot) => _frameClock == null || _chaseRebuildBudget.TryTake(_frameClock.FrameCount, slot);

    internal PathFollowers Followers => _pathFollowers;
    internal TargetRouteCache TargetRoutes => _targetRouteCache;

    public LevelPathFollowerHandle RegisterPathFollower(int spawnIndex)
    {
        EnsureLoaded();
        ValidateSpawnIndex(spawnIndex);
        LevelPathFollowerHandle handle = _pathFollowers.RegisterPathFollower(this, spawnIndex);
        AdvanceRoutePreviewFollowerVersion();
        return handle;
    }

    public void ReleasePathFollower(LevelPathFollowerHandle handle)
    {
        EnsureLoaded();
        _pathFollowers.ReleasePathFollower(handle);
        AdvanceRoutePreviewFollowerVersion();
    }

    public LevelPathFollowerMoveResult MovePathFollower(LevelPathFollowerHandle handle, Vector3 currentPosition, float maxDistance)
    {
        EnsureLoaded();
        LevelPathFollowerMoveResult result = _pathFollowers.MovePathFollower(this, handle, currentPosition, maxDistance);
        AdvanceRoutePreviewFollowerVersion();
        return result;
    }

    public bool TryRebuildPathFollowerRoute(LevelPathFollowerHandle handle, Vector3 currentPosition, out LevelPathFollowerMoveResult result)
    {
        EnsureLoaded();
        bool rebuilt = _pathFollowers.TryRebuildPathFollowerRoute(this, handle, currentPosition, out result);
        AdvanceRoutePreviewFollowerVersion();
        return rebuilt;
    }

    public bool TryMovePathFollowerToTarget(
        LevelPathFollowerHandle handle, Vector3 currentPosition, Vector3 targetPosition, float maxDistance,
        out LevelPathFollowerMoveResult result) =>
        TryMovePathFollowerToTarget(handle, currentPosition, targetPosition, maxDistance, out result, out _);

    public bool TryMovePathFollowerToTarget(
        LevelPathFollowerHandle handle, Vector3 currentPosition, Vector3 targetPosition, float maxDistance,
        out LevelPathFollowerMoveResult result, out bool routeBuildDeferred)
    {
        EnsureLoaded();
        bool moved = _pathFollowers.TryMovePathFollowerToTarget(
            this, handle, currentPosition, targetPosition, maxDistance, out result, out routeBuildDeferred);
        AdvanceRoutePreviewFollowerVersion();
        return moved;
    }

    /// <summary>Any change of the followers makes every route-preview candidate stale.</summary>
    private void AdvanceRoutePreviewFollowerVersion() => _routePreviewFollowerVersion = NextVersion(_routePreviewFollowerVersion);

    /// <summary>
    /// A field toward a chase anchor: shared through the cache, and at most
    /// <see cref="TARGET_ROUTE_BUILD_BUDGET_PER_FRAME"/> new ones per engine frame (budgetMiss when spent).
    /// </summary>
    internal bool TryPreparePathFollowerTargetRoute(
        int targetAnchorIndex, int candidateStamp, out RoutePathfinder? routeField, out bool budgetMiss)
    {
        budgetMiss = false;
        if (_targetRouteCache.TryGet(targetAnchorIndex, _pathVersion, _routeRevision, out routeField)) return true;
        if (_frameClock != null && !_targetRouteCache.TryBeginBuild(_frameClock.FrameCount))
        {
            budgetMiss = true;
            return false;
        }
        RoutePathfinder field = _targetRouteCache.BeginBuild();
        if (!field.TryBuildRouteDistances(this, targetAnchorIndex, candidateStamp, out int reachableCount))
        {
            _targetRouteCache.CancelBuild();
            return false;
        }
        field.BuildTurnCosts(this, reachableCount);
        _targetRouteCache.CompleteBuild(_pathVersion, _routeRevision, targetAnchorIndex);
        routeField = field;
        return true;
    }

    /// <summary>Spawn routes go live: the staged storages become the routes, and chase fields keyed on the old ones retire.</summary>
    private void CommitStagedRoutes()
    {
        RouteArrays.Swap(ref _routes, ref _stagedRoutes);
        _routeRevision = NextVersion(_routeRevision);
        _targetRouteCache.Invalidate();
    }

    internal RouteStorage[] StagedRoutes => _stagedRoutes;

    internal ref RouteStorage GetStagedRoute(int spawnIndex)
    {
        ValidateSpawnIndex(spawnIndex);
        return ref _stagedRoutes[spawnIndex];
    }

    /// <summary>
    /// A walker's route and where it stands on it: held once live and once staged for a wall being placed, and
    /// exchanged whole when the wall goes live.
    /// </summary>
    internal struct FollowerRouteState
    {
        public RouteStorage Route;
        public Vector3 RuntimePosition;
        public Vector3 TeleportPosition;
        public int TargetIndex;
        public int NextCheckpointIndex;
        public bool ReachedBase;
        public bool RuntimePositionKnown;
        public bool TeleportPending;
        public bool HasRoute;
    }

    /// <summary>One walker's state; route arrays and the version survive the slot being freed.</summary>
    internal struct FollowerSlot
    {
        public FollowerRouteState Live;
        public FollowerRouteState Staged;
        public int SpawnIndex;
        public int TargetAnchorIndex;
        public int TargetPathVersion;
        public int TargetRouteRevision;
        public int Version;
    }

    /// <summary>
    /// The walkers, in a growable array of slots. A walker shares its spawn's route until it has to leave it
    /// (rebuild, chase, or a wall placed); only then does it keep a route of its own.
    /// </summary>
    internal sealed partial class PathFollowers
    {
        private FollowerSlot[] _followers = [];
        private int _pathFollowerCount;
        // Fields toward the spawn checkpoints of one staging pass: every walker still heading for the same
        // checkpoint shares one build instead of paying a full field each.
        private RoutePathfinder[] _stagingCheckpointFields = [];
        private int[] _stagingCheckpointTargets = [];
        private bool[] _stagingCheckpointBuilt = [];
        private int _stagingCheckpointCount;

        /// <summary>Slots in use so far; only grows.</summary>
        public int PathFollowerCount => _pathFollowerCount;

        internal int Capacity => _followers.Length;

        internal ref FollowerSlot GetSlot(int slot) => ref _followers[slot];

        /// <summary>Test hook: a slot's version, to reach the wrap.</summary>
        internal void SetFollowerVersionForTests(int slot, int version) => _followers[slot].Version = version;

        // ---- slots and handles ----

        /// <summary>One staging field per spawn, sized for the level; cheap once grown.</summary>
        public void EnsureStagingCapacity(LevelPathController path)
        {
            int count = path.SpawnPathCount;
            if (_stagingCheckpointFields.Length < count)
            {
                Array.Resize(ref _stagingCheckpointFields, count);
                Array.Resize(ref _stagingCheckpointTargets, count);
                Array.Resize(ref _stagingCheckpointBuilt, count);
            }
            for (int i = 0; i < _stagingCheckpointFields.Length; i++)
            {
                _stagingCheckpointFields[i] ??= new RoutePathfinder();
                _stagingCheckpointFields[i].EnsureCapacity(path);
            }
            _stagingCheckpointCount = 0;
        }

        public void ResetFollowerSlots()
        {
            for (int i = 0; i < _pathFollowerCount; i++) ResetFollowerSlot(ref _followers[i]);
        }

        public void EnsureFollowerCapacity(int count)
        {
            if (_followers.Length >= count) return;
            int length = _followers.Length == 0 ? 4 : _followers.Length * 2;
            while (length < count) length *= 2;
            var grown = new FollowerSlot[length];
            Array.Copy(_followers, grown, _followers.Length);
            for (int i = _followers.Length; i < length; i++) ResetFollowerSlot(ref grown[i]);
            _followers = grown;
        }

        private static void ResetFollowerSlot(ref FollowerSlot slot)
        {
            slot.SpawnIndex = UNSET_INDEX;
            slot.TargetAnchorIndex = UNSET_INDEX;
            slot.Live.NextCheckpointIndex = 0;
            slot.Live.TargetIndex = 0;
            slot.Staged.NextCheckpointIndex = 0;
            slot.TargetPathVersion = 0;
            slot.TargetRouteRevision = 0;
            slot.Live.Route.Clear();
            slot.Staged.Route.Clear();
            slot.Live.ReachedBase = false;
            slot.Live.RuntimePositionKnown = false;
            slot.Live.TeleportPending = false;
        }

        private int RentFollowerSlot()
        {
            for (int i = 0; i < _pathFollowerCount; i++)
            {
                if (_followers[i].SpawnIndex == UNSET_INDEX) return i;
            }
            EnsureFollowerCapacity(_pathFollowerCount + 1);
            return _pathFollowerCount++;
        }

        public bool IsFollowerSlotActive(int slot) =>
            (uint)slot < (uint)_pathFollowerCount && _followers[slot].SpawnIndex != UNSET_INDEX;

        public void ValidateFollowerHandle(LevelPathFollowerHandle handle)
        {
            if (!IsFollowerSlotActive(handle.Id) || _followers[handle.Id].Version != handle.Version)
                throw new ArgumentException("Path follower handle is not valid.", nameof(handle));
        }

        public LevelPathFollowerHandle RegisterPathFollower(LevelPathController path, int spawnIndex)
        {
            int slot = RentFollowerSlot();
            ref FollowerSlot follower = ref _followers[slot];
            follower.Version = NextVersion(follower.Version);
            ResetFollowerSlot(ref follower);
            follower.SpawnIndex = spawnIndex;
            ref RouteStorage route = ref path.SpawnRoutes[spawnIndex];
            int m = route.MovementCount;
            follower.Live.TargetIndex = m > 1 ? 1 : 0;
            follower.Live.ReachedBase = m < 2;
            follower.Live.NextCheckpointIndex = GetNextCheckpointIndex(ref route, 0);
            return new LevelPathFollowerHandle(slot, follower.Version);
        }

        public void ReleasePathFollower(LevelPathFollowerHandle handle)
        {
            ValidateFollowerHandle(handle);
            ResetFollowerSlot(ref _followers[handle.Id]);
        }

        // ---- routes of a slot ----

        /// <summary>The slot's own route when it has one, otherwise its spawn's route.</summary>
        public ref RouteStorage GetFollowerRouteStorage(LevelPathController path, int slot)
        {
            ref FollowerSlot follower = ref _followers[slot];
            if (follower.Live.Route.MovementCount > 0) return ref follower.Live.Route;
            return ref path.SpawnRoutes[follower.SpawnIndex];
        }

        public int GetFollowerMovementNodeCount(LevelPathController path, int slot) =>
            GetFollowerRouteStorage(path, slot).MovementCount;

        public Vector3 GetFollowerMovementNode(LevelPathController path, int slot, int nodeIndex) =>
            GetFollowerRouteStorage(path, slot).MovementNodes[nodeIndex];

        public Vector3[] GetFollowerMovementPath(LevelPathController path, int slot, out int count)
        {
            ref RouteStorage route = ref GetFollowerRouteStorage(path, slot);
            count = route.MovementCount;
            return route.MovementNodes;
        }

        /// <summary>Checkpoints counted as passed once the walker has reached the point where the route passes them.</summary>
        public static void AdvanceNextCheckpointIndex(ref RouteStorage route, int targetIndex, ref int next)
        {
            while (next < route.CheckpointCount && targetIndex >= route.CheckpointMovementIndices[next]) next++;
        }

        public static int GetNextCheckpointIndex(ref RouteStorage route, int targetIndex)
        {
            int next = 0;
            AdvanceNextCheckpointIndex(ref route, targetIndex, ref next);
            return next;
        }

        public static void ClearFollowerTargetRoute(ref FollowerSlot follower)
        {
            follower.TargetAnchorIndex = UNSET_INDEX;
            follower.TargetPathVersion = 0;
            follower.TargetRouteRevision = 0;
        }

        public Vector3 GetFollowerLocalPosition(LevelPathController path, int slot)
        {
            ref FollowerSlot follower = ref _followers[slot];
            if (follower.Live.RuntimePositionKnown) return follower.Live.RuntimePosition;
            ref RouteStorage route = ref GetFollowerRouteStorage(path, slot);
            int m = route.MovementCount;
            if (m > 0) return route.MovementNodes[Math.Min(Math.Max(follower.Live.TargetIndex - 1, 0), m - 1)];
            return path.GetSpawnLocalPosition(follower.SpawnIndex);
        }

        // ---- moving ----

        public LevelPathFollowerMoveResult MovePathFollower(
            LevelPathController path, LevelPathFollowerHandle handle, Vector3 currentPosition, float maxDistance)
        {
            ValidateFollowerHandle(handle);
            return MoveFollower(path, handle.Id, currentPosition, maxDistance);
        }

        private LevelPathFollowerMoveResult MoveFollower(LevelPathController path, int slot, Vector3 currentPosition, float maxDistance)
        {
            ref FollowerSlot follower = ref _followers[slot];
            LevelPathFollowerMoveResult result;
            if (follower.Live.TeleportPending)
            {
                follower.Live.TeleportPending = false;
                Vector3 jump = follower.Live.TeleportPosition;
                result = new LevelPathFollowerMoveResult(new Vector3(jump.X, currentPosition.Y, jump.Z), follower.Live.ReachedBase, true);
            }
            // NaN counts as no distance.
            else if (!(maxDistance > 0f) || follower.Live.ReachedBase)
            {
                result = new LevelPathFollowerMoveResult(currentPosition, follower.Live.ReachedBase, false);
            }
            else
            {
                result = Walk(ref follower, ref GetFollowerRouteStorage(path, slot), currentPosition, maxDistance);
            }
            SaveFollowerMoveResult(ref follower, result);
            return result;
        }

        /// <summary>Walks the XZ distance along the route points; the walker's height never changes.</summary>
        private static LevelPathFollowerMoveResult Walk(ref FollowerSlot follower, ref RouteStorage route, Vector3 p, float remaining)
        {
            int m = route.MovementCount;
            if (m <= 0) return new LevelPathFollowerMoveResult(p, follower.Live.ReachedBase, false);
            int t = follower.Live.TargetIndex;
            if (t <= 0 && m > 1) t = 1;
            if (t >= m) return new LevelPathFollowerMoveResult(p, true, false);
            Vector3[] nodes = route.MovementNodes;
            while (true)
            {
                follower.Live.TargetIndex = t;
                Vector3 target = nodes[t];
                float dx = target.X - p.X;
                float dz = target.Z - p.Z;
                float d = MathF.Sqrt(dx * dx + dz * dz);
                if (d > remaining)
                {
                    float k = remaining / d;
                    return new LevelPathFollowerMoveResult(new Vector3(p.X + dx * k, p.Y, p.Z + dz * k), false, false);
                }
                remaining -= d;
                AdvanceNextCheckpointIndex(ref route, t, ref follower.Live.NextCheckpointIndex);
                p = new Vector3(target.X, p.Y, target.Z);
                if (t == m - 1) return new LevelPathFollowerMoveResult(p, true, false);
                t++;
                follower.Live.TargetIndex = t;
                if (remaining <= 0f) return new LevelPathFollowerMoveResult(p, false, false);
            }
        }

        private static void SaveFollowerMoveResult(ref FollowerSlot follower, LevelPathFollowerMoveResult result)
        {
            follower.Live.RuntimePosition = result.Position;
            follower.Live.RuntimePositionKnown = true;
            follower.Live.ReachedBase = result.ReachedBase;
        }

        // ---- own routes ----

        /// <summary>
        /// A route of the slot's own from startLocal, through the route's checkpoints when kept, then down routeField.
        /// A failed build leaves the checkpoint count as it was.
        /// </summary>
        public static bool TryBuildFollowerRoute(
            LevelPathController path, Vector3 startLocal, int candidateStamp, RoutePathfinder routeField, ref RouteStorage route,
            bool keepCheckpoints, out int movementCount, out Vector3 routeStartLocal, out bool teleportPending)
        {
            route.EnsureCapacity();
            int checkpointCount = route.CheckpointCount;
            if (!keepCheckpoints) route.CheckpointCount = 0;
            var plan = new RoutePlan(startLocal, route.Checkpoints, route.CheckpointCount, routeField);
            if (path.TryBuildRoutePlan(plan, candidateStamp, ref route, out movementCount, out routeStartLocal, out teleportPending))
                return true;
            route.CheckpointCount = checkpointCount;
            return false;
        }

        public static bool TryBuildFollowerRouteToBase(
            LevelPathController path, Vector3 startLocal, int candidateStamp, RoutePathfinder routeField, ref RouteStorage route,
            out int movementCount, out Vector3 routeStartLocal, out bool teleportPending) =>
            TryBuildFollowerRoute(path, startLocal, candidateStamp, routeField, ref route, false, out movementCount, out routeStartLocal, out teleportPending);

        /// <summary>A fresh own route from where the walker stands down the live field; the caller performs any jump.</summary>
        public bool TryRebuildPathFollowerRoute(
            LevelPathController path, LevelPathFollowerHandle handle, Vector3 currentPosition, out LevelPathFollowerMoveResult result)
        {
            ValidateFollowerHandle(handle);
            ref FollowerSlot follower = ref _followers[handle.Id];
            if (!TryBuildFollowerRouteToBase(
                    path, currentPosition, 0, path.RouteField, ref follower.Live.Route, out int n, out Vector3 start, out bool teleported))
            {
                result = default;
                return false;
            }
            follower.Live.TargetIndex = n > 1 ? 1 : 0;
            follower.Live.NextCheckpointIndex = GetNextCheckpointIndex(ref follower.Live.Route, 0);
            ClearFollowerTargetRoute(ref follower);
            follower.Live.TeleportPending = false;
            follower.Live.TeleportPosition = start;
            result = new LevelPathFollowerMoveResult(start, n < 2, teleported);
            SaveFollowerMoveResult(ref follower, result);
            return true;
        }

        /// <summary>
        /// Walks toward a free-moving target along a route to its anchor node. The route is kept while the level,
        /// the committed routes and the anchor stay the same.
        /// </summary>
        public bool TryMovePathFollowerToTarget(
            LevelPathController path, LevelPathFollowerHandle handle, Vector3 currentPosition, Vector3 targetPosition,
            float maxDistance, out LevelPathFollowerMoveResult result, out bool routeBuildDeferred)
        {
            ValidateFollowerHandle(handle);
            routeBuildDeferred = false;
            int slot = handle.Id;
            ref FollowerSlot follower = ref _followers[slot];
            if (!path.TryFindChaseAnchor(targetPosition, out int anchor))
            {
                TryResetFollowerToBaseRoute(path, currentPosition, ref follower);
                result = default;
                return false;
            }

            if (anchor == follower.TargetAnchorIndex
                && follower.Live.Route.MovementCount > 0
                && follower.TargetPathVersion == path.PathVersion
                && follower.TargetRouteRevision == path.RouteRevision
                && !follower.Live.TeleportPending
                && (!follower.Live.ReachedBase || IsStandingAtRouteEnd(ref follower, currentPosition)))
            {
                result = MoveFollower(path, slot, currentPosition, maxDistance);
                return true;
            }

            if (!path.TryPreparePathFollowerTargetRoute(anchor, 0, out RoutePathfinder? field, out bool budgetMiss))
            {
                TryResetFollowerToBaseRoute(path, currentPosition, ref follower);
                if (!budgetMiss)
                {
                    result = default;
                    return false;
                }
                routeBuildDeferred = true;
                result = new LevelPathFollowerMoveResult(currentPosition, false, false);
                SaveFollowerMoveResult(ref follower, result);
                return false;
            }

            // Out of this frame's turns: keep walking the old route until the round robin comes here.
            if (!path.TryTakeChaseRebuild(slot))
            {
                result = MoveFollower(path, slot, currentPosition, maxDistance);
                return true;
            }

            if (!TryBuildFollowerRouteToBase(path, currentPosition, 0, field!, ref follower.Live.Route, out int n, out Vector3 start, out bool teleported))
            {
                TryResetFollowerToBaseRoute(path, currentPosition, ref follower);
                result = default;
                return false;
            }
            follower.Live.TargetIndex = n > 1 ? 1 : 0;
            follower.Live.NextCheckpointIndex = GetNextCheckpointIndex(ref follower.Live.Route, 0);
            follower.TargetPathVersion = path.PathVersion;
            follower.TargetRouteRevision = path.RouteRevision;
            follower.TargetAnchorIndex = anchor;
            follower.Live.ReachedBase = false;
            follower.Live.TeleportPending = false;
            follower.Live.TeleportPosition = start;
            if (teleported)
            {
                result = new LevelPathFollowerMoveResult(start, n < 2, true);
                SaveFollowerMoveResult(ref follower, result);
            }
            else
            {
                result = MoveFollower(path, slot, currentPosition, maxDistance);
            }
            return true;
        }

        /// <summary>
        /// A walker at the end of its chase route, still where its last move left it: a rebuild from there would give
        /// the same one-point route, so it keeps the one it has.
        /// </summary>
        private static bool IsStandingAtRouteEnd(ref FollowerSlot follower, Vector3 currentPosition) =>
            follower.Live.RuntimePositionKnown
            && BitConverter.SingleToInt32Bits(follower.Live.RuntimePosition.X) == BitConverter.SingleToInt32Bits(currentPosition.X)
            && BitConverter.SingleToInt32Bits(follower.Live.RuntimePosition.Z) == BitConverter.SingleToInt32Bits(currentPosition.Z);

        /// <summary>A chasing walker goes back to a route toward the base; without one it walks its spawn's route again.</summary>
        public static void TryResetFollowerToBaseRoute(LevelPathController path, Vector3 currentPosition, ref FollowerSlot follower)
        {
            if (follower.TargetAnchorIndex == UNSET_INDEX) return;
            bool built = TryBuildFollowerRouteToBase(
                path, currentPosition, 0, path.RouteField, ref follower.Live.Route, out int n, out Vector3 start, out bool teleported);
            ClearFollowerTargetRoute(ref follower);
            if (built)
            {
                follower.Live.TargetIndex = n > 1 ? 1 : 0;
                follower.Live.NextCheckpointIndex = GetNextCheckpointIndex(ref follower.Live.Route, 0);
                follower.Live.TeleportPending = teleported;
                follower.Live.TeleportPosition = start;
                follower.Live.ReachedBase = n < 2;
                return;
            }
            follower.Live.Route.Clear();
            follower.Live.TargetIndex = 0;
            follower.Live.NextCheckpointIndex = 0;
            follower.Live.ReachedBase = false;
            follower.Live.TeleportPending = false;
        }

        // ---- staging for a wall ----

        /// <summary>Every active walker gets a route for the layout with the candidate wall; the first failure ends it.</summary>
        public bool TryStageFollowerRoutes(LevelPathController path, int candidateStamp) =>
            TryStageFollowerRoutes(path, candidateStamp, path.RouteField);

        public bool TryStageFollowerRoutes(LevelPathController path, int candidateStamp, RoutePathfinder routeField)
        {
            BeginStagingPass(path);
            return TryStageActiveFollowerRoutes(path, candidateStamp, routeField);
        }

        /// <summary>Forgets the checkpoint fields of the last pass; a pass uses one candidate stamp throughout.</summary>
        public void BeginStagingPass(LevelPathController path) => EnsureStagingCapacity(path);

        /// <summary>Staging inside a pass already begun, sharing its checkpoint fields.</summary>
        public bool TryStageActiveFollowerRoutes(LevelPathController path, int candidateStamp, RoutePathfinder routeField)
        {
            for (int i = 0; i < _pathFollowerCount; i++)
            {
                _followers[i].Staged.HasRoute = false;
                if (_followers[i].SpawnIndex == UNSET_INDEX) continue;
                if (!TryStageFollowerRoute(path, i, candidateStamp, routeField)) return false;
            }
            return true;
        }

        private bool TryStageFollowerRoute(LevelPathController path, int slot, int candidateStamp, RoutePathfinder routeField)
        {
            Vector3 start = GetFollowerLocalPosition(path, slot);
            ref FollowerSlot follower = ref _followers[slot];
            follower.Staged.Route.EnsureCapacity();
            PreparePlacementRouteCheckpoints(path, slot, path.StagedRoutes, ref follower.Staged.Route);
            bool hasCheckpoints = follower.Staged.Route.CheckpointCount > 0;
            if (!TryBuildStagedRoute(path, start, candidateStamp, routeField, ref follower.Staged.Route, out int n, out Vector3 routeStart, out bool teleportPending))
            {
                // A checkpoint the new layout cannot reach from here is dropped rather than losing the walker.
                if (!hasCheckpoints
                    || !TryBuildFollowerRouteToBase(
                        path, start, candidateStamp, routeField, ref follower.Staged.Route, out n, out routeStart, out teleportPending))
                    return false;
            }
            StageFollowerRoute(ref follower, n, routeStart, teleportPending);
            return true;
        }

        /// <summary>Through the remaining checkpoints and down routeField; one checkpoint goes through the shared field.</summary>
        private bool TryBuildStagedRoute(
            LevelPathController path, Vector3 start, int candidateStamp, RoutePathfinder routeField, ref RouteStorage route,
            out int movementCount, out Vector3 routeStartLocal, out bool teleportPending)
        {
            if (route.CheckpointCount == 1)
            {
                RouteCheckpoint checkpoint = route.Checkpoints[0];
                RoutePathfinder? checkpointField = GetStagingCheckpointField(path, path.GetGridNavIndex(checkpoint.Position), candidateStamp);
                if (checkpointField == null)
                {
                    movementCount = 0;
                    routeStartLocal = start;
                    teleportPending = false;
                    return false;
                }
                if (checkpointField != NoStagingField)
                {
                    return path.TryBuildRoutePlanViaCheckpointField(
                        start, checkpoint, candidateStamp, routeField, checkpointField, ref route, out movementCount, out routeStartLocal, out teleportPending);
                }
            }
            return TryBuildFollowerRoute(path, start, candidateStamp, routeField, ref route, true, out movementCount, out routeStartLocal, out teleportPending);
        }

        // Marks a checkpoint beyond the staging fields, which then takes the plain route plan.
        internal static readonly RoutePathfinder NoStagingField = new();

        /// <summary>The field toward a checkpoint node for this pass, built on first use; null when it cannot be built.</summary>
        public RoutePathfinder? GetStagingCheckpointField(LevelPathController path, int targetIndex, int candidateStamp)
        {
            for (int i = 0; i < _stagingCheckpointCount; i++)
            {
                if (_stagingCheckpointTargets[i] == targetIndex) return _stagingCheckpointBuilt[i] ? _stagingCheckpointFields[i] : null;
            }
            if (_stagingCheckpointCount == _stagingCheckpointFields.Length) return NoStagingField;
            int entry = _stagingCheckpointCount++;
            RoutePathfinder field = _stagingCheckpointFields[entry];
            _stagingCheckpointTargets[entry] = targetIndex;
            _stagingCheckpointBuilt[entry] = field.TryBuildRouteDistances(path, targetIndex, candidateStamp, out int reachableCount);
            if (!_stagingCheckpointBuilt[entry]) return null;
            field.BuildTurnCosts(path, reachableCount);
            return field;
        }

        /// <summary>
        /// The spawn checkpoints the walker has not passed yet, taken from its spawn's route in sourceRoutes, so it
        /// still goes through them in the new layout. None for a walker at the base or chasing.
        /// </summary>
        public void PreparePlacementRouteCheckpoints(LevelPathController path, int slot, RouteStorage[] sourceRoutes, ref RouteStorage target)
        {
            target.CheckpointCount = 0;
            ref FollowerSlot follower = ref _followers[slot];
            if (follower.Live.ReachedBase || follower.TargetAnchorIndex != UNSET_INDEX) return;
            int k = follower.Live.NextCheckpointIndex;
            ref RouteStorage spawnRoute = ref sourceRoutes[follower.SpawnIndex];
            if (k >= GetFollowerRouteStorage(path, slot).CheckpointCount || k >= spawnRoute.CheckpointCount) return;
            int count = spawnRoute.CheckpointCount - k;
            if (target.Checkpoints == null || target.Checkpoints.Length < count) target.Checkpoints = new RouteCheckpoint[count];
            Array.Copy(spawnRoute.Checkpoints, k, target.Checkpoints, 0, count);
            target.CheckpointCount = count;
        }

        private static void StageFollowerRoute(ref FollowerSlot follower, int movementCount, Vector3 startLocal, bool teleportPending)
        {
            follower.Staged.HasRoute = true;
            follower.Staged.TeleportPending = teleportPending;
            follower.Staged.ReachedBase = movementCount < 2;
            follower.Staged.RuntimePosition = startLocal;
            follower.Staged.TeleportPosition = startLocal;
            follower.Staged.TargetIndex = movementCount > 1 ? 1 : 0;
            follower.Staged.NextCheckpointIndex = GetNextCheckpointIndex(ref follower.Staged.Route, 0);
        }

        /// <summary>The staged routes go live by exchanging the two states; the old arrays serve the next staging.</summary>
        public void CommitStagedFollowers()
        {
            for (int i = 0; i < _pathFollowerCount; i++)
            {
                ref FollowerSlot follower = ref _followers[i];
                if (follower.SpawnIndex == UNSET_INDEX) continue;
                if (!follower.Staged.HasRoute) throw new InvalidOperationException("Path follower staged route is missing.");
                // A jump still owed from an earlier wall stays owed: the walker still stands where it was, and the
                // staging started from the jump target instead. It now jumps to the new route's start.
                bool jumpOwed = follower.Live.TeleportPending;
                RouteArrays.Swap(ref follower.Live, ref follower.Staged);
                follower.Live.TeleportPending |= jumpOwed;
                follower.Live.RuntimePositionKnown = true;
                ClearFollowerTargetRoute(ref follower);
            }
        }

        // ---- current routes for the preview ----

        /// <summary>The remaining route of every active walker, in slot order; a copy without points fails the whole call.</summary>
        public bool TryBuildCurrentRoutePreview(LevelPathController path, RouteStorage[] routes, int[] routeSlots, out int count)
        {
            count = 0;
            for (int i = 0; i < _pathFollowerCount; i++)
            {
                if (_followers[i].SpawnIndex == UNSET_INDEX) continue;
                if (!TryCopyFollowerRoutePreview(path, i, ref routes[count])) return false;
                routeSlots[count] = i;
                count++;
            }
            return true;
        }

        private bool TryCopyFollowerRoutePreview(LevelPathController path, int slot, ref RouteStorage target)
        {
            int count = GetFollowerRoutePreviewNodeCount(path, slot);
            if (count <= 0) return false;
            RouteArrays.EnsurePointCapacity(ref target.MovementNodes, count);
            target.CheckpointCount = 0;
            target.MovementCount = count;
            for (int i = 0; i < count; i++) target.MovementNodes[i] = GetFollowerRoutePreviewNode(path, slot, i);
            return true;
        }

        /// <summary>A walker that has not moved shows its whole route; one that has shows where it stands, then the rest.</summary>
        public int GetFollowerRoutePreviewNodeCount(LevelPathController path, int slot)
        {
            ref FollowerSlot follower = ref _followers[slot];
            int m = GetFollowerRouteStorage(path, slot).MovementCount;
            if (m <= 0) return 0;
            if (!follower.Live.RuntimePositionKnown && !follower.Live.TeleportPending) return m;
            if (m == 1 || follower.Live.ReachedBase) return 1;
            return m - GetFollowerRoutePreviewTargetIndex(follower.Live.TargetIndex, m) + 1;
        }

        public Vector3 GetFollowerRoutePreviewNode(LevelPathController path, int slot, int index)
        {
            ref FollowerSlot follower = ref _followers[slot];
            ref RouteStorage route = ref GetFollowerRouteStorage(path, slot);
            if (!follower.Live.RuntimePositionKnown && !follower.Live.TeleportPending) return route.MovementNodes[index];
            if (index == 0) return follower.Live.TeleportPending ? follower.Live.TeleportPosition : follower.Live.RuntimePosition;
            return route.MovementNodes[GetFollowerRoutePreviewTargetIndex(follower.Live.TargetIndex, route.MovementCount) + index - 1];
        }

        private static int GetFollowerRoutePreviewTargetIndex(int targetIndex, int m) => Math.Min(Math.Max(targetIndex, 1), m - 1);
    }
}
