/*
 * Turns a raw node route into the points a walker moves along, by dropping the inner nodes of
 * straight runs and rounding corners with quadratic curves. A build runs in a fixed order: compact
 * the route, find a tangent length per corner, shrink tangents that overlap, then emit points and
 * record where checkpoints are passed. A tangent is the distance from the corner at which its
 * curve starts and ends, and zero means the corner stays sharp. The stages hand data on through
 * reused instance buffers, so one PathSmoothing can run just one build at a time.
 */
using System.Numerics;

namespace Bulwark.Game.BattleGrid;

public sealed partial class LevelPathController
{
    /// <summary>Turns the raw node route in routeField's buffer into movement points; see <see cref="PathSmoothing"/>.</summary>
    internal bool TryBuildMovementPath(
        RoutePathfinder routeField, int rawCount, bool prependStart, Vector3 startLocal, int candidateStamp,
        ref Vector3[] target, ref int[] checkpointMovementIndices, out int count) =>
        _pathSmoothing.TryBuildMovementPath(
            this, routeField, rawCount, prependStart, startLocal, candidateStamp, ref target, ref checkpointMovementIndices, out count);

    /// <summary>
    /// Directions run in 45 degree steps from +Z towards +X. The diagonals use 0.7071 on both axes
    /// so that the eight vectors have length 1, and multiplying by a tangent gives a true distance.
    /// </summary>
    internal static Vector3 GetDirectionVector(int direction) => direction switch
    {
        0 => new Vector3(0f, 0f, 1f),
        1 => new Vector3(DIAGONAL_DIRECTION, 0f, DIAGONAL_DIRECTION),
        2 => new Vector3(1f, 0f, 0f),
        3 => new Vector3(DIAGONAL_DIRECTION, 0f, -DIAGONAL_DIRECTION),
        4 => new Vector3(0f, 0f, -1f),
        5 => new Vector3(-DIAGONAL_DIRECTION, 0f, -DIAGONAL_DIRECTION),
        6 => new Vector3(-1f, 0f, 0f),
        7 => new Vector3(-DIAGONAL_DIRECTION, 0f, DIAGONAL_DIRECTION),
        _ => Vector3.Zero,
    };

    /// <summary>0 straight .. 4 reversal, 45 degrees a step.</summary>
    internal static int GetDirectionTurnSteps(int incoming, int outgoing)
    {
        // The turn is taken the short way round the circle of eight: from 7 to 0 the difference is
        // 7, which becomes 8 - 7 = 1 step.
        int d = Math.Abs(outgoing - incoming);
        return d > 4 ? 8 - d : d;
    }

    /// <summary>
    /// Straight runs shrink to their ends, checkpoints stay, and corners are cut by a quadratic curve of equal-length
    /// pieces as far as the curve keeps the walkers' clearance.
    /// </summary>
    internal sealed class PathSmoothing
    {
        public const int CORNER_BEZIER_POINTS = 24;
        public const int CORNER_BEZIER_LENGTH_STEPS = 32;
        public const int CORNER_BEZIER_SEARCH_STEPS = 8;
        public const int STRAIGHT_TURN_STEPS = 0;
        public const int REVERSE_TURN_STEPS = 4;
        public const float DIAGONAL_DIRECTION = 0.70710677f;
        public const float DIAGONAL_SEGMENT_LENGTH = 1.4142135f;
        public const float CORNER_MAX_TANGENT_TILE_FRACTION = 0.75f;
        public const float CORNER_TANGENT_STEP_1_TILE_FRACTION = 0.65f;
        public const float CORNER_TANGENT_STEP_2_TILE_FRACTION = 0.55f;
        public const float CORNER_TANGENT_STEP_3_TILE_FRACTION = 0.45f;
        /// <summary>
        /// Shortest tangent worth a curve, as a share of the nav step rather than the tile. Below
        /// it the corner stays sharp.
        /// </summary>
        public const float CORNER_MIN_TANGENT_NAV_STEP_FRACTION = 0.2f;

        /// <summary>
        /// Nodes kept from the raw route. _compactCheckpointIndices holds, per checkpoint, a
        /// position in this array, and _cornerTangentDistances runs parallel to it.
        /// </summary>
        private int[] _compactPathBuffer = [];
        private int[] _compactCheckpointIndices = [];
        private float[] _cornerTangentDistances = [];
        /// <summary>
        /// Running length of the curve being emitted, with entry 0 at its start and the last entry
        /// holding the whole length. The next curve overwrites it.
        /// </summary>
        private readonly float[] _bezierSampleDistances = new float[CORNER_BEZIER_LENGTH_STEPS + 1];

        /// <summary>
        /// Sizes the buffers for a route that visits each nav cell once. Longer routes are still
        /// handled, because TryBuildSmoothedRoute ensures room for the actual count.
        /// </summary>
        public void EnsureCapacity(NavGrid path)
        {
            RouteArrays.EnsureCapacity(ref _compactPathBuffer, path.NavCellCount);
            RouteArrays.EnsureCapacity(ref _compactCheckpointIndices, path.NavCellCount);
        }

        /// <summary>
        /// Holds the unmerged points between building and copying, so that TryBuildMovementPath
        /// needs no new route object per call.
        /// </summary>
        private readonly SmoothedRoute _scratchRoute = new();

        public bool TryBuildMovementPath(
            NavGrid path, RoutePathfinder routeField, int rawCount, bool prependStart, Vector3 startLocal,
            int candidateStamp, ref Vector3[] target, ref int[] checkpointMovementIndices, out int count)
        {
            count = 0;
            if (!TryBuildSmoothedRoute(path, routeField, rawCount, candidateStamp, _scratchRoute)) return false;
            return _scratchRoute.TryCopyTo(prependStart, startLocal, ref target, ref checkpointMovementIndices, out count);
        }

        /// <summary>The smoothed points of the raw route in routeField's buffer, before any start is put in front.</summary>
        public bool TryBuildSmoothedRoute(NavGrid path, RoutePathfinder routeField, int rawCount, int candidateStamp, SmoothedRoute route)
        {
            // Cleared before the count is checked, so a refused build leaves an empty route and
            // not the points of the previous one.
            route.Clear();
            if (rawCount <= 0) return false;
            int checkpointCount = routeField.HardCheckpointCount;

            // A route through a checkpoint can be longer than the node count, so size by the route itself.
            RouteArrays.EnsureCapacity(ref _compactPathBuffer, rawCount);
            RouteArrays.EnsureCapacity(ref _compactCheckpointIndices, checkpointCount);
            // The order matters: tangents are worked out from the compact nodes, and the capacity
            // below counts the corners whose tangent is above zero.
            int compactCount = BuildCompactRoute(path, routeField, rawCount, checkpointCount);
            EnsureCornerTangentCapacity(compactCount);
            BuildCornerTangents(path, compactCount, candidateStamp);

            // No start is counted here, because TryCopyTo adds room for it when it puts one in
            // front.
            route.Begin(CalculateMovementPathCapacity(compactCount, false), checkpointCount);
            AddSmoothedRoute(path, compactCount, checkpointCount, candidateStamp, route);
            return true;
        }

        internal int CompactNode(int i) => _compactPathBuffer[i];

        internal float CornerTangent(int i) => _cornerTangentDistances[i];

        private void EnsureCornerTangentCapacity(int count) => RouteArrays.EnsureCapacity(ref _cornerTangentDistances, count);

        /// <summary>
        /// A rounded corner emits 25 points (start, 23 inner, end) in place of one, hence 24 extra.
        /// Five compact nodes with two rounded corners give 5 + 2 * 24 = 53. The end nodes are
        /// skipped because they are not rounded.
        /// </summary>
        private int CalculateMovementPathCapacity(int compactCount, bool prependStart)
        {
            int capacity = compactCount + (prependStart ? 1 : 0);
            for (int i = 1; i < compactCount - 1; i++)
            {
                if (_cornerTangentDistances[i] > 0f) capacity += CORNER_BEZIER_POINTS;
            }
            return capacity;
        }

        // ---- compact route ----

        private int BuildCompactRoute(NavGrid path, RoutePathfinder routeField, int rawCount, int checkpointCount)
        {
            // The cursor moves forward through the checkpoints as the raw index grows, so their
            // raw indices must be in ascending order. One that lies behind the current node would
            // not be matched and would hold up those after it.
            int cursor = 0;
            int nextCheckpoint = GetNextRawCheckpointIndex(routeField, cursor, checkpointCount);
            _compactPathBuffer[0] = routeField.GetRouteBufferNode(0);
            int compactCount = 1;
            while (nextCheckpoint == 0)
            {
                _compactCheckpointIndices[cursor++] = 0;
                nextCheckpoint = GetNextRawCheckpointIndex(routeField, cursor, checkpointCount);
            }
            // A single node has no direction, and the code below reads node 1.
            if (rawCount == 1) return 1;

            int last = rawCount - 1;
            int incoming = GetRouteDirection(path, routeField.GetRouteBufferNode(0), routeField.GetRouteBufferNode(1));
            for (int i = 1; i <= last; i++)
            {
                int node = routeField.GetRouteBufferNode(i);
                // The last node and checkpoints stay even in the middle of a straight run, since a
                // checkpoint needs a compact position of its own.
                bool keep = i == last || i == nextCheckpoint;
                if (i < last)
                {
                    int outgoing = GetRouteDirection(path, node, routeField.GetRouteBufferNode(i + 1));
                    // A node is also kept where the direction changes. With step directions 2, 2,
                    // 1, 1 over five nodes, and no checkpoint between, indices 0, 2 and 4 remain.
                    keep |= outgoing != incoming;
                    incoming = outgoing;
                }
                if (!keep) continue;
                _compactPathBuffer[compactCount] = node;
                // Several checkpoints can share one raw node, so this loops. compactCount is
                // raised after the loop because until then it is the position of the node just
                // stored.
                while (i == nextCheckpoint)
                {
                    _compactCheckpointIndices[cursor++] = compactCount;
                    nextCheckpoint = GetNextRawCheckpointIndex(routeField, cursor, checkpointCount);
                }
                compactCount++;
            }
            return compactCount;
        }

        /// <summary>
        /// Gives UNSET_INDEX once the checkpoints are used up. The loops that compare against it
        /// rely on that value matching no position in the route.
        /// </summary>
        private static int GetNextRawCheckpointIndex(RoutePathfinder routeField, int cursor, int checkpointCount) =>
            cursor < checkpointCount ? routeField.GetHardCheckpointRawIndex(cursor) : UNSET_INDEX;

        private int GetNextCompactCheckpointIndex(int cursor, int checkpointCount) =>
            cursor < checkpointCount ? _compactCheckpointIndices[cursor] : UNSET_INDEX;

        /// <summary>
        /// Accepts nodes several cells apart, as compact nodes are, provided they lie on one row,
        /// column or exact diagonal. An offset of (3, 3) is up-right, while (2, 1) or two equal
        /// nodes throw.
        /// </summary>
        internal static int GetRouteDirection(NavGrid path, int fromIndex, int toIndex)
        {
            int dx = path.XCoordinates[toIndex] - path.XCoordinates[fromIndex];
            int dy = path.YCoordinates[toIndex] - path.YCoordinates[fromIndex];
            if (dx == 0 && dy == 0) throw new InvalidOperationException("Route contains non-adjacent nodes.");
            if (dx != 0 && dy != 0 && Math.Abs(dx) != Math.Abs(dy)) throw new InvalidOperationException("Route contains non-linear nodes.");
            if (dx == 0) return dy > 0 ? DIRECTION_UP : DIRECTION_DOWN;
            if (dy == 0) return dx > 0 ? DIRECTION_RIGHT : DIRECTION_LEFT;
            if (dx > 0) return dy > 0 ? DIRECTION_UP_RIGHT : DIRECTION_DOWN_RIGHT;
            return dy > 0 ? DIRECTION_UP_LEFT : DIRECTION_DOWN_LEFT;
        }

        /// <summary>
        /// Relies on the offset being straight or exactly diagonal, so dx alone measures a
        /// diagonal: (3, 3) gives 3 * 1.4142 * NavStep, and (0, 4) gives 4 * NavStep.
        /// </summary>
        internal static float GetRouteSegmentLength(NavGrid path, int fromIndex, int toIndex)
        {
            int dx = Math.Abs(path.XCoordinates[toIndex] - path.XCoordinates[fromIndex]);
            int dy = Math.Abs(path.YCoordinates[toIndex] - path.YCoordinates[fromIndex]);
            if (dx == 0 || dy == 0) return (dx + dy) * path.NavStep;
            return dx * DIAGONAL_SEGMENT_LENGTH * path.NavStep;
        }

        // ---- corner tangents ----

        internal static float GetMinCornerTangentDistance(NavGrid path) => CORNER_MIN_TANGENT_NAV_STEP_FRACTION * path.NavStep;

        /// <summary>
        /// A straight pass has no corner to cut. In a reversal the curve's start and end would fall
        /// on the same point, so the curve would run out and back over itself.
        /// </summary>
        internal static bool CanBuildCornerCurve(int turnSteps) => turnSteps != STRAIGHT_TURN_STEPS && turnSteps != REVERSE_TURN_STEPS;

        /// <summary>
        /// Sharper turns get shorter tangents: 0.65 of a tile at 45 degrees, 0.55 at 90 and 0.45 at
        /// 135.
        /// </summary>
        internal static float GetCornerTargetTangentTileFraction(int turnSteps) => turnSteps switch
        {
            1 => CORNER_TANGENT_STEP_1_TILE_FRACTION,
            3 => CORNER_TANGENT_STEP_3_TILE_FRACTION,
            _ => CORNER_TANGENT_STEP_2_TILE_FRACTION,
        };

        internal static float GetCornerTargetTangentDistance(NavGrid path, int turnSteps) =>
            GetCornerTargetTangentTileFraction(turnSteps) * path.TileSize;

        private void BuildCornerTangents(NavGrid path, int compactCount, int candidateStamp)
        {
            // The buffer is reused and the loop skips both end nodes, so without this they could
            // keep tangents from an earlier route.
            Array.Clear(_cornerTangentDistances, 0, compactCount);
            for (int c = 1; c < compactCount - 1; c++)
            {
                // The result can be ignored because a failed search gives a tangent of 0, which
                // already means a sharp corner.
                TryGetCornerTangentDistance(
                    path, _compactPathBuffer[c - 1], _compactPathBuffer[c], _compactPathBuffer[c + 1], candidateStamp, out float tangent);
                _cornerTangentDistances[c] = tangent;
            }
            NormalizeCornerTangentDistances(path, compactCount);
        }

        /// <summary>
        /// Looks for a long tangent that keeps the curve clear, in three tries: the target for this
        /// turn, a bisection below it, and finally the minimum. It looks at this corner alone;
        /// NormalizeCornerTangentDistances settles conflicts with neighbouring corners.
        /// </summary>
        internal static bool TryGetCornerTangentDistance(
            NavGrid path, int previous, int corner, int next, int candidateStamp, out float tangent)
        {
            tangent = 0f;
            int incoming = GetRouteDirection(path, previous, corner);
            int outgoing = GetRouteDirection(path, corner, next);
            int turnSteps = GetDirectionTurnSteps(incoming, outgoing);
            if (!CanBuildCornerCurve(turnSteps)) return false;

            float min = GetMinCornerTangentDistance(path);
            // The curve may not begin before the previous node or end beyond the next one, so the
            // shorter of the two segments limits the tangent.
            float leg = MathF.Min(GetRouteSegmentLength(path, previous, corner), GetRouteSegmentLength(path, corner, next));
            leg = MathF.Min(leg, CORNER_MAX_TANGENT_TILE_FRACTION * path.TileSize);
            if (leg < min) return false;

            float t = MathF.Min(leg, GetCornerTargetTangentDistance(path, turnSteps));
            if (CanUseCornerTangent(path, corner, incoming, outgoing, t, candidateStamp))
            {
                tangent = t;
                return true;
            }

            // Eight halvings narrow the gap to 1/256 of t, with lo as the longest tangent accepted
            // so far. If t = 0.64 is refused and curves are clear up to 0.3, the tries go 0.32 no,
            // 0.16 yes, 0.24 yes, 0.28 yes, and close in on 0.3.
            float lo = 0f;
            float hi = t;
            for (int i = 0; i < CORNER_BEZIER_SEARCH_STEPS; i++)
            {
                float mid = (lo + hi) * 0.5f;
                if (CanUseCornerTangent(path, corner, incoming, outgoing, mid, candidateStamp))
                {
                    tangent = mid;
                    lo = mid;
                }
                else
                {
                    hi = mid;
                }
            }
            if (tangent >= min) return true;
            // The bisection may have stopped below the minimum without testing the minimum itself,
            // so it gets one try of its own.
            if (CanUseCornerTangent(path, corner, incoming, outgoing, min, candidateStamp))
            {
                tangent = min;
                return true;
            }
            // May still hold an accepted length below the minimum, and callers read any value
            // above zero as a curve to build.
            tangent = 0f;
            return false;
        }

        /// <summary>
        /// Lays the curve out around the corner node: it starts the tangent's length back along the
        /// incoming direction and ends the same length out along the outgoing one.
        /// </summary>
        private static bool CanUseCornerTangent(NavGrid path, int corner, int incoming, int outgoing, float tangent, int candidateStamp)
        {
            Vector3 control = path.Positions[corner];
            Vector3 start = control - GetDirectionVector(incoming) * tangent;
            Vector3 end = control + GetDirectionVector(outgoing) * tangent;
            return CanUseCornerCurve(path, start, control, end, candidateStamp);
        }

        /// <summary>
        /// Walks the curve in 24 pieces and stops at the first failure. Both the points and the
        /// segments between them are tested, so a block lying between two clear points is also seen
        /// by the segment test.
        /// </summary>
        private static bool CanUseCornerCurve(NavGrid path, Vector3 start, Vector3 control, Vector3 end, int candidateStamp)
        {
            if (!path.IsLocalPositionClear(start, candidateStamp)) return false;
            Vector3 previous = start;
            for (int i = 1; i <= CORNER_BEZIER_POINTS; i++)
            {
                Vector3 point = CalculateCornerCurvePoint(start, control, end, (float)i / CORNER_BEZIER_POINTS);
                if (!path.IsLocalPositionClear(point, candidateStamp) || !path.IsLocalSegmentClear(previous, point, candidateStamp)) return false;
                previous = point;
            }
            return true;
        }

        /// <summary>Two corners on a segment shorter than their tangents share it in proportion.</summary>
        private void NormalizeCornerTangentDistances(NavGrid path, int compactCount)
        {
            float min = GetMinCornerTangentDistance(path);
            int last = compactCount - 1;
            for (int k = 0; k < last; k++)
            {
                // The route's first and last nodes have no curve, so they claim nothing of their
                // segment.
                float a = k == 0 ? 0f : _cornerTangentDistances[k];
                float b = k + 1 == last ? 0f : _cornerTangentDistances[k + 1];
                float length = GetRouteSegmentLength(path, _compactPathBuffer[k], _compactPathBuffer[k + 1]);
                // Also covers a + b = 0, which keeps the division below from dividing by zero.
                if (length >= a + b) continue;
                // With length 1 and tangents 0.65 and 0.55 the scale is 1 / 1.2, giving about 0.54
                // and 0.46, which together fill the segment. Segments are handled in route order
                // and the next one sees the reduced value. As tangents just shrink here, segments
                // already handled still fit.
                float scale = length / (a + b);
                if (a > 0f)
                {
                    float scaled = a * scale;
                    // A share below the minimum drops the curve altogether. The other corner keeps
                    // its scaled length and does not take up the freed space.
                    _cornerTangentDistances[k] = scaled < min ? 0f : scaled;
                }
                if (b > 0f)
                {
                    float scaled = b * scale;
                    _cornerTangentDistances[k + 1] = scaled < min ? 0f : scaled;
                }
            }
        }

        // ---- emitting ----

        private void AddSmoothedRoute(NavGrid path, int compactCount, int checkpointCount, int candidateStamp, SmoothedRoute route)
        {
            int cursor = 0;
            int nextCompact = GetNextCompactCheckpointIndex(cursor, checkpointCount);
            // The first node becomes point 0, and checkpoints lying on it are recorded before the
            // loop, which starts at node 1.
            int index = route.Add(path.Positions[_compactPathBuffer[0]]);
            while (nextCompact == 0) RecordCheckpointPoint(route, index, ref cursor, ref nextCompact, checkpointCount);

            int last = compactCount - 1;
            for (int j = 1; j < compactCount; j++)
            {
                float tangent = _cornerTangentDistances[j];
                // A checkpoint on a cut corner counts as passed where its curve begins: a walker already on the curve
                // must not be sent back to the corner.
                index = j < last && tangent > 0f
                    ? AddCornerCurve(path, _compactPathBuffer[j - 1], _compactPathBuffer[j], _compactPathBuffer[j + 1], tangent, candidateStamp, route)
                    : route.Add(path.Positions[_compactPathBuffer[j]]);
                while (j == nextCompact) RecordCheckpointPoint(route, index, ref cursor, ref nextCompact, checkpointCount);
            }
        }

        /// <summary>
        /// Stores the point for the current checkpoint and moves on to the next, updating both of
        /// the caller's variables. The callers' while loops depend on this to end, and to handle
        /// several checkpoints on one node.
        /// </summary>
        private void RecordCheckpointPoint(SmoothedRoute route, int point, ref int cursor, ref int nextCompact, int checkpointCount)
        {
            route.SetCheckpointPoint(cursor++, point);
            nextCompact = GetNextCompactCheckpointIndex(cursor, checkpointCount);
        }

        /// <summary>
        /// Falls back to the corner node when the curve is refused. That emits one point where the
        /// capacity allowed for 25, so the route still fits.
        /// </summary>
        private int AddCornerCurve(NavGrid path, int previous, int corner, int next, float tangent, int candidateStamp, SmoothedRoute route)
        {
            if (TryAddCornerCurve(path, previous, corner, next, tangent, candidateStamp, route, out int curveStart)) return curveStart;
            return route.Add(path.Positions[corner]);
        }

        /// <summary>The curve's points; index is its first.</summary>
        private bool TryAddCornerCurve(
            NavGrid path, int previous, int corner, int next, float tangent, int candidateStamp, SmoothedRoute route, out int index)
        {
            index = UNSET_INDEX;
            int incoming = GetRouteDirection(path, previous, corner);
            int outgoing = GetRouteDirection(path, corner, next);
            // Tested again because normalizing may have shortened the tangent since the search,
            // and the shortened curve has not been tested yet. It comes before the first Add, so a
            // refusal leaves no stray points in the route.
            if (!CanUseCornerTangent(path, corner, incoming, outgoing, tangent, candidateStamp)) return false;
            Vector3 control = path.Positions[corner];
            Vector3 start = control - GetDirectionVector(incoming) * tangent;
            Vector3 end = control + GetDirectionVector(outgoing) * tangent;
            index = route.Add(start);
            AddCornerCurvePoints(start, control, end, route);
            return true;
        }

        /// <summary>Start, 23 inner points at equal arc length, end.</summary>
        private int AddCornerCurvePoints(Vector3 start, Vector3 control, Vector3 end, SmoothedRoute route)
        {
            // Must run first: the length read next and the lookups in FindCornerCurveDistanceT
            // both come from the table it fills.
            BuildCornerCurveSamples(start, control, end);
            float length = _bezierSampleDistances[CORNER_BEZIER_LENGTH_STEPS];
            if (length > 0f)
            {
                for (int i = 1; i < CORNER_BEZIER_POINTS; i++)
                {
                    // Equal steps of t would bunch the points unevenly along the curve, so t is
                    // looked up from the distance. On a curve of length 1.2, point 6 lies at 1.2 *
                    // 6 / 24 = 0.3.
                    float t = FindCornerCurveDistanceT(length * i / CORNER_BEZIER_POINTS);
                    route.Add(CalculateCornerCurvePoint(start, control, end, t));
                }
            }
            return route.Add(end);
        }

        /// <summary>
        /// Adds up the straight lengths between 33 points on the curve, a close estimate of its arc
        /// length. The sums do not decrease, which the binary search over them needs.
        /// </summary>
        private void BuildCornerCurveSamples(Vector3 start, Vector3 control, Vector3 end)
        {
            _bezierSampleDistances[0] = 0f;
            Vector3 previous = start;
            for (int k = 1; k <= CORNER_BEZIER_LENGTH_STEPS; k++)
            {
                Vector3 point = CalculateCornerCurvePoint(start, control, end, (float)k / CORNER_BEZIER_LENGTH_STEPS);
                _bezierSampleDistances[k] = _bezierSampleDistances[k - 1] + MathF.Sqrt(GetSqrDistanceXZ(previous, point));
                previous = point;
            }
        }

        /// <summary>
        /// Finds the first sample at or beyond the distance, then interpolates from the one before.
        /// If sample 8 is 0.28 and sample 9 is 0.32, a distance of 0.3 gives lo = 9, f = 0.5 and t
        /// = 8.5 / 32. The search starts at 1 so that lo - 1 stays valid.
        /// </summary>
        private float FindCornerCurveDistanceT(float distance)
        {
            int lo = 1;
            int hi = CORNER_BEZIER_LENGTH_STEPS;
            while (lo < hi)
            {
                int mid = (lo + hi) / 2;
                if (distance > _bezierSampleDistances[mid]) lo = mid + 1;
                else hi = mid;
            }
            float a = _bezierSampleDistances[lo - 1];
            float b = _bezierSampleDistances[lo];
            // Two equal samples would divide by zero, so the earlier one is used as it is.
            float f = a < b ? (distance - a) / (b - a) : 0f;
            return (lo - 1 + f) / CORNER_BEZIER_LENGTH_STEPS;
        }

        /// <summary>
        /// Quadratic Bezier: t = 0 gives start and t = 1 gives end. At t = 0.5 it is a quarter of
        /// start, half of control and a quarter of end, so the path bends towards the corner
        /// without reaching it.
        /// </summary>
        internal static Vector3 CalculateCornerCurvePoint(Vector3 start, Vector3 control, Vector3 end, float t)
        {
            float u = 1f - t;
            return u * u * start + 2f * t * u * control + t * t * end;
        }

        /// <summary>A point within 0.01 of the last one is merged into it.</summary>
        internal static int AddMovementPoint(Vector3[] target, ref int count, Vector3 point)
        {
            // The earlier point stays and its index is returned, so a checkpoint on a merged point
            // still refers to a point in the target. The array is not grown here, so the caller
            // must have made room.
            if (count > 0 && IsSameMovementPoint(target[count - 1], point)) return count - 1;
            target[count] = point;
            return count++;
        }
    }
}
