/*
 * Decides which routes are drawn and where they end, so that overlapping routes share one ribbon.
 * PrepareVisibleRoutes prunes the ends, fills in lengths, fades and bounds, and runs four passes
 * in a fixed order: exact shared tails, routes close to a longer one, mostly parallel routes, and
 * routes that run into another. The passes work on the same per-route arrays: a hidden route drops
 * out of later comparisons, and a trimmed one is compared by its new length and bounds. In three
 * passes CanAbsorb settles which of two routes gives way. The segment geometry at the end serves
 * the last two.
 */
using System.Numerics;

namespace Bulwark.Game.Controllers;

public sealed partial class MobRoutePreviewController
{
    internal sealed partial class RouteNetworkBuilder
    {
        /// <summary>
        /// Needs the routes stored by AddRoute and the default fades set by Finish. The exact tail
        /// comparison comes before the approximate trims, because those move points and so change
        /// their keys.
        /// </summary>
        private void PrepareVisibleRoutes(float tailPruneLength, float meshWidth, float mergeOverlapLength)
        {
            for (int r = 0; r < _routeRangeCount; r++)
            {
                if (!TryPruneRouteEnds(_routeRanges[r], tailPruneLength, out RouteRange pruned))
                {
                    HideRoute(r);
                    continue;
                }
                _routeRanges[r] = pruned;
                // Measured on the pruned range, since CanAbsorb and FindLongestUnmarked rank
                // routes by this value in the passes below.
                _routeLengths[r] = RangeLength(pruned.Start, pruned.Count);
                _routeStartFadeLengths[r] = _defaultRouteStartFadeLength;
                _routeEndFadeLengths[r] = _defaultRouteEndFadeLength;
                _routeVisiblePointCounts[r] = pruned.Count;
                _visibleRoutes[r] = true;
                UpdateRouteBounds(r);
            }
            ApplySharedTailTrims();
            ApplyLocalRouteSuppression();
            ApplyParallelRouteSuppression(meshWidth, mergeOverlapLength);
            ApplyApproximateRouteTrims(meshWidth, mergeOverlapLength);
        }

        /// <summary>Cuts end segments of <paramref name="length"/> or shorter from both ends; false when under two points remain.</summary>
        private bool TryPruneRouteEnds(RouteRange range, float length, out RouteRange pruned)
        {
            pruned = range;
            if (length <= 0f) return true;
            if (range.Count < 2) return false;
            // The end index is inclusive. With segments of 0.1, 2 and 0.1 and a length of 0.2,
            // start and end each move in by one point and the middle segment remains.
            int start = range.Start, end = range.Start + range.Count - 1;
            while (HorizontalLength(_routePoints[start], _routePoints[start + 1]) <= length)
            {
                if (end - start + 1 <= 2) return false;
                start++;
            }
            while (HorizontalLength(_routePoints[end - 1], _routePoints[end]) <= length)
            {
                if (end - start + 1 <= 2) return false;
                end--;
            }
            pruned = new RouteRange(start, end - start + 1);
            return true;
        }

        // ---- shared tails: a route ending on another's last points stops where they meet ----

        private void ApplySharedTailTrims()
        {
            // Keep counts are collected for all routes before a range is cut; cutting at once
            // would remove tail points that later routes are compared with.
            for (int r = 0; r < _routeRangeCount; r++)
            {
                if (!_visibleRoutes[r]) continue;
                RouteRange range = _routeRanges[r];
                int n = range.Count, keep = n;
                for (int o = 0; o < _routeRangeCount; o++)
                {
                    if (o == r || !_visibleRoutes[o] || !CanAbsorb(o, r)) continue;
                    int b = CountSharedTailPoints(range, _routeRanges[o]);
                    if (b < MIN_SHARED_TAIL_POINT_COUNT && b != n) continue;
                    float tail = RangeLength(range.Start + n - b, b);
                    // Three shared points need a tail of at least 1 and a quarter of the route: a
                    // tail of 2 trims a route of 6 (2 >= 1.5) but not one of 10 (2 < 2.5). Four
                    // points, or the whole route, trim whatever the tail's length.
                    bool trimmed = b >= n || b >= STRONG_SHARED_TAIL_POINT_COUNT
                        || (b == MIN_SHARED_TAIL_POINT_COUNT && tail >= MIN_SHARED_TAIL_LENGTH && tail >= SHARED_TAIL_LENGTH_RATIO * _routeLengths[r]);
                    // The first shared point stays, so the route still reaches the meeting place:
                    // n = 10 and b = 4 keep 7 points, indices 0 to 6. With b = n one point is left
                    // and the route is hidden below.
                    if (trimmed) keep = Math.Min(keep, n - b + 1);
                    // PERF: a route that is all another's tail cannot be cut any shorter.
                    if (keep == 1) break;
                }
                _routeKeepCounts[r] = keep;
            }
            for (int r = 0; r < _routeRangeCount; r++)
            {
                if (!_visibleRoutes[r]) continue;
                int keep = _routeKeepCounts[r];
                RouteRange range = _routeRanges[r];
                if (keep < 2)
                {
                    HideRoute(r);
                    continue;
                }
                if (keep >= range.Count) continue;
                // The points stay where they are in the shared array and the count shrinks. Length
                // and bounds have to follow, since the later passes rank and filter by them.
                _routeRanges[r] = range with { Count = keep };
                _routeLengths[r] = RangeLength(range.Start, keep);
                _routeEndFadeLengths[r] = _routeMergeFadeLength;
                UpdateRouteBounds(r);
            }
        }

        /// <summary>
        /// Counts equal keys from the last point backwards and stops at the first difference, so
        /// keys (1,1), (5,5), (6,6) and (2,2), (5,5), (6,6) share two points.
        /// </summary>
        private int CountSharedTailPoints(RouteRange a, RouteRange b)
        {
            int limit = Math.Min(a.Count, b.Count), shared = 0;
            while (shared < limit
                && _routePointKeys[a.Start + a.Count - 1 - shared] == _routePointKeys[b.Start + b.Count - 1 - shared])
                shared++;
            return shared;
        }

        // ---- local suppression: a route starting near a longer one, ending on it, heading the same way ----

        private void ApplyLocalRouteSuppression()
        {
            bool[] marks = _routeSuppressionChecked;
            // Routes hidden on the way are no longer found, so a route that was itself suppressed
            // does not suppress others.
            for (int p = FindLongestUnmarked(marks); p >= 0; p = FindLongestUnmarked(marks))
            {
                marks[p] = true;
                RouteRange pr = _routeRanges[p];
                Vector3 pFirst = _routePoints[pr.Start];
                bool pHasDirection = TryGetRouteDirection(pr, out Vector2 pDirection);
                for (int i = 0; i < _routeRangeCount; i++)
                {
                    if (i == p || !_visibleRoutes[i] || marks[i]) continue;
                    RouteRange ir = _routeRanges[i];
                    if (HorizontalSqr(_routePoints[ir.Start], pFirst) > LOCAL_ROUTE_START_SQR) continue;
                    if (!IsNearRoutePoint(_routePoints[ir.Start + ir.Count - 1], pr, LOCAL_ROUTE_MERGE_SQR)) continue;
                    // A route without a direction passes as similar, so a loop back to its own
                    // start is judged by position alone.
                    bool similar = !pHasDirection || !TryGetRouteDirection(ir, out Vector2 iDirection)
                        || Vector2.Dot(pDirection, iDirection) >= LOCAL_ROUTE_DIRECTION_DOT;
                    if (similar) HideRoute(i);
                }
            }
            ClearMarks(marks);
        }

        /// <summary>
        /// Measures to the route's points, not to the segments between them: beside the middle of a
        /// segment 10 long, a point is 5 or more from both ends.
        /// </summary>
        private bool IsNearRoutePoint(Vector3 point, RouteRange range, float sqrDistance)
        {
            for (int i = range.Start; i < range.Start + range.Count; i++)
                if (HorizontalSqr(point, _routePoints[i]) <= sqrDistance) return true;
            return false;
        }

        /// <summary>The unit vector from first to last point; (1, 0) and false when they coincide.</summary>
        private bool TryGetRouteDirection(RouteRange range, out Vector2 direction)
        {
            Vector3 first = _routePoints[range.Start], last = _routePoints[range.Start + range.Count - 1];
            if (HorizontalSqr(first, last) <= MIN_SEGMENT_SQR)
            {
                direction = Vector2.UnitX;
                return false;
            }
            direction = Vector2.Normalize(Flat(last) - Flat(first));
            return true;
        }

        // ---- parallel suppression: a route running mostly alongside a longer one ----

        private void ApplyParallelRouteSuppression(float meshWidth, float mergeOverlapLength)
        {
            float d = MathF.Max(VISUAL_ROUTE_MERGE_DISTANCE_WIDTH * meshWidth, mergeOverlapLength);
            float sqr = d * d;
            for (int r = 0; r < _routeRangeCount; r++)
            {
                if (!_visibleRoutes[r] || _routeLengths[r] <= ROUTE_LENGTH_EPSILON) continue;
                for (int o = 0; o < _routeRangeCount; o++)
                {
                    // The cheap tests come first. The box test gets the same distance as the
                    // segment test, so it drops no pair that could count as parallel.
                    if (o == r || !_visibleRoutes[o] || !CanAbsorb(o, r) || !DoRouteBoundsMeet(r, o, d)) continue;
                    if (!IsMostlyParallel(r, o, d, sqr)) continue;
                    HideRoute(r);
                    break;
                }
            }
        }

        private bool IsMostlyParallel(int route, int other, float distance, float sqrDistance)
        {
            RouteRange rr = _routeRanges[route], or = _routeRanges[other];
            // A route of 8 needs 6 units alongside the other. If its first 3 units do not match,
            // at most 5 are left and the walk gives up.
            float needed = VISUAL_ROUTE_PARALLEL_LENGTH_RATIO * _routeLengths[route];
            float parallel = 0f, left = _routeLengths[route];
            for (int i = rr.Start + 1; i < rr.Start + rr.Count; i++)
            {
                // PERF: stop as soon as the answer is known either way.
                if (parallel >= needed) return true;
                if (parallel + left + 1e-4f < needed) return false;
                Vector3 a = _routePoints[i - 1], b = _routePoints[i];
                float sqr = HorizontalSqr(a, b);
                if (sqr <= MIN_SEGMENT_SQR) continue;
                float length = MathF.Sqrt(sqr);
                left -= length;
                if (!DoesSegmentMeetRouteBounds(a, b, other, distance)) continue;
                Vector2 u = (Flat(b) - Flat(a)) / length;
                for (int j = or.Start + 1; j < or.Start + or.Count; j++)
                {
                    Vector3 c = _routePoints[j - 1], e = _routePoints[j];
                    float gSqr = HorizontalSqr(c, e);
                    if (gSqr <= MIN_SEGMENT_SQR) continue;
                    Vector2 g = (Flat(e) - Flat(c)) / MathF.Sqrt(gSqr);
                    // The sign matters: segments running the opposite way have a negative product
                    // and do not count as parallel.
                    if (Vector2.Dot(u, g) < VISUAL_ROUTE_PARALLEL_DIRECTION_DOT) continue;
                    if (!TryGetSegmentSegmentSqrDistance(a, b, c, e, out _, out float segmentSqr) || segmentSqr > sqrDistance) continue;
                    // One matching segment is enough to count the full length, and leaving the
                    // loop keeps it from being counted twice.
                    parallel += length;
                    break;
                }
            }
            return parallel >= needed;
        }

        // ---- approximate merges: a route that runs into a longer one ends a little past the join ----

        private void ApplyApproximateRouteTrims(float meshWidth, float mergeOverlapLength)
        {
            bool[] marks = _routeSuppressionChecked;
            ClearMarks(marks);
            float m = VISUAL_ROUTE_MERGE_DISTANCE_WIDTH * meshWidth;
            float mergeSqr = m * m;
            // Going from the longest down, a route is normally compared with longer ones that have
            // already had their own trim, so it does not end on a stretch about to be cut off.
            for (int r = FindLongestUnmarked(marks); r >= 0; r = FindLongestUnmarked(marks))
            {
                marks[r] = true;
                RouteRange range = _routeRanges[r];
                int n = range.Count;
                float length = _routeLengths[r];
                bool found = false;
                MergeCandidate best = default;
                for (int o = 0; o < _routeRangeCount; o++)
                {
                    if (o == r || !_visibleRoutes[o] || !CanAbsorb(o, r) || !DoRouteBoundsMeet(r, o, m)) continue;
                    if (!TryGetRouteMerge(range, o, m, mergeSqr, out MergeCandidate candidate)) continue;
                    GetRouteCountWithMergeOverlap(range, mergeOverlapLength, ref candidate);
                    // A merge whose overlap reaches the route's end cuts nothing: a route of 5
                    // that merges at 4.8, with its last point 0.2 further on and an overlap of
                    // 0.3, stays whole.
                    if (candidate.Count > n || (candidate.Count == n && candidate.NewLength >= length - ROUTE_LENGTH_EPSILON)) continue;
                    // Of several merges the one farthest along wins, which cuts the route least; a
                    // tie stays with the lower index.
                    if (found && candidate.MergeLength <= best.MergeLength + ROUTE_LENGTH_EPSILON) continue;
                    best = candidate;
                    found = true;
                }
                if (!found) continue;
                // A branch this short before the join is hidden: at a width of 0.4 the limit is
                // 0.6.
                if (best.MergeLength <= VISUAL_ROUTE_MIN_BRANCH_WIDTH * meshWidth || best.Count < 2)
                {
                    HideRoute(r);
                    continue;
                }
                // The merge point and the split point overwrite existing slots in the shared
                // array. A split makes Count at least KeepCount + 1, so the two slots differ.
                SetRoutePoint(range.Start + best.KeepCount - 1, best.MergePoint);
                if (best.HasSplit) SetRoutePoint(range.Start + best.Count - 1, best.SplitPoint);
                _routeRanges[r] = range with { Count = best.Count };
                _routeLengths[r] = best.NewLength;
                _routeEndFadeLengths[r] = _routeMergeFadeLength;
                UpdateRouteBounds(r);
            }
            ClearMarks(marks);
        }

        /// <summary>Where a route first runs into another: the merge length along it, the point, and the points kept up to it.</summary>
        private struct MergeCandidate
        {
            public float MergeLength;
            public Vector3 MergePoint;
            public int KeepCount;
            public int Count;
            public float NewLength;
            public bool HasSplit;
            public Vector3 SplitPoint;
        }

        private bool TryGetRouteMerge(RouteRange route, int otherRoute, float merge, float mergeSqr, out MergeCandidate candidate)
        {
            candidate = default;
            RouteRange other = _routeRanges[otherRoute];
            if (other.Count < 2) return false;
            // With segments of 2 and 3 and a merge 1.5 into the second, walked is 2, the merge
            // length 3.5, index 1 and the kept count 3: two points and the merge point.
            float walked = 0f;
            for (int i = route.Start + 1; i < route.Start + route.Count; i++)
            {
                Vector3 a = _routePoints[i - 1], b = _routePoints[i];
                float sqr = HorizontalSqr(a, b);
                if (sqr <= MIN_SEGMENT_SQR) continue;
                float segment = MathF.Sqrt(sqr);
                if (!DoesSegmentMeetRouteBounds(a, b, otherRoute, merge) || !TryGetSegmentMergeLength(a, b, other, merge, mergeSqr, out float h))
                {
                    walked += segment;
                    continue;
                }
                int index = i - 1 - route.Start;
                candidate.MergeLength = walked + h;
                if (h <= ROUTE_LENGTH_EPSILON)
                {
                    candidate.MergePoint = a;
                    candidate.KeepCount = index + 1;
                }
                else
                {
                    candidate.MergePoint = h >= segment - ROUTE_LENGTH_EPSILON ? b : Vector3.Lerp(a, b, h / segment);
                    candidate.KeepCount = index + 2;
                }
                return true;
            }
            return false;
        }

        /// <summary>Extends a merge by the overlap length past the merge point: the points kept and the new length.</summary>
        private void GetRouteCountWithMergeOverlap(RouteRange route, float overlap, ref MergeCandidate candidate)
        {
            // With a merge at 4, an overlap of 0.5 and steps of 0.3 and 1 beyond it, the first
            // step is used up (length 4.3, 0.2 left) and the second is split at 0.2, giving a
            // length of 4.5.
            int n = route.Count, k = candidate.KeepCount;
            candidate.NewLength = candidate.MergeLength;
            candidate.HasSplit = false;
            if (overlap <= 0f)
            {
                candidate.Count = k;
                return;
            }
            if (k >= n)
            {
                candidate.Count = n;
                return;
            }
            Vector3 previous = candidate.MergePoint;
            for (int j = k; j < n; j++)
            {
                Vector3 next = _routePoints[route.Start + j];
                float step = HorizontalLength(previous, next);
                // Steps this short are passed over, which also keeps the division below away from
                // zero.
                if (step > 0.001f)
                {
                    if (overlap < step - ROUTE_LENGTH_EPSILON)
                    {
                        candidate.SplitPoint = Vector3.Lerp(previous, next, overlap / step);
                        candidate.HasSplit = true;
                        candidate.NewLength += overlap;
                        candidate.Count = j + 1;
                        return;
                    }
                    candidate.NewLength += step;
                    overlap -= step;
                }
                previous = next;
            }
            candidate.Count = n;
        }

        /// <summary>The shortest length along segment AB after which it has run into route <paramref name="other"/>.</summary>
        private bool TryGetSegmentMergeLength(Vector3 a, Vector3 b, RouteRange other, float merge, float mergeSqr, out float mergeLength)
        {
            mergeLength = float.MaxValue;
            float sqr = HorizontalSqr(a, b);
            if (sqr <= MIN_SEGMENT_SQR || other.Count < 2) return false;
            float length = MathF.Sqrt(sqr);
            Vector2 u = (Flat(b) - Flat(a)) / length;
            float minX = MathF.Min(a.X, b.X) - merge, maxX = MathF.Max(a.X, b.X) + merge;
            float minZ = MathF.Min(a.Z, b.Z) - merge, maxZ = MathF.Max(a.Z, b.Z) + merge;
            bool found = false;
            for (int j = other.Start + 1; j < other.Start + other.Count; j++)
            {
                Vector3 c = _routePoints[j - 1], d = _routePoints[j];
                // Both merge tests need the two segments within the merge distance of each other.
                if (MathF.Max(c.X, d.X) < minX || MathF.Min(c.X, d.X) > maxX || MathF.Max(c.Z, d.Z) < minZ || MathF.Min(c.Z, d.Z) > maxZ) continue;
                float gSqr = HorizontalSqr(c, d);
                if (gSqr <= MIN_SEGMENT_SQR) continue;
                float value;
                // An end that lands on the other route counts at full length whatever the angle;
                // otherwise the segments must run roughly the same way, and the merge may come
                // earlier.
                if (DoesSegmentEndMergeIntoRoute(a, b, u, c, d, mergeSqr)) value = length;
                else if (Vector2.Dot(u, (Flat(d) - Flat(c)) / MathF.Sqrt(gSqr)) < VISUAL_ROUTE_MERGE_DIRECTION_DOT
                    || !TryGetApproachSegmentMergeLength(a, b, length, c, d, mergeSqr, out value)) continue;
                if (value < mergeLength) mergeLength = value;
                found = true;
            }
            return found;
        }

        private static bool DoesSegmentEndMergeIntoRoute(Vector3 a, Vector3 b, Vector2 u, Vector3 c, Vector3 d, float mergeSqr)
        {
            Vector2 cd = Flat(d) - Flat(c);
            // The caller has ruled out a cd of no length, which would divide by zero here. t is
            // not clamped, so an end lying beyond either end of cd is refused.
            float t = Vector2.Dot(Flat(b) - Flat(c), cd) / cd.LengthSquared();
            if (t < 0f || t > 1f) return false;
            Vector2 projection = Flat(c) + cd * t;
            if (Vector2.DistanceSquared(projection, Flat(b)) > mergeSqr) return false;
            return Vector2.Dot(projection - Flat(a), u) > 0f;
        }

        private static bool TryGetApproachSegmentMergeLength(Vector3 a, Vector3 b, float length, Vector3 c, Vector3 d, float mergeSqr, out float value)
        {
            value = 0f;
            GetPointSegmentSqrDistance(a, c, d, out _, out float startSqr);
            // Already within reach at its start, the segment is not coming in from outside, so
            // there is no join to report.
            if (startSqr <= mergeSqr) return false;
            if (!TryGetSegmentSegmentSqrDistance(a, b, c, d, out float t, out float sqr) || sqr > mergeSqr) return false;
            // Taken at the crossing or closest approach, not where the distance first falls below
            // the limit: t = 0.6 on a length of 3 gives 1.8.
            value = t * length;
            return value > ROUTE_LENGTH_EPSILON;
        }

        /// <summary>The clamped projection parameter of P on AB and the squared distance to it; a point segment answers its start.</summary>
        internal static void GetPointSegmentSqrDistance(Vector3 p, Vector3 a, Vector3 b, out float t, out float sqrDistance)
        {
            Vector2 ab = Flat(b) - Flat(a);
            float sqr = ab.LengthSquared();
            if (sqr <= MIN_SEGMENT_SQR)
            {
                t = 0f;
                sqrDistance = HorizontalSqr(p, a);
                return;
            }
            // For A = (0, 0), B = (4, 0) and P = (5, 1) the raw value is 20 / 16 = 1.25, clamped
            // to 1, and the squared distance is 2.
            t = Math.Clamp(Vector2.Dot(Flat(p) - Flat(a), ab) / sqr, 0f, 1f);
            sqrDistance = Vector2.DistanceSquared(Flat(a) + ab * t, Flat(p));
        }

        /// <summary>The closest approach of segments AB and CD: its parameter on AB and squared distance.</summary>
        internal static bool TryGetSegmentSegmentSqrDistance(Vector3 a, Vector3 b, Vector3 c, Vector3 d, out float t, out float sqrDistance)
        {
            t = 0f;
            sqrDistance = float.MaxValue;
            Vector2 r = Flat(b) - Flat(a), s = Flat(d) - Flat(c);
            if (r.LengthSquared() <= MIN_SEGMENT_SQR || s.LengthSquared() <= MIN_SEGMENT_SQR) return false;
            // Zero when the two are parallel, where the crossing formulas would divide by zero.
            float cross = r.X * s.Y - r.Y * s.X;
            if (MathF.Abs(cross) > ROUTE_LENGTH_EPSILON)
            {
                Vector2 ac = Flat(c) - Flat(a);
                float u = (ac.X * s.Y - ac.Y * s.X) / cross;
                float v = (ac.X * r.Y - ac.Y * r.X) / cross;
                if (u >= 0f && u <= 1f && v >= 0f && v <= 1f)
                {
                    t = u;
                    sqrDistance = 0f;
                    return true;
                }
            }
            // Two segments in a plane that do not cross are closest at an end of one of them, so
            // these four tests cover the rest.
            GetPointSegmentSqrDistance(a, c, d, out _, out float sqr);
            SetBestSegmentDistance(0f, sqr, ref t, ref sqrDistance);
            GetPointSegmentSqrDistance(b, c, d, out _, out sqr);
            SetBestSegmentDistance(1f, sqr, ref t, ref sqrDistance);
            GetPointSegmentSqrDistance(c, a, b, out float tc, out sqr);
            SetBestSegmentDistance(tc, sqr, ref t, ref sqrDistance);
            GetPointSegmentSqrDistance(d, a, b, out float td, out sqr);
            SetBestSegmentDistance(td, sqr, ref t, ref sqrDistance);
            return true;
        }

        private static void SetBestSegmentDistance(float t, float sqr, ref float bestT, ref float bestSqr)
        {
            // Near-equal distances go to the smaller t, the earlier place on AB. With AB from (0,
            // 0) to (4, 0) and CD from (3, 1) to (6, 1), B and C both give 1, and t = 0.75 from C
            // replaces 1.
            if (sqr < bestSqr - ROUTE_LENGTH_EPSILON || (MathF.Abs(sqr - bestSqr) <= ROUTE_LENGTH_EPSILON && t < bestT))
            {
                bestT = t;
                bestSqr = sqr;
            }
        }
    }
}
