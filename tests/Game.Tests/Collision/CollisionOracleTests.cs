/*
 * Compares the controller's overlap and ray queries with a brute-force answer worked out in double
 * precision. Each seed fixes 60 boxes, which BoxOf turns into plain XZ rectangles and WalkOrder
 * sorts into the order the controller is expected to report. 300 rounds then try one circle and
 * two kinds of ray against both sides. DistanceToRect and Slab give the expected result and also
 * show when a case lies too near an edge for float and double to agree, in which case the query is
 * skipped. A final count makes sure that enough queries were really compared.
 */
using System.Numerics;
using Bulwark.Game.Components;
using Bulwark.Game.Controllers;

namespace Bulwark.Game.Tests.Collision;

/// <summary>Random seeded scenes checked against a plain scan in double precision over independently computed boxes.</summary>
public class CollisionOracleTests
{
    /// <summary>
    /// Distance from a deciding edge below which a case is not judged, since float rounding in the
    /// controller could tip it either way.
    /// </summary>
    private const double MARGIN = 1e-3;
    private static readonly int[] Layers = [3, 8, 10];

    /// <summary>
    /// Holds world bounds on X and Z only, as the queries ignore height.
    /// </summary>
    private sealed record Entry(VirtualCollider VC, int Layer, bool IsStatic, double MinX, double MinZ, double MaxX, double MaxZ);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void QueriesMatchBruteForce(int seed)
    {
        using var scene = new CollisionScene();
        var rng = new Random(seed);
        var entries = new List<Entry>();
        for (int i = 0; i < 60; i++)
        {
            bool isStatic = rng.Next(2) == 0;
            int layer = Layers[rng.Next(Layers.Length)];
            var vc = scene.Box(new Vector3(F(rng, -20, 20), F(rng, -2, 2), F(rng, -20, 20)),
                new Vector3(F(rng, 0.2f, 4f), F(rng, 0.2f, 4f), F(rng, 0.2f, 4f)), layer, yaw: rng.Next(4) == 0 ? F(rng, 0, 360) : 0f);
            scene.Controller.RegisterVC(vc, isStatic);
            entries.Add(BoxOf(vc, layer, isStatic));
            // statics keep their snapshot, dynamics are seen where they are at query time
            vc.Transform.Position += new Vector3(F(rng, -3, 3), 0f, F(rng, -3, 3));
            // The entry added above holds the bounds before the move. That stays right for a
            // static, while a dynamic needs its box taken again.
            if (!isStatic) entries[^1] = BoxOf(vc, layer, false);
        }

        // Results are compared position by position, so the expected lists must come from this
        // order and not from the order of registration.
        var walk = WalkOrder(entries);
        // Larger than the 60 boxes, so a full buffer never cuts a result short here.
        var results = new VirtualCollider[64];
        var hits = new SpatialRayHit[64];
        int checkedQueries = 0;
        for (int q = 0; q < 300; q++)
        {
            int mask = rng.Next(3) switch { 0 => -1, 1 => 1 << Layers[rng.Next(3)], _ => (1 << 3) | (1 << 10) };
            // The cast to uint makes the shift fill with zeros for a mask of -1. With mask 1 << 8,
            // layer 8 gives 1 and is kept, while layer 10 gives 0 and drops out.
            var layerSet = walk.Where(e => Layers.Contains(e.Layer) && ((uint)mask >> e.Layer & 1) != 0).ToList();

            // circle overlap
            double cx = F(rng, -25, 25), cz = F(rng, -25, 25), r = F(rng, 0.1f, 5f);
            // Gap between the circle's edge and the box: zero is a touch, negative an overlap.
            var near = layerSet.Select(e => (e, d: DistanceToRect(e, cx, cz) - r)).ToList();
            // One doubtful box drops the whole circle, because the expected list could be wrong by
            // that entry.
            if (near.All(n => Math.Abs(n.d) > MARGIN))
            {
                var expected = near.Where(n => n.d <= 0).Select(n => n.e.VC).ToArray();
                var center = new Vector3((float)cx, 0f, (float)cz);
                Assert.Equal(expected.Length > 0, scene.Controller.Overlap(center, (float)r, mask));
                int n = scene.Controller.Overlap(center, (float)r, mask, results);
                Assert.Equal(expected, results.Take(n));
                checkedQueries++;
            }

            // rays: single nearest hit and every hit with an expansion, optionally stopped by layer 3 as bounds
            var o = new Vector3(F(rng, -25, 25), F(rng, -1, 1), F(rng, -25, 25));
            var dir = rng.Next(5) == 0 ? new Vector3(rng.Next(2) == 0 ? 1f : -1f, 0f, 0f) : new Vector3(F(rng, -1, 1), F(rng, -1, 1), F(rng, -1, 1));
            float maxDistance = rng.Next(4) == 0 ? float.PositiveInfinity : F(rng, 1, 40);
            int bounds = rng.Next(3) == 0 ? 1 << 3 : 0;
            float expand = rng.Next(2) == 0 ? 0f : F(rng, 0.05f, 0.5f);
            var boundSet = walk.Where(e => ((uint)bounds >> e.Layer & 1) != 0).ToList();
            if (CheckRaySingle(scene.Controller, layerSet, boundSet, o, dir, maxDistance, mask, bounds)) checkedQueries++;
            if (CheckRayAll(scene.Controller, layerSet, boundSet, o, dir, maxDistance, mask, bounds, expand, hits)) checkedQueries++;
        }
        // There are at most 900 checks, three a round. Without this bound, a wider margin could
        // skip nearly all of them and the test would still pass.
        Assert.True(checkedQueries > 600, $"only {checkedQueries} queries were clear of the margins");
    }

    /// <summary>
    /// Returns false when the case is too close to call and nothing was compared. The direction is
    /// used as given, so distances are in multiples of its length. The nearest bound box shortens
    /// the limit before the targets are looked at, so a target behind it is no hit.
    /// </summary>
    private static bool CheckRaySingle(SpatialCollisionController c, List<Entry> set, List<Entry> bounds, Vector3 o, Vector3 d, float maxDistance, int mask, int boundMask)
    {
        double limit = maxDistance;
        foreach (var b in bounds)
        {
            if (!Slab(b, o, d, 0, limit, out double t, out bool clear)) { if (!clear) return false; continue; }
            if (!clear) return false;
            limit = Math.Min(limit, t);
        }
        double best = double.MaxValue;
        var candidates = new List<(Entry e, double t)>();
        foreach (var e in set)
        {
            bool isHit = Slab(e, o, d, 0, limit, out double t, out bool clear);
            if (!clear) return false;
            if (isHit) candidates.Add((e, t));
            if (isHit && t < best) best = t;
        }
        // Two boxes entered at almost the same distance could swap places through rounding, so the
        // nearest collider is not judged.
        if (candidates.Count(x => Math.Abs(x.t - best) < MARGIN) > 1) return false;
        bool hit = c.Raycast(o, d, maxDistance, mask, out float distance, out var vc, boundMask);
        Assert.Equal(candidates.Count > 0, hit);
        if (hit)
        {
            Assert.Equal(best, distance, 3);
            // The exact comparison holds because best was copied from one of these values.
            Assert.Same(candidates.First(x => x.t == best).e.VC, vc);
        }
        else Assert.Null(vc);
        return true;
    }

    /// <summary>
    /// Like CheckRaySingle, but with a normalised direction, so distances are world units, and with
    /// targets and bounds both grown by expand. Hits are expected in walk order, not sorted by
    /// distance.
    /// </summary>
    private static bool CheckRayAll(SpatialCollisionController c, List<Entry> set, List<Entry> bounds, Vector3 o, Vector3 d, float maxDistance, int mask, int boundMask, float expand, SpatialRayHit[] hits)
    {
        // A direction too short to normalise becomes zero, and Slab then reports just the boxes
        // that contain the origin.
        Vector3 n = d.Length() > 1e-5f ? Vector3.Normalize(d) : Vector3.Zero;
        double limit = maxDistance;
        foreach (var b in bounds)
        {
            if (!Slab(b, o, n, expand, limit, out double t, out bool clear)) { if (!clear) return false; continue; }
            if (!clear) return false;
            limit = Math.Min(limit, t);
        }
        var expected = new List<(VirtualCollider, double, double, double)>();
        foreach (var e in set)
        {
            bool isHit = Slab(e, o, n, expand, limit, out double t, out bool clear);
            if (!clear) return false;
            if (!isHit) continue;
            // The contact point is clamped to the box without its expansion, so it lies on or in
            // the real rectangle even when the ray only grazes the grown one.
            double px = Math.Clamp(o.X + n.X * t, e.MinX, e.MaxX), pz = Math.Clamp(o.Z + n.Z * t, e.MinZ, e.MaxZ);
            expected.Add((e.VC, t, px, pz));
        }
        int count = c.Raycast(o, d, maxDistance, mask, hits, expand, boundMask);
        Assert.Equal(expected.Count, count);
        for (int i = 0; i < count; i++)
        {
            Assert.Same(expected[i].Item1, hits[i].VC);
            Assert.Equal(expected[i].Item2, hits[i].Distance, 3);
            Assert.Equal(expected[i].Item3, hits[i].Point.X, 3);
            Assert.Equal(expected[i].Item4, hits[i].Point.Z, 3);
        }
        return true;
    }

    // Clip the ray against each axis in turn; 'clear' is false when the case sits too close to an edge to judge in float.
    private static bool Slab(Entry e, Vector3 o, Vector3 d, double expand, double limit, out double t, out bool clear)
    {
        double enter = double.NegativeInfinity, exit = double.PositiveInfinity;
        clear = true;
        foreach (var (origin, dir, min, max) in new[] { ((double)o.X, (double)d.X, e.MinX - expand, e.MaxX + expand), (o.Z, d.Z, e.MinZ - expand, e.MaxZ + expand) })
        {
            // A ray parallel to this axis cannot be divided by its direction. It is either within
            // the slab all along, which leaves the range as it was, or outside for good, which the
            // infinite exit records and the later Min cannot undo.
            if (dir == 0)
            {
                if (Math.Abs(origin - min) < MARGIN || Math.Abs(origin - max) < MARGIN) clear = false;
                if (origin < min || origin > max) exit = double.NegativeInfinity;
                continue;
            }
            // Distances at which the ray crosses the two faces, in either order depending on its
            // sign. From -5 with direction 2, a box from -0.5 to 0.5 gives 2.25 and 2.75.
            double a = (min - origin) / dir, b = (max - origin) / dir;
            enter = Math.Max(enter, Math.Min(a, b));
            exit = Math.Min(exit, Math.Max(a, b));
        }
        // An origin inside the box has a negative entry, reported as distance 0.
        t = Math.Max(enter, 0);
        if (double.IsNegativeInfinity(exit)) return false;
        if (Math.Abs(exit) < MARGIN || Math.Abs(enter - exit) < MARGIN || Math.Abs(enter - limit) < MARGIN) clear = false;
        return exit >= 0 && enter <= exit && enter <= limit;
    }

    /// <summary>
    /// Each axis gives how far the point lies beyond the nearer face, or 0 within the range. For a
    /// box from -1 to 1 and the point (1.8, 1.8) both are 0.8, which makes 1.131.
    /// </summary>
    private static double DistanceToRect(Entry e, double x, double z)
    {
        double dx = Math.Max(Math.Max(e.MinX - x, 0), x - e.MaxX);
        double dz = Math.Max(Math.Max(e.MinZ - z, 0), z - e.MaxZ);
        return Math.Sqrt(dx * dx + dz * dz);
    }

    // The axis-aligned box around the turned box from its eight corners.
    private static Entry BoxOf(VirtualCollider vc, int layer, bool isStatic)
    {
        var t = vc.Transform;
        double minX = double.MaxValue, minZ = double.MaxValue, maxX = double.MinValue, maxZ = double.MinValue;
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i choose the sign on X, Y and Z, so 5 gives (0.5, -0.5, 0.5)
            // before scaling by the size.
            var local = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f) * vc.Size;
            var w = t.TransformPoint(local);
            minX = Math.Min(minX, w.X);
            maxX = Math.Max(maxX, w.X);
            minZ = Math.Min(minZ, w.Z);
            maxZ = Math.Max(maxZ, w.Z);
        }
        return new Entry(vc, layer, isStatic, minX, minZ, maxX, maxZ);
    }

    private static List<Entry> WalkOrder(List<Entry> entries) =>
        entries.OrderBy(e => e.Layer).ThenBy(e => e.IsStatic ? 0 : 1).ToList(); // stable: list order within a group

    /// <summary>
    /// Takes one number from the seeded generator, so adding or reordering calls changes the later
    /// values of the same seed.
    /// </summary>
    private static float F(Random rng, float min, float max) => min + (float)rng.NextDouble() * (max - min);
}
