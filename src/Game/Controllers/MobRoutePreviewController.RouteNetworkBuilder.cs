/*
 * Holds the routes, the settings and the shared geometry helpers, and drives a build. BuildCurrent
 * and BuildCandidate differ in where the polylines come from; both go through Reset, AddRoute for
 * each polyline, and Finish, which runs the passes, stores the mesh settings and makes the first
 * mesh. All points lie in one array and a route is a range in it, so trimming shrinks the range
 * and hiding clears a flag. Keys, lengths and bounds are derived values: code that changes points
 * or ranges has to refresh them. After a build, RebuildVisibleMesh can be called alone to move the
 * arrows.
 */
using System.Numerics;
using Bulwark.Game.BattleGrid;

namespace Bulwark.Game.Controllers;

public sealed partial class MobRoutePreviewController
{
    /// <summary>
    /// Turns route polylines into the overlay's network: each stretch of ground drawn once, short or redundant routes
    /// dropped, routes that run into another ending just past the join, and a flat ribbon with moving arrows. All
    /// tests run on the XZ plane. Arrays only grow, so rebuilding the mesh every frame allocates nothing.
    /// </summary>
    internal sealed partial class RouteNetworkBuilder
    {
        public const float ROUTE_Y_OFFSET = 0.08f;
        /// <summary>
        /// Cosine of 60 degrees, the largest angle between the overall directions of two routes
        /// taken as similar.
        /// </summary>
        public const float LOCAL_ROUTE_DIRECTION_DOT = 0.5f;
        /// <summary>
        /// The square of 2, compared with squared distances to spare the square root.
        /// </summary>
        public const float LOCAL_ROUTE_MERGE_SQR = 4.0f;
        /// <summary>
        /// The square of 3.5, the greatest distance between two starts.
        /// </summary>
        public const float LOCAL_ROUTE_START_SQR = 12.25f;
        /// <summary>
        /// Cosine of about 49 degrees.
        /// </summary>
        public const float VISUAL_ROUTE_MERGE_DIRECTION_DOT = 0.65f;
        /// <summary>
        /// Multiplied by the mesh width to give a distance: 0.45 for a width of 0.5.
        /// </summary>
        public const float VISUAL_ROUTE_MERGE_DISTANCE_WIDTH = 0.9f;
        public const float VISUAL_ROUTE_MIN_BRANCH_WIDTH = 1.5f;
        /// <summary>
        /// Cosine of about 26 degrees.
        /// </summary>
        public const float VISUAL_ROUTE_PARALLEL_DIRECTION_DOT = 0.9f;
        public const float VISUAL_ROUTE_PARALLEL_LENGTH_RATIO = 0.75f;
        /// <summary>
        /// Tolerance for comparing lengths; the segment tests also apply it to squared distances
        /// and cross products.
        /// </summary>
        public const float ROUTE_LENGTH_EPSILON = 1e-6f;
        public const float MIN_SHARED_TAIL_LENGTH = 1.0f;
        public const float SHARED_TAIL_LENGTH_RATIO = 0.25f;
        /// <summary>
        /// The square of 0.001, so segments up to a thousandth long count as points.
        /// </summary>
        public const float MIN_SEGMENT_SQR = 1e-6f;
        public const int SEGMENT_KEY_SCALE = 1000;
        /// <summary>
        /// Used when the caller's spacing is not above the epsilon; the length and width defaults
        /// below work alike.
        /// </summary>
        public const float DEFAULT_ARROW_SPACING = 0.75f;
        public const float DEFAULT_ARROW_LENGTH = 0.45f;
        public const float DEFAULT_ARROW_MESH_WIDTH = 0.36f;
        public const int MIN_SHARED_TAIL_POINT_COUNT = 3;
        public const int STRONG_SHARED_TAIL_POINT_COUNT = 4;

        /// <summary>A route's points in the shared point array.</summary>
        public readonly record struct RouteRange(int Start, int Count);

        /// <summary>A point's horizontal coordinates in thousandths, halves rounded to even.</summary>
        public readonly record struct PointKey(int X, int Z)
        {
            public static PointKey Of(Vector3 point) => new(Scale(point.X), Scale(point.Z));

            /// <summary>
            /// 0.0625 gives 62.5 and key 62; 0.1875 gives 187.5 and key 188.
            /// </summary>
            private static int Scale(float value) => (int)Math.Round((double)(value * SEGMENT_KEY_SCALE), MidpointRounding.ToEven);

            public bool IsBefore(PointKey other) => X < other.X || (X == other.X && Z < other.Z);
        }

        /// <summary>A segment by its end keys, the smaller first, so a segment and its reverse share a key.</summary>
        public readonly record struct SegmentKey(int AX, int AZ, int BX, int BZ)
        {
            public static SegmentKey Of(Vector3 a, Vector3 b) => Of(PointKey.Of(a), PointKey.Of(b));

            /// <summary>
            /// Keys (5, 0) and (2, 3) give (2, 3, 5, 0) in either order.
            /// </summary>
            public static SegmentKey Of(PointKey a, PointKey b) => b.IsBefore(a) ? new(b.X, b.Z, a.X, a.Z) : new(a.X, a.Z, b.X, b.Z);
        }

        // Routes: all points one after another, a range per route.
        private Vector3[] _routePoints = [];
        // PERF: each point's key is worked out once; the shared-tail pass and the mesh compare keys many times over.
        private PointKey[] _routePointKeys = [];
        private RouteRange[] _routeRanges = [];
        // Each route's box on the XZ plane, so passes skip pairs of routes that lie apart.
        private Vector2[] _routeBoundsMin = [];
        /// <summary>
        /// Y holds the world Z, as in all Vector2 values made by Flat.
        /// </summary>
        private Vector2[] _routeBoundsMax = [];
        /// <summary>
        /// Horizontal; zero from AddRoute until PrepareVisibleRoutes measures the route, and zero
        /// again once it is hidden.
        /// </summary>
        private float[] _routeLengths = [];
        private float[] _routeStartFadeLengths = [];
        private float[] _routeEndFadeLengths = [];
        private int[] _routeVisiblePointCounts = [];
        /// <summary>
        /// Scratch values of the shared-tail pass, which needs all of them before it cuts.
        /// </summary>
        private int[] _routeKeepCounts = [];
        /// <summary>
        /// Marks for the two longest-first passes, which both clear them when they finish.
        /// </summary>
        private bool[] _routeSuppressionChecked = [];
        private bool[] _visibleRoutes = [];
        private bool[] _routeMeshAdded = [];
        private int _routePointCount;
        private int _routeRangeCount;

        // Settings of the last build.
        private float _meshY;
        private float _meshHalfWidth;
        private float _defaultRouteStartFadeLength;
        private float _defaultRouteEndFadeLength;
        private float _routeMergeFadeLength;
        private float _arrowSpacing;
        private float _arrowHalfLength;
        private float _arrowHalfWidth;
        private float _arrowLineOverlapLength;
        /// <summary>
        /// False from Reset until Finish has stored the settings; RebuildVisibleMesh refuses to run
        /// meanwhile.
        /// </summary>
        private bool _hasMeshSettings;

        /// <summary>
        /// Counts hidden routes too, so ask IsRouteVisible before drawing on an index.
        /// </summary>
        public int RouteCount => _routeRangeCount;

        public bool IsRouteVisible(int route) => _visibleRoutes[route];

        public float GetRouteLength(int route) => _routeLengths[route];

        public float GetRouteEndFadeLength(int route) => _routeEndFadeLengths[route];

        /// <summary>
        /// A view into the shared array, to be used before the next build overwrites or replaces
        /// the points. A hidden route still has a range here.
        /// </summary>
        public ReadOnlySpan<Vector3> GetRoutePoints(int route) => _routePoints.AsSpan(_routeRanges[route].Start, _routeRanges[route].Count);

        /// <summary>Builds from the walking mobs' current routes; false when nothing is left to draw.</summary>
        public bool BuildCurrent(ILevelPathRoutePreviewProvider routeProvider, IGridQuery gridQuery, float meshWidth, float meshStartOffset,
            float meshLengthPadding, float tailPruneLength, float mergeOverlapLength, float routeStartFadeLength, float routeEndFadeLength,
            float routeMergeFadeLength, float arrowSpacing, float arrowLength, float arrowWidth, float arrowLineOverlapLength, float arrowOffset)
        {
            Reset();
            int count = routeProvider.CurrentRoutePreviewCount;
            // AddRoute copies the nodes, so the provider's span is not held after the call.
            // Polylines with fewer than two usable points are left out, so route indices here can
            // differ from the provider's.
            for (int r = 0; r < count; r++) AddRoute(routeProvider.GetCurrentRoutePreviewNodes(r), meshStartOffset, meshLengthPadding);
            return Finish(gridQuery, meshWidth, tailPruneLength, mergeOverlapLength, routeStartFadeLength, routeEndFadeLength,
                routeMergeFadeLength, arrowSpacing, arrowLength, arrowWidth, arrowLineOverlapLength, arrowOffset);
        }

        /// <summary>Builds from the routes of the active candidate search; false when nothing is left to draw.</summary>
        public bool BuildCandidate(ILevelPathRoutePreviewProvider routeProvider, IGridQuery gridQuery, float meshWidth, float meshStartOffset,
            float meshLengthPadding, float tailPruneLength, float mergeOverlapLength, float routeStartFadeLength, float routeEndFadeLength,
            float routeMergeFadeLength, float arrowSpacing, float arrowLength, float arrowWidth, float arrowLineOverlapLength, float arrowOffset)
        {
            Reset();
            int count = routeProvider.CandidateRoutePreviewCount;
            for (int r = 0; r < count; r++) AddRoute(routeProvider.GetCandidateRoutePreviewNodes(r), meshStartOffset, meshLengthPadding);
            return Finish(gridQuery, meshWidth, tailPruneLength, mergeOverlapLength, routeStartFadeLength, routeEndFadeLength,
                routeMergeFadeLength, arrowSpacing, arrowLength, arrowWidth, arrowLineOverlapLength, arrowOffset);
        }

        /// <summary>
        /// Sets the counts to zero and keeps the arrays, whose old contents are overwritten as the
        /// new routes arrive.
        /// </summary>
        private void Reset()
        {
            _hasBounds = false;
            _boundsMin = _boundsMax = Vector3.Zero;
            _routePointCount = 0;
            _routeRangeCount = 0;
            _vertexCount = 0;
            _indexCount = 0;
            _segmentKeyCount = 0;
            _hasMeshSettings = false;
        }

        private bool Finish(IGridQuery gridQuery, float meshWidth, float tailPruneLength, float mergeOverlapLength, float routeStartFadeLength,
            float routeEndFadeLength, float routeMergeFadeLength, float arrowSpacing, float arrowLength, float arrowWidth,
            float arrowLineOverlapLength, float arrowOffset)
        {
            // Set before PrepareVisibleRoutes, which copies them into the routes.
            _defaultRouteStartFadeLength = routeStartFadeLength;
            _defaultRouteEndFadeLength = routeEndFadeLength;
            _routeMergeFadeLength = routeMergeFadeLength;
            PrepareVisibleRoutes(tailPruneLength, meshWidth, mergeOverlapLength);

            // The whole mesh lies at one height, whatever the heights of the nodes.
            _meshY = gridQuery.Origin.Y + ROUTE_Y_OFFSET;
            _meshHalfWidth = meshWidth * 0.5f;
            // A zero or negative setting takes the default instead of turning the arrows off; an
            // arrow length of 0 gives a half length of 0.225.
            _arrowSpacing = arrowSpacing > ROUTE_LENGTH_EPSILON ? arrowSpacing : DEFAULT_ARROW_SPACING;
            _arrowHalfLength = (arrowLength > ROUTE_LENGTH_EPSILON ? arrowLength : DEFAULT_ARROW_LENGTH) * 0.5f;
            _arrowHalfWidth = (arrowWidth > ROUTE_LENGTH_EPSILON ? arrowWidth : DEFAULT_ARROW_MESH_WIDTH) * 0.5f;
            _arrowLineOverlapLength = MathF.Max(arrowLineOverlapLength, 0f);
            _hasMeshSettings = true;
            return RebuildVisibleMesh(arrowOffset);
        }

        // ---- routes ----

        private void AddRoute(ReadOnlySpan<Vector3> nodes, float meshStartOffset, float meshLengthPadding)
        {
            int count = nodes.Length;
            if (count < 2) return;
            int start = _routePointCount;
            // With an offset, nothing is placed until the walk has used it up: an offset of 1.5
            // over segments of 1 and 2 skips the first, leaves 0.5 and starts at 0.5 / 2 = 0.25 of
            // the second. A polyline no longer than the offset gets no start and is dropped below.
            bool placed = meshStartOffset <= 0f;
            float remaining = meshStartOffset;
            if (placed) AddPoint(start, nodes[0]);
            for (int i = 1; i < count; i++)
            {
                Vector3 a = nodes[i - 1], b = nodes[i];
                if (!placed)
                {
                    float length = HorizontalLength(a, b);
                    if (length * length <= MIN_SEGMENT_SQR) continue;
                    if (length <= remaining)
                    {
                        remaining -= length;
                        continue;
                    }
                    AddPoint(start, remaining > 0f ? Vector3.Lerp(a, b, remaining / length) : a);
                    remaining = 0f;
                    placed = true;
                }
                // The padding pushes the last node outward along the final segment and keeps its
                // height. Two coinciding last nodes give no direction and so no padding.
                if (i == count - 1 && meshLengthPadding > 0f && HorizontalSqr(a, b) > MIN_SEGMENT_SQR)
                {
                    Vector2 u = Vector2.Normalize(new Vector2(b.X - a.X, b.Z - a.Z));
                    b = new Vector3(b.X + u.X * meshLengthPadding, b.Y, b.Z + u.Y * meshLengthPadding);
                }
                AddPoint(start, b);
            }

            int pointCount = _routePointCount - start;
            if (pointCount < 2)
            {
                // Gives back the points just written, so the next route starts at the same place.
                _routePointCount = start;
                return;
            }
            int route = _routeRangeCount++;
            EnsureRouteCapacity(_routeRangeCount);
            _routeRanges[route] = new RouteRange(start, pointCount);
            _visibleRoutes[route] = true;
            // The arrays are reused between builds, so old values have to be cleared here.
            _routeLengths[route] = 0f;
            _routeStartFadeLengths[route] = 0f;
            _routeEndFadeLengths[route] = 0f;
            _routeVisiblePointCounts[route] = 0;
            _routeSuppressionChecked[route] = false;
            _routeMeshAdded[route] = false;
        }

        private void AddPoint(int routeStart, Vector3 point)
        {
            // The comparison stays within the route: without the first test, a route starting
            // where the one before it ended would lose its first point.
            if (_routePointCount > routeStart && HorizontalSqr(_routePoints[_routePointCount - 1], point) <= MIN_SEGMENT_SQR) return;
            EnsureArrayCapacity(ref _routePoints, _routePointCount + 1);
            // Points and keys share an index, so both arrays grow and fill together.
            EnsureArrayCapacity(ref _routePointKeys, _routePointCount + 1);
            _routePointKeys[_routePointCount] = PointKey.Of(point);
            _routePoints[_routePointCount++] = point;
        }

        private void EnsureRouteCapacity(int count)
        {
            // The per-route arrays share one index, so a new one has to be grown here as well.
            EnsureArrayCapacity(ref _routeRanges, count);
            EnsureArrayCapacity(ref _routeBoundsMin, count);
            EnsureArrayCapacity(ref _routeBoundsMax, count);
            EnsureArrayCapacity(ref _routeLengths, count);
            EnsureArrayCapacity(ref _routeStartFadeLengths, count);
            EnsureArrayCapacity(ref _routeEndFadeLengths, count);
            EnsureArrayCapacity(ref _routeVisiblePointCounts, count);
            EnsureArrayCapacity(ref _routeKeepCounts, count);
            EnsureArrayCapacity(ref _routeSuppressionChecked, count);
            EnsureArrayCapacity(ref _visibleRoutes, count);
            EnsureArrayCapacity(ref _routeMeshAdded, count);
        }

        /// <summary>
        /// Ignores height and skips segments up to a thousandth long, as the mesh walk does; under
        /// two points give zero.
        /// </summary>
        private float RangeLength(int start, int count)
        {
            float length = 0f;
            for (int i = start + 1; i < start + count; i++)
            {
                float sqr = HorizontalSqr(_routePoints[i - 1], _routePoints[i]);
                if (sqr > MIN_SEGMENT_SQR) length += MathF.Sqrt(sqr);
            }
            return length;
        }

        /// <summary>
        /// Keeps point and key together; the caller still has to update the route's length and
        /// bounds.
        /// </summary>
        private void SetRoutePoint(int index, Vector3 point)
        {
            _routePoints[index] = point;
            _routePointKeys[index] = PointKey.Of(point);
        }

        /// <summary>Recomputes a route's box after its range or points changed.</summary>
        private void UpdateRouteBounds(int route)
        {
            RouteRange range = _routeRanges[route];
            Vector2 min = Flat(_routePoints[range.Start]), max = min;
            for (int i = range.Start + 1; i < range.Start + range.Count; i++)
            {
                Vector2 p = Flat(_routePoints[i]);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            _routeBoundsMin[route] = min;
            _routeBoundsMax[route] = max;
        }

        /// <summary>Whether the boxes of two routes come within <paramref name="margin"/> of each other.</summary>
        private bool DoRouteBoundsMeet(int a, int b, float margin) =>
            _routeBoundsMin[a].X - margin <= _routeBoundsMax[b].X && _routeBoundsMin[b].X - margin <= _routeBoundsMax[a].X
            && _routeBoundsMin[a].Y - margin <= _routeBoundsMax[b].Y && _routeBoundsMin[b].Y - margin <= _routeBoundsMax[a].Y;

        /// <summary>Whether segment AB comes within <paramref name="margin"/> of a route's box.</summary>
        private bool DoesSegmentMeetRouteBounds(Vector3 a, Vector3 b, int route, float margin)
        {
            Vector2 min = _routeBoundsMin[route], max = _routeBoundsMax[route];
            // This compares the segment's box with the route's, so a diagonal segment can pass
            // without coming that near; the callers follow with an exact test.
            return MathF.Min(a.X, b.X) - margin <= max.X && min.X <= MathF.Max(a.X, b.X) + margin
                && MathF.Min(a.Z, b.Z) - margin <= max.Y && min.Y <= MathF.Max(a.Z, b.Z) + margin;
        }

        private void HideRoute(int route)
        {
            _visibleRoutes[route] = false;
            _routeLengths[route] = 0f;
            _routeStartFadeLengths[route] = 0f;
            _routeEndFadeLengths[route] = 0f;
            _routeVisiblePointCounts[route] = 0;
        }

        /// <summary>The longest visible route not yet marked; ties go to the lower index. -1 when none is left.</summary>
        private int FindLongestUnmarked(bool[] marks)
        {
            int best = -1;
            for (int r = 0; r < _routeRangeCount; r++)
            {
                if (!_visibleRoutes[r] || marks[r]) continue;
                if (best < 0 || _routeLengths[r] > _routeLengths[best] + ROUTE_LENGTH_EPSILON) best = r;
            }
            return best;
        }

        /// <summary>Whether route <paramref name="other"/> is the one that stays when it and <paramref name="route"/> overlap.</summary>
        private bool CanAbsorb(int other, int route)
        {
            // For any pair at most one direction holds, so two equal routes cannot remove each
            // other: with equal lengths, index 1 stays and index 3 goes.
            float lo = _routeLengths[other], lr = _routeLengths[route];
            return lo > lr + ROUTE_LENGTH_EPSILON || (MathF.Abs(lo - lr) <= ROUTE_LENGTH_EPSILON && other < route);
        }

        /// <summary>
        /// Clears the entries in use; later ones are set by AddRoute when a route takes them.
        /// </summary>
        private void ClearMarks(bool[] marks) => Array.Clear(marks, 0, _routeRangeCount);

        // ---- geometry on the XZ plane ----

        internal static float HorizontalSqr(Vector3 a, Vector3 b)
        {
            float dx = b.X - a.X, dz = b.Z - a.Z;
            return dx * dx + dz * dz;
        }

        internal static float HorizontalLength(Vector3 a, Vector3 b) => MathF.Sqrt(HorizontalSqr(a, b));

        private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

        /// <summary>
        /// Grows to at least <paramref name="count"/>: 4 when empty, otherwise doubling; the contents stay.
        /// </summary>
        internal static void EnsureArrayCapacity<T>(ref T[] array, int count)
        {
            if (array.Length >= count) return;
            // From 4 entries, a need of 10 goes over 8 to 16.
            int length = array.Length == 0 ? 4 : array.Length * 2;
            while (length < count) length *= 2;
            // Growth makes a new array, so a local copy taken earlier no longer sees new writes.
            Array.Resize(ref array, length);
        }
    }
}
