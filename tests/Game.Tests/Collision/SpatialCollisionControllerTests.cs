/*
 * Pins down the controller's overlap and ray queries with small scenes whose answers can be worked
 * out by hand. Boxes are registered as statics, which are tested where they stood at registration,
 * or as dynamics, which are tested where they are now. The tests cover that difference, the order
 * and number of results, layer masks, bound layers and ray distances. The last one checks that
 * repeated queries allocate no memory.
 */
using System.Numerics;
using Bulwark.Game.Components;
using Bulwark.Game.Controllers;

namespace Bulwark.Game.Tests.Collision;

public class SpatialCollisionControllerTests
{
    /// <summary>
    /// Mask for layer 10, the layer CollisionScene.Box uses by default.
    /// </summary>
    private const int WALLS = 1 << 10;

    /// <summary>
    /// The box covers -1 to 1 on X and Z, so a circle of radius 1 at x = 2 just touches it. Box and
    /// circle are 70 apart in height, which must not matter.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, 1f, true)]       // touches the right edge
    [InlineData(2.01f, 0f, 1f, false)]
    [InlineData(1.8f, 1.8f, 1.14f, true)] // nearest point is the corner, 1.131 away
    [InlineData(1.8f, 1.8f, 1.12f, false)]
    public void CircleOverlapIsInclusiveAndIgnoresHeight(float x, float z, float radius, bool expected)
    {
        using var scene = new CollisionScene();
        scene.Register(scene.Box(new Vector3(0f, 50f, 0f), new Vector3(2f, 1f, 2f)), true);
        Assert.Equal(expected, scene.Controller.Overlap(new Vector3(x, -20f, z), radius, WALLS));
    }

    [Fact]
    public void StaticSnapshotStaysWhereItWasRegisteredDynamicFollows()
    {
        using var scene = new CollisionScene();
        var s = scene.Register(scene.Box(Vector3.Zero, Vector3.One), true);
        var d = scene.Register(scene.Box(new Vector3(10f, 0f, 0f), Vector3.One), false);
        // Both colliders move after registration. The static must still be found at its old place
        // only, the dynamic at its new place only.
        s.Transform.Position = new Vector3(0f, 0f, 20f);
        d.Transform.Position = new Vector3(10f, 0f, 20f);
        var c = scene.Controller;
        Assert.True(c.Overlap(Vector3.Zero, 0.1f, WALLS));
        Assert.False(c.Overlap(new Vector3(0f, 0f, 20f), 0.1f, WALLS));
        Assert.False(c.Overlap(new Vector3(10f, 0f, 0f), 0.1f, WALLS));
        Assert.True(c.Overlap(new Vector3(10f, 0f, 20f), 0.1f, WALLS));

        c.UnregisterVC(s, true); // moved: no snapshot at its new centre
        Assert.True(c.Overlap(Vector3.Zero, 0.1f, WALLS));
        // An unregister looks a static up by its current centre, so it has to stand where it was
        // registered before it can be removed.
        s.Transform.Position = Vector3.Zero;
        c.UnregisterVC(s, true);
        c.UnregisterVC(d, false);
        // The radius reaches all the places used above, so a snapshot left behind would show up
        // here.
        Assert.False(c.Overlap(Vector3.Zero, 100f, WALLS));
    }

    [Fact]
    public void StaticsAtOneCentreLeaveFirstInList()
    {
        using var scene = new CollisionScene();
        var a = scene.Register(scene.Box(Vector3.Zero, Vector3.One), true);
        var b = scene.Register(scene.Box(Vector3.Zero, new Vector3(3f, 1f, 3f)), true);
        // Both statics share a centre, so passing b removes whichever of the two was registered
        // first.
        scene.Controller.UnregisterVCs([b], true);
        var results = new VirtualCollider[4];
        Assert.Equal(1, scene.Controller.Overlap(Vector3.Zero, 0.1f, WALLS, results));
        Assert.Same(b, results[0]); // matched by position: a's snapshot went
        _ = a;
    }

    [Fact]
    public void OverlapResultsComeInLayerOrderStaticsFirstAndStopWhenFull()
    {
        using var scene = new CollisionScene();
        // Registered out of order on purpose: the expected order comes from the layer and from
        // statics going before dynamics, not from registration. Layer 31 is the sign bit of the
        // mask.
        var d10 = scene.Register(scene.Box(Vector3.Zero, Vector3.One, layer: 10), false);
        var s10 = scene.Register(scene.Box(Vector3.Zero, Vector3.One, layer: 10), true);
        var d3 = scene.Register(scene.Box(Vector3.Zero, Vector3.One, layer: 3), false);
        var s31 = scene.Register(scene.Box(Vector3.Zero, Vector3.One, layer: 31), true);
        var results = new VirtualCollider[8];
        Assert.Equal(4, scene.Controller.Overlap(Vector3.Zero, 1f, -1, results));
        Assert.Equal([d3, s10, d10, s31], results.Take(4));
        // The return value is the number written, not the number found, so two slots give 2 of the
        // 4 overlaps and an empty buffer gives 0.
        Assert.Equal(2, scene.Controller.Overlap(Vector3.Zero, 1f, -1, new VirtualCollider[2]));
        Assert.Equal(0, scene.Controller.Overlap(Vector3.Zero, 1f, -1, []));

        scene.Controller.ClearAll();
        Assert.Equal(0, scene.Controller.Overlap(Vector3.Zero, 1f, -1, results));
    }

    /// <summary>
    /// 0b1010_0001 is 1 + 32 + 128, hence layers 0, 5 and 7. The two negative masks make sure that
    /// the sign bit is visited as layer 31 and that the walk ends after it.
    /// </summary>
    [Theory]
    [InlineData(0, new int[0])]
    [InlineData(1, new[] { 0 })]
    [InlineData(1024, new[] { 10 })]
    [InlineData(0b1010_0001, new[] { 0, 5, 7 })]
    [InlineData(-1, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25, 26, 27, 28, 29, 30, 31 })]
    [InlineData(int.MinValue, new[] { 31 })]
    public void MaskWalkVisitsEachSetBitOnce(int mask, int[] layers)
    {
        var e = new SpatialCollisionController.BitMaskIEnumerator();
        Assert.Equal(layers, e.Set(mask).ToArray());
    }

    /// <summary>
    /// A miss reports float.MaxValue as its distance. With a range that is as large or infinite,
    /// that value must not be taken for a hit within reach.
    /// </summary>
    [Theory]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.MaxValue)]
    [InlineData(10f)]
    public void RayThatHitsNothingIsNoHitAtAnyDistance(float maxDistance)
    {
        using var scene = new CollisionScene();
        scene.Register(scene.Box(new Vector3(0f, 0f, 5f), Vector3.One), true);
        Assert.False(scene.Controller.Raycast(Vector3.Zero, Vector3.UnitX, maxDistance, WALLS, out float d, out var hit, 0));
        Assert.Null(hit);
        Assert.Equal(float.MaxValue, d);
        Assert.True(scene.Controller.Raycast(Vector3.Zero, Vector3.UnitZ, maxDistance, WALLS, out d, out hit, 0));
        Assert.Equal(4.5f, d);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1f, true, 0f)]      // starts inside
    [InlineData(0.2f, -5f, 0f, 1f, true, 4.5f)] // zero x component, inside the x slab
    [InlineData(2f, -5f, 0f, 1f, false, 0f)]    // zero x component, outside the x slab
    [InlineData(-5f, 0f, 2f, 0f, true, 2.25f)]   // direction length 2: distances in its units
    [InlineData(0f, 3f, 0f, 1f, false, 0f)]     // box behind the origin
    public void SingleRayDistances(float ox, float oz, float dx, float dz, bool expected, float distance)
    {
        using var scene = new CollisionScene();
        scene.Register(scene.Box(Vector3.Zero, Vector3.One), true);
        Assert.Equal(expected, scene.Controller.Raycast(new Vector3(ox, 0f, oz), new Vector3(dx, 0f, dz), 100f, WALLS, out float d, out _, 0));
        // On a miss the expected distance in the row is only a filler and is not compared. In the
        // fourth row, 4.5 units to the face at -0.5 divided by a direction length of 2 give 2.25.
        if (expected) Assert.Equal(distance, d, 5);
    }

    [Fact]
    public void BoundLayerStopsRaysOnlyInFront()
    {
        const int BOUNDS = 1 << 3;
        using var scene = new CollisionScene();
        var target = scene.Register(scene.Box(new Vector3(0f, 0f, 10f), Vector3.One), false);
        var bound = scene.Register(scene.Box(new Vector3(0f, 0f, 5f), new Vector3(4f, 1f, 1f), layer: 3), true);
        var c = scene.Controller;
        // The bound box starts at z = 4.5, before the target's face at 9.5, so the ray ends there.
        // From z = 7 the bound lies behind, and the target is hit after 2.5.
        Assert.False(c.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, WALLS, out _, out _, BOUNDS));
        Assert.True(c.Raycast(new Vector3(0f, 0f, 7f), Vector3.UnitZ, 100f, WALLS, out float d, out var hit, BOUNDS));
        Assert.Same(target, hit);
        Assert.Equal(2.5f, d);

        var hits = new SpatialRayHit[4];
        // The expansion of 0.25 moves the near faces to 4.25 and 9.25. The bound comes first in
        // the buffer because layer 3 is walked before layer 10.
        Assert.Equal(0, c.Raycast(Vector3.Zero, Vector3.UnitZ * 3f, 100f, WALLS, hits, 0.25f, BOUNDS));
        Assert.Equal(2, c.Raycast(Vector3.Zero, Vector3.UnitZ * 3f, 100f, WALLS | BOUNDS, hits, 0.25f, 0));
        // normalised direction: distances are world units, point clamped into the unexpanded box
        Assert.Equal(new SpatialRayHit(bound, 4.25f, new Vector3(0f, 0f, 4.5f)), hits[0]);
        Assert.Equal(new SpatialRayHit(target, 9.25f, new Vector3(0f, 0f, 9.5f)), hits[1]);
        // Two boxes lie on the ray, but the single slot ends the search at one.
        Assert.Equal(1, c.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, WALLS | BOUNDS, new SpatialRayHit[1], 0f, 0));
    }

    [Fact]
    public void QueriesAllocateNothingOnceWarm()
    {
        using var scene = new CollisionScene();
        for (int i = 0; i < 20; i++)
        {
            scene.Register(scene.Box(new Vector3(i, 0f, 0f), Vector3.One), true);
            scene.Register(scene.Box(new Vector3(i, 0f, 2f), Vector3.One, layer: 8), false);
        }
        var results = new VirtualCollider[8];
        var hits = new SpatialRayHit[8];
        void Run()
        {
            var c = scene.Controller;
            c.Overlap(new Vector3(3f, 0f, 1f), 2f, -1);
            c.Overlap(new Vector3(3f, 0f, 1f), 2f, -1, results);
            c.Raycast(new Vector3(-5f, 0f, 2f), Vector3.UnitX, 50f, 1 << 8, out _, out _, WALLS);
            c.Raycast(new Vector3(-5f, 0f, 1f), new Vector3(1f, 0f, 0.1f), 50f, -1, hits, 0.2f, 0);
        }
        // One run before the baseline lets one-time allocations happen, so the count covers only
        // what each further run would add. The buffers are created outside Run for the same
        // reason.
        Run();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Run();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
