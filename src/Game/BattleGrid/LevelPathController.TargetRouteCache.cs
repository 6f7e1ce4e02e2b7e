/*
 * Keeps finished route fields for chase anchors in a ring of 32 entries. A caller first asks
 * TryGet; on a miss it takes a slot of the frame's budget with TryBeginBuild, fills the field from
 * BeginBuild, and ends with CompleteBuild or CancelBuild. Those last three act on the entry under
 * the cursor, so one build must end before another begins. EnsureCapacity has to run before the
 * first build, as the ring starts empty.
 */
namespace Bulwark.Game.BattleGrid;

public sealed partial class LevelPathController
{
    /// <summary>
    /// Fields toward chase anchors, shared by every walker chasing the same anchor. A field costs a full build over
    /// the nav grid, so only a few are started per engine frame; entries are reused round-robin.
    /// </summary>
    internal sealed class TargetRouteCache
    {
        public const int TARGET_ROUTE_BUILD_BUDGET_PER_FRAME = 4;
        public const int TARGET_ROUTE_CACHE_SIZE = 32;

        private TargetRouteCacheEntry[] _entries = [];
        private int _buildCount;
        private int _buildFrame;
        private int _cursor;

        internal int BuildCount => _buildCount;
        internal int Cursor => _cursor;

        public void EnsureCapacity(NavGrid path)
        {
            if (_entries.Length < TARGET_ROUTE_CACHE_SIZE) _entries = new TargetRouteCacheEntry[TARGET_ROUTE_CACHE_SIZE];
            for (int i = 0; i < _entries.Length; i++)
            {
                // A new array holds structs with a null field; on later calls the existing fields
                // are kept and just sized.
                _entries[i].RouteField ??= new RoutePathfinder();
                _entries[i].RouteField.EnsureCapacity(path);
            }
        }

        public void Reset(NavGrid path)
        {
            for (int i = 0; i < _entries.Length; i++)
            {
                _entries[i].HasRoute = false;
                _entries[i].TargetAnchorIndex = UNSET_INDEX;
                _entries[i].RouteField.Reset(path);
            }
            _buildCount = 0;
            _buildFrame = 0;
            _cursor = 0;
        }

        /// <summary>
        /// Anchor, path version and route revision must all match. Outdated entries are not
        /// removed: they stop matching and wait to be overwritten.
        /// </summary>
        public bool TryGet(int targetAnchorIndex, int pathVersion, int routeRevision, out RoutePathfinder? routeField)
        {
            for (int i = 0; i < _entries.Length; i++)
            {
                ref TargetRouteCacheEntry entry = ref _entries[i];
                if (entry.HasRoute && entry.TargetAnchorIndex == targetAnchorIndex && entry.PathVersion == pathVersion
                    && entry.RouteRevision == routeRevision)
                {
                    routeField = entry.RouteField;
                    return true;
                }
            }
            routeField = null;
            return false;
        }

        /// <summary>Takes one build from this frame's budget; failed builds count too.</summary>
        public bool TryBeginBuild(int frame)
        {
            // A full count blocks only within its own frame. After four builds in frame 7 a fifth
            // is refused, while frame 8 starts again from zero.
            if (_buildFrame == frame && _buildCount >= TARGET_ROUTE_BUILD_BUDGET_PER_FRAME) return false;
            if (_buildFrame != frame)
            {
                _buildCount = 0;
                _buildFrame = frame;
            }
            _buildCount++;
            return true;
        }

        public RoutePathfinder BeginBuild()
        {
            ref TargetRouteCacheEntry entry = ref _entries[_cursor];
            // Cleared before the field is refilled, so TryGet cannot return it half built. The
            // field object is reused, so a reference kept from an earlier TryGet sees the new
            // contents.
            entry.HasRoute = false;
            return entry.RouteField;
        }

        /// <summary>The entry stays without route and the cursor stays on it.</summary>
        public void CancelBuild() => _entries[_cursor].HasRoute = false;

        public void CompleteBuild(int pathVersion, int routeRevision, int targetAnchorIndex)
        {
            ref TargetRouteCacheEntry entry = ref _entries[_cursor];
            entry.PathVersion = pathVersion;
            entry.RouteRevision = routeRevision;
            entry.TargetAnchorIndex = targetAnchorIndex;
            entry.HasRoute = true;
            // The cursor moves on here alone, after success, and wraps from 31 to 0.
            _cursor = (_cursor + 1) % _entries.Length;
        }

        /// <summary>Drops every field but keeps this frame's budget.</summary>
        public void Invalidate()
        {
            for (int i = 0; i < _entries.Length; i++) _entries[i].HasRoute = false;
            _cursor = 0;
        }

        /// <summary>
        /// A struct held in the array, so changes must go through a ref or the array element; a
        /// local copy would lose them.
        /// </summary>
        internal struct TargetRouteCacheEntry
        {
            public RoutePathfinder RouteField;
            public int PathVersion;
            public int RouteRevision;
            public int TargetAnchorIndex;
            public bool HasRoute;
        }
    }
}
