/*
 * Keeps the walkers' current routes and a small cache of candidate searches, each a state machine
 * that can stop and resume. BeginCandidate finds or starts an entry, copies the routes the wall
 * does not touch and queues the other followers. StepCandidate then runs distances, turn costs,
 * spawn checkpoints and follower routes in that order, until the budget ends or the entry is
 * finished. An entry is usable while its stamp, generation, block version and follower version
 * match the level's. Capacity must be ensured before an entry is used, and entries are handled by
 * ref so that changes reach the cache.
 */
using System.Numerics;

namespace Bulwark.Game.BattleGrid;

public sealed partial class LevelPathController
{
    /// <summary>Where a preview search stands; None on an entry that is finished or empty.</summary>
    internal enum RoutePreviewBuildPhase : byte
    {
        None = 0,
        /// <summary>
        /// The working phases run in the order of their values, and a search does not go back to an
        /// earlier one.
        /// </summary>
        Distance = 1,
        TurnCosts = 2,
        SpawnCheckpoints = 3,
        FollowerRoutes = 4,
    }

    /// <summary>
    /// The walking mobs' current routes and four cached candidate searches, so that dragging back to a place tried a
    /// moment ago resumes or reuses its work and a finished search lets the wall commit without building again.
    /// </summary>
    internal sealed class RoutePreviewState
    {
        /// <summary>
        /// A fifth wall tried while four searches are still current takes over the one used longest
        /// ago.
        /// </summary>
        public const int ROUTE_PREVIEW_CANDIDATE_CACHE_SIZE = 4;

        /// <summary>A wall tried; only the same shape object matches.</summary>
        internal readonly record struct PlacementQuery
        {
            public PlacementQuery(GridPosition origin, GridShape shape, int clockwiseTurns)
            {
                Origin = origin;
                Shape = shape;
                // Keeps the turns in 0 to 3, so equal rotations compare equal: 5 becomes 1 and -1
                // becomes 3.
                ClockwiseTurns = clockwiseTurns & 3;
            }

            public GridPosition Origin { get; }
            public GridShape Shape { get; }
            public int ClockwiseTurns { get; }

            /// <summary>
            /// The argument is masked like the stored value, so a caller may pass turns that are
            /// not normalized.
            /// </summary>
            public bool Matches(GridPosition origin, GridShape shape, int clockwiseTurns) =>
                Origin == origin && ClockwiseTurns == (clockwiseTurns & 3) && Shape == shape;
        }

        /// <summary>
        /// Progress and storage of one search. Its field and arrays are kept when the entry is
        /// cleared, so they can serve the next wall; the stamp and the counts say what in them is
        /// valid.
        /// </summary>
        internal struct CandidateCacheEntry
        {
            public RoutePathfinder RouteField;
            /// <summary>
            /// The first CandidateCount elements are valid: copied untouched routes, then rebuilt
            /// ones in the order of AffectedSlots.
            /// </summary>
            public RouteStorage[] CandidateRoutes;
            /// <summary>
            /// Indexed by spawn. Followers and a later placement take their checkpoints from here.
            /// </summary>
            public RouteStorage[] CandidateSpawnRoutes;
            public int[] AffectedSlots;
            public PlacementQuery Query;
            /// <summary>
            /// Zero marks an empty entry. Together with the generation it also picks out this
            /// search's fields in the checkpoint cache.
            /// </summary>
            public int CandidateStamp;
            public int CandidateStampGeneration;
            /// <summary>
            /// Taken at begin together with the follower version; a change in either one makes the
            /// whole search stale.
            /// </summary>
            public int BlockVersion;
            public int FollowerVersion;
            /// <summary>
            /// Result of the distance phase, kept here because the turn costs may start in a later
            /// call.
            /// </summary>
            public int ReachableCount;
            /// <summary>
            /// Next spawn to handle. It moves on after that spawn's checkpoint field is complete,
            /// so a resumed step repeats the unfinished spawn.
            /// </summary>
            public int SpawnCheckpointIndex;
            /// <summary>
            /// Next entry of AffectedSlots to rebuild, below or equal to AffectedSlotCount.
            /// </summary>
            public int AffectedSlotIndex;
            public int AffectedSlotCount;
            public int CandidateCount;
            /// <summary>
            /// Higher means used more recently; compared when all entries are current and one has
            /// to give way.
            /// </summary>
            public int UseVersion;
            /// <summary>
            /// None is found on empty and on finished entries alike, so the stamp has to be checked
            /// as well.
            /// </summary>
            public RoutePreviewBuildPhase BuildPhase;
        }

        private RouteStorage[] _currentRoutes = [];
        /// <summary>
        /// Follower slot of the route at the same index in _currentRoutes.
        /// </summary>
        private int[] _currentRouteSlots = [];
        private int _currentCount;
        private readonly CandidateCacheEntry[] _candidateCacheEntries = new CandidateCacheEntry[ROUTE_PREVIEW_CANDIDATE_CACHE_SIZE];
        /// <summary>
        /// Entry that is stepped and read. UNSET_INDEX has to be negative, since the code tests for
        /// "no active search" with a comparison below 0.
        /// </summary>
        private int _activeCandidateIndex = UNSET_INDEX;
        private int _candidateCacheUseVersion;

        public int CurrentCount => _currentCount;
        public int ActiveCandidateIndex => _activeCandidateIndex;
        public int CandidateCount => _activeCandidateIndex < 0 ? 0 : _candidateCacheEntries[_activeCandidateIndex].CandidateCount;
        /// <summary>
        /// Gives the live entry and not a copy, so writes through it change the cached search.
        /// </summary>
        internal ref CandidateCacheEntry GetEntry(int index) => ref _candidateCacheEntries[index];

        /// <summary>
        /// Follower slots are enough for the candidate routes too, since each current route is
        /// either copied or queued for one rebuild.
        /// </summary>
        public void EnsureCapacity(LevelPathController path)
        {
            int slots = path.PreviewFollowerSlotCount;
            EnsureRouteArray(ref _currentRoutes, slots);
            RouteArrays.EnsureCapacity(ref _currentRouteSlots, slots);
            for (int i = 0; i < _candidateCacheEntries.Length; i++)
            {
                ref CandidateCacheEntry entry = ref _candidateCacheEntries[i];
                // The array starts with default entries whose field is null, so the field is made
                // on first use and kept from then on.
                entry.RouteField ??= new RoutePathfinder();
                entry.RouteField.EnsureCapacity(path);
                EnsureRouteArray(ref entry.CandidateRoutes, slots);
                RouteArrays.EnsureCapacity(ref entry.AffectedSlots, slots);
                EnsureRouteArray(ref entry.CandidateSpawnRoutes, path.SpawnPathCount);
            }
        }

        /// <summary>
        /// Empties the entries but not the checkpoint cache, which the caller resets beside it.
        /// </summary>
        public void Reset(LevelPathController path)
        {
            _activeCandidateIndex = UNSET_INDEX;
            _candidateCacheUseVersion = 0;
            _currentCount = 0;
            for (int i = 0; i < _candidateCacheEntries.Length; i++)
            {
                ClearCandidateEntry(ref _candidateCacheEntries[i]);
                // The field may still be null if capacity has not been ensured yet.
                _candidateCacheEntries[i].RouteField?.Reset(path);
            }
        }

        private static void EnsureRouteArray(ref RouteStorage[] routes, int count)
        {
            RouteArrays.EnsureCapacity(ref routes, count);
            // Goes over the whole array and not just count, as the array may be longer than asked
            // for.
            for (int i = 0; i < routes.Length; i++) routes[i].EnsureCapacity();
        }

        // ---- current routes ----

        public bool TryPrepareCurrent(LevelPathController path)
        {
            EnsureCapacity(path);
            // The count is written even when the build fails, so it is set back to 0 below and a
            // partly filled array cannot be read.
            if (path.TryBuildCurrentFollowerRoutes(_currentRoutes, _currentRouteSlots, out _currentCount)) return true;
            _currentCount = 0;
            return false;
        }

        public int GetCurrentNodeCount(int routeIndex) => _currentRoutes[ValidateRouteIndex(routeIndex, _currentCount)].MovementCount;

        public Vector3 GetCurrentNode(int routeIndex, int nodeIndex) =>
            GetNode(ref _currentRoutes[ValidateRouteIndex(routeIndex, _currentCount)], nodeIndex);

        /// <summary>
        /// Without an active search entry 0 stands in to avoid the index -1. CandidateCount is 0
        /// then, so the index check throws before a route is read.
        /// </summary>
        public int GetCandidateNodeCount(int routeIndex) =>
            _candidateCacheEntries[_activeCandidateIndex < 0 ? 0 : _activeCandidateIndex]
                .CandidateRoutes[ValidateRouteIndex(routeIndex, CandidateCount)].MovementCount;

        public Vector3 GetCandidateNode(int routeIndex, int nodeIndex) =>
            GetNode(ref _candidateCacheEntries[_activeCandidateIndex < 0 ? 0 : _activeCandidateIndex]
                .CandidateRoutes[ValidateRouteIndex(routeIndex, CandidateCount)], nodeIndex);

        public ReadOnlySpan<Vector3> GetCurrentNodes(int routeIndex) =>
            GetNodes(ref _currentRoutes[ValidateRouteIndex(routeIndex, _currentCount)]);

        public ReadOnlySpan<Vector3> GetCandidateNodes(int routeIndex) =>
            GetNodes(ref _candidateCacheEntries[_activeCandidateIndex < 0 ? 0 : _activeCandidateIndex]
                .CandidateRoutes[ValidateRouteIndex(routeIndex, CandidateCount)]);

        /// <summary>
        /// Wraps the stored array without copying and stops at MovementCount, behind which nodes of
        /// a longer earlier route may remain.
        /// </summary>
        private static ReadOnlySpan<Vector3> GetNodes(ref RouteStorage route) =>
            new(route.MovementNodes, 0, route.MovementCount);

        // A route index past the filled routes would read a stale route, so it is refused like a bad node index.
        private static int ValidateRouteIndex(int routeIndex, int count)
        {
            // The unsigned comparison covers both ends: -1 turns into a huge number and fails like
            // an index that is too large. With a count of 0 no index passes.
            if ((uint)routeIndex >= (uint)count)
                throw new ArgumentOutOfRangeException(nameof(routeIndex), routeIndex, "Route preview route index is out of range.");
            return routeIndex;
        }

        private static Vector3 GetNode(ref RouteStorage route, int nodeIndex)
        {
            // Checked against the filled count and not the array length, since the array can hold
            // more nodes than this route uses.
            if ((uint)nodeIndex >= (uint)route.MovementCount)
                throw new ArgumentOutOfRangeException(nameof(nodeIndex), nodeIndex, "Route preview node index is out of range.");
            return route.MovementNodes[nodeIndex];
        }

        // ---- begin ----

        public RoutePreviewBuildStatus BeginCandidate(
            LevelPathController path, GridPosition origin, GridShape shape, int clockwiseTurns, PreviewCheckpointRouteCache checkpointRouteCache)
        {
            // Cleared first, so a begin that fails leaves no earlier search active for stepping or
            // reading.
            _activeCandidateIndex = UNSET_INDEX;
            int turns = clockwiseTurns & 3;
            // The current routes are rebuilt even if a cached search is found later, because the
            // overlay reads them too.
            if (!path.GridWallPlacement.CanPlaceWall(origin, shape, turns) || !TryPrepareCurrent(path)) return RoutePreviewBuildStatus.Invalid;

            int found = FindCandidateEntry(path, origin, shape, turns);
            if (found >= 0)
            {
                ref CandidateCacheEntry entry = ref _candidateCacheEntries[found];
                if (entry.BuildPhase != RoutePreviewBuildPhase.None)
                {
                    // CanPlaceWall may have stamped these cells for another query meanwhile; the rest of this search
                    // must still see the wall.
                    path.MarkPreviewShapeBlocked(entry.Query, entry.CandidateStamp);
                    ActivateCandidateEntry(found);
                    return RoutePreviewBuildStatus.Pending;
                }
                // The checkpoint fields live in a shared cache and may be gone although the entry
                // is still current. Without them a finished search cannot serve placement.
                if (HasSpawnCheckpointRoutes(path, ref entry, checkpointRouteCache))
                {
                    // The hero's position is not part of the test for a current entry, so a reused
                    // result has to ask again whether the hero can be moved away.
                    if (!path.CanRelocatePreviewHero(entry.Query, entry.RouteField)) return InvalidateCandidateEntry(found, checkpointRouteCache);
                    ActivateCandidateEntry(found);
                    return RoutePreviewBuildStatus.Complete;
                }
                // Clears the stamp, which makes the entry reusable, and the search for this wall
                // starts afresh below.
                InvalidateCandidateEntry(found, checkpointRouteCache);
            }

            int index = FindReusableCandidateEntry(path);
            ref CandidateCacheEntry fresh = ref _candidateCacheEntries[index];
            ClearCandidateEntry(ref fresh);
            WallPlacementState walls = path.WallPlacement;
            fresh.Query = new PlacementQuery(origin, shape, turns);
            fresh.BlockVersion = walls.BlockVersion;
            fresh.FollowerVersion = path.RoutePreviewFollowerVersion;
            // The stamp is drawn before the generation is read, so the stored pair reflects the
            // walls' state after the draw. The test for a current entry compares this generation.
            fresh.CandidateStamp = walls.NextCandidateBlockStamp(path);
            fresh.CandidateStampGeneration = walls.CandidateStampGeneration;
            fresh.BuildPhase = RoutePreviewBuildPhase.Distance;
            fresh.UseVersion = NextCandidateCacheUseVersion();
            // The wall's cells must carry the stamp before the distances begin, because the field
            // is built against that stamp.
            path.MarkPreviewShapeBlocked(fresh.Query, fresh.CandidateStamp);
            // Uses the current routes prepared at the top of this method and the query just
            // stored.
            PrepareCandidateVisualRoutes(path, ref fresh);
            if (!fresh.RouteField.TryBeginBuildRouteDistances(path, fresh.CandidateStamp)) return InvalidateCandidateEntry(index, checkpointRouteCache);
            // Set after the field build has started, so a search that could not start does not
            // become active.
            _activeCandidateIndex = index;
            return RoutePreviewBuildStatus.Pending;
        }

        /// <summary>
        /// Skips stale entries even when the wall matches. Returns UNSET_INDEX if nothing fits,
        /// which callers recognize as negative.
        /// </summary>
        private int FindCandidateEntry(LevelPathController path, GridPosition origin, GridShape shape, int turns)
        {
            for (int i = 0; i < _candidateCacheEntries.Length; i++)
            {
                ref CandidateCacheEntry entry = ref _candidateCacheEntries[i];
                if (IsCandidateEntryCurrent(path, ref entry) && entry.Query.Matches(origin, shape, turns)) return i;
            }
            return UNSET_INDEX;
        }

        /// <summary>The first entry that is not current, else the least recently used.</summary>
        private int FindReusableCandidateEntry(LevelPathController path)
        {
            int oldest = 0;
            for (int i = 0; i < _candidateCacheEntries.Length; i++)
            {
                ref CandidateCacheEntry entry = ref _candidateCacheEntries[i];
                if (!IsCandidateEntryCurrent(path, ref entry)) return i;
                // With use versions 7, 4, 9 and 5 on four current entries, index 1 is chosen.
                // Equal versions keep the lower index.
                if (entry.UseVersion < _candidateCacheEntries[oldest].UseVersion) oldest = i;
            }
            return oldest;
        }

        /// <summary>
        /// Counts as a use, so the entry just chosen is the last in line to be replaced.
        /// </summary>
        private void ActivateCandidateEntry(int index)
        {
            _activeCandidateIndex = index;
            _candidateCacheEntries[index].UseVersion = NextCandidateCacheUseVersion();
        }

        /// <summary>
        /// A cleared entry fails on its stamp of 0. Otherwise a new stamp generation, a changed
        /// block version or a changed follower version makes the stored fields and routes unusable.
        /// </summary>
        internal bool IsCandidateEntryCurrent(LevelPathController path, ref CandidateCacheEntry entry)
        {
            WallPlacementState walls = path.WallPlacement;
            return entry.CandidateStamp != 0
                && entry.CandidateStampGeneration == walls.CandidateStampGeneration
                && entry.BlockVersion == walls.BlockVersion
                && entry.FollowerVersion == path.RoutePreviewFollowerVersion;
        }

        private int NextCandidateCacheUseVersion() => _candidateCacheUseVersion = NextVersion(_candidateCacheUseVersion);

        /// <summary>
        /// Resets what says the entry is valid and leaves field and arrays allocated. Their old
        /// contents remain, so they must be read through the stamp, phase and counts.
        /// </summary>
        private static void ClearCandidateEntry(ref CandidateCacheEntry entry)
        {
            entry.Query = default;
            entry.CandidateStamp = 0;
            entry.CandidateStampGeneration = 0;
            entry.BlockVersion = 0;
            entry.FollowerVersion = 0;
            entry.ReachableCount = 0;
            entry.SpawnCheckpointIndex = 0;
            entry.AffectedSlotIndex = 0;
            entry.AffectedSlotCount = 0;
            entry.CandidateCount = 0;
            entry.UseVersion = 0;
            entry.BuildPhase = RoutePreviewBuildPhase.None;
        }

        // ---- visual routes and the touch test ----

        /// <summary>Untouched mobs keep their routes; the touched ones are queued to follow with new routes.</summary>
        private void PrepareCandidateVisualRoutes(LevelPathController path, ref CandidateCacheEntry entry)
        {
            entry.AffectedSlotIndex = 0;
            entry.AffectedSlotCount = 0;
            entry.CandidateCount = 0;
            for (int i = 0; i < _currentCount; i++)
            {
                // With five current routes of which two touch the wall, CandidateCount becomes 3
                // and AffectedSlotCount 2; the follower phase later fills indexes 3 and 4.
                if (DoesRouteTouchShape(path, ref _currentRoutes[i], entry.Query))
                    entry.AffectedSlots[entry.AffectedSlotCount++] = _currentRouteSlots[i];
                else
                    CopyRoute(ref _currentRoutes[i], ref entry.CandidateRoutes[entry.CandidateCount++]);
            }
        }

        /// <summary>
        /// The nodes are copied because the current routes are refilled at the next prepare, while
        /// the cached search may live on. Checkpoints are left out and their count set to 0.
        /// </summary>
        private static void CopyRoute(ref RouteStorage source, ref RouteStorage target)
        {
            RouteArrays.EnsurePointCapacity(ref target.MovementNodes, source.MovementCount);
            Array.Copy(source.MovementNodes, target.MovementNodes, source.MovementCount);
            target.MovementCount = source.MovementCount;
            target.CheckpointCount = 0;
        }

        /// <summary>
        /// Any part of the route, widened by the walkers' clearance, overlaps one of the wall's cells: such a route
        /// is rebuilt, so that the overlay never shows one crossing the wall.
        /// </summary>
        internal static bool DoesRouteTouchShape(LevelPathController path, ref RouteStorage route, in PlacementQuery query)
        {
            int count = route.MovementCount;
            // A route without nodes touches nothing and is therefore copied as an empty route.
            if (count <= 0) return false;
            Vector3[] points = route.MovementNodes;
            for (int c = 0; c < query.Shape.Count; c++)
            {
                GridPosition offset = query.Shape.GetOffset(c, query.ClockwiseTurns);
                int x = query.Origin.X + offset.X;
                int y = query.Origin.Y + offset.Y;
                // Cells outside the grid have no bounds to test. The unsigned cast also catches
                // negative coordinates.
                if ((uint)x >= (uint)path.Nav.Width || (uint)y >= (uint)path.Nav.Height) continue;
                // Bounds are stored row by row: cell 3, 2 in a grid 10 wide is at index 23.
                BlockedCellBounds grown = path.Nav.CellBounds[x + y * path.Nav.Width];
                // A single node forms no segment, so it is tested as one of zero length; the loop
                // below would skip it.
                if (count == 1 && DoesSegmentOverlap(points[0], points[0], grown)) return true;
                for (int i = 1; i < count; i++)
                {
                    if (DoesSegmentOverlap(points[i - 1], points[i], grown)) return true;
                }
            }
            return false;
        }

        /// <summary>The segment from a to b in XZ meets the rectangle, edges included (Liang-Barsky clipping).</summary>
        internal static bool DoesSegmentOverlap(Vector3 a, Vector3 b, in BlockedCellBounds rect)
        {
            // t0 and t1 bound the part of the segment still inside, and each side narrows it. For
            // a from X 0 to 4 at Z 0 and a rectangle of X 1 to 2 and Z -1 to 1, they end at 0.25
            // and 0.5, so the two overlap.
            float t0 = 0f;
            float t1 = 1f;
            float dx = b.X - a.X;
            float dz = b.Z - a.Z;
            return Clip(-dx, a.X - rect.MinX, ref t0, ref t1)
                && Clip(dx, rect.MaxX - a.X, ref t0, ref t1)
                && Clip(-dz, a.Z - rect.MinZ, ref t0, ref t1)
                && Clip(dz, rect.MaxZ - a.Z, ref t0, ref t1);
        }

        /// <summary>
        /// Clips against one side: negative p means the segment runs inward, positive p outward,
        /// and q is the signed distance of the start from that side, negative when outside.
        /// </summary>
        private static bool Clip(float p, float q, ref float t0, ref float t1)
        {
            // Parallel to this side, so the start decides, and lying on the edge counts as inside.
            // It also avoids the division by zero; for a zero-length segment all four calls end
            // here and test a point.
            if (p == 0f) return q >= 0f;
            float r = q / p;
            if (p < 0f)
            {
                // The segment enters after it has ended or already left. From X 0 to 4 against a
                // rectangle starting at X 5, r is 1.25 and above 1, so there is no overlap.
                if (r > t1) return false;
                if (r > t0) t0 = r;
            }
            else
            {
                // It leaves through this side before it has entered through another one.
                if (r < t0) return false;
                if (r < t1) t1 = r;
            }
            return true;
        }

        // ---- step ----

        public RoutePreviewBuildStatus StepCandidate(
            LevelPathController path, PreviewCheckpointRouteCache checkpointRouteCache, int nodeBudget, int routeBudget)
        {
            int index = _activeCandidateIndex;
            if (index < 0) return RoutePreviewBuildStatus.Invalid;
            ref CandidateCacheEntry entry = ref _candidateCacheEntries[index];
            // Checked at each call, since walls or followers may have changed between steps; a
            // stale search is dropped rather than continued.
            if (!IsCandidateEntryCurrent(path, ref entry)) return InvalidateCandidateEntry(index, checkpointRouteCache);
            entry.UseVersion = NextCandidateCacheUseVersion();
            // One call can pass through several phases while the budgets last; each turn either
            // returns or moves the phase forward.
            while (true)
            {
                RoutePreviewBuildStatus status;
                switch (entry.BuildPhase)
                {
                    case RoutePreviewBuildPhase.Distance:
                    case RoutePreviewBuildPhase.TurnCosts:
                        status = StepRoutePreviewFieldBuild(
                            path, entry.RouteField, entry.CandidateStamp, ref nodeBudget, ref entry.BuildPhase, ref entry.ReachableCount, out _);
                        if (status == RoutePreviewBuildStatus.Pending) return status;
                        // The hero test needs the finished distances, so it comes here, before any
                        // work is spent on routes.
                        if (status == RoutePreviewBuildStatus.Invalid || !path.CanRelocatePreviewHero(entry.Query, entry.RouteField))
                            return InvalidateCandidateEntry(index, checkpointRouteCache);
                        // The field build ends in None, which would read as a finished search, so
                        // the next phase is set right away.
                        entry.BuildPhase = RoutePreviewBuildPhase.SpawnCheckpoints;
                        if (routeBudget <= 0) return RoutePreviewBuildStatus.Pending;
                        break;
                    case RoutePreviewBuildPhase.SpawnCheckpoints:
                        // Both budgets are passed by ref, so the follower phase gets what the
                        // spawns leave over.
                        status = StepSpawnCheckpoints(path, index, checkpointRouteCache, ref nodeBudget, ref routeBudget);
                        if (status != RoutePreviewBuildStatus.Complete) return status;
                        entry.BuildPhase = RoutePreviewBuildPhase.FollowerRoutes;
                        if (routeBudget <= 0) return RoutePreviewBuildStatus.Pending;
                        break;
                    case RoutePreviewBuildPhase.FollowerRoutes:
                        return StepFollowerRoutes(path, index, checkpointRouteCache, nodeBudget, routeBudget);
                    default:
                        // Phase None ends here: stepping a finished search answers Invalid but
                        // leaves the entry intact. Callers should stop stepping at Complete.
                        return RoutePreviewBuildStatus.Invalid;
                }
            }
        }

        private RoutePreviewBuildStatus StepSpawnCheckpoints(
            LevelPathController path, int index, PreviewCheckpointRouteCache checkpointRouteCache, ref int nodeBudget, ref int routeBudget)
        {
            ref CandidateCacheEntry entry = ref _candidateCacheEntries[index];
            if (routeBudget <= 0) return RoutePreviewBuildStatus.Pending;
            int spawnCount = path.SpawnPathCount;
            while (entry.SpawnCheckpointIndex < spawnCount)
            {
                int spawn = entry.SpawnCheckpointIndex;
                ref RouteStorage spawnRoute = ref entry.CandidateSpawnRoutes[spawn];
                // Runs again for the same spawn when the step before ended Pending, as the spawn
                // index had not moved. A spawn without a route under this wall rules the candidate
                // out.
                if (!path.TryBuildPreviewSpawnRouteCheckpoint(spawn, entry.CandidateStamp, entry.RouteField, ref spawnRoute))
                    return InvalidateCandidateEntry(index, checkpointRouteCache);
                int target = path.GetGridNavIndex(spawnRoute.Checkpoints[0].Position);
                RoutePreviewBuildStatus status = checkpointRouteCache.StepGet(
                    path, target, entry.CandidateStamp, entry.CandidateStampGeneration, nodeBudget, out int processed, out _);
                nodeBudget -= processed;
                if (status == RoutePreviewBuildStatus.Pending) return status;
                if (status == RoutePreviewBuildStatus.Invalid) return InvalidateCandidateEntry(index, checkpointRouteCache);
                entry.SpawnCheckpointIndex++;
                routeBudget--;
                // With three spawns and a route budget of 2, two are done and the call is Pending.
                // With a budget of 3 the loop ends Complete, and the caller then returns Pending
                // because nothing is left for the followers.
                if (entry.SpawnCheckpointIndex < spawnCount && routeBudget <= 0) return RoutePreviewBuildStatus.Pending;
            }
            return RoutePreviewBuildStatus.Complete;
        }

        private RoutePreviewBuildStatus StepFollowerRoutes(
            LevelPathController path, int index, PreviewCheckpointRouteCache checkpointRouteCache, int nodeBudget, int routeBudget)
        {
            ref CandidateCacheEntry entry = ref _candidateCacheEntries[index];
            // Both indexes go in by ref, so progress stays in the entry between calls. False drops
            // the search with its checkpoint fields.
            if (!path.TryBuildPlacementRoutePreviewStep(
                    entry.CandidateRoutes, entry.CandidateSpawnRoutes, checkpointRouteCache, entry.CandidateStamp,
                    entry.CandidateStampGeneration, entry.RouteField, nodeBudget, routeBudget, entry.AffectedSlots,
                    entry.AffectedSlotCount, ref entry.AffectedSlotIndex, ref entry.CandidateCount, out bool complete))
                return InvalidateCandidateEntry(index, checkpointRouteCache);
            if (!complete) return RoutePreviewBuildStatus.Pending;
            // With the stamp still set, None now marks the entry as finished, which is what reuse
            // and placement look for.
            entry.BuildPhase = RoutePreviewBuildPhase.None;
            return RoutePreviewBuildStatus.Complete;
        }

        // ---- finished searches for placement ----

        private bool HasSpawnCheckpointRoutes(LevelPathController path, ref CandidateCacheEntry entry, PreviewCheckpointRouteCache checkpointRouteCache)
        {
            // Asks for finished fields without building any. A level without spawns passes, as
            // there is nothing to miss.
            for (int i = 0; i < path.SpawnPathCount; i++)
            {
                ref RouteStorage spawnRoute = ref entry.CandidateSpawnRoutes[i];
                if (spawnRoute.CheckpointCount <= 0) return false;
                int target = path.GetGridNavIndex(spawnRoute.Checkpoints[0].Position);
                if (!checkpointRouteCache.TryGet(target, entry.CandidateStamp, entry.CandidateStampGeneration, out _)) return false;
            }
            return true;
        }

        public bool TryGetCompletedCandidate(
            LevelPathController path, PreviewCheckpointRouteCache checkpointRouteCache, GridPosition origin, GridShape shape, int clockwiseTurns,
            out int candidateStamp, out int candidateStampGeneration, out RoutePathfinder? routeField, out RouteStorage[]? spawnRoutes)
        {
            // Set first because the out values must be defined on the early returns too.
            candidateStamp = 0;
            candidateStampGeneration = 0;
            routeField = null;
            spawnRoutes = null;
            int index = FindCandidateEntry(path, origin, shape, clockwiseTurns & 3);
            if (index < 0) return false;
            ref CandidateCacheEntry entry = ref _candidateCacheEntries[index];
            // A pending search is refused, since its field or routes may be incomplete; it stays
            // cached and can still be stepped.
            if (entry.BuildPhase != RoutePreviewBuildPhase.None || !HasSpawnCheckpointRoutes(path, ref entry, checkpointRouteCache)) return false;
            ActivateCandidateEntry(index);
            candidateStamp = entry.CandidateStamp;
            candidateStampGeneration = entry.CandidateStampGeneration;
            routeField = entry.RouteField;
            // The field and the routes are the entry's own storage, so they must be used before
            // the entry is cleared or taken for another wall.
            spawnRoutes = entry.CandidateSpawnRoutes;
            return true;
        }

        // ---- invalidation ----

        public RoutePreviewBuildStatus InvalidateCandidateEntry(int index, PreviewCheckpointRouteCache checkpointRouteCache)
        {
            ref CandidateCacheEntry entry = ref _candidateCacheEntries[index];
            // Read before the clear sets both to 0, because the checkpoint cache needs them to
            // find this search's fields.
            int stamp = entry.CandidateStamp;
            int generation = entry.CandidateStampGeneration;
            ClearCandidateEntry(ref entry);
            if (_activeCandidateIndex == index) _activeCandidateIndex = UNSET_INDEX;
            // A stamp of 0 means the entry was already empty and has no fields of its own to drop.
            if (stamp != 0) checkpointRouteCache.Invalidate(stamp, generation);
            // Returned so that callers can drop the entry and report the failure in one statement.
            return RoutePreviewBuildStatus.Invalid;
        }

        /// <summary>
        /// Clears the entries one by one but empties the checkpoint cache with a single call, as no
        /// search remains that could use its fields.
        /// </summary>
        public void InvalidateCandidates(PreviewCheckpointRouteCache checkpointRouteCache)
        {
            _activeCandidateIndex = UNSET_INDEX;
            for (int i = 0; i < _candidateCacheEntries.Length; i++) ClearCandidateEntry(ref _candidateCacheEntries[i]);
            checkpointRouteCache.Invalidate();
        }

        /// <summary>
        /// The entry keeps its stamp and phase, so beginning the same wall again continues from
        /// there while the entry is still current.
        /// </summary>
        public void CancelCandidate() => _activeCandidateIndex = UNSET_INDEX;
    }
}
