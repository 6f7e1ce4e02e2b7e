/*
 * Chooses the nav nodes where routes begin or are anchored, working on the X/Z plane.
 * TryResolveRoutePlanStart tests whether the walker's position is clear, then searches near it,
 * near its clamped node when it is beyond the grid, or in widening rings when it stands in a wall.
 * TryFindRouteAnchor does a similar local search for a moving target, but without consulting a
 * route field. Both rest on the rounding and clearance helpers above them. The route field must
 * already hold its distances, because nodes without one are rejected. No fields are assigned here;
 * results travel through out and ref parameters.
 */
using System.Numerics;

namespace Bulwark.Game.BattleGrid;

public sealed partial class LevelPathController
{
    // Squared distances closer than this count as equal in the nearest-node searches.
    private const float NEAREST_SCORE_TOLERANCE = 0.01f;

    // ---- rounding ----

    internal bool IsInsideGridBounds(Vector3 p) =>
        p.X >= _gridMinX && p.Z >= _gridMinZ && p.X <= _gridMaxX && p.Z <= _gridMaxZ;

    /// <summary>
    /// Serves both the nav lattice and the tile grid, which share the nav origin and differ in step
    /// and size. On failure the coordinates are 0, 0, which is also a real cell, so callers must
    /// check the result before using them.
    /// </summary>
    internal bool TryGetNearestCoords(Vector3 p, float inverseStep, int width, int height, out int x, out int y)
    {
        // Comparisons with NaN are false, so a NaN coordinate fails the edge test.
        if (!IsInsideGridBounds(p))
        {
            x = 0;
            y = 0;
            return false;
        }
        x = RoundClamped(p.X - _navOriginX, inverseStep, width);
        y = RoundClamped(p.Z - _navOriginZ, inverseStep, height);
        return true;
    }

    internal bool TryGetNearestNavCoords(Vector3 p, out int x, out int y) =>
        TryGetNearestCoords(p, _navStepInverse, _navWidth, _navHeight, out x, out y);

    internal bool TryGetNearestGridCoords(Vector3 p, out int x, out int y) =>
        TryGetNearestCoords(p, _tileSizeInverse, _width, _height, out x, out y);

    /// <summary>
    /// Has no bounds test and cannot fail: a point beyond the grid gets the closest edge node on
    /// each axis. The outside start search and the anchor search depend on this.
    /// </summary>
    internal void GetClampedNavCoords(Vector3 p, out int x, out int y)
    {
        x = RoundClamped(p.X - _navOriginX, _navStepInverse, _navWidth);
        y = RoundClamped(p.Z - _navOriginZ, _navStepInverse, _navHeight);
    }

    /// <summary>
    /// Turns an offset from the origin into an index from 0 to size - 1. With a step of 0.5
    /// (inverse 2) and size 10, an offset of 1.3 scales to 2.6 and gives 3, while an offset of 7
    /// scales to 14 and gives 9.
    /// </summary>
    private static int RoundClamped(float offset, float inverseStep, int size)
    {
        float scaled = MathF.Round(offset * inverseStep, MidpointRounding.ToEven);
        // Written as a negated comparison so that NaN also lands on 0.
        if (!(scaled > 0f)) return 0;
        // Clamping happens while the value is still a float, so a huge or infinite offset never
        // reaches the integer cast.
        if (scaled >= size - 1) return size - 1;
        return (int)scaled;
    }

    // ---- clearance ----

    internal bool IsLocalPositionClear(Vector3 p, int candidateStamp)
    {
        // A position beyond the grid is reported as not clear here; IsRouteTargetPositionClear
        // turns that answer round for its callers.
        if (!TryGetNearestGridCoords(p, out int cx, out int cy)) return false;
        int nearest = cx + cy * _width;
        // Shortcut for open ground: when neither the stored flags nor the candidate placement
        // touch this neighbourhood, the cell scan below is skipped. Both halves are needed, since
        // the candidate is tested separately from _blockedNear.
        if (!_blockedNear[nearest] && _wallPlacementState.IsCandidateNeighbourhoodFree(nearest, candidateStamp)) return true;
        // The window is the cell and its neighbours, cut at the grid edges so the index stays
        // valid. In corner cell 0, 0 it shrinks to two by two.
        int minX = Math.Max(0, cx - 1);
        int maxX = Math.Min(_width - 1, cx + 1);
        int minY = Math.Max(0, cy - 1);
        int maxY = Math.Min(_height - 1, cy + 1);
        for (int y = minY; y <= maxY; y++)
        {
            for (int x = minX; x <= maxX; x++)
            {
                int cell = x + y * _width;
                // A blocked cell in the window is not enough to fail; the position must also lie
                // within that cell's blocked bounds.
                if (IsGridCellBlocked(cell, candidateStamp) && IsInsideBlockedCellBounds(p, cell)) return false;
            }
        }
        return true;
    }

    /// <summary>Like the local test, but a position beyond the grid edges counts as clear.</summary>
    internal bool IsRouteTargetPositionClear(Vector3 p, int candidateStamp) =>
        !IsInsideGridBounds(p) || IsLocalPositionClear(p, candidateStamp);

    internal bool IsSegmentPositionClear(Vector3 p, int candidateStamp, bool routeTargetSegment) =>
        routeTargetSegment ? IsRouteTargetPositionClear(p, candidateStamp) : IsLocalPositionClear(p, candidateStamp);

    /// <summary>Samples at most half a nav step apart; the target form skips the start.</summary>
    internal bool IsSegmentClear(Vector3 from, Vector3 to, int candidateStamp, bool routeTargetSegment)
    {
        float dx = to.X - from.X;
        float dz = to.Z - from.Z;
        float length = MathF.Sqrt(dx * dx + dz * dz);
        // Twice the length in nav steps, rounded up, gives the number of intervals. A segment 1.2
        // steps long gives 2.4, so 3 intervals of 0.4 step. The minimum of 1 keeps the division
        // below valid when both ends coincide.
        int samples = Math.Max(1, (int)MathF.Ceiling(2f * length * _navStepInverse));
        float inverse = 1f / samples;
        // Both ends are included in the local form. The target form begins at 1, so a blocked
        // starting point does not by itself fail the segment.
        for (int i = routeTargetSegment ? 1 : 0; i <= samples; i++)
        {
            float t = i * inverse;
            var sample = new Vector3(from.X + dx * t, from.Y, from.Z + dz * t);
            if (!IsSegmentPositionClear(sample, candidateStamp, routeTargetSegment)) return false;
        }
        return true;
    }

    internal bool IsLocalSegmentClear(Vector3 from, Vector3 to, int candidateStamp) => IsSegmentClear(from, to, candidateStamp, false);

    internal bool IsRouteTargetSegmentClear(Vector3 from, Vector3 to, int candidateStamp) => IsSegmentClear(from, to, candidateStamp, true);

    internal bool IsRouteStartSegmentClear(Vector3 from, Vector3 to, int candidateStamp, bool routeTargetSegment) =>
        IsSegmentClear(from, to, candidateStamp, routeTargetSegment);

    /// <summary>
    /// Expresses a straight offset in the units of route distances, so the two can be added in
    /// EvaluateRouteStartCandidate. An offset of two nav steps costs twice ORTHOGONAL_MOVE_COST.
    /// </summary>
    internal int CalculateNavOffsetCost(Vector3 from, Vector3 to) =>
        (int)MathF.Round(MathF.Sqrt(GetSqrDistanceXZ(from, to)) * _navStepInverse * ORTHOGONAL_MOVE_COST, MidpointRounding.ToEven);

    internal static float GetSqrDistanceXZ(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X;
        float dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }

    internal static bool IsSameMovementPoint(Vector3 a, Vector3 b) => GetSqrDistanceXZ(a, b) <= MOVE_TARGET_REACHED_DISTANCE_SQR;

    /// <summary>
    /// Both limits are inclusive and clipped to the lattice. With centre 1, radius 3 and width 10,
    /// X runs from 0 to 4.
    /// </summary>
    internal void GetNavSearchBounds(int centerX, int centerY, int radius, out int minX, out int minY, out int maxX, out int maxY)
    {
        minX = Math.Max(0, centerX - radius);
        minY = Math.Max(0, centerY - radius);
        maxX = Math.Min(_navWidth - 1, centerX + radius);
        maxY = Math.Min(_navHeight - 1, centerY + radius);
    }

    // ---- route starts ----

    internal bool TryFindRouteStart(Vector3 p, int candidateStamp, RoutePathfinder routeField, out int index)
    {
        if (!TryGetNearestNavCoords(p, out int x, out int y))
        {
            index = UNSET_INDEX;
            return false;
        }
        int node = GetNavIndex(x, y);
        Vector3 position = _navPositions[node];
        // A walker practically on its nearest node takes that node without comparing costs,
        // provided it is reachable, unblocked and in clear line. Otherwise the area search
        // decides.
        if (GetSqrDistanceXZ(p, position) <= MOVE_TARGET_REACHED_DISTANCE_SQR
            && routeField.HasFiniteDistance(node)
            && !IsNavBlocked(node, candidateStamp)
            && IsLocalSegmentClear(p, position, candidateStamp))
        {
            index = node;
            return true;
        }
        return TryFindRouteStartInArea(p, candidateStamp, routeField, x, y, false, out index);
    }

    /// <summary>For a walker beyond the grid edge: the cheapest node it can see around its clamped node.</summary>
    internal bool TryFindOutsideRouteStart(Vector3 p, int candidateStamp, RoutePathfinder routeField, out int index)
    {
        GetClampedNavCoords(p, out int x, out int y);
        return TryFindRouteStartInArea(p, candidateStamp, routeField, x, y, true, out index);
    }

    /// <summary>
    /// Minimises the route distance plus the cost of walking to the node, so the winner need not be
    /// the nearest one. Returns false with UNSET_INDEX when no candidate in the square qualifies.
    /// </summary>
    internal bool TryFindRouteStartInArea(
        Vector3 p, int candidateStamp, RoutePathfinder routeField, int centerX, int centerY, bool routeTargetSegment, out int index)
    {
        index = UNSET_INDEX;
        long bestCost = long.MaxValue;
        GetNavSearchBounds(centerX, centerY, START_SEARCH_RADIUS, out int minX, out int minY, out int maxX, out int maxY);
        for (int y = minY; y <= maxY; y++)
        {
            for (int x = minX; x <= maxX; x++)
                EvaluateRouteStartCandidate(GetNavIndex(x, y), p, candidateStamp, routeField, routeTargetSegment, ref index, ref bestCost);
        }
        return index != UNSET_INDEX;
    }

    internal void EvaluateRouteStartCandidate(
        int candidateIndex, Vector3 p, int candidateStamp, RoutePathfinder routeField, bool routeTargetSegment,
        ref int index, ref long bestCost)
    {
        int distance = routeField.GetRouteDistance(candidateIndex);
        // The unreachable marker must be filtered out before the addition below, or it would be
        // treated as a real distance.
        if (distance == UNREACHABLE_DISTANCE || IsNavBlocked(candidateIndex, candidateStamp)) return;
        Vector3 position = _navPositions[candidateIndex];
        long cost = (long)distance + CalculateNavOffsetCost(p, position);
        // Equal costs go to the lower index, which keeps the choice independent of scan order.
        // Against a best of 30 at node 5, node 8 at 30 is dropped, while node 3 at 30 goes on to
        // the sight test.
        if (cost > bestCost || (cost == bestCost && candidateIndex >= index)) return;
        // PERF: the sight line is the dear test, so only a candidate that would win pays for it.
        if (!IsRouteStartSegmentClear(p, position, candidateStamp, routeTargetSegment)) return;
        bestCost = cost;
        index = candidateIndex;
    }

    /// <summary>
    /// Picks the start node for a route from startLocal. A walker standing in a wall inside the grid is sent to the
    /// nearest reachable node instead, and must jump there (teleportPending).
    /// </summary>
    internal bool TryResolveRoutePlanStart(
        Vector3 startLocal, int candidateStamp, RoutePathfinder routeField,
        out int startIndex, out Vector3 routeStartLocal, out bool teleportPending)
    {
        startIndex = UNSET_INDEX;
        routeStartLocal = startLocal;
        teleportPending = false;
        if (!IsLocalPositionClear(startLocal, candidateStamp))
        {
            // Not clear has two meanings, standing in a wall or being beyond the grid, and only
            // the first leads to a jump.
            if (IsInsideGridBounds(startLocal))
            {
                if (!TryFindNearestReachableNavNode(startLocal, routeField, false, out startIndex)) return false;
                Vector3 node = _navPositions[startIndex];
                // The start moves to the node on X and Z but keeps the walker's own height.
                startLocal = new Vector3(node.X, startLocal.Y, node.Z);
                teleportPending = true;
            }
            else if (!TryFindOutsideRouteStart(startLocal, candidateStamp, routeField, out startIndex))
            {
                return false;
            }
        }
        // An index still unset here means the position was clear. If no usable node is in sight
        // nearby, the plan fails; there is no fallback to the ring search.
        if (startIndex == UNSET_INDEX && !TryFindRouteStart(startLocal, candidateStamp, routeField, out startIndex)) return false;
        routeStartLocal = startLocal;
        return true;
    }

    // ---- nearest reachable node ----

    internal bool TryFindNearestReachableNavNode(Vector3 p, RoutePathfinder routeField, out int index) =>
        TryFindNearestReachableNavNode(p, routeField, false, out index);

    /// <summary>Walks square rings outward and stops at the first ring that no later ring can beat.</summary>
    internal bool TryFindNearestReachableNavNode(Vector3 p, RoutePathfinder routeField, bool useReachabilityField, out int index)
    {
        index = UNSET_INDEX;
        if (!TryGetNearestNavCoords(p, out int a, out int b)) return false;
        float best = float.MaxValue;
        // The ring count that reaches the farthest lattice edge from the centre. With a = 2 and
        // width 10 the X axis needs 7 rings, and the larger axis decides.
        int maxRing = Math.Max(Math.Max(a, _navWidth - 1 - a), Math.Max(b, _navHeight - 1 - b));
        for (int i = 0; i <= maxRing; i++)
        {
            int low = Math.Max(b - i, 0);
            int high = Math.Min(b + i, _navHeight - 1);
            int left = Math.Max(a - i, 0);
            int right = Math.Min(a + i, _navWidth - 1);
            for (int x = left; x <= right; x++)
                EvaluateNearestReachableNavNode(GetNavIndex(x, low), p, routeField, useReachabilityField, ref index, ref best);
            // Ring 0, or a lattice one row high, has a single row here, which must not be scanned
            // twice.
            if (high != low)
            {
                for (int x = left; x <= right; x++)
                    EvaluateNearestReachableNavNode(GetNavIndex(x, high), p, routeField, useReachabilityField, ref index, ref best);
            }
            // The corners were covered by the two rows, so the columns run strictly between them.
            for (int y = low + 1; y < high; y++)
            {
                EvaluateNearestReachableNavNode(GetNavIndex(left, y), p, routeField, useReachabilityField, ref index, ref best);
                if (right != left)
                    EvaluateNearestReachableNavNode(GetNavIndex(right, y), p, routeField, useReachabilityField, ref index, ref best);
            }
            // The point rounds to within half a step of its centre node, so nodes first met in
            // ring i + 1 are at least i + 0.5 steps away. After ring 1 a best within 1.5 steps
            // ends the search, but a corner 2 steps away does not, since ring 2 might hold
            // something closer.
            float reach = (i + 0.5f) * _navStep;
            if (index != UNSET_INDEX && best <= reach * reach) return true;
        }
        return index != UNSET_INDEX;
    }

    internal void EvaluateNearestReachableNavNode(
        int candidateIndex, Vector3 p, RoutePathfinder routeField, bool useReachabilityField, ref int index, ref float bestSqrDistance)
    {
        // The flag chooses which of the field's two tests counts as reachable; the shorter
        // overload uses finite distance.
        bool reachable = useReachabilityField ? routeField.IsReachableNavNode(candidateIndex) : routeField.HasFiniteDistance(candidateIndex);
        if (!reachable) return;
        ConsiderNearestCandidate(candidateIndex, GetSqrDistanceXZ(p, _navPositions[candidateIndex]), ref index, ref bestSqrDistance);
    }

    /// <summary>
    /// Among scores within the tolerance of the best, the lower node index wins, whatever order the nodes come in.
    /// </summary>
    internal static void ConsiderNearestCandidate(int candidateIndex, float score, ref int index, ref float bestScore)
    {
        if (WouldTakeNearestCandidate(candidateIndex, score, index, bestScore))
        {
            index = candidateIndex;
            bestScore = score;
        }
    }

    /// <summary>
    /// The first candidate is always taken. With a best of 4.00 at node 12, a score of 3.98 wins at
    /// any index, 4.005 wins at node 7, and 3.995 loses at node 20.
    /// </summary>
    internal static bool WouldTakeNearestCandidate(int candidateIndex, float score, int index, float bestScore) =>
        index == UNSET_INDEX
        || score < bestScore - NEAREST_SCORE_TOLERANCE
        || (MathF.Abs(score - bestScore) <= NEAREST_SCORE_TOLERANCE && candidateIndex < index);

    // ---- chase anchor ----

    /// <summary>The node a route toward a free-moving target is built from; it need not be reachable from the base.</summary>
    internal bool TryFindRouteAnchor(Vector3 p, int candidateStamp, out int index)
    {
        // Clamped coordinates let a target beyond the grid still receive an anchor at the edge.
        GetClampedNavCoords(p, out int cx, out int cy);
        int node = GetNavIndex(cx, cy);
        Vector3 position = _navPositions[node];
        if (GetSqrDistanceXZ(p, position) <= MOVE_TARGET_REACHED_DISTANCE_SQR && CanUseRouteAnchor(node, p, position, candidateStamp))
        {
            index = node;
            return true;
        }
        index = UNSET_INDEX;
        float best = float.MaxValue;
        GetNavSearchBounds(cx, cy, START_SEARCH_RADIUS, out int minX, out int minY, out int maxX, out int maxY);
        for (int y = minY; y <= maxY; y++)
        {
            for (int x = minX; x <= maxX; x++)
            {
                int candidate = GetNavIndex(x, y);
                Vector3 candidatePosition = _navPositions[candidate];
                float score = GetSqrDistanceXZ(p, candidatePosition);
                // The cheap score test comes first, so the sight line is sampled just for
                // candidates that would win. ConsiderNearestCandidate then repeats the same test
                // with unchanged values and records the node.
                if (!WouldTakeNearestCandidate(candidate, score, index, best)) continue;
                if (!CanUseRouteAnchor(candidate, p, candidatePosition, candidateStamp)) continue;
                ConsiderNearestCandidate(candidate, score, ref index, ref best);
            }
        }
        return index != UNSET_INDEX;
    }

    /// <summary>
    /// Uses the target form of the segment test, so the target's own position is not sampled and
    /// stretches beyond the grid count as clear.
    /// </summary>
    internal bool CanUseRouteAnchor(int index, Vector3 p, Vector3 candidatePosition, int candidateStamp) =>
        !IsNavBlocked(index, candidateStamp) && IsRouteTargetSegmentClear(p, candidatePosition, candidateStamp);
}
