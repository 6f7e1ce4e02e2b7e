/*
 * Answers which mobs are near a point, on a swept path or in a damage area without scanning them
 * all. Rebuild copies the released, living mobs into parallel arrays and chains them per grid
 * cell; the queries then walk those chains. A mob is filed in one cell, that of its box centre, so
 * queries widen their square by the largest box radius to reach mobs that stick out of their cell.
 * Positions and boxes are those of the last Rebuild, while death and HP are read live from
 * MobInfo. Rebuild or PrepareGrid must have loaded a valid grid, or queries find nothing.
 */
using System.Numerics;
using Bulwark.Engine.Core;
using Bulwark.Engine.Mathematics;
using Bulwark.Engine.Scene;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.GameData;

namespace Bulwark.Game.Controllers;

public sealed partial class MobsController
{
    /// <summary>
    /// The live mobs bucketed by grid cell, rebuilt from scratch at the end of every mob frame into flat arrays that
    /// only grow; target and area queries visit only the cells of their square.
    /// </summary>
    public sealed class MobSpatialIndex
    {
        /// <summary>
        /// Ends a cell chain and marks "no mob found".
        /// </summary>
        public const int EMPTY = -1;
        /// <summary>
        /// A sweep of at most 0.01 units on the ground plane counts as standing still.
        /// </summary>
        public const float MIN_DISTANCE_SQR = 0.0001f;
        public const float MIN_AXIS_DELTA = 0.000001f;
        /// <summary>
        /// Used on squared distances, HP and sweep fractions alike. Values this close count as
        /// equal, and the lower active index decides.
        /// </summary>
        public const float COMPARISON_TOLERANCE = 0.001f;

        /// <summary>
        /// Entry k in each per-mob array describes the same mob. Just the entries below _count are
        /// valid; those above hold leftovers from earlier frames.
        /// </summary>
        private float[] _positionX = [], _positionY = [], _positionZ = [];
        /// <summary>
        /// Swept hits test these boxes, while range and area queries test the positions above.
        /// </summary>
        private float[] _boundsCenterX = [], _boundsCenterZ = [], _halfX = [], _halfZ = [];
        private MobInfo?[] _infos = [];
        private MobHandle[] _handles = [];
        /// <summary>
        /// With _cellHeads this forms one linked list per cell: the head gives the first k, and
        /// _nextInCell[k] the next, until EMPTY.
        /// </summary>
        private int[] _nextInCell = [];
        private int[] _activeOrder = [];
        private int[] _cellHeads = [];
        private int[] _stampByMobIndex = [];
        /// <summary>
        /// Maps a pool slot to its k. Rebuild doesn't reset it, so an entry can be outdated and
        /// TryGetIndex has to check it.
        /// </summary>
        private int[] _indexBySlot = [];
        private int[] _versionBySlot = [];
        private float _boundsMinX, _boundsMinZ, _boundsMaxX, _boundsMaxZ;
        /// <summary>
        /// The largest half diagonal of the indexed boxes, by which queries widen their search.
        /// </summary>
        private float _cellSize, _maxBoundRadius;
        private int _width, _height, _cellCount, _count, _queryStamp;
        private bool _isLoaded;
        private readonly GameRandom _random;

        public MobSpatialIndex(GameRandom random)
        {
            _random = random;
        }

        public int Count => _count;
        public bool IsLoaded => _isLoaded;

        // ---- upkeep ----

        public void Clear()
        {
            // The arrays keep their size and contents; the count and the loaded flag are what hide
            // the old entries.
            _count = 0;
            _maxBoundRadius = 0f;
            _isLoaded = false;
        }

        public void PrepareGrid(IGridQuery grid)
        {
            // Loading also empties the cell heads, so no chain leads to an old mob. The result can
            // be ignored, since a failed load leaves the index unloaded.
            TryLoadGrid(grid);
            _count = 0;
            _maxBoundRadius = 0f;
        }

        public void Prewarm(int count)
        {
            if (count <= 0) return;
            // Grows the arrays ahead of time so that later rebuilds up to this size don't have to
            // allocate them.
            EnsureMobArrays(count);
            EnsureSlotArrays(count);
        }

        private bool TryLoadGrid(IGridQuery grid)
        {
            // The negated test also refuses a NaN tile size. After a failure the index is unloaded
            // and queries come back empty until a valid grid is loaded.
            if (!grid.IsLoaded || grid.Width <= 0 || grid.Height <= 0 || !(grid.TileSize > 0f))
            {
                _count = 0;
                _maxBoundRadius = 0f;
                _isLoaded = false;
                return false;
            }
            _width = grid.Width;
            _height = grid.Height;
            _cellSize = grid.TileSize;
            _cellCount = _width * _height;
            MobSpawner.EnsureArrayCapacity(ref _cellHeads, _cellCount);
            // Each load drops the old chains. The array may be larger than this grid, so the fill
            // stops at _cellCount.
            Array.Fill(_cellHeads, EMPTY, 0, _cellCount);
            var o = grid.Origin;
            float half = _cellSize * 0.5f;
            // Origin is the centre of the first cell, so the edges lie half a cell further out.
            // With origin 0, cell size 2 and width 5, X runs from -1 to 9.
            _boundsMinX = o.X - half;
            _boundsMinZ = o.Z - half;
            _boundsMaxX = o.X + (_width - 1) * _cellSize + half;
            _boundsMaxZ = o.Z + (_height - 1) * _cellSize + half;
            _isLoaded = true;
            return true;
        }

        private void EnsureMobArrays(int n)
        {
            // The per-mob arrays grow together, so the length of this one stands for the others.
            if (_positionX.Length >= n) return;
            MobSpawner.EnsureArrayCapacity(ref _positionX, n);
            MobSpawner.EnsureArrayCapacity(ref _positionY, n);
            MobSpawner.EnsureArrayCapacity(ref _positionZ, n);
            MobSpawner.EnsureArrayCapacity(ref _boundsCenterX, n);
            MobSpawner.EnsureArrayCapacity(ref _boundsCenterZ, n);
            MobSpawner.EnsureArrayCapacity(ref _halfX, n);
            MobSpawner.EnsureArrayCapacity(ref _halfZ, n);
            MobSpawner.EnsureArrayCapacity(ref _infos, n);
            MobSpawner.EnsureArrayCapacity(ref _handles, n);
            MobSpawner.EnsureArrayCapacity(ref _nextInCell, n);
            MobSpawner.EnsureArrayCapacity(ref _activeOrder, n);
            MobSpawner.EnsureArrayCapacity(ref _stampByMobIndex, n);
        }

        private void EnsureSlotArrays(int n)
        {
            if (_indexBySlot.Length >= n) return;
            int old = _indexBySlot.Length;
            MobSpawner.EnsureArrayCapacity(ref _indexBySlot, n);
            MobSpawner.EnsureArrayCapacity(ref _versionBySlot, n);
            // New slots start as EMPTY, which TryGetIndex rejects because it becomes a huge number
            // when cast to uint.
            for (int i = old; i < n; i++) _indexBySlot[i] = EMPTY;
        }

        /// <summary>Indexes every released, living mob at its cached position, in the space of <paramref name="root"/>.</summary>
        public void Rebuild(IGridQuery grid, MobSpawner pool, Transform? root)
        {
            if (!TryLoadGrid(grid)) return;
            _count = 0;
            _maxBoundRadius = 0f;
            int n = pool.ActiveCount;
            if (n == 0) return;
            EnsureMobArrays(n);
            // Slot arrays follow the pool's capacity, not the active count, because a few active
            // mobs can sit in high slots.
            EnsureSlotArrays(pool.Capacity);
            // A root at the origin without rotation or scale changes nothing, so the transforms
            // for each mob are skipped.
            bool convert = root != null && !(MathX.Approximately(root.Position, Vector3.Zero)
                && MathX.Approximately(root.Rotation, Quaternion.Identity) && MathX.Approximately(root.LossyScale, Vector3.One));
            for (int i = 0; i < n; i++) Add(pool, i, convert ? root : null);
        }

        private void Add(MobSpawner pool, int activeIndex, Transform? convertRoot)
        {
            int slot = pool.GetActiveSlot(activeIndex);
            var info = pool.GetInfo(slot);
            if (info.IsDead || !pool.IsReleased(slot)) return;
            // A mob without hit bounds is indexed as a point at its cached position.
            Vector3 center = info.CachedPos, half = Vector3.Zero;
            var box = info.ProjectileHitBounds;
            if (box != null) box.GetWorldBoxBounds(out center, out half);
            float hx = half.X, hz = half.Z;
            if (convertRoot != null)
            {
                center = convertRoot.InverseTransformPoint(center);
                // Each half axis is turned into root space by itself, and the absolute parts are
                // summed to get an upright box around the turned one. With a root turned 90
                // degrees about Y, half sizes of X 1 and Z 3 become hx 3 and hz 1.
                var a = convertRoot.InverseTransformVector(new Vector3(half.X, 0f, 0f));
                var b = convertRoot.InverseTransformVector(new Vector3(0f, half.Y, 0f));
                var c = convertRoot.InverseTransformVector(new Vector3(0f, 0f, half.Z));
                hx = MathF.Abs(a.X) + MathF.Abs(b.X) + MathF.Abs(c.X);
                hz = MathF.Abs(a.Z) + MathF.Abs(b.Z) + MathF.Abs(c.Z);
            }
            int k = _count++;
            // The cell comes from the box centre, not the position. A mob outside the grid goes
            // into the nearest border cell instead of being lost.
            int cx = Math.Clamp((int)MathF.Floor((center.X - _boundsMinX) / _cellSize), 0, _width - 1);
            int cz = Math.Clamp((int)MathF.Floor((center.Z - _boundsMinZ) / _cellSize), 0, _height - 1);
            var p = info.CachedPos;
            _positionX[k] = p.X;
            _positionY[k] = p.Y;
            _positionZ[k] = p.Z;
            _boundsCenterX[k] = center.X;
            _boundsCenterZ[k] = center.Z;
            _halfX[k] = hx;
            _halfZ[k] = hz;
            _infos[k] = info;
            _handles[k] = info.Handle;
            _activeOrder[k] = activeIndex;
            int cell = cx + cz * _width;
            // Each mob is pushed at the head, so a chain runs against the active order. That is
            // why queries compare _activeOrder to settle ties.
            _nextInCell[k] = _cellHeads[cell];
            _cellHeads[cell] = k;
            _indexBySlot[slot] = k;
            // Slots are reused, so the version tells this mob from a later one in the same slot.
            _versionBySlot[slot] = info.Handle.Version;
            // Half sizes of 3 and 4 give a radius of 5.
            _maxBoundRadius = MathF.Max(_maxBoundRadius, MathF.Sqrt(hx * hx + hz * hz));
        }

        private bool TryGetCellRange(float minX, float minZ, float maxX, float maxZ, out int x0, out int z0, out int x1, out int z1)
        {
            x0 = z0 = x1 = z1 = 0;
            // A square wholly outside the grid finds nothing. One that overlaps it is clamped to
            // valid cells, and the ranges returned include both ends.
            if (!_isLoaded || _count == 0 || maxX < _boundsMinX || maxZ < _boundsMinZ || minX > _boundsMaxX || minZ > _boundsMaxZ) return false;
            x0 = CellX(minX);
            z0 = CellZ(minZ);
            x1 = CellX(maxX);
            z1 = CellZ(maxZ);
            return true;
        }

        private int CellX(float x) => Math.Clamp((int)MathF.Floor((x - _boundsMinX) / _cellSize), 0, _width - 1);
        private int CellZ(float z) => Math.Clamp((int)MathF.Floor((z - _boundsMinZ) / _cellSize), 0, _height - 1);

        private bool TryGetIndex(MobHandle handle, out int index)
        {
            index = EMPTY;
            int slot = handle.Slot;
            // The unsigned cast rejects negative and too large slots in one test.
            if ((uint)slot >= (uint)_indexBySlot.Length) return false;
            int k = _indexBySlot[slot];
            // An outdated entry can point past the count or at another mob, so the index, version
            // and stored handle must agree.
            if ((uint)k >= (uint)_count || _versionBySlot[slot] != handle.Version || _handles[k] != handle) return false;
            // A mob that died since the last Rebuild is still in the arrays but counts as gone.
            if (_infos[k]!.IsDead) return false;
            index = k;
            return true;
        }

        private float DistanceSqr(int k, Vector3 s)
        {
            float dx = _positionX[k] - s.X, dz = _positionZ[k] - s.Z;
            return dx * dx + dz * dz;
        }

        private bool Qualifies(int k, Vector3 s, float minRangeSqr, float maxRangeSqr)
        {
            // Both range limits are inclusive, and the distance ignores height and box size.
            if (_infos[k]!.IsDead) return false;
            float d = DistanceSqr(k, s);
            return d >= minRangeSqr && d <= maxRangeSqr;
        }

        // ---- target queries ----

        private enum Pick : byte { Nearest, MaxHP, Random, First }

        public MobInfo? GetNearestToTower(Vector3 s, float minRangeSqr, float maxRangeSqr) => Query(Pick.Nearest, s, minRangeSqr, maxRangeSqr);
        public MobInfo? GetMaxHP(Vector3 s, float minRangeSqr, float maxRangeSqr) => Query(Pick.MaxHP, s, minRangeSqr, maxRangeSqr);
        public MobInfo? GetRandom(Vector3 s, float minRangeSqr, float maxRangeSqr) => Query(Pick.Random, s, minRangeSqr, maxRangeSqr);
        public MobInfo? GetFirst(Vector3 s, float minRangeSqr, float maxRangeSqr) => Query(Pick.First, s, minRangeSqr, maxRangeSqr);

        private MobInfo? Query(Pick pick, Vector3 s, float minRangeSqr, float maxRangeSqr)
        {
            // The square is wider than the range; Qualifies makes the exact test, so the extra
            // cells cost time but add no wrong targets.
            float r = (maxRangeSqr > 0f ? MathF.Sqrt(maxRangeSqr) : 0f) + _maxBoundRadius;
            if (!TryGetCellRange(s.X - r, s.Z - r, s.X + r, s.Z + r, out int x0, out int z0, out int x1, out int z1)) return null;
            int best = EMPTY, seen = 0;
            float bestValue = 0f;
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    for (int k = _cellHeads[x + z * _width]; k != EMPTY; k = _nextInCell[k])
                    {
                        if (!Qualifies(k, s, minRangeSqr, maxRangeSqr)) continue;
                        switch (pick)
                        {
                            case Pick.Nearest:
                            {
                                float d = DistanceSqr(k, s);
                                // Squared distances of 4.0 and 4.0005 count as equal, and the
                                // lower active index wins. This keeps the choice from hanging on
                                // the order in which cells are visited.
                                if (best == EMPTY || d < bestValue - COMPARISON_TOLERANCE
                                    || (MathF.Abs(d - bestValue) <= COMPARISON_TOLERANCE && _activeOrder[k] < _activeOrder[best]))
                                {
                                    best = k;
                                    bestValue = d;
                                }
                                break;
                            }
                            case Pick.MaxHP:
                            {
                                float hp = _infos[k]!.CurrentHP;
                                // Same tie rule as for the nearest mob, here on current HP, so
                                // mobs with equal HP go by active index.
                                if (best == EMPTY || hp > bestValue + COMPARISON_TOLERANCE
                                    || (MathF.Abs(hp - bestValue) <= COMPARISON_TOLERANCE && _activeOrder[k] < _activeOrder[best]))
                                {
                                    best = k;
                                    bestValue = hp;
                                }
                                break;
                            }
                            case Pick.Random:
                                seen++;
                                // Picks evenly in one pass without a list. The nth candidate
                                // replaces the pick when the draw is 0, a chance of 1 in n with an
                                // exclusive upper bound. Of three, the first survives with 1/2 *
                                // 2/3 = 1/3, the same as the others.
                                if (_random.Range(0, seen) == 0) best = k;
                                break;
                            default:
                                // First means the lowest active index, whatever the distance.
                                if (best == EMPTY || _activeOrder[k] < _activeOrder[best]) best = k;
                                break;
                        }
                    }
                }
            }
            return best == EMPTY ? null : _infos[best];
        }

        /// <summary>
        /// An unknown, outdated or dead handle counts as out of range.
        /// </summary>
        public bool IsMobInRange(MobHandle handle, Vector3 s, float minRangeSqr, float maxRangeSqr)
            => TryGetIndex(handle, out int k) && Qualifies(k, s, minRangeSqr, maxRangeSqr);

        public bool TryGetPosition(MobHandle handle, out Vector3 position)
        {
            if (!TryGetIndex(handle, out int k))
            {
                position = Vector3.Zero;
                return false;
            }
            // This is the position at the last Rebuild, so a mob that has moved since is reported
            // at its earlier place.
            position = new Vector3(_positionX[k], _positionY[k], _positionZ[k]);
            return true;
        }

        // ---- swept hit ----

        private int NextStamp()
        {
            // A fresh number per sweep marks mobs as tested without clearing the array each time.
            // Zero is what new array entries hold, so it is skipped; when the counter comes round
            // to it, the marks are wiped so that old ones can't match again.
            int stamp = unchecked(_queryStamp + 1);
            if (stamp == 0)
            {
                Array.Clear(_stampByMobIndex);
                stamp = 1;
            }
            _queryStamp = stamp;
            return stamp;
        }

        /// <summary>The first mob a sphere of <paramref name="hitRadius"/> moving from → to touches on the ground plane.</summary>
        public bool TryGetSweptHit(Vector3 from, Vector3 to, float hitRadius, out MobInfo? info, out Vector3 hitPosition)
        {
            info = null;
            hitPosition = Vector3.Zero;
            if (!_isLoaded || _count == 0) return false;
            int stamp = NextStamp();
            // A mob can touch the sphere from a cell this far off the path: its own box radius
            // plus the sphere's.
            float pad = MathF.Max(0f, _maxBoundRadius + hitRadius);
            var sweep = new Sweep { BestT = float.MaxValue, BestOrder = int.MaxValue, BestIndex = EMPTY };
            float dx = to.X - from.X, dz = to.Z - from.Z;
            // A sweep this short has no usable direction, so the cells around the start are tested
            // once instead of walking.
            if (dx * dx + dz * dz <= MIN_DISTANCE_SQR)
            {
                if (TryGetCellRange(from.X - pad, from.Z - pad, from.X + pad, from.Z + pad, out int x0, out int z0, out int x1, out int z1))
                    VisitRange(ref sweep, x0, z0, x1, z1, from, to, hitRadius, stamp);
            }
            else
            {
                // Cuts the path to the part inside the padded grid, as fractions of the full
                // segment. A path that misses it ends here, and a start far outside skips the
                // empty stretch.
                float tEnter = 0f, tExit = 1f;
                if (!TryClipSegmentXZ(from.X, dx, _boundsMinX - pad, _boundsMaxX + pad, ref tEnter, ref tExit)
                    || !TryClipSegmentXZ(from.Z, dz, _boundsMinZ - pad, _boundsMaxZ + pad, ref tEnter, ref tExit))
                    return false;
                WalkCells(ref sweep, from, to, dx, dz, tEnter, tExit, pad, hitRadius, stamp);
            }
            if (sweep.BestIndex == EMPTY) return false;
            info = _infos[sweep.BestIndex];
            // The sphere's centre at first contact, height included, not a point on the mob's
            // surface.
            hitPosition = from + (to - from) * sweep.BestT;
            return true;
        }

        /// <summary>
        /// The best hit so far, passed by reference through the cells of one sweep. It starts at
        /// the largest values so that the first hit replaces it.
        /// </summary>
        private struct Sweep
        {
            public float BestT;
            public int BestOrder;
            public int BestIndex;
        }

        private static bool TryClipSegmentXZ(float start, float delta, float min, float max, ref float tEnter, ref float tExit)
        {
            // Along an axis with almost no movement a division would blow up, so the start has to
            // lie between the limits already.
            if (MathF.Abs(delta) <= MIN_AXIS_DELTA) return start >= min && start <= max && tEnter <= tExit;
            // Narrows the range of fractions in which the path lies between min and max. Start 0,
            // delta 10 and limits 2 and 4 give 0.2 to 0.4. Callers run X and then Z on the same
            // pair; if entry ends up after exit, the path misses the box.
            float t1 = (min - start) / delta, t2 = (max - start) / delta;
            tEnter = MathF.Max(tEnter, MathF.Min(t1, t2));
            tExit = MathF.Min(tExit, MathF.Max(t1, t2));
            return tEnter <= tExit;
        }

        private void WalkCells(ref Sweep sweep, Vector3 from, Vector3 to, float dx, float dz, float tEnter, float tExit, float pad,
            float hitRadius, int stamp)
        {
            float sx = from.X + dx * tEnter, sz = from.Z + dz * tEnter;
            float ex = from.X + dx * tExit, ez = from.Z + dz * tExit;
            int cx = CellX(sx), cz = CellZ(sz), endX = CellX(ex), endZ = CellZ(ez);
            int stepX = MathF.Abs(dx) <= MIN_AXIS_DELTA ? 0 : Math.Sign(dx);
            int stepZ = MathF.Abs(dz) <= MIN_AXIS_DELTA ? 0 : Math.Sign(dz);
            // The fraction of the full segment at which the path crosses the next cell border on
            // this axis. With the grid edge at 0, cell size 2, start 1 and delta 8, the first
            // crossing is at 0.125 and the next ones follow every 0.25. An axis without movement
            // gets MaxValue, so the other one is stepped.
            float nextX = stepX == 0 ? float.MaxValue : (_boundsMinX + _cellSize * (stepX > 0 ? cx + 1 : cx) - from.X) / dx;
            float nextZ = stepZ == 0 ? float.MaxValue : (_boundsMinZ + _cellSize * (stepZ > 0 ? cz + 1 : cz) - from.Z) / dz;
            float incX = stepX == 0 ? float.MaxValue : _cellSize / MathF.Abs(dx);
            float incZ = stepZ == 0 ? float.MaxValue : _cellSize / MathF.Abs(dz);
            // Rounded up to whole cells: a pad of 2.5 with cell size 2 searches 2 cells to each
            // side.
            int reach = (int)MathF.Ceiling(pad / _cellSize);
            // Each step goes one way along one axis, so a walk inside the grid needs fewer than
            // width + height steps. The guard ends the loop even if rounding makes it miss the end
            // cell.
            int guard = _width + _height + 4;
            while (guard-- > 0)
            {
                // The walk goes on after a hit, because a mob filed in a later cell can have a box
                // that reaches back and is touched earlier.
                VisitRange(ref sweep, Math.Max(cx - reach, 0), Math.Max(cz - reach, 0), Math.Min(cx + reach, _width - 1),
                    Math.Min(cz + reach, _height - 1), from, to, hitRadius, stamp);
                if (cx == endX && cz == endZ) return;
                if (nextX <= nextZ)
                {
                    // The next border lies beyond the end of the clipped path, so there are no
                    // more cells to visit.
                    if (stepX == 0 || nextX > tExit) return;
                    cx += stepX;
                    nextX += incX;
                    if (cx < 0 || cx >= _width) return;
                }
                else
                {
                    if (stepZ == 0 || nextZ > tExit) return;
                    cz += stepZ;
                    nextZ += incZ;
                    if (cz < 0 || cz >= _height) return;
                }
            }
        }

        private void VisitRange(ref Sweep sweep, int x0, int z0, int x1, int z1, Vector3 from, Vector3 to, float hitRadius, int stamp)
        {
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    for (int k = _cellHeads[x + z * _width]; k != EMPTY; k = _nextInCell[k])
                    {
                        // The squares around neighbouring path cells overlap, so the stamp makes
                        // sure each mob is tested once per sweep.
                        if (_stampByMobIndex[k] == stamp) continue;
                        _stampByMobIndex[k] = stamp;
                        if (_infos[k]!.IsDead || !TryGetSegmentHitT(k, from, to, hitRadius, out float t)) continue;
                        // An earlier contact wins outright. A mob touched up to 0.001 of the
                        // segment later can still take over if its active index is lower.
                        if (t < sweep.BestT || (MathF.Abs(t - sweep.BestT) < COMPARISON_TOLERANCE && _activeOrder[k] < sweep.BestOrder))
                        {
                            sweep.BestT = t;
                            sweep.BestOrder = _activeOrder[k];
                            sweep.BestIndex = k;
                        }
                    }
                }
            }
        }

        private bool TryGetSegmentHitT(int k, Vector3 from, Vector3 to, float hitRadius, out float t)
        {
            t = 0f;
            // Growing the box by the sphere's radius turns the test into a point against a box.
            // The corners stay square, so a diagonal pass near a corner can hit slightly early.
            float minX = _boundsCenterX[k] - _halfX[k] - hitRadius, maxX = _boundsCenterX[k] + _halfX[k] + hitRadius;
            float minZ = _boundsCenterZ[k] - _halfZ[k] - hitRadius, maxZ = _boundsCenterZ[k] + _halfZ[k] + hitRadius;
            // A sweep that starts inside the grown box hits at fraction 0, so the hit position is
            // its start.
            if (from.X >= minX && from.X <= maxX && from.Z >= minZ && from.Z <= maxZ) return true;
            float dx = to.X - from.X, dz = to.Z - from.Z;
            if (dx * dx + dz * dz <= MIN_DISTANCE_SQR) return false;
            float tEnter = 0f, tExit = 1f;
            if (!TryClipSegmentXZ(from.X, dx, minX, maxX, ref tEnter, ref tExit)) return false;
            if (!TryClipSegmentXZ(from.Z, dz, minZ, maxZ, ref tEnter, ref tExit)) return false;
            // The entry fraction is the moment of first contact.
            t = tEnter;
            return true;
        }

        // ---- area damage ----

        public void ApplyDamageInCircle(Vector3 center, float radius, float damage, StatusEffectType statusEffect, IMobDamageReceiver receiver)
        {
            // A negative radius acts like its positive value, here and in the square below.
            float r = MathF.Abs(radius) + _maxBoundRadius;
            if (!TryGetCellRange(center.X - r, center.Z - r, center.X + r, center.Z + r, out int x0, out int z0, out int x1, out int z1)) return;
            float radiusSqr = radius * radius;
            for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            for (int k = _cellHeads[x + z * _width]; k != EMPTY; k = _nextInCell[k])
            {
                // Tests the mob's position, not its box, and leaves out the edge: with radius 3, a
                // mob exactly 3 away isn't hit, and radius 0 hits nobody.
                if (_infos[k]!.IsDead || DistanceSqr(k, center) >= radiusSqr) continue;
                // The chains are being read while the receiver runs, so it must not rebuild this
                // index from inside the call. Mobs it kills stay in the chains and are skipped by
                // the IsDead test.
                receiver.TryTakeDamage(_handles[k], damage, statusEffect);
            }
        }

        public void ApplyDamageInCone(Vector3 start, Vector3 direction, float angleDegrees, float range, float damage,
            StatusEffectType statusEffect, IMobDamageReceiver receiver)
        {
            float r = MathF.Abs(range) + _maxBoundRadius;
            if (!TryGetCellRange(start.X - r, start.Z - r, start.X + r, start.Z + r, out int x0, out int z0, out int x1, out int z1)) return;
            // The angle is measured from the direction to one side, so 30 degrees covers a cone 60
            // wide.
            float c = MathF.Cos(angleDegrees * MathF.PI / 180f);
            float rangeSqr = range * range;
            for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            for (int k = _cellHeads[x + z * _width]; k != EMPTY; k = _nextInCell[k])
            {
                if (_infos[k]!.IsDead) continue;
                float dx = _positionX[k] - start.X, dz = _positionZ[k] - start.Z;
                float d2 = dx * dx + dz * dz;
                // Unlike the circle, a mob exactly at the range is still hit.
                if (d2 > rangeSqr) continue;
                bool inside;
                // From 180 degrees up the cone is a full circle, which is tested on the angle
                // itself because the cosine may be rounded. A mob exactly at the start has no
                // direction and counts as inside.
                if (angleDegrees >= 180f || c <= -1f || d2 == 0f) inside = true;
                else
                {
                    // The dot product is compared with the plain distance, so direction has to
                    // have length 1 on the ground plane for the angle to hold.
                    float dot = direction.X * dx + direction.Z * dz;
                    // At 60 degrees c is 0.5, so a mob 2 away needs a dot product of at least 1.
                    // When c rounds to 1 the cone is a line, and just mobs straight ahead pass;
                    // comparing squares there avoids the root.
                    inside = c >= 1f ? dot > 0f && dot * dot >= d2 : dot >= c * MathF.Sqrt(d2);
                }
                if (inside) receiver.TryTakeDamage(_handles[k], damage, statusEffect);
            }
        }
    }
}
