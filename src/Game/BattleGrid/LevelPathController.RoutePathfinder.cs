/*
 * Finds shortest routes over the nav grid by running Dijkstra's algorithm outward from seed nodes
 * and then walking back down the distances. A build begins, settles nodes in steps under a budget,
 * and then computes turn costs in the settled order; only after that can a route be walked into
 * the path buffer. The blocking and the candidate stamp must stay the same between the steps of
 * one build. A separate breadth-first walk answers plain reachability under its own stamp.
 * Distances and marks count only while their stamp equals the field's current one, and stamp 0
 * means that nothing has been built.
 */
namespace Bulwark.Game.BattleGrid;

public sealed partial class LevelPathController
{
    /// <summary>
    /// One route field over the nav grid: distances to the nearest seed, reachability, turn costs per heading
    /// and the buffer of the last route walked down it. Builds only advance stamps, so nothing is cleared per build.
    /// </summary>
    internal sealed class RoutePathfinder
    {
        /// <summary>
        /// Costs are whole numbers, with 1414 standing for 1000 times the square root of 2. The
        /// route walk finds its neighbours by exact equality of distances, which rounding in
        /// floating point would break.
        /// </summary>
        public const int ORTHOGONAL_MOVE_COST = 1000;
        public const int DIAGONAL_MOVE_COST = 1414;
        public const int UNREACHABLE_DISTANCE = int.MaxValue;
        /// <summary>
        /// Far enough below int.MaxValue that adding one turn to it cannot overflow.
        /// </summary>
        public const int UNREACHABLE_TURN_COST = (1 << 29) - 1;

        private const int UNBOUNDED_BUDGET = int.MaxValue;

        /// <summary>
        /// An entry has meaning only where _distanceStamps holds the current stamp; elsewhere it is
        /// left over from an earlier build.
        /// </summary>
        private int[] _distances = [];
        private int[] _distanceStamps = [];
        // Keys of distance in the high half and node in the low: one compare gives the (distance, node) order.
        private long[] _heap = [];
        private int _distanceHeapCount;
        /// <summary>
        /// Slot of each node in the heap, with 0 for a node that is not in it.
        /// </summary>
        private int[] _heapPositions = [];
        private int[] _heapPositionStamps = [];
        /// <summary>
        /// Nodes in the order they were settled, so by rising distance; the turn costs depend on
        /// this order.
        /// </summary>
        private int[] _queue = [];
        private int _distanceReachableCount;
        // The reachability walk keeps its own queue: the turn costs of a distance field may be rebuilt from its
        // settled order after a reachability walk has run in the same field.
        private int[] _reachabilityQueue = [];
        private int[] _reachableStamps = [];
        /// <summary>
        /// DIRECTION_COUNT entries per node and no stamp of their own, so they may be read only for
        /// nodes that the current distance build reached.
        /// </summary>
        private int[] _turnCosts = [];
        private int _turnCostCursor;
        private int _turnCostReachableCount;
        private int[] _pathBuffer = [];
        /// <summary>
        /// Positions in _pathBuffer, not node indices, of the checkpoints on the last route.
        /// </summary>
        private int[] _hardCheckpointRawIndices = [];
        private int _hardCheckpointCount;
        private int _routeFieldStamp;
        private int _reachabilityFieldStamp;
        // Names the field's present contents across all fields; routes smoothed from it are shared under this name.
        private int _buildSerial;
        /// <summary>
        /// One counter for all instances, so two fields do not get the same name even when they are
        /// built in turn.
        /// </summary>
        private static int s_lastBuildSerial;

        public int RouteFieldStamp => _routeFieldStamp;
        /// <summary>0 until a build starts; any distance or turn-cost build gives a new one.</summary>
        public int BuildSerial => _buildSerial;
        public int ReachabilityFieldStamp => _reachabilityFieldStamp;
        public int HardCheckpointCount => _hardCheckpointCount;
        public int DistanceReachableCount => _distanceReachableCount;
        public int RouteBufferLength => _pathBuffer.Length;

        public void EnsureCapacity(NavGrid owner)
        {
            int n = owner.NavCellCount;
            RouteArrays.EnsureCapacity(ref _distances, n);
            RouteArrays.EnsureCapacity(ref _distanceStamps, n);
            // One entry more than there are nodes, because the heap starts at slot 1. A node holds
            // at most one slot, so this is enough.
            RouteArrays.EnsureCapacity(ref _heap, n + 1);
            RouteArrays.EnsureCapacity(ref _heapPositions, n);
            RouteArrays.EnsureCapacity(ref _heapPositionStamps, n);
            RouteArrays.EnsureCapacity(ref _queue, n);
            RouteArrays.EnsureCapacity(ref _reachableStamps, n);
            RouteArrays.EnsureCapacity(ref _reachabilityQueue, n);
            RouteArrays.EnsureCapacity(ref _turnCosts, n * DIRECTION_COUNT);
            RouteArrays.EnsureCapacity(ref _pathBuffer, n);
            RouteArrays.EnsureCapacity(ref _hardCheckpointRawIndices, n);
        }

        public void Reset(NavGrid owner)
        {
            int n = owner.NavCellCount;
            // The stamps start again at 0 below, so old marks have to go, or a later build that
            // reaches the same number would take them for its own. The distances themselves can
            // stay.
            Array.Clear(_distanceStamps, 0, Math.Min(n, _distanceStamps.Length));
            Array.Clear(_heapPositionStamps, 0, Math.Min(n, _heapPositionStamps.Length));
            Array.Clear(_reachableStamps, 0, Math.Min(n, _reachableStamps.Length));
            _routeFieldStamp = 0;
            _reachabilityFieldStamp = 0;
            _hardCheckpointCount = 0;
            _distanceHeapCount = 0;
            _distanceReachableCount = 0;
            _turnCostCursor = 0;
            _turnCostReachableCount = 0;
            // Serial 0 keeps routes from being shared until the next build. The static counter is
            // not restarted, so names given out before the reset are not handed out again right
            // away.
            _buildSerial = 0;
        }

        /// <summary>Exchanges every array and counter with another field, so a finished candidate can go live.</summary>
        public void SwapState(RoutePathfinder other)
        {
            // Swaps references and counters without copying nodes. A new field of this class must
            // be added here too, since arrays paired with the stamp of the other instance would be
            // misread.
            RouteArrays.Swap(ref _distances, ref other._distances);
            RouteArrays.Swap(ref _distanceStamps, ref other._distanceStamps);
            RouteArrays.Swap(ref _heap, ref other._heap);
            RouteArrays.Swap(ref _distanceHeapCount, ref other._distanceHeapCount);
            RouteArrays.Swap(ref _heapPositions, ref other._heapPositions);
            RouteArrays.Swap(ref _heapPositionStamps, ref other._heapPositionStamps);
            RouteArrays.Swap(ref _queue, ref other._queue);
            RouteArrays.Swap(ref _distanceReachableCount, ref other._distanceReachableCount);
            RouteArrays.Swap(ref _reachableStamps, ref other._reachableStamps);
            RouteArrays.Swap(ref _reachabilityQueue, ref other._reachabilityQueue);
            RouteArrays.Swap(ref _turnCosts, ref other._turnCosts);
            RouteArrays.Swap(ref _turnCostCursor, ref other._turnCostCursor);
            RouteArrays.Swap(ref _turnCostReachableCount, ref other._turnCostReachableCount);
            RouteArrays.Swap(ref _pathBuffer, ref other._pathBuffer);
            RouteArrays.Swap(ref _hardCheckpointRawIndices, ref other._hardCheckpointRawIndices);
            RouteArrays.Swap(ref _hardCheckpointCount, ref other._hardCheckpointCount);
            RouteArrays.Swap(ref _routeFieldStamp, ref other._routeFieldStamp);
            RouteArrays.Swap(ref _reachabilityFieldStamp, ref other._reachabilityFieldStamp);
            // The serial travels with the contents it names, so routes already smoothed from this
            // field can still be found after the swap.
            RouteArrays.Swap(ref _buildSerial, ref other._buildSerial);
        }

        // ---- accessors ----

        public int GetRouteBufferNode(int i) => _pathBuffer[i];

        public int GetHardCheckpointRawIndex(int i) => _hardCheckpointRawIndices[i];

        /// <summary>Node settled at position i of the last distance build.</summary>
        public int GetQueueNode(int i) => _queue[i];

        public int GetRouteDistance(int node)
        {
            // Cleared stamp entries are 0 as well, so without the test for 0 each node of a reset
            // field would seem to have a distance.
            int stamp = _routeFieldStamp;
            return stamp != 0 && _distanceStamps[node] == stamp ? _distances[node] : UNREACHABLE_DISTANCE;
        }

        /// <summary>
        /// The range check makes UNSET_INDEX-like negative values and indices past the arrays
        /// answer false instead of throwing.
        /// </summary>
        public bool HasFiniteDistance(int node) =>
            (uint)node < (uint)_distanceStamps.Length && GetRouteDistance(node) != UNREACHABLE_DISTANCE;

        public bool IsReachableNavNode(int node)
        {
            int stamp = _reachabilityFieldStamp;
            return stamp != 0 && (uint)node < (uint)_reachableStamps.Length && _reachableStamps[node] == stamp;
        }

        /// <summary>
        /// Needs a begun build: under stamp 0 the value would be stored but still read as
        /// unreachable.
        /// </summary>
        public void SetRouteDistance(int node, int distance)
        {
            _distances[node] = distance;
            _distanceStamps[node] = _routeFieldStamp;
        }

        public void SetReachableNavNode(int node) => _reachableStamps[node] = _reachabilityFieldStamp;

        public int GetHeapPosition(int node)
        {
            int stamp = _routeFieldStamp;
            return stamp != 0 && _heapPositionStamps[node] == stamp ? _heapPositions[node] : 0;
        }

        public void SetHeapPosition(int node, int slot)
        {
            _heapPositions[node] = slot;
            _heapPositionStamps[node] = _routeFieldStamp;
        }

        /// <summary>
        /// The heading is the one the walker arrives with, not the one it leaves by. Neither node
        /// nor heading is checked here.
        /// </summary>
        public int GetTurnCost(int node, int direction) => _turnCosts[node * DIRECTION_COUNT + direction];

        /// <summary>Test hook: puts both stamps where the next build wraps them.</summary>
        internal void SetStampsForTests(int routeFieldStamp, int reachabilityFieldStamp)
        {
            _routeFieldStamp = routeFieldStamp;
            _reachabilityFieldStamp = reachabilityFieldStamp;
        }

        /// <summary>Test hook: a hand-made raw route with its checkpoint positions.</summary>
        internal void SetRouteBufferForTests(int[] nodes, int[] hardCheckpointRawIndices)
        {
            // Nothing is kept on growth because the copy on the next line replaces the contents.
            EnsurePathBufferCapacity(nodes.Length, 0);
            nodes.CopyTo(_pathBuffer, 0);
            _hardCheckpointCount = 0;
            foreach (int index in hardCheckpointRawIndices) AddHardCheckpoint(index);
        }

        /// <summary>
        /// Without the test for 0, nodes that no candidate has marked would match stamp 0 and count
        /// as blocked.
        /// </summary>
        private static bool IsBlocked(bool[] blocked, int[] candidates, int node, int candidateStamp) =>
            blocked[node] || (candidateStamp != 0 && candidates[node] == candidateStamp);

        /// <summary>The gate rule for one step: a diagonal may cut past one blocked corner but not squeeze between two.</summary>
        public static bool CanTraverseNavNeighbour(NavGrid owner, int entry, int candidateStamp)
        {
            // An entry is node * DIRECTION_COUNT + direction, and a negative neighbour means the
            // step leaves the grid.
            int neighbour = owner.NeighbourIndices[entry];
            if (neighbour < 0 || owner.IsNavBlocked(neighbour, candidateStamp)) return false;
            int gateA = owner.DiagonalGateAIndices[entry];
            // A negative first gate marks a step that has no corners to pass, so the free
            // neighbour is enough.
            if (gateA < 0) return true;
            int gateB = owner.DiagonalGateBIndices[entry];
            if (gateB < 0) return false;
            // With gate A blocked and gate B free the step is allowed; with both blocked it is
            // refused.
            return !(owner.IsNavBlocked(gateA, candidateStamp) && owner.IsNavBlocked(gateB, candidateStamp));
        }

        // ---- distance builds ----

        public bool TryBeginBuildRouteDistances(NavGrid owner, int candidateStamp)
        {
            // Begins before the seeds are looked for, so a failed begin leaves an empty field and
            // not the old one.
            BeginDistanceBuild();
            if (!TryGetRouteTargetSeedRange(owner, candidateStamp, out int start, out int end)) return false;
            bool pushed = false;
            RouteTarget[] targets = owner.RouteTargets;
            for (int i = start; i < end; i++)
            {
                int node = targets[i].Index;
                // The seed range can contain blocked targets, and a node that already has a
                // distance is a repeated target; both are passed over.
                if (owner.IsNavBlocked(node, candidateStamp) || GetRouteDistance(node) != UNREACHABLE_DISTANCE) continue;
                PushDistanceHeapNode(node, 0);
                pushed = true;
            }
            return pushed;
        }

        public bool TryBeginBuildRouteDistances(NavGrid owner, int targetIndex, int candidateStamp)
        {
            BeginDistanceBuild();
            // With a single target there is no ring to fall back on: if it is off the grid or
            // blocked, the build fails.
            if ((uint)targetIndex >= (uint)owner.NavCellCount || owner.IsNavBlocked(targetIndex, candidateStamp)) return false;
            PushDistanceHeapNode(targetIndex, 0);
            return true;
        }

        public RoutePreviewBuildStatus StepBuildRouteDistances(
            NavGrid owner, int candidateStamp, int nodeBudget, out int reachableCount, out int processedCount)
        {
            processedCount = 0;
            // An empty heap means that the build has finished or never got a seed. The settled
            // count tells the two apart, so calling again after completion is harmless.
            if (_distanceHeapCount == 0)
            {
                reachableCount = _distanceReachableCount;
                return _distanceReachableCount > 0 ? RoutePreviewBuildStatus.Complete : RoutePreviewBuildStatus.Invalid;
            }
            if (nodeBudget <= 0)
            {
                reachableCount = _distanceReachableCount;
                return RoutePreviewBuildStatus.Pending;
            }

            // PERF: the relaxation runs 8 times per node of every field; read the tables once.
            int[] neighbours = owner.NeighbourIndices;
            int[] gatesA = owner.DiagonalGateAIndices;
            int[] gatesB = owner.DiagonalGateBIndices;
            bool[] blocked = owner.Blocked;
            int[] candidates = owner.CandidateBlockedNodes;
            int[] distances = _distances;
            int[] stamps = _distanceStamps;
            int stamp = _routeFieldStamp;
            while (processedCount < nodeBudget && _distanceHeapCount > 0)
            {
                // Step costs are positive, so the smallest key in the heap can no longer be
                // improved and its distance is final. Equal distances settle by lower node index,
                // which keeps the order repeatable.
                int node = PopDistanceHeapNode();
                _queue[_distanceReachableCount++] = node;
                processedCount++;
                int distance = distances[node];
                int entry = node * DIRECTION_COUNT;
                for (int d = 0; d < DIRECTION_COUNT; d++, entry++)
                {
                    int neighbour = neighbours[entry];
                    // The same rule as CanTraverseNavNeighbour, written out over the local tables.
                    // The two must change together, or reachability and distances would disagree.
                    if (neighbour < 0 || IsBlocked(blocked, candidates, neighbour, candidateStamp)) continue;
                    int gateA = gatesA[entry];
                    if (gateA >= 0)
                    {
                        int gateB = gatesB[entry];
                        if (gateB < 0 || (IsBlocked(blocked, candidates, gateA, candidateStamp) && IsBlocked(blocked, candidates, gateB, candidateStamp)))
                            continue;
                    }
                    // Even directions are straight and odd ones diagonal. The result must agree
                    // with GetDirectionMoveCost, which the turn costs and the walk use to
                    // recognise a step of this build.
                    int next = distance + ((d & 1) == 0 ? ORTHOGONAL_MOVE_COST : DIAGONAL_MOVE_COST);
                    // A foreign stamp means that the node is reached for the first time. A node
                    // first offered 3414 diagonally from a neighbour at 2000 drops to 3000 when
                    // another neighbour at 2000 reaches it straight; an equal offer changes
                    // nothing.
                    if (stamps[neighbour] != stamp || next < distances[neighbour]) PushDistanceHeapNode(neighbour, next);
                }
            }

            reachableCount = _distanceReachableCount;
            // Nodes left in the heap mean that the budget ran out, and the next call carries on
            // from there.
            if (_distanceHeapCount > 0) return RoutePreviewBuildStatus.Pending;
            return _distanceReachableCount > 0 ? RoutePreviewBuildStatus.Complete : RoutePreviewBuildStatus.Invalid;
        }

        public bool TryBuildRouteDistances(NavGrid owner, int candidateStamp, out int reachableCount)
        {
            if (!TryBeginBuildRouteDistances(owner, candidateStamp))
            {
                reachableCount = 0;
                return false;
            }
            // The budget cannot run out here, so the result is Complete or Invalid and never
            // Pending.
            return StepBuildRouteDistances(owner, candidateStamp, UNBOUNDED_BUDGET, out reachableCount, out _)
                == RoutePreviewBuildStatus.Complete;
        }

        public bool TryBuildRouteDistances(NavGrid owner, int targetIndex, int candidateStamp, out int reachableCount)
        {
            if (!TryBeginBuildRouteDistances(owner, targetIndex, candidateStamp))
            {
                reachableCount = 0;
                return false;
            }
            return StepBuildRouteDistances(owner, candidateStamp, UNBOUNDED_BUDGET, out reachableCount, out _)
                == RoutePreviewBuildStatus.Complete;
        }

        /// <summary>
        /// Wraps to 1 and not to 0, because 0 is the mark of a field that was never built.
        /// </summary>
        private void AdvanceBuildSerial() => _buildSerial = s_lastBuildSerial = s_lastBuildSerial == int.MaxValue ? 1 : s_lastBuildSerial + 1;

        private void BeginDistanceBuild()
        {
            // The name changes before the contents do, so routes smoothed from the old contents
            // are not found under this field any more.
            AdvanceBuildSerial();
            AdvanceRouteFieldStamp();
            _distanceHeapCount = 0;
            _distanceReachableCount = 0;
        }

        private void AdvanceRouteFieldStamp()
        {
            // After int.MaxValue the stamps count up from 1 again, so marks left by early builds
            // would match. Both arrays under this stamp are cleared once at that point.
            if (_routeFieldStamp == int.MaxValue)
            {
                Array.Clear(_distanceStamps);
                Array.Clear(_heapPositionStamps);
                _routeFieldStamp = 0;
            }
            _routeFieldStamp++;
        }

        private void AdvanceReachabilityFieldStamp()
        {
            // The reachability marks wrap on their own, as their stamp advances independently of
            // the distance stamp.
            if (_reachabilityFieldStamp == int.MaxValue)
            {
                Array.Clear(_reachableStamps);
                _reachabilityFieldStamp = 0;
            }
            _reachabilityFieldStamp++;
        }

        /// <summary>The innermost ring that still has a free target seeds the field.</summary>
        public static bool TryGetRouteTargetSeedRange(NavGrid owner, int candidateStamp, out int start, out int end)
        {
            RouteTarget[] targets = owner.RouteTargets;
            int count = owner.RouteTargetCount;
            int i = 0;
            while (i < count && owner.IsNavBlocked(targets[i].Index, candidateStamp)) i++;
            if (i == count)
            {
                start = 0;
                end = 0;
                return false;
            }
            // Relies on the targets being ordered from the innermost ring outward with each ring
            // in one run; the loop below stops at the first other ring.
            int ring = targets[i].Ring;
            start = i;
            end = i + 1;
            for (int j = i + 1; j < count && targets[j].Ring == ring; j++)
            {
                // The end is moved past free targets only. With a ring at 4 to 7 that is free,
                // blocked, free, blocked, the range is 4 to 7 exclusive and still holds the
                // blocked target 5, so callers test each node again.
                if (!owner.IsNavBlocked(targets[j].Index, candidateStamp)) end = j + 1;
            }
            return true;
        }

        // ---- indexed binary heap (slots 1..count) with decrease-key ----

        private void PushDistanceHeapNode(int node, int distance)
        {
            // Stores the new distance and its stamp, which mark the node as reached for the
            // relaxation that comes after.
            SetRouteDistance(node, distance);
            int slot = GetHeapPosition(node);
            // Slot 0 means a new node, which is appended. A node already in the heap keeps its
            // slot and can only rise, since it is pushed again only with a smaller distance.
            if (slot == 0)
            {
                slot = ++_distanceHeapCount;
                // Stamps the position here because the sifts write _heapPositions directly and
                // leave the stamps alone.
                SetHeapPosition(node, slot);
            }
            SiftUp(slot, HeapKey(distance, node));
        }

        private int PopDistanceHeapNode()
        {
            // Reads slot 1 without a check, so the heap must not be empty; the caller's loop tests
            // that.
            int top = HeapNode(_heap[1]);
            SetHeapPosition(top, 0);
            // The last key leaves its slot and is sifted down from the root. When the popped node
            // was the only one, nothing is left to place.
            long last = _heap[_distanceHeapCount];
            _distanceHeapCount--;
            if (_distanceHeapCount > 0) SiftDown(1, last);
            return top;
        }

        /// <summary>
        /// Distance 1000 and node 7 give 4294967296007, which sorts after node 5 at the same
        /// distance and before any node at 1001. Distances are not negative, so the sign bit stays
        /// clear.
        /// </summary>
        private static long HeapKey(int distance, int node) => ((long)distance << 32) | (uint)node;

        private static int HeapNode(long key) => (int)(key & 0xFFFFFFFFL);

        private void SiftUp(int slot, long key)
        {
            long[] heap = _heap;
            int[] positions = _heapPositions;
            while (slot > 1)
            {
                // The key is held aside while larger parents move down, and is written once at the
                // end. The parent of slot 5 is slot 2.
                int parent = slot >> 1;
                long parentKey = heap[parent];
                if (parentKey <= key) break;
                heap[slot] = parentKey;
                positions[HeapNode(parentKey)] = slot;
                slot = parent;
            }
            heap[slot] = key;
            positions[HeapNode(key)] = slot;
        }

        private void SiftDown(int slot, long key)
        {
            long[] heap = _heap;
            int[] positions = _heapPositions;
            // The count has already been lowered by the pop, so the slot that the last key came
            // from is not looked at as a child.
            int count = _distanceHeapCount;
            while (true)
            {
                int child = slot << 1;
                if (child > count) break;
                long childKey = heap[child];
                // Takes the smaller child so that it may stand above its sibling. Slot 2 has
                // children 4 and 5, and with a count of 4 there is only slot 4 to compare.
                if (child + 1 <= count && heap[child + 1] < childKey)
                {
                    child++;
                    childKey = heap[child];
                }
                if (childKey >= key) break;
                heap[slot] = childKey;
                positions[HeapNode(childKey)] = slot;
                slot = child;
            }
            heap[slot] = key;
            positions[HeapNode(key)] = slot;
        }

        // ---- reachability ----

        /// <summary>Breadth-first connectivity from the seed ring, no distances: the cheap wall check.</summary>
        public bool TryBuildReachabilityField(NavGrid owner, int candidateStamp)
        {
            // Advancing first empties the old result, so if no seed is free each node reads as not
            // reachable.
            AdvanceReachabilityFieldStamp();
            if (!TryGetRouteTargetSeedRange(owner, candidateStamp, out int start, out int end)) return false;
            RouteTarget[] targets = owner.RouteTargets;
            int count = 0;
            for (int i = start; i < end; i++)
            {
                int node = targets[i].Index;
                // Skips blocked targets inside the seed range and repeated nodes.
                if (owner.IsNavBlocked(node, candidateStamp) || _reachableStamps[node] == _reachabilityFieldStamp) continue;
                _reachableStamps[node] = _reachabilityFieldStamp;
                _reachabilityQueue[count++] = node;
            }
            if (count == 0) return false;

            int[] neighbours = owner.NeighbourIndices;
            // The array serves as a queue: head chases count while new nodes are appended. Nodes
            // are marked before they are queued, so none enters twice and one entry per node is
            // enough.
            for (int head = 0; head < count; head++)
            {
                int entry = _reachabilityQueue[head] * DIRECTION_COUNT;
                for (int d = 0; d < DIRECTION_COUNT; d++, entry++)
                {
                    if (!CanTraverseNavNeighbour(owner, entry, candidateStamp)) continue;
                    int neighbour = neighbours[entry];
                    if (_reachableStamps[neighbour] == _reachabilityFieldStamp) continue;
                    _reachableStamps[neighbour] = _reachabilityFieldStamp;
                    _reachabilityQueue[count++] = neighbour;
                }
            }
            return true;
        }

        // ---- turn costs ----

        public void BeginBuildTurnCosts(int reachableCount)
        {
            // Turn costs decide between equally short routes, so a rebuild can change the walk and
            // needs a new name.
            AdvanceBuildSerial();
            _turnCostCursor = 0;
            // The count should come from the last distance build of this instance, because it says
            // how many entries of _queue are valid. The clamp only keeps it inside the array.
            _turnCostReachableCount = Math.Clamp(reachableCount, 0, _queue.Length);
        }

        public RoutePreviewBuildStatus StepBuildTurnCosts(NavGrid owner, int nodeBudget, out int processedCount)
        {
            processedCount = 0;
            int remaining = _turnCostReachableCount - _turnCostCursor;
            if (remaining <= 0) return RoutePreviewBuildStatus.Complete;
            if (nodeBudget <= 0) return RoutePreviewBuildStatus.Pending;
            // Taking the smaller value first also keeps the sum on the next line from overflowing
            // when the budget is int.MaxValue.
            int steps = Math.Min(nodeBudget, remaining);
            int end = _turnCostCursor + steps;
            // Follows the settled order, since the cost of a node is taken from neighbours nearer
            // the seed, which must be finished by then.
            for (int i = _turnCostCursor; i < end; i++) BuildNodeTurnCosts(owner, _queue[i]);
            _turnCostCursor = end;
            processedCount = steps;
            return _turnCostCursor >= _turnCostReachableCount ? RoutePreviewBuildStatus.Complete : RoutePreviewBuildStatus.Pending;
        }

        public void BuildTurnCosts(NavGrid owner, int reachableCount)
        {
            BeginBuildTurnCosts(reachableCount);
            StepBuildTurnCosts(owner, UNBOUNDED_BUDGET, out _);
        }

        /// <summary>
        /// Fewest heading changes left on a shortest route for a walker arriving heading d: straight on is free
        /// while that step stays on a shortest route, any other heading costs one change more.
        /// </summary>
        private void BuildNodeTurnCosts(NavGrid owner, int node)
        {
            int baseEntry = node * DIRECTION_COUNT;
            int distance = _distances[node];
            // A seed ends the route, so no turns remain whatever the heading.
            if (distance == 0)
            {
                for (int d = 0; d < DIRECTION_COUNT; d++) _turnCosts[baseEntry + d] = 0;
                return;
            }

            int[] neighbours = owner.NeighbourIndices;
            int[] distances = _distances;
            int[] stamps = _distanceStamps;
            int[] turnCosts = _turnCosts;
            int stamp = _routeFieldStamp;
            // Best cost over all headings plus one for the turn into it. It is complete only after
            // the first loop, so capping the entries needs a second one.
            int turned = UNREACHABLE_TURN_COST;
            for (int d = 0; d < DIRECTION_COUNT; d++)
            {
                int straight = UNREACHABLE_TURN_COST;
                int neighbour = neighbours[baseEntry + d];
                if (neighbour >= 0 && stamps[neighbour] == stamp)
                {
                    int neighbourDistance = distances[neighbour];
                    // The step lies on a shortest route exactly when its cost accounts for the
                    // whole difference: from 2414, a straight step must lead to 1414.
                    if (neighbourDistance != UNREACHABLE_DISTANCE && distance - GetDirectionMoveCost(d) == neighbourDistance)
                        straight = Math.Min(turnCosts[neighbour * DIRECTION_COUNT + d], UNREACHABLE_TURN_COST);
                }
                turnCosts[baseEntry + d] = straight;
                if (straight + 1 < turned) turned = straight + 1;
            }
            for (int d = 0; d < DIRECTION_COUNT; d++)
            {
                // Turning at once can beat going straight. If straight costs are 2 for one heading
                // and 0 for another, turned is 1, so the first heading drops to 1 and the second
                // stays at 0.
                if (turnCosts[baseEntry + d] > turned) turnCosts[baseEntry + d] = turned;
            }
        }

        // ---- routes ----

        /// <summary>Next node down the field: fewest remaining turns, ties to the lower node index.</summary>
        public bool TryGetNextRouteNode(NavGrid owner, int index, int previousDirection, out int nextDirection, out int nextIndex)
        {
            nextDirection = DIRECTION_NONE;
            nextIndex = UNSET_INDEX;
            // An unreached node has no next step. Neither has a seed, as no neighbour can have a
            // distance below 0; the walk therefore tests for distance 0 itself.
            int distance = GetRouteDistance(index);
            if (distance == UNREACHABLE_DISTANCE) return false;
            int[] neighbours = owner.NeighbourIndices;
            int best = UNREACHABLE_TURN_COST;
            int entry = index * DIRECTION_COUNT;
            for (int d = 0; d < DIRECTION_COUNT; d++, entry++)
            {
                int neighbour = neighbours[entry];
                if (neighbour < 0) continue;
                int neighbourDistance = GetRouteDistance(neighbour);
                if (neighbourDistance == UNREACHABLE_DISTANCE || distance - GetDirectionMoveCost(d) != neighbourDistance) continue;
                // Reads the cost at the neighbour for heading d, because that is the heading the
                // walker arrives there with.
                int cost = _turnCosts[neighbour * DIRECTION_COUNT + d];
                // A change of heading counts as one turn, while the first step has no previous
                // heading and is free. Going straight at cost 1 ties with turning toward cost 0,
                // and the lower node index then decides.
                if (previousDirection != DIRECTION_NONE && previousDirection != d) cost++;
                if (cost >= UNREACHABLE_TURN_COST) continue;
                // Before a first choice, best is UNREACHABLE_TURN_COST and larger costs were
                // skipped above, so the tie branch compares against a real nextIndex.
                if (cost < best || (cost == best && neighbour < nextIndex))
                {
                    best = cost;
                    nextIndex = neighbour;
                    nextDirection = d;
                }
            }
            return nextIndex != UNSET_INDEX;
        }

        public bool TryBuildRouteBuffer(NavGrid owner, int startIndex, out int count)
        {
            count = 0;
            // The checkpoints belong to the route in the buffer, so those of the previous route go
            // with it.
            _hardCheckpointCount = 0;
            return TryAppendRouteBuffer(owner, this, startIndex, false, ref count);
        }

        /// <summary>Appends the walk down routeField (maybe another instance) to this buffer, up to the first seed.</summary>
        public bool TryAppendRouteBuffer(NavGrid owner, RoutePathfinder routeField, int startIndex, bool skipFirstNode, ref int count)
        {
            if ((uint)startIndex >= (uint)owner.NavCellCount || !routeField.HasFiniteDistance(startIndex)) return false;
            int current = startIndex;
            // Each leg starts without a heading, so a turn at the join between two legs is not
            // counted.
            int previousDirection = DIRECTION_NONE;
            while (true)
            {
                // A first pass without skipping stores the start itself; later passes step before
                // they store. A second leg skips its start because the previous leg already ended
                // on that node.
                if (skipFirstNode)
                {
                    // Distance falls with each step, so the walk ends at a seed. A start that is a
                    // seed is stored once, or adds nothing when it is skipped.
                    if (routeField.GetRouteDistance(current) == 0) return true;
                    if (!routeField.TryGetNextRouteNode(owner, current, previousDirection, out int direction, out int next)) return false;
                    previousDirection = direction;
                    current = next;
                }
                EnsurePathBufferCapacity(count + 1, count);
                // The count grows as nodes are stored, so after a failed walk it covers a partial
                // route that the caller must drop.
                _pathBuffer[count++] = current;
                skipFirstNode = true;
            }
        }

        public bool TryBuildRoutePlanToBase(
            NavGrid owner, int startIndex, RouteCheckpoint[] checkpoints, int checkpointCount, int candidateStamp,
            RoutePathfinder finalRouteField, out int count) =>
            TryBuildRoutePlanToBase(owner, startIndex, checkpoints, checkpointCount, candidateStamp, finalRouteField, false, out count);

        /// <summary>
        /// With firstFieldReady the instance already holds the finished field toward checkpoint 0 under this stamp,
        /// so it is not built a second time.
        /// </summary>
        public bool TryBuildRoutePlanToBase(
            NavGrid owner, int startIndex, RouteCheckpoint[] checkpoints, int checkpointCount, int candidateStamp,
            RoutePathfinder finalRouteField, bool firstFieldReady, out int count)
        {
            count = 0;
            _hardCheckpointCount = 0;
            int start = startIndex;
            for (int i = 0; i < checkpointCount; i++)
            {
                int target = owner.GetGridNavIndex(checkpoints[i].Position);
                if (i > 0 || !firstFieldReady)
                {
                    // Replaces the field of this instance but not its path buffer, so legs already
                    // walked survive. finalRouteField must be another instance, or its contents
                    // would be lost here.
                    if (!TryBuildRouteDistances(owner, target, candidateStamp, out int reachable)) return false;
                    BuildTurnCosts(owner, reachable);
                }
                // A count above 0 means that the previous leg has already stored this start node.
                if (!TryAppendRouteBuffer(owner, this, start, count > 0, ref count)) return false;
                // The leg ended on the checkpoint, so it is the last node stored. After a first
                // leg of 5 nodes the index is 4, and the next leg continues at 5.
                AddHardCheckpoint(count - 1);
                start = target;
            }
            // The last leg ends at a seed of the final field and adds no hard checkpoint. With no
            // checkpoints at all it is the whole route and stores its own start.
            return TryAppendRouteBuffer(owner, finalRouteField, start, count > 0, ref count);
        }

        /// <summary>
        /// This instance is the field to the base and receives both legs in its buffer;
        /// checkpointRouteField is only read. That field must be seeded at the checkpoint, or the
        /// two legs would not join.
        /// </summary>
        public bool TryBuildRoutePlanToBaseViaCheckpoint(
            NavGrid owner, int startIndex, RoutePathfinder checkpointRouteField, RouteCheckpoint checkpoint, out int count)
        {
            count = 0;
            _hardCheckpointCount = 0;
            if (!TryAppendRouteBuffer(owner, checkpointRouteField, startIndex, false, ref count)) return false;
            AddHardCheckpoint(count - 1);
            // Skips its first node unconditionally, because a successful first leg has stored at
            // least one node and ended on the checkpoint.
            return TryAppendRouteBuffer(owner, this, owner.GetGridNavIndex(checkpoint.Position), true, ref count);
        }

        private void AddHardCheckpoint(int rawIndex)
        {
            // Grows a full array by doubling, with a floor of 4 so that an empty one can grow at
            // all.
            if (_hardCheckpointCount == _hardCheckpointRawIndices.Length)
                Array.Resize(ref _hardCheckpointRawIndices, Math.Max(4, _hardCheckpointRawIndices.Length * 2));
            _hardCheckpointRawIndices[_hardCheckpointCount++] = rawIndex;
        }

        /// <summary>
        /// The keep argument is the number of leading entries that must survive growth; anything
        /// after them is dropped.
        /// </summary>
        private void EnsurePathBufferCapacity(int needed, int keep)
        {
            if (_pathBuffer.Length >= needed) return;
            // Starts from 4 when empty, since doubling 0 would never end. A length of 4 with 9
            // needed goes to 8 and then 16, so appending one node at a time seldom copies.
            int length = _pathBuffer.Length == 0 ? 4 : _pathBuffer.Length;
            while (length < needed) length *= 2;
            int[] grown = new int[length];
            Array.Copy(_pathBuffer, grown, keep);
            _pathBuffer = grown;
        }
    }
}
