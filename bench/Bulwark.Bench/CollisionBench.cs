/*
 * Times overlap and ray queries on a SpatialCollisionController filled once in Setup and left
 * unchanged while measuring. Setup also draws 256 query points and directions in advance, so
 * random numbers and trigonometry stay out of the timings. The benchmarks share one running index
 * into those tables, and each call takes the next entry. Results go into arrays created with the
 * class, so the benchmarks create none of their own.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bulwark.Engine.Core;
using Bulwark.Engine.Scene;
using Bulwark.Game.Components;
using Bulwark.Game.Controllers;

namespace Bulwark.Bench;

/// <summary>Overlap and ray queries against a level-sized world: 200 static walls and 150 moving hit boxes.</summary>
[MemoryDiagnoser]
public class CollisionBench
{
    private const int WALL_LAYER = 10;
    private const int MOB_LAYER = 8;
    /// <summary>
    /// Must stay a power of two, because the index is wrapped with a mask of QUERY_COUNT - 1.
    /// </summary>
    private const int QUERY_COUNT = 256;

    private readonly SpatialCollisionController _controller = new();
    private readonly VirtualCollider[] _overlapResults = new VirtualCollider[16];
    private readonly SpatialRayHit[] _rayResults = new SpatialRayHit[16];
    private readonly Vector3[] _points = new Vector3[QUERY_COUNT];
    private readonly Vector3[] _directions = new Vector3[QUERY_COUNT];
    private World _world = null!;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        // The fixed seed repeats the same layout and queries in each run, which keeps results
        // comparable.
        var rng = new Random(7);
        for (int i = 0; i < 200; i++)
        {
            // The upper bound of Next is exclusive, so X runs from -7 to 7 and Z from -10 to 10;
            // two walls may share a spot.
            var vc = Collider(WALL_LAYER, new Vector3(rng.Next(-7, 8), 0.5f, rng.Next(-10, 11)), Vector3.One, VirtualColliderType.Box);
            _controller.RegisterVC(vc, true);
        }
        for (int i = 0; i < 150; i++)
        {
            var type = (i & 1) == 0 ? VirtualColliderType.Box : VirtualColliderType.Sphere;
            var vc = Collider(MOB_LAYER, new Vector3(Next(rng, -7, 7), 0.3f, Next(rng, -10, 10)), new Vector3(0.5f), type);
            _controller.RegisterVC(vc, false);
            _ = vc.WorldCenter; // warm the cache, mobs that stand still cost no transform maths
        }
        for (int i = 0; i < QUERY_COUNT; i++)
        {
            // Points reach one unit further out than the collider centres, so some queries start
            // at the edge of the field.
            _points[i] = new Vector3(Next(rng, -8, 8), 0f, Next(rng, -11, 11));
            float angle = Next(rng, 0, MathF.Tau);
            _directions[i] = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public bool BoxOverlapAny() => _controller.Overlap(NextPoint(), 0.4f, 1 << WALL_LAYER);

    [Benchmark]
    public int BoxAndSphereOverlapResults() => _controller.Overlap(NextPoint(), 0.6f, (1 << WALL_LAYER) | (1 << MOB_LAYER), _overlapResults);

    [Benchmark]
    public bool RaycastNearest()
    {
        // The mask wraps 256 back to entry 0, and it still yields 0 to 255 after the counter
        // overflows to a negative number.
        int i = _next++ & (QUERY_COUNT - 1);
        return _controller.Raycast(_points[i], _directions[i], 12f, 1 << MOB_LAYER, out _, out _, 1 << WALL_LAYER);
    }

    [Benchmark]
    public int RaycastAll()
    {
        int i = _next++ & (QUERY_COUNT - 1);
        return _controller.Raycast(_points[i], _directions[i], 12f, (1 << WALL_LAYER) | (1 << MOB_LAYER), _rayResults, 0.1f, 0);
    }

    private Vector3 NextPoint() => _points[_next++ & (QUERY_COUNT - 1)];

    private static VirtualCollider Collider(int layer, Vector3 position, Vector3 size, VirtualColliderType type)
    {
        var obj = new SceneObject("collider") { Layer = layer };
        obj.Transform.Position = position;
        var vc = obj.AddComponent<VirtualCollider>();
        vc.Type = type;
        vc.Size = size;
        // Half the width, so a sphere of size 0.5 gets radius 0.25 and spans the same width as a
        // box of that size.
        vc.Radius = size.X * 0.5f;
        return vc;
    }

    private static float Next(Random rng, float min, float max) => min + (float)rng.NextDouble() * (max - min);
}
