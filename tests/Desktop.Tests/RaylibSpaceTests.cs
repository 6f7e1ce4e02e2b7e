/*
 * Checks RaylibSpace, which converts screen points, world points and matrices for Raylib. Screen
 * points are flipped in y and converted back, and a transformed point must land in the same place
 * whether it is converted before or after the transform.
 */
using System.Numerics;
using Bulwark.Engine.Raylib;

namespace Bulwark.Desktop.Tests;

/// <summary>The single crossing into Raylib's right-handed, top-down-screen space.</summary>
public sealed class RaylibSpaceTests
{
    [Theory]
    [InlineData(0f, 960f, 960f)]
    [InlineData(960f, 960f, 0f)]
    [InlineData(100f, 960f, 860f)]
    [InlineData(480f, 960f, 480f)]
    public void ScreenYFlipsBetweenLowerLeftAndTopLeft(float y, float height, float flipped)
    {
        Assert.Equal(new Vector2(7f, flipped), RaylibSpace.ToRaylibScreen(new Vector2(7f, y), height));
        Assert.Equal(new Vector2(7f, y), RaylibSpace.FromRaylibScreen(RaylibSpace.ToRaylibScreen(new Vector2(7f, y), height), height));
    }

    [Fact]
    public void ModelMatrixMapsConvertedPointsWhereConvertedTransformsWouldPutThem()
    {
        // The uneven scale with a negative z makes this a mirroring transform, so sign and order
        // mistakes show up.
        var world = Matrix4x4.CreateScale(2f, 1f, -0.5f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.3f, 0.2f) * Matrix4x4.CreateTranslation(3f, -1f, 5f);
        // Vector3.Transform treats points as row vectors, so the converted matrix is transposed
        // before use here.
        var raylib = Matrix4x4.Transpose(RaylibSpace.ToRaylib(world));
        foreach (var p in new[] { Vector3.Zero, Vector3.UnitX, new Vector3(1f, 2f, 3f), new Vector3(-4f, 0.5f, -2f) })
        {
            var expected = RaylibSpace.ToRaylib(Vector3.Transform(p, world));
            var actual = Vector3.Transform(RaylibSpace.ToRaylib(p), raylib);
            Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{p}: {expected} vs {actual}");
        }
        // The loop only proves that points and matrices agree with each other; this pins the
        // actual rule, z negated.
        Assert.Equal(new Vector3(1f, 2f, -3f), RaylibSpace.ToRaylib(new Vector3(1f, 2f, 3f)));
    }
}
