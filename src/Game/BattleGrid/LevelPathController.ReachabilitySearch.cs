namespace Bulwark.Game.BattleGrid;

public sealed partial class LevelPathController
{
    /// <summary>
    /// Whether nav nodes still reach the seed ring under a candidate wall, found by a best-first search from each
    /// node down the live field's distances. A wall rarely cuts a route, so the search mostly walks straight down and
    /// stops at the first seed instead of visiting the whole grid. Steps follow the gate rule both ways, so the
    /// answer is the one the reachability walk from the seeds gives.
    /// </summary>
    internal sealed class ReachabilitySearch
    {
        private int[] _visitStamps = [];
        private int[] _visitRuns = [];
        private int[] _heap = [];
        private int[] _heapKeys = [];
        private int[] _seedStamps = [];
        private int[] _descentStamps = [];
        private int _descentStamp;
        private bool[] _runReachedSeed = [];
        private int _visitStamp;
        private int _seedStamp;
        private int _runCount;

        public void EnsureCapacity(NavGrid path)
        {
            int n = path.NavCellCount;
            RouteArrays.EnsureCapacity(ref _visitStamps, n);
            RouteArrays.EnsureCapacity(ref _visitRuns, n);
            RouteArrays.EnsureCapacity(ref _heap, n);
            RouteArrays.EnsureCapacity(ref _heapKeys, n);
            RouteArrays.EnsureCapacity(ref _seedStamps, n);
            RouteArrays.EnsureCapacity(ref _descentStamps, n);
        }

        public void Reset()
        {
            Array.Clear(_visitStamps);
            Array.Clear(_seedStamps);
            Array.Clear(_descentStamps);
            _visitStamp = 0;
            _seedStamp = 0;
            _descentStamp = 0;
        }

        /// <summary>Starts a query under one candidate stamp; false when no seed is free, as the full walk answers.</summary>
        public bool TryBegin(NavGrid path, int candidateStamp)
        {
            if (!RoutePathfinder.TryGetRouteTargetSeedRange(path, candidateStamp, out int start, out int end)) return false;
            if (_visitStamp == int.MaxValue || _seedStamp == int.MaxValue || _descentStamp == int.MaxValue) Reset();
            _visitStamp++;
            _descentStamp++;
            _seedStamp++;
            _runCount = 0;
            RouteTarget[] targets = path.RouteTargets;
            bool any = false;
            for (int i = start; i < end; i++)
            {
                int node = targets[i].Index;
                if (path.IsNavBlocked(node, candidateStamp)) continue;
                _seedStamps[node] = _seedStamp;
                any = true;
            }
            return any;
        }

        /// <summary>
        /// The node reaches a seed of this query. Nodes met by an earlier search of the query answer as that search did.
        /// </summary>
        public bool Reaches(NavGrid path, RoutePathfinder liveField, int node, int candidateStamp)
        {
            if (path.IsNavBlocked(node, candidateStamp)) return false;
            if (_visitStamps[node] == _visitStamp) return _runReachedSeed[_visitRuns[node]];
            if (Descends(path, liveField, node, candidateStamp)) return true;
            int run = _runCount++;
            if (_runReachedSeed.Length <= run) Array.Resize(ref _runReachedSeed, Math.Max(4, _runReachedSeed.Length * 2));
            bool reached = Search(path, liveField, node, candidateStamp, run);
            _runReachedSeed[run] = reached;
            return reached;
        }

        /// <summary>
        /// The cheap first try: only steps that go down the live field, depth first. Finding a seed proves the way;
        /// getting stuck proves nothing, and the full search follows.
        /// </summary>
        private bool Descends(NavGrid path, RoutePathfinder liveField, int startNode, int candidateStamp)
        {
            if (!liveField.HasFiniteDistance(startNode)) return false;
            int[] stack = _heap;
            int count = 0;
            stack[count++] = startNode;
            _descentStamps[startNode] = _descentStamp;
            while (count > 0)
            {
                int node = stack[--count];
                if (_seedStamps[node] == _seedStamp) return true;
                int distance = liveField.GetRouteDistance(node);
                int entry = node * DIRECTION_COUNT;
                for (int d = 0; d < DIRECTION_COUNT; d++, entry++)
                {
                    int neighbour = path.NeighbourIndices[entry];
                    if (neighbour < 0 || _descentStamps[neighbour] == _descentStamp) continue;
                    if (liveField.GetRouteDistance(neighbour) != distance - GetDirectionMoveCost(d)) continue;
                    if (!RoutePathfinder.CanTraverseNavNeighbour(path, entry, candidateStamp)) continue;
                    _descentStamps[neighbour] = _descentStamp;
                    stack[count++] = neighbour;
                }
            }
            return false;
        }

        private bool Search(NavGrid path, RoutePathfinder liveField, int startNode, int candidateStamp, int run)
        {
            int count = 0;
            Visit(startNode, run);
            Push(ref count, startNode, Key(liveField, startNode));
            while (count > 0)
            {
                int node = Pop(ref count);
                if (_seedStamps[node] == _seedStamp) return true;
                int entry = node * DIRECTION_COUNT;
                for (int d = 0; d < DIRECTION_COUNT; d++, entry++)
                {
                    if (!RoutePathfinder.CanTraverseNavNeighbour(path, entry, candidateStamp)) continue;
                    int neighbour = path.NeighbourIndices[entry];
                    if (_visitStamps[neighbour] == _visitStamp)
                    {
                        // Joined a component an earlier search settled.
                        int other = _visitRuns[neighbour];
                        if (other != run) return _runReachedSeed[other];
                        continue;
                    }
                    Visit(neighbour, run);
                    Push(ref count, neighbour, Key(liveField, neighbour));
                }
            }
            return false;
        }

        private void Visit(int node, int run)
        {
            _visitStamps[node] = _visitStamp;
            _visitRuns[node] = run;
        }

        // Nodes the live field no longer reaches go last; the order only decides how soon a seed is met.
        private static int Key(RoutePathfinder liveField, int node) => liveField.GetRouteDistance(node);

        // ---- binary min-heap on the key ----

        private void Push(ref int count, int node, int key)
        {
            int slot = count++;
            while (slot > 0)
            {
                int parent = (slot - 1) >> 1;
                if (_heapKeys[parent] <= key) break;
                _heap[slot] = _heap[parent];
                _heapKeys[slot] = _heapKeys[parent];
                slot = parent;
            }
            _heap[slot] = node;
            _heapKeys[slot] = key;
        }

        private int Pop(ref int count)
        {
            int top = _heap[0];
            count--;
            if (count == 0) return top;
            int node = _heap[count];
            int key = _heapKeys[count];
            int slot = 0;
            while (true)
            {
                int child = 2 * slot + 1;
                if (child >= count) break;
                if (child + 1 < count && _heapKeys[child + 1] < _heapKeys[child]) child++;
                if (_heapKeys[child] >= key) break;
                _heap[slot] = _heap[child];
                _heapKeys[slot] = _heapKeys[child];
                slot = child;
            }
            _heap[slot] = node;
            _heapKeys[slot] = key;
            return top;
        }
    }
}
