/*
 * Checks the world-space bounds that a collider derives from its settings and its transform.
 * Expected values are worked out by hand for turned boxes and for a scaled parent. Several tests
 * read a bound first and then change the transform or a setting, so a cached value that was not
 * refreshed would fail.
 */
using System.Numerics;
using Bulwark.Engine.Scene;
using Bulwark.Game.Components;

namespace Bulwark.Game.Tests.Collision;

public class VirtualColliderTests
{
    /// <summary>
    /// The half extents are 1 on X and 2 on Z. A quarter turn swaps them, and at 45 degrees each
    /// axis gets a share of both.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 1f, 2f)]
    [InlineData(90f, false, 2f, 1f)]
    [InlineData(45f, false, 2.1213202f, 2.1213202f)] // (1 + 2) * 0.70710677
    [InlineData(45f, true, 1f, 2f)]
    public void BoxBoundsFollowTheTurnUnlessIgnored(float yaw, bool ignore, float hx, float hz)
    {
        using var scene = new CollisionScene();
        var vc = scene.Box(new Vector3(3f, 1f, 4f), new Vector3(2f, 2f, 4f), yaw: yaw, ignoreRotation: ignore);
        vc.GetWorldBoxBounds(out var center, out var he);
        Assert.Equal(new Vector3(3f, 1f, 4f), center);
        Assert.Equal(hx, he.X, 4);
        Assert.Equal(hz, he.Z, 4);
    }

    [Fact]
    public void CacheFollowsMovesScaleOffsetAndSphere()
    {
        using var scene = new CollisionScene();
        var parent = new SceneObject("parent");
        parent.Transform.LocalScale = new Vector3(2f, 3f, -1f);
        var vc = scene.Box(Vector3.Zero, new Vector3(1f, 1f, 1f));
        vc.SceneObject.SetParent(parent, false);
        vc.Offset = new Vector3(1f, 0f, 0f);
        vc.Radius = 0.5f;
        vc.CenterY = 1f;
        // The offset of 1 is scaled by 2 on X. The half extents of 0.5 take the size of the scale,
        // so the -1 on Z still gives a positive 0.5.
        Assert.Equal(new Vector3(2f, 0f, 0f), vc.WorldCenter);
        Assert.Equal(new Vector3(1f, 1.5f, 0.5f), vc.HalfExtents);
        // The sphere ignores Offset: its centre is CenterY times 3, and its radius is 0.5 times 3,
        // the largest scale.
        vc.GetWorldSphereBounds(out var sc, out var r);
        Assert.Equal((new Vector3(0f, 3f, 0f), 1.5f), (sc, r));

        parent.Transform.Position = new Vector3(0f, 0f, 5f);
        Assert.Equal(new Vector3(2f, 0f, 5f), vc.WorldCenter);
        vc.Size = new Vector3(2f, 2f, 2f);
        Assert.Equal(new Vector3(2f, 3f, 1f), vc.HalfExtents);
        vc.Type = VirtualColliderType.Sphere;
        Assert.True(vc.IsSphere && !vc.IsBox);
    }

    [Fact]
    public void EncapsulateGrowsPerComponent()
    {
        Vector3 min = Vector3.Zero, max = Vector3.One;
        VirtualCollider.Encapsulate(ref min, ref max, new Vector3(-1f, 0.5f, 3f));
        Assert.Equal((new Vector3(-1f, 0f, 0f), new Vector3(1f, 1f, 3f)), (min, max));
    }

    [Fact]
    public void ClonedColliderKeepsSettingsAndGetsItsOwnCache()
    {
        using var scene = new CollisionScene();
        var template = SceneObject.CreateDetached("t");
        var vc = template.AddComponent<VirtualCollider>();
        vc.Size = new Vector3(4f, 1f, 2f);
        // Reading the centre fills the template's cache before cloning, so a clone that took over
        // those values would report the wrong place.
        _ = vc.WorldCenter;
        var clone = SceneObject.Instantiate(template).GetComponent<VirtualCollider>()!;
        clone.Transform.Position = new Vector3(7f, 0f, 0f);
        Assert.Equal((new Vector3(7f, 0f, 0f), new Vector3(2f, 0.5f, 1f)), (clone.WorldCenter, clone.HalfExtents));
    }
}
