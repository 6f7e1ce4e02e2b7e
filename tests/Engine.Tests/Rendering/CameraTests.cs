/*
 * Checks the camera's conversions between world and screen: points to pixels, pixels to rays, and
 * rays onto a plane. MakeCamera places a camera in the test's own world, whose screen is 540 by
 * 960 unless a test resizes it, so the full-screen centre is (270, 480). Several tests go one way
 * and back again, which checks the two directions against each other.
 */
using System.Numerics;
using Bulwark.Engine.Core;
using Bulwark.Engine.Mathematics;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;

namespace Bulwark.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    private Camera MakeCamera(bool orthographic, Vector3 position, Vector3 lookAt)
    {
        var o = new SceneObject("Camera");
        o.Transform.Position = position;
        o.Transform.LookAt(lookAt);
        var c = o.AddComponent<Camera>();
        c.IsOrthographic = orthographic;
        // Half the visible height in world units; it matters only when the camera is orthographic.
        c.OrthographicSize = 4f;
        return c;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APrecomputedProjectionGivesExactlyTheCamerasScreenPoints(bool orthographic)
    {
        _world.Screen.SetSize(540, 960);
        var camera = MakeCamera(orthographic, new Vector3(1f, 16f, -6f), new Vector3(0f, 0f, 5f));
        var projection = new ScreenProjection(camera);
        // A fixed seed gives the same 200 points in each run, so a failure can be repeated.
        var random = new Random(5);
        for (int i = 0; i < 200; i++)
        {
            var p = new Vector3(random.NextSingle() * 20f - 10f, random.NextSingle() * 4f, random.NextSingle() * 20f - 5f);
            // Compared without a tolerance: the projection must give the same floats as the
            // camera, not merely close ones.
            Assert.Equal(camera.WorldToScreenPoint(p), projection.WorldToScreenPoint(p));
        }
    }

    // Screen space has y up from the lower-left: world up is screen up, world right is screen right.
    [Theory]
    [InlineData(false, 0f, 0f, 270f, 480f)]
    [InlineData(false, 0f, 2f, 270f, 999f)]
    [InlineData(false, 0f, -2f, 270f, -1f)]
    [InlineData(false, 2f, 0f, 999f, 480f)]
    [InlineData(false, -2f, 0f, -1f, 480f)]
    [InlineData(true, 0f, 4f, 270f, 960f)]
    [InlineData(true, -2.25f, -4f, 0f, 0f)]
    public void ScreenPointsCountFromTheLowerLeftWithYUp(bool orthographic, float x, float y, float expectX, float expectY)
    {
        // The camera looks along +Z from the origin. Orthographic size 4 puts y = 4 at the top
        // edge, 960, and half the width is 4 * 540 / 960 = 2.25, so x = -2.25 lands on 0.
        var camera = MakeCamera(orthographic, Vector3.Zero, Vector3.UnitZ * 10f);
        var p = camera.WorldToScreenPoint(new Vector3(x, y, 10f));
        // 999 and -1 stand for "above/right of the centre" and "below/left of it".
        AssertSide(expectX, p.X, 270f);
        AssertSide(expectY, p.Y, 480f);
        // Z holds the distance along the view direction in world units, not a normalised depth.
        Assert.Equal(10f, p.Z, 4);
    }

    /// <summary>
    /// Perspective cases state only the side of the centre, so they do not depend on the field of
    /// view. The markers 999 and -1 must therefore not be used as real expected coordinates.
    /// </summary>
    private static void AssertSide(float expected, float actual, float centre)
    {
        if (expected == 999f) Assert.True(actual > centre, $"{actual} should be past {centre}");
        else if (expected == -1f) Assert.True(actual < centre, $"{actual} should be before {centre}");
        else Assert.Equal(expected, actual, 3);
    }

    /// <summary>
    /// Takes a point 7.5 along the ray and projects it back, which must return the starting pixel
    /// whatever the distance.
    /// </summary>
    [Theory]
    [InlineData(false, 100f, 200f)]
    [InlineData(false, 520f, 940f)]
    [InlineData(true, 33f, 700f)]
    [InlineData(true, 270f, 480f)]
    public void ScreenPointToRayPassesThroughTheWorldPointThatProjectsThere(bool orthographic, float sx, float sy)
    {
        var camera = MakeCamera(orthographic, new Vector3(1f, 9f, -6f), new Vector3(0f, 0f, 1f));
        var ray = camera.ScreenPointToRay(new Vector2(sx, sy));
        var world = ray.GetPoint(7.5f);
        var back = camera.WorldToScreenPoint(world);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
        // A point behind a perspective camera can project to the same pixel, so the direction is
        // checked separately.
        Assert.True(Vector3.Dot(ray.Direction, camera.Forward) > 0f);
    }

    [Fact]
    public void RayOntoTheGroundPlaneFindsTheLookedAtPoint()
    {
        var camera = MakeCamera(false, new Vector3(0f, 10f, -10f), new Vector3(2f, 0f, 3f));
        var ground = MathX.PlaneFrom(Vector3.UnitY, Vector3.Zero);
        // The centre pixel looks straight along the view axis, so the hit must be the LookAt
        // target.
        Assert.True(camera.TryScreenPointToPlane(new Vector2(270f, 480f), ground, out var hit));
        // Rounding to four decimals removes the float error of the intersection before the
        // stricter comparison.
        Assert.True(MathX.Approximately(new Vector3(2f, 0f, 3f), new Vector3(MathF.Round(hit.X, 4), MathF.Round(hit.Y, 4), MathF.Round(hit.Z, 4))), hit.ToString());
        // Looking up at the sky never meets the ground.
        camera.Transform.LookAt(new Vector3(0f, 20f, 0f));
        Assert.False(camera.TryScreenPointToPlane(new Vector2(270f, 480f), ground, out _));
    }

    [Fact]
    public void ViewportRectAndScreenSizeComeFromTheWorldsScreen()
    {
        var camera = MakeCamera(false, Vector3.Zero, Vector3.UnitZ);
        camera.Rect = new Vector4(0.5f, 0f, 0.5f, 1f);
        var centre = camera.WorldToScreenPoint(new Vector3(0f, 0f, 5f));
        // The viewport is the right half of the screen, so its centre is 540 * (0.5 + 0.25) = 405.
        Assert.Equal(405f, centre.X, 3);
        Assert.Equal(480f, centre.Y, 3);
        _world.Screen.SetSize(1000, 500);
        centre = camera.WorldToScreenPoint(new Vector3(0f, 0f, 5f));
        // The new size takes effect without touching the camera: 1000 * 0.75 = 750 and 500 * 0.5 =
        // 250.
        Assert.Equal((750f, 250f), (centre.X, centre.Y));
        // Aspect belongs to the viewport and not the screen: half of 1000 over 500 is 1.
        Assert.Equal(1f, camera.Aspect, 4);
    }
}
