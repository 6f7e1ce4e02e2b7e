/*
 * Turns the prepared routes into quads for a ribbon and its arrows, rebuilt from scratch for a
 * given arrow offset. RebuildVisibleMesh takes the visible routes longest first; AddRouteMesh
 * walks one route's segments, passes over those already drawn, and hands the rest to the ribbon
 * and arrow steps, which end in BeginQuad and SetVertex. Two cursors, measured as distance from
 * the route's start, carry the arrow pattern from one segment to the next. The routes, lengths,
 * fades and settings read here must have been filled in by a build first.
 */
using System.Numerics;

namespace Bulwark.Game.Controllers;

public sealed partial class MobRoutePreviewController
{
    internal sealed partial class RouteNetworkBuilder
    {
        private Vector3[] _vertices = [];
        private Vector4[] _uvs = [];
        private Vector2[] _endFadeUvs = [];
        private int[] _indices = [];
        /// <summary>
        /// Segments drawn so far in the current rebuild; entries from _segmentKeyCount on are
        /// leftovers.
        /// </summary>
        private SegmentKey[] _segmentKeys = [];
        private int _vertexCount;
        private int _indexCount;
        private int _segmentKeyCount;
        private Vector3 _boundsMin;
        private Vector3 _boundsMax;
        private bool _hasBounds;

        // Per-route state of the mesh walk.
        private float _meshRouteLength;
        private float _meshStartFade;
        private float _meshEndFade;

        /// <summary>Positions; longer than <see cref="VertexCount"/>.</summary>
        public Vector3[] Vertices => _vertices;

        /// <summary>UV channel 0: distance and side on the ribbon, arrow coordinates with z = 1 on arrows.</summary>
        public Vector4[] Uvs => _uvs;

        /// <summary>UV channel 1: start and end fade factors, unclamped.</summary>
        public Vector2[] EndFadeUvs => _endFadeUvs;

        /// <summary>
        /// Three per triangle. Entries from IndexCount on are leftovers, and growth replaces the
        /// array, so read it again after a rebuild.
        /// </summary>
        public int[] Indices => _indices;

        public int VertexCount => _vertexCount;

        public int IndexCount => _indexCount;

        /// <summary>The box around every vertex of the last rebuild, as centre and half size.</summary>
        public (Vector3 Center, Vector3 Extents) Bounds => ((_boundsMin + _boundsMax) * 0.5f, (_boundsMax - _boundsMin) * 0.5f);

        /// <summary>Rebuilds only the mesh of the prepared network with new arrow positions; false when nothing is drawn.</summary>
        public bool RebuildVisibleMesh(float arrowOffset)
        {
            // Reset clears the flag and Finish sets it once the settings are stored, so before the
            // first build there is nothing to rebuild.
            if (!_hasMeshSettings) return false;
            _vertexCount = 0;
            _indexCount = 0;
            _segmentKeyCount = 0;
            _hasBounds = false;
            _boundsMin = _boundsMax = Vector3.Zero;
            ClearMarks(_routeMeshAdded);
            // Longest first, so a stretch shared by several routes is drawn by the longest of them.
            for (int r = FindLongestUnmarked(_routeMeshAdded); r >= 0; r = FindLongestUnmarked(_routeMeshAdded))
            {
                // Marked before the route is drawn: AddRouteMesh may return early, and an unmarked
                // route would be found again without end.
                _routeMeshAdded[r] = true;
                AddRouteMesh(r, arrowOffset);
            }
            return _vertexCount > 0 && _indexCount > 0;
        }

        private void AddRouteMesh(int route, float arrowOffset)
        {
            RouteRange range = _routeRanges[route];
            float length = _routeLengths[route];
            if (range.Count < 2 || length <= ROUTE_LENGTH_EPSILON || _meshHalfWidth <= ROUTE_LENGTH_EPSILON) return;
            _meshRouteLength = length;
            _meshStartFade = _routeStartFadeLengths[route];
            _meshEndFade = _routeEndFadeLengths[route];
            bool arrows = _arrowSpacing > ROUTE_LENGTH_EPSILON && _arrowHalfLength > ROUTE_LENGTH_EPSILON && _arrowHalfWidth > ROUTE_LENGTH_EPSILON;
            float lineCursor, arrowCursor;
            if (arrows)
            {
                // Wraps the offset into one spacing, also below zero: with spacing 0.75, an offset
                // of -0.2 gives floor(-0.27) = -1 and a phase of 0.55. The clamp catches rounding
                // at the edges.
                float phase = arrowOffset - _arrowSpacing * MathF.Floor(arrowOffset / _arrowSpacing);
                lineCursor = arrowCursor = Math.Clamp(phase, 0f, _arrowSpacing);
            }
            else
            {
                lineCursor = length + 1f;
                arrowCursor = 0f;
            }

            float s0 = 0f;
            for (int i = range.Start + 1; i < range.Start + range.Count; i++)
            {
                Vector3 a = _routePoints[i - 1], b = _routePoints[i];
                float sqr = HorizontalSqr(a, b);
                // Skipped without moving s0, as RangeLength skips it too, so the distances here
                // agree with the route's length.
                if (sqr <= MIN_SEGMENT_SQR) continue;
                float segment = MathF.Sqrt(sqr);
                float s1 = s0 + segment;
                // A segment drawn earlier still advances s0 below. The cursors catch up in the
                // next drawn segment by whole spacings, so the arrow pattern keeps its phase along
                // the route.
                if (TryAddSegmentKey(SegmentKey.Of(_routePointKeys[i - 1], _routePointKeys[i])))
                {
                    Vector2 u = (Flat(b) - Flat(a)) / segment;
                    if (arrows)
                    {
                        lineCursor = AddSegmentLineMeshes(a, u, s0, s1, lineCursor);
                        arrowCursor = AddSegmentArrows(a, u, s0, s1, arrowCursor);
                    }
                    else AddSegmentMeshPart(a, u, s0, s0, s1);
                }
                s0 = s1;
            }
        }

        private bool TryAddSegmentKey(SegmentKey key)
        {
            // PERF: a linear search; networks hold some hundreds of segments at most.
            for (int i = 0; i < _segmentKeyCount; i++)
                if (_segmentKeys[i] == key) return false;
            EnsureArrayCapacity(ref _segmentKeys, _segmentKeyCount + 1);
            _segmentKeys[_segmentKeyCount++] = key;
            return true;
        }

        /// <summary>The ribbon of a segment, broken under each arrow and overlapping it a little; answers the next arrow centre.</summary>
        private float AddSegmentLineMeshes(Vector3 a, Vector2 u, float s0, float s1, float c)
        {
            float h = _arrowHalfLength;
            // Capping the overlap at half an arrow keeps the two ribbon ends around a centre from
            // passing each other; at the cap they meet at the centre.
            float v = MathF.Min(_arrowLineOverlapLength, h);
            while (c + h <= s0 + ROUTE_LENGTH_EPSILON) c += _arrowSpacing;
            // With s0 = 0, s1 = 2, h = 0.225, v = 0.05, spacing 0.75 and a first centre at 0.3,
            // the parts are 0 to 0.125, 0.475 to 0.875, 1.225 to 1.625 and 1.975 to 2; the answer
            // is 2.55.
            float e = s0;
            while (true)
            {
                if (c - h >= s1 - ROUTE_LENGTH_EPSILON)
                {
                    AddSegmentMeshPart(a, u, s0, e, s1);
                    break;
                }
                if (c - h + v > e + ROUTE_LENGTH_EPSILON) AddSegmentMeshPart(a, u, s0, e, MathF.Min(c - h + v, s1));
                e = MathF.Max(e, c + h - v);
                // This arrow covers the segment's end, so c is answered as it stands and the next
                // segment can be broken under the same arrow.
                if (e >= s1 - ROUTE_LENGTH_EPSILON) break;
                c += _arrowSpacing;
            }
            return c;
        }

        private float AddSegmentArrows(Vector3 a, Vector2 u, float s0, float s1, float d)
        {
            while (d < s0) d += _arrowSpacing;
            float end = MathF.Min(s1, _meshRouteLength);
            // A centre exactly on s1 is drawn here and d then moves on, so the next segment does
            // not draw it again.
            for (; d <= end; d += _arrowSpacing) AddArrowMesh(Along(a, u, d - s0), u, d);
            return d;
        }

        private void AddSegmentMeshPart(Vector3 a, Vector2 u, float s0, float p0, float p1)
        {
            if (p1 - p0 <= ROUTE_LENGTH_EPSILON) return;
            AddSegmentMesh(Along(a, u, p0 - s0), p0, Along(a, u, p1 - s0), p1, u);
        }

        private Vector2 Along(Vector3 a, Vector2 u, float distance) => Flat(a) + u * distance;

        private void AddSegmentMesh(Vector2 p, float p0, Vector2 q, float p1, Vector2 u)
        {
            Vector2 n = new Vector2(-u.Y, u.X) * _meshHalfWidth;
            int first = BeginQuad();
            Vector2 f0 = new(StartFade(p0), EndFade(p0)), f1 = new(StartFade(p1), EndFade(p1));
            SetVertex(first, p + n, new Vector4(p0, 0f, 0f, 0f), f0);
            SetVertex(first + 1, p - n, new Vector4(p0, 1f, 0f, 0f), f0);
            SetVertex(first + 2, q - n, new Vector4(p1, 1f, 0f, 0f), f1);
            SetVertex(first + 3, q + n, new Vector4(p1, 0f, 0f, 0f), f1);
        }

        private void AddArrowMesh(Vector2 center, Vector2 u, float d)
        {
            float h = _arrowHalfLength, length = _meshRouteLength;
            Vector2 n = new Vector2(-u.Y, u.X) * _arrowHalfWidth;
            Vector2 back = center - u * h, front = center + u * h;
            float db = MathF.Max(d - h, 0f), df = MathF.Min(d + h, length);
            // The smaller of end and centre is taken, so neither end has a greater factor than the
            // centre: with a start fade of 1, d = 0.5 and h = 0.2, the back gets 0.3 and the front
            // 0.5, not 0.7.
            Vector2 fb = new(MathF.Min(StartFade(db), StartFade(d)), MathF.Min(EndFade(db), EndFade(d)));
            Vector2 ff = new(MathF.Min(StartFade(df), StartFade(d)), MathF.Min(EndFade(df), EndFade(d)));
            int first = BeginQuad();
            SetVertex(first, back + n, new Vector4(0f, 0f, 1f, 0f), fb);
            SetVertex(first + 1, back - n, new Vector4(1f, 0f, 1f, 0f), fb);
            SetVertex(first + 2, front - n, new Vector4(1f, 1f, 1f, 0f), ff);
            SetVertex(first + 3, front + n, new Vector4(0f, 1f, 1f, 0f), ff);
        }

        /// <summary>
        /// Left linear in x so that interpolation across a long quad puts the ramp in the right
        /// place: with a fade of 0.5 and a quad from 0 to 10, the factors run from 0 to 20 and pass
        /// 1 at 0.5.
        /// </summary>
        private float StartFade(float x) => _meshStartFade <= ROUTE_LENGTH_EPSILON ? 1f : x / _meshStartFade;

        private float EndFade(float x) => _meshEndFade <= ROUTE_LENGTH_EPSILON ? 1f : (_meshRouteLength - x) / _meshEndFade;

        /// <summary>Reserves four vertices and the two triangles (0, 2, 1) and (0, 3, 2), clockwise seen from above.</summary>
        private int BeginQuad()
        {
            int first = _vertexCount;
            _vertexCount += 4;
            EnsureArrayCapacity(ref _vertices, _vertexCount);
            EnsureArrayCapacity(ref _uvs, _vertexCount);
            EnsureArrayCapacity(ref _endFadeUvs, _vertexCount);
            EnsureArrayCapacity(ref _indices, _indexCount + 6);
            // Read after the growth above, which may have replaced the array.
            int[] indices = _indices;
            int k = _indexCount;
            indices[k] = first;
            indices[k + 1] = first + 2;
            indices[k + 2] = first + 1;
            indices[k + 3] = first;
            indices[k + 4] = first + 3;
            indices[k + 5] = first + 2;
            _indexCount += 6;
            return first;
        }

        private void SetVertex(int index, Vector2 xz, Vector4 uv, Vector2 fade)
        {
            var position = new Vector3(xz.X, _meshY, xz.Y);
            _vertices[index] = position;
            _uvs[index] = uv;
            _endFadeUvs[index] = fade;
            // The first vertex sets the box; starting from the zero left by the reset would pull
            // the origin in.
            if (!_hasBounds)
            {
                _boundsMin = _boundsMax = position;
                _hasBounds = true;
                return;
            }
            _boundsMin = Vector3.Min(_boundsMin, position);
            _boundsMax = Vector3.Max(_boundsMax, position);
        }
    }
}
