/*
 * Keeps box colliders in one container per scene layer and tests them against circles and rays,
 * ignoring height. A query packs its inputs into a struct visitor, and Walk feeds that visitor the
 * boxes on the masked layers until it has enough; the answer is then read back from the struct.
 * Ray queries may first run a walk over bound layers to shorten their reach. Colliders must be
 * registered before they can be found, and removed with the same isStatic flag and layer they were
 * added with. Walks share one mask enumerator, so one must end before the next begins.
 */
using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using Bulwark.Game.Components;

namespace Bulwark.Game.Controllers;

/// <summary>
/// The level's colliders grouped by layer, answering circle-overlap and ray queries in the XZ plane.
/// Static colliders are snapshots of their world box at registration; dynamic ones are read at every query.
/// </summary>
public sealed class SpatialCollisionController : ISpatialCollisionRegister, ISpatialCollisionQueries, ISpatialCollisionUtilities
{
    /// <summary>The inverse used for a zero direction component.</summary>
    public const float INV_ZERO_DIR = 1e15f;

    private const int LIST_CAPACITY = 64;
    /// <summary>
    /// Squared distance, so two centres match when they are less than 0.00001 units apart.
    /// </summary>
    private const float MATCH_EPSILON_SQR = 1e-10f;
    /// <summary>
    /// A direction no longer than this is treated as zero instead of being divided by its tiny
    /// length.
    /// </summary>
    private const float NORMALIZE_EPSILON = 1e-5f;

    private readonly Dictionary<int, SpatialContainer> _virtualColliders = new(4);
    /// <summary>
    /// Reused by all walks to avoid an allocation per query. A walk that stops early leaves it
    /// half-way through a mask, which is harmless because Set restarts it.
    /// </summary>
    private readonly BitMaskIEnumerator _bitMaskEnumerator = new();

    public void RegisterVC(VirtualCollider collider, bool isStatic)
    {
        ArgumentNullException.ThrowIfNull(collider);
        // The layer is read once, here. A collider whose layer changes later stays in its old
        // container, and UnregisterVC would look in the new one.
        int layer = collider.SceneObject.Layer;
        if (!_virtualColliders.TryGetValue(layer, out var container))
        {
            container = new SpatialContainer(new List<SpatialStaticData>(LIST_CAPACITY), new List<VirtualCollider>(LIST_CAPACITY));
            _virtualColliders.Add(layer, container);
        }
        if (isStatic) container.Static.Add(new SpatialStaticData(collider.WorldCenter, collider.HalfExtents, collider));
        else container.Dynamic.Add(collider);
    }

    public void RegisterVCs(IReadOnlyCollection<VirtualCollider> colliders, bool isStatic)
    {
        ArgumentNullException.ThrowIfNull(colliders);
        foreach (var collider in colliders) RegisterVC(collider, isStatic);
    }

    public void UnregisterVC(VirtualCollider collider, bool isStatic)
    {
        ArgumentNullException.ThrowIfNull(collider);
        if (!_virtualColliders.TryGetValue(collider.SceneObject.Layer, out var container)) return;
        if (!isStatic)
        {
            container.Dynamic.Remove(collider);
            return;
        }
        // Snapshots are matched by where they were registered, so a collider that moved since removes nothing.
        Vector3 center = collider.WorldCenter;
        var statics = container.Static;
        for (int i = 0; i < statics.Count; i++)
        {
            if (Vector3.DistanceSquared(statics[i].Center, center) < MATCH_EPSILON_SQR)
            {
                statics.RemoveAt(i);
                return;
            }
        }
    }

    public void UnregisterVCs(IReadOnlyCollection<VirtualCollider> colliders, bool isStatic)
    {
        ArgumentNullException.ThrowIfNull(colliders);
        foreach (var collider in colliders) UnregisterVC(collider, isStatic);
    }

    /// <summary>
    /// Empties the lists but keeps the containers, so the next registrations reuse the memory
    /// already grown.
    /// </summary>
    public void ClearAll()
    {
        foreach (var container in _virtualColliders.Values)
        {
            container.Static.Clear();
            container.Dynamic.Clear();
        }
    }

    /// <summary>
    /// Stops at the first touching collider. A radius of 0 still finds a box that contains the
    /// point, edges included.
    /// </summary>
    public bool Overlap(Vector3 center, float radius, int layerMask)
    {
        var visitor = new AnyOverlap { X = center.X, Z = center.Z, RadiusSqr = radius * radius };
        Walk(layerMask, ref visitor);
        return visitor.IsFound;
    }

    /// <summary>
    /// Fills results from index 0 in walk order, not by distance, and returns how many were
    /// written. Slots past that count keep their old contents, so callers must not read beyond it.
    /// </summary>
    public int Overlap(Vector3 center, float radius, int layerMask, VirtualCollider[] results)
    {
        ArgumentNullException.ThrowIfNull(results);
        // The visitor writes before it checks for a full array, so an empty one has to be turned
        // away here.
        if (results.Length == 0) return 0;
        var visitor = new CollectOverlaps { X = center.X, Z = center.Z, RadiusSqr = radius * radius, Results = results };
        Walk(layerMask, ref visitor);
        return visitor.Count;
    }

    /// <summary>
    /// The direction is used as given, so distances count in multiples of its length: with
    /// direction (0, 0, 2) and a box face 10 units ahead, hitDistance is 5. maxDistance is in the
    /// same unit. On a miss with no collider, hitDistance is float.MaxValue.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out float hitDistance, out VirtualCollider? hit, int boundLayerMask)
    {
        float invX = Inverse(direction.X), invZ = Inverse(direction.Z);
        // A bound only limits the reach and is not reported itself, unless its layer is also in
        // layerMask. With a bound at 4, a target at 6 is missed, while one at exactly 4 still
        // counts.
        if (boundLayerMask != 0) maxDistance = ShortenByBounds(origin, invX, invZ, maxDistance, 0f, boundLayerMask);

        var visitor = new NearestRayHit(origin, invX, invZ, maxDistance, 0f);
        Walk(layerMask, ref visitor);
        hitDistance = visitor.Distance;
        hit = visitor.Hit;
        // A ray with no collider is no hit, also when maxDistance is infinite or the largest float.
        return hit != null && hitDistance <= maxDistance;
    }

    public int Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, SpatialRayHit[] results, float projectileRadius, int boundLayerMask)
    {
        ArgumentNullException.ThrowIfNull(results);
        float length = direction.Length();
        // Unlike the single-hit query, distances here are in world units, because (3, 0, 4)
        // becomes (0.6, 0, 0.8). Y counts towards the length, so a sloping ray covers less ground
        // in XZ per unit. A zero direction leaves both inverses at INV_ZERO_DIR, which gives
        // distance 0 for a box around the origin.
        direction = length > NORMALIZE_EPSILON ? direction / length : Vector3.Zero;
        float invX = Inverse(direction.X), invZ = Inverse(direction.Z);
        // Bounds are widened by the projectile's radius just like targets: with radius 0.5, a wall
        // face at 10 ends the flight at 9.5.
        if (boundLayerMask != 0) maxDistance = ShortenByBounds(origin, invX, invZ, maxDistance, projectileRadius, boundLayerMask);

        if (results.Length == 0) return 0;
        var visitor = new CollectRayHits
        {
            Origin = origin, Direction = direction, InvX = invX, InvZ = invZ, MaxDistance = maxDistance, Expand = projectileRadius, Results = results,
        };
        Walk(layerMask, ref visitor);
        return visitor.Count;
    }

    /// <summary>True when the circle touches the box's XZ rectangle; y plays no part.</summary>
    public static bool OverlapXZ(Vector3 bp, Vector3 he, float cx, float cz, float radiusSqr)
    {
        // Clamping the circle's centre into the rectangle gives the nearest point of the box, and
        // a centre inside gives zero. For a box from -1 to 1 and a centre at x = 3, dx is 1 - 3 =
        // -2, so a radius of 2 just touches.
        float dx = ClampF(cx, bp.X - he.X, bp.X + he.X) - cx;
        float dz = ClampF(cz, bp.Z - he.Z, bp.Z + he.Z) - cz;
        return dx * dx + dz * dz <= radiusSqr;
    }

    public static float ClampF(float v, float min, float max) => v < min ? min : v > max ? max : v;

    /// <summary>Slab test of a ray against a rectangle in XZ; tMin is the entry distance in units of the direction's length.</summary>
    public static bool LineRectIntersectXZ(float ox, float oz, float dx, float dz, float maxDist, float minX, float minZ, float maxX, float maxZ, out float tMin) =>
        SlabXZ(ox, oz, Inverse(dx), Inverse(dz), maxDist, minX, minZ, maxX, maxZ, out tMin);

    /// <summary>
    /// Tests a single box without registering it. The direction is not normalised, so dist and
    /// maxDistance are in multiples of its length.
    /// </summary>
    public static bool RayTestStatic(Vector3 center, Vector3 halfExtents, Vector3 origin, Vector3 direction, float maxDistance, float expand, out float dist) =>
        RayTest(center, halfExtents, origin, Inverse(direction.X), Inverse(direction.Z), maxDistance, expand, out dist);

    /// <summary>The ray test plus the hit point, clamped into the box's unexpanded XZ range.</summary>
    public static bool RayTestStaticPoint(Vector3 bp, Vector3 he, Vector3 origin, Vector3 direction, float maxDistance, float expand, out float dist, out Vector3 point) =>
        RayTestPoint(bp, he, origin, direction, Inverse(direction.X), Inverse(direction.Z), maxDistance, expand, out dist, out point);

    /// <summary>
    /// A large finite number replaces infinity because 0 times infinity is NaN, which would arise
    /// when the origin lies exactly on a box side. Negative zero also equals 0 and gives the
    /// positive constant.
    /// </summary>
    private static float Inverse(float d) => d != 0f ? 1f / d : INV_ZERO_DIR;

    // PERF: the queries pass the inverse direction in, worked out once per query rather than once per collider.
    private static bool SlabXZ(float ox, float oz, float invX, float invZ, float maxDist, float minX, float minZ, float maxX, float maxZ, out float tMin)
    {
        // Distances at which the ray crosses the two sides on each axis. From (0, 0) along +X, a
        // box with x 2 to 4 and z -1 to 1 gives 2 and 4 on X, and -1e15 and 1e15 on Z, so the
        // unused axis sets no limit.
        float t1x = (minX - ox) * invX;
        float t2x = (maxX - ox) * invX;
        float t1z = (minZ - oz) * invZ;
        float t2z = (maxZ - oz) * invZ;
        // The inner Min and Max order each pair, since a negative direction meets the far side
        // first. The ray is inside once it has entered both slabs and until it leaves either: 2 to
        // 4 in the example above.
        float tEnter = MathF.Max(MathF.Min(t1x, t2x), MathF.Min(t1z, t2z));
        float tExit = MathF.Min(MathF.Max(t1x, t2x), MathF.Max(t1z, t2z));
        tMin = tEnter;
        // A miss is a box wholly behind the origin, or an entry that comes after the exit or after
        // maxDist. Equality passes, so grazing a corner is a hit. tMin is set on a miss too, and
        // is negative when the origin is inside.
        return !(tExit < 0f || MathF.Min(tExit, maxDist) < tEnter);
    }

    private static bool RayTest(Vector3 center, Vector3 halfExtents, Vector3 origin, float invX, float invZ, float maxDistance, float expand, out float dist)
    {
        bool isHit = SlabXZ(origin.X, origin.Z, invX, invZ, maxDistance,
            center.X - halfExtents.X - expand, center.Z - halfExtents.Z - expand,
            center.X + halfExtents.X + expand, center.Z + halfExtents.Z + expand, out float tEnter);
        // An origin already inside the box has a negative entry, reported as distance 0. A miss
        // also gives 0, so dist means something only when the result is true.
        dist = isHit ? MathF.Max(tEnter, 0f) : 0f;
        return isHit;
    }

    private static bool RayTestPoint(Vector3 bp, Vector3 he, Vector3 origin, Vector3 direction, float invX, float invZ, float maxDistance, float expand, out float dist, out Vector3 point)
    {
        if (!RayTest(bp, he, origin, invX, invZ, maxDistance, expand, out dist))
        {
            point = default;
            return false;
        }
        // The test ran against the widened box, so the ray itself may pass beside the real one.
        // For a box with x -1 to 1 and z 9 to 11, expand 0.5 and a ray from x = 1.3 along +Z, dist
        // is 8.5 and the point is pulled to x = 1, z = 9. Y follows the ray unclamped.
        point = new Vector3(
            ClampF(origin.X + direction.X * dist, bp.X - he.X, bp.X + he.X),
            origin.Y + direction.Y * dist,
            ClampF(origin.Z + direction.Z * dist, bp.Z - he.Z, bp.Z + he.Z));
        return true;
    }

    // The nearest bound hit, if nearer than maxDistance, becomes the new limit.
    private float ShortenByBounds(Vector3 origin, float invX, float invZ, float maxDistance, float expand, int boundLayerMask)
    {
        var visitor = new NearestRayHit(origin, invX, invZ, maxDistance, expand);
        Walk(boundLayerMask, ref visitor);
        return visitor.Hit != null && visitor.Distance < maxDistance ? visitor.Distance : maxDistance;
    }

    /// <summary>
    /// Shows every collider on the mask's layers to the visitor, statics then dynamics per layer, until it asks to
    /// stop. Struct visitors keep the queries free of allocations.
    /// </summary>
    private void Walk<TVisitor>(int layerMask, ref TVisitor visitor) where TVisitor : struct, IColliderVisitor
    {
        // A mask of 0 yields no layers, so the visitor keeps its starting values and the query
        // reports nothing.
        var layers = _bitMaskEnumerator.Set(layerMask);
        while (layers.MoveNext())
        {
            if (!_virtualColliders.TryGetValue(layers.Current, out var container)) continue;
            var statics = container.Static;
            for (int i = 0; i < statics.Count; i++)
            {
                if (visitor.Visit(statics[i].Center, statics[i].HalfExtents, statics[i].VirtualCollider)) return;
            }
            var dynamics = container.Dynamic;
            for (int i = 0; i < dynamics.Count; i++)
            {
                dynamics[i].GetWorldBoxBounds(out var bp, out var he);
                if (visitor.Visit(bp, he, dynamics[i])) return;
            }
        }
    }

    /// <summary>
    /// Implementations are mutable structs that gather their result in their own fields. They must
    /// be passed by ref, as Walk does, or the result would be written to a copy and lost.
    /// </summary>
    private interface IColliderVisitor
    {
        /// <summary>Looks at one collider's world box; true stops the walk.</summary>
        bool Visit(Vector3 center, Vector3 halfExtents, VirtualCollider collider);
    }

    private struct AnyOverlap : IColliderVisitor
    {
        public float X, Z, RadiusSqr;
        public bool IsFound;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool Visit(Vector3 center, Vector3 halfExtents, VirtualCollider collider) => IsFound = OverlapXZ(center, halfExtents, X, Z, RadiusSqr);
    }

    /// <summary>
    /// Needs an array with at least one slot; the calling Overlap ensures that.
    /// </summary>
    private struct CollectOverlaps : IColliderVisitor
    {
        public float X, Z, RadiusSqr;
        public VirtualCollider[] Results;
        public int Count;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool Visit(Vector3 center, Vector3 halfExtents, VirtualCollider collider)
        {
            if (!OverlapXZ(center, halfExtents, X, Z, RadiusSqr)) return false;
            Results[Count++] = collider;
            return Count == Results.Length;
        }
    }

    /// <summary>
    /// Does not stop the walk, since a collider visited later may be nearer. The strict comparison
    /// keeps the first one visited when two are equally far.
    /// </summary>
    private struct NearestRayHit(Vector3 origin, float invX, float invZ, float maxDistance, float expand) : IColliderVisitor
    {
        /// <summary>
        /// Starts above ordinary distances so that the first hit replaces it. It stays at this
        /// value when nothing is hit, so callers check Hit as well.
        /// </summary>
        public float Distance = float.MaxValue;
        public VirtualCollider? Hit;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool Visit(Vector3 center, Vector3 halfExtents, VirtualCollider collider)
        {
            if (RayTest(center, halfExtents, origin, invX, invZ, maxDistance, expand, out float d) && d < Distance)
            {
                Distance = d;
                Hit = collider;
            }
            return false;
        }
    }

    /// <summary>
    /// Records hits in walk order, not sorted by distance. Once the array is full the walk ends, so
    /// colliders on later layers are not looked at.
    /// </summary>
    private struct CollectRayHits : IColliderVisitor
    {
        public Vector3 Origin, Direction;
        public float InvX, InvZ, MaxDistance, Expand;
        public SpatialRayHit[] Results;
        public int Count;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool Visit(Vector3 center, Vector3 halfExtents, VirtualCollider collider)
        {
            if (!RayTestPoint(center, halfExtents, Origin, Direction, InvX, InvZ, MaxDistance, Expand, out float d, out var point)) return false;
            Results[Count++] = new SpatialRayHit(collider, d, point);
            return Count == Results.Length;
        }
    }

    /// <summary>The colliders of one layer.</summary>
    public sealed record SpatialContainer(List<SpatialStaticData> Static, List<VirtualCollider> Dynamic);

    /// <summary>A static collider's world box, copied at registration.</summary>
    public record struct SpatialStaticData(Vector3 Center, Vector3 HalfExtents, VirtualCollider VirtualCollider);

    /// <summary>Walks the set bits of a layer mask in increasing order; it is its own enumerator.</summary>
    public sealed class BitMaskIEnumerator : IEnumerable<int>, IEnumerator<int>
    {
        /// <summary>
        /// Shifted right as the walk advances, so that bit 0 always stands for the layer in _index.
        /// </summary>
        private int _mask;
        private int _index = -1;

        public int Current => _index;

        object IEnumerator.Current => _index;

        public BitMaskIEnumerator Set(int mask)
        {
            _mask = mask;
            _index = -1;
            return this;
        }

        /// <summary>
        /// For mask 0b1010 the calls give 1, then 3, then false: the first skips one empty bit, the
        /// second drops the used bit and skips another, and the third drops the last bit and leaves
        /// 0.
        /// </summary>
        public bool MoveNext()
        {
            // Drops the bit returned by the previous call. On the first call nothing has been
            // returned yet, so shifting would lose layer 0.
            if (_index != -1) _mask >>>= 1;
            _index++;
            // Unsigned shift: a mask with bit 31 set (such as -1) must run out instead of filling with ones.
            while (_mask != 0 && (_mask & 1) == 0)
            {
                _mask >>>= 1;
                _index++;
            }
            return _mask != 0;
        }

        /// <summary>
        /// Empties the mask rather than rewinding it, so Set is needed before another walk. A
        /// foreach does the same on leaving, through Dispose.
        /// </summary>
        public void Reset()
        {
            _mask = 0;
            _index = -1;
        }

        public void Dispose() => Reset();

        public BitMaskIEnumerator GetEnumerator() => this;

        IEnumerator<int> IEnumerable<int>.GetEnumerator() => this;

        IEnumerator IEnumerable.GetEnumerator() => this;
    }
}
