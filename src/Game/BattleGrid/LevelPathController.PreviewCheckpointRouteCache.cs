/*
 * Keeps up to 32 route fields, keyed by target, stamp and generation, and builds them in slices so
 * that the work can spread over several calls. StepGet looks for a match through FindEntry, hands
 * back a finished field at once, or else resumes or starts a build and advances it by the node
 * budget. TryGet only reads finished fields. EnsureCapacity must run before the first StepGet,
 * since it creates the RouteField objects. Invalidate makes entries unfindable but keeps those
 * objects for reuse.
 */
namespace Bulwark.Game.BattleGrid;

public sealed partial class LevelPathController
{
    /// <summary>
    /// Single-seed fields toward spawn checkpoints under candidate walls, shared by all preview searches in one ring;
    /// each search's stamp and generation keep its fields apart.
    /// </summary>
    internal sealed class PreviewCheckpointRouteCache
    {
        public const int ROUTE_PREVIEW_CHECKPOINT_ROUTE_CACHE_SIZE = 32;

        internal struct Entry
        {
            public RoutePathfinder RouteField;
            public int CandidateStamp;
            /// <summary>
            /// Part of the key, so a stamp number used again under another generation does not
            /// match the old field.
            /// </summary>
            public int CandidateStampGeneration;
            public int TargetIndex;
            public int ReachableCount;
            /// <summary>
            /// Progress of an unfinished build, kept between StepBuild calls so that the next one
            /// resumes there.
            /// </summary>
            public RoutePreviewBuildPhase BuildPhase;
            public bool HasRoute;
        }

        private readonly Entry[] _entries = new Entry[ROUTE_PREVIEW_CHECKPOINT_ROUTE_CACHE_SIZE];
        private int _cursor;

        internal int Cursor => _cursor;

        public void EnsureCapacity(NavGrid path)
        {
            for (int i = 0; i < _entries.Length; i++)
            {
                // Fields made earlier are kept, so a repeat call creates no new objects here.
                _entries[i].RouteField ??= new RoutePathfinder();
                _entries[i].RouteField.EnsureCapacity(path);
            }
        }

        public void Reset(NavGrid path)
        {
            for (int i = 0; i < _entries.Length; i++)
            {
                // Taken by reference because Entry is a struct: writes to a copy would leave the
                // array unchanged.
                ref Entry entry = ref _entries[i];
                entry.BuildPhase = RoutePreviewBuildPhase.None;
                entry.HasRoute = false;
                entry.CandidateStamp = 0;
                entry.CandidateStampGeneration = 0;
                entry.TargetIndex = UNSET_INDEX;
                entry.ReachableCount = 0;
                // The field is null until EnsureCapacity has run, and Reset may come first.
                entry.RouteField?.Reset(path);
            }
            _cursor = 0;
        }

        /// <summary>The first entry for this target and stamp that is finished or still building; -1 when none.</summary>
        public int FindEntry(int targetIndex, int stamp, int generation, out bool hasRoute)
        {
            for (int i = 0; i < _entries.Length; i++)
            {
                ref Entry entry = ref _entries[i];
                if (entry.TargetIndex != targetIndex || entry.CandidateStamp != stamp || entry.CandidateStampGeneration != generation) continue;
                // A matching key is not enough, because failed and cancelled entries keep theirs.
                // They are passed over here, so the same key can be built again in another slot.
                if (entry.HasRoute || IsBuilding(entry.BuildPhase))
                {
                    hasRoute = entry.HasRoute;
                    return i;
                }
            }
            hasRoute = false;
            return UNSET_INDEX;
        }

        public RoutePreviewBuildStatus StepGet(
            NavGrid path, int targetIndex, int stamp, int generation, int nodeBudget,
            out int processedNodeCount, out RoutePathfinder? routeField)
        {
            processedNodeCount = 0;
            routeField = null;
            int index = FindEntry(targetIndex, stamp, generation, out bool hasRoute);
            if (index >= 0 && hasRoute)
            {
                routeField = _entries[index].RouteField;
                return RoutePreviewBuildStatus.Complete;
            }
            // With no entry to resume, a slot is claimed first. If that fails, the caller gets
            // zero processed nodes and a null field.
            if (index < 0 && !TryBeginBuild(path, targetIndex, stamp, generation, out index)) return RoutePreviewBuildStatus.Invalid;
            return StepBuild(path, index, nodeBudget, out processedNodeCount, out routeField);
        }

        public bool TryGet(int targetIndex, int stamp, int generation, out RoutePathfinder? routeField)
        {
            int index = FindEntry(targetIndex, stamp, generation, out bool hasRoute);
            routeField = index >= 0 && hasRoute ? _entries[index].RouteField : null;
            return routeField != null;
        }

        public void Invalidate()
        {
            for (int i = 0; i < _entries.Length; i++) CancelEntry(ref _entries[i]);
            _cursor = 0;
        }

        public void Invalidate(int stamp, int generation)
        {
            for (int i = 0; i < _entries.Length; i++)
            {
                ref Entry entry = ref _entries[i];
                if (entry.CandidateStamp == stamp && entry.CandidateStampGeneration == generation) CancelEntry(ref entry);
            }
        }

        private bool TryBeginBuild(NavGrid path, int targetIndex, int stamp, int generation, out int index)
        {
            index = _cursor;
            // The cursor wraps from 31 to 0, so a 33rd build in a row takes slot 0 again. The
            // claimed entry is overwritten even if it is finished or still building, so a field
            // handed out earlier may be refilled for another target.
            _cursor = _cursor + 1 == _entries.Length ? 0 : _cursor + 1;
            ref Entry entry = ref _entries[index];
            entry.BuildPhase = RoutePreviewBuildPhase.Distance;
            entry.HasRoute = false;
            entry.CandidateStamp = stamp;
            entry.CandidateStampGeneration = generation;
            entry.TargetIndex = targetIndex;
            entry.ReachableCount = 0;
            // On failure the phase goes back to None, which hides the entry from FindEntry, but
            // the cursor has already moved on.
            if (entry.RouteField.TryBeginBuildRouteDistances(path, targetIndex, stamp)) return true;
            entry.BuildPhase = RoutePreviewBuildPhase.None;
            return false;
        }

        private RoutePreviewBuildStatus StepBuild(
            NavGrid path, int index, int nodeBudget, out int processedNodeCount, out RoutePathfinder? routeField)
        {
            ref Entry entry = ref _entries[index];
            // Set whatever the status, so a non-null field may be half built; only Complete means
            // it can be read.
            routeField = entry.RouteField;
            // Phase and reachable count go in by reference and so persist in the entry. The budget
            // is a local copy, and the caller learns the work done from processedNodeCount.
            RoutePreviewBuildStatus status = StepRoutePreviewFieldBuild(
                path, entry.RouteField, entry.CandidateStamp, ref nodeBudget, ref entry.BuildPhase, ref entry.ReachableCount,
                out processedNodeCount);
            if (status == RoutePreviewBuildStatus.Invalid) entry.BuildPhase = RoutePreviewBuildPhase.None;
            else if (status == RoutePreviewBuildStatus.Complete) entry.HasRoute = true;
            return status;
        }

        private static void CancelEntry(ref Entry entry)
        {
            // Clearing these two is enough, since FindEntry needs one of them; the key and the
            // field stay until the slot is claimed again.
            entry.BuildPhase = RoutePreviewBuildPhase.None;
            entry.HasRoute = false;
        }

        private static bool IsBuilding(RoutePreviewBuildPhase phase) =>
            phase == RoutePreviewBuildPhase.Distance || phase == RoutePreviewBuildPhase.TurnCosts;
    }
}
