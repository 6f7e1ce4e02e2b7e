/*
 * Exercises the camera controller on the rig built for the main scene, without loading that scene.
 * The constructor joins the view, a grid that starts empty, a stub runtime and the world's clock
 * and screen, then initializes the controller. Framing tests set the screen, root and grid first
 * and then call LevelLoaded, reading the result back through viewport projections. The rest drive
 * size locks, focus requests and swipes directly, stepping the world where time has to pass.
 */
using System.Numerics;
using Bulwark.Engine.Core;
using Bulwark.Engine.Scene;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Controllers;
using Bulwark.Game.Locations;
using Bulwark.Game.Scenes;
using Bulwark.Game.Tests.BattleGrid;
using CameraView = Bulwark.Game.View.CameraView;

namespace Bulwark.Game.Tests.CameraInput;

public sealed class CameraControllerTests : IDisposable
{
    private readonly World _world = new();
    private readonly GridController _grid = new();
    private readonly Runtime _runtime = new();
    private readonly CameraView _view;
    private readonly CameraController _controller;

    public CameraControllerTests()
    {
        _view = MainSceneBuilder.BuildCameraRig();
        _view.SceneObject.SetActive(true);
        _controller = new CameraController(_view, _grid, _runtime, _world.Clock, _world.Screen);
        _controller.Initialize();
    }

    /// <summary>
    /// The controller goes first because it was built on the world's clock and screen.
    /// </summary>
    public void Dispose()
    {
        _controller.Dispose();
        _world.Dispose();
    }

    /// <summary>
    /// RuntimeRoot starts null and is the only value a test can change, so each test decides when a
    /// location exists.
    /// </summary>
    private sealed class Runtime : ILocationRuntimeProvider
    {
        public Transform? RuntimeRoot { get; set; }
        public string LocationID => "";
        public LocationData? CurrentLocation => null;
        public float BaseHalfSizeZ => 1f;
    }

    /// <summary>
    /// The origin is minus the grid's half span between cell centres, (6 - 1) / 2 and (10 - 1) / 2,
    /// so the grid's centre falls exactly on the root. Tests can therefore compare the framed
    /// centre with the root position directly.
    /// </summary>
    private void LoadSixByTen(Vector3 rootPosition = default)
    {
        _runtime.RuntimeRoot = new SceneObject("Location").Transform;
        _runtime.RuntimeRoot.Position = rootPosition;
        // Origin is cell (0, 0); the grid's centre is the origin + (2.5, 0, 4.5).
        _grid.Load(new TestLocation(6, 10, new GridRect(2, 2, 2, 2)), 1f, new Vector3(-2.5f, 0f, -4.5f));
    }

    /// <summary>
    /// Measures a fit around the root. Largest is the farthest corner's distance from the viewport
    /// centre, doubled: a corner at X = 1 gives 2 * 0.5 = 1, exactly on the edge, and anything
    /// above 1 is cut off.
    /// </summary>
    private (float Largest, Vector3 Centre) Frame(Vector3 rootPosition, float halfWidth, float halfDepth)
    {
        var camera = _controller.Camera;
        float largest = 0f;
        foreach (var (x, z) in new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) })
        {
            var v = camera.WorldToViewportPoint(rootPosition + new Vector3(x * halfWidth, 0f, z * halfDepth));
            largest = MathF.Max(largest, 2f * MathF.Max(MathF.Abs(v.X - 0.5f), MathF.Abs(v.Y - 0.5f)));
        }
        var ray = camera.ViewportPointToRay(new Vector2(0.5f, 0.5f));
        // Follows the central ray to the plane Y = 0. From height 10 with a direction Y of -0.5
        // the distance is 20. A level view has no such point, so Frame needs a tilted camera.
        var centre = ray.Origin + ray.Direction * (-ray.Origin.Y / ray.Direction.Y);
        return (largest, centre);
    }

    /// <summary>
    /// One tall and one wide window, with the root away from zero so that a fit ignoring the root's
    /// position would fail.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1600, 500)]
    public void ALevelIsFramedWithItsMarginSoTheFarthestCornerMeetsTheViewportEdge(int width, int height)
    {
        _world.Screen.SetSize(width, height);
        var root = new Vector3(3f, 0f, -7f);
        LoadSixByTen(root);

        _controller.LevelLoaded();

        // 6 x 10 cells with a 0.75 margin: 7.5 x 11.5 around the grid's centre.
        var (largest, centre) = Frame(root, 3.75f, 5.75f);
        Assert.Equal(1f, largest, 1e-4f);
        Assert.True(Vector3.Distance(root, centre) < 1e-3f, $"centred on {centre}, not {root}");
        Assert.False(_controller.IsCameraSizeLocked);
        // The fit has to move the target along with the view, so both agree right after a load.
        Assert.Equal(_view.Transform.Position, _controller.TargetPosition);
    }

    [Theory]
    [InlineData(0.75f, 50f, 100f, 50f)]     // the grid needs far less than the floor
    [InlineData(5000f, 1f, 100f, 100f)]     // a margin far wider than the ceiling allows
    [InlineData(0.75f, 50f, 10f, 50f)]      // a ceiling below the floor is raised to it
    public void TheFittedSizeIsClampedToTheViewsLimits(float padding, float min, float max, float expected)
    {
        LoadSixByTen();
        _view._levelFitPadding = padding;
        _view._minOrthographicSize = min;
        _view._maxOrthographicSize = max;
        _controller.LevelLoaded();
        Assert.Equal(expected, _controller.Camera.OrthographicSize, 1e-3f);
    }

    /// <summary>
    /// The minimum and maximum are left untouched here, so the expected sizes pin the view's own
    /// defaults.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0f, 1f)]        // one cell needs less than the default floor of 1
    [InlineData(6, 10, 200f, 100f)]   // a 400-unit margin needs more than the default ceiling of 100
    public void TheDefaultLimitsClampTheSizeAtOneAndAHundred(int width, int height, float padding, float expected)
    {
        _runtime.RuntimeRoot = new SceneObject("Location").Transform;
        _grid.Load(new TestLocation(width, height, new GridRect(0, 0, 1, 1)), 1f, Vector3.Zero);
        _view._levelFitPadding = padding;
        _controller.LevelLoaded();
        Assert.Equal(expected, _controller.Camera.OrthographicSize, 1e-4f);
    }

    /// <summary>
    /// Taken literally, -3 on each side would shrink the 6 x 10 grid to 0 x 4. The bare half sizes
    /// 3 and 5 reaching the edge show that the margin was treated as zero.
    /// </summary>
    [Fact]
    public void ANegativeMarginCountsAsNone()
    {
        LoadSixByTen();
        _view._levelFitPadding = -3f;
        _controller.LevelLoaded();
        var (largest, _) = Frame(Vector3.Zero, 3f, 5f);
        Assert.Equal(1f, largest, 1e-4f);
    }

    [Fact]
    public void ACameraParallelToTheGroundMovesNothingAndKeepsItsSize()
    {
        LoadSixByTen(new Vector3(5f, 0f, 5f));
        var camera = _controller.Camera;
        // With no rotation the view direction has no Y part, so the central ray never meets the
        // ground and no centring distance can be computed.
        camera.Transform.Rotation = Quaternion.Identity;
        camera.OrthographicSize = 7f;
        var before = _view.Transform.Position;

        _controller.LevelLoaded();

        Assert.Equal(before, _view.Transform.Position);
        Assert.Equal(7f, camera.OrthographicSize);
    }

    /// <summary>
    /// The first call has neither root nor grid, the second a root but still no grid. Both must
    /// return without touching position or size.
    /// </summary>
    [Fact]
    public void WithoutALoadedGridOrRootTheFitDoesNothing()
    {
        var camera = _controller.Camera;
        float size = camera.OrthographicSize;
        _controller.LevelLoaded();
        _runtime.RuntimeRoot = new SceneObject("Location").Transform;
        _controller.LevelLoaded();
        Assert.Equal(Vector3.Zero, _view.Transform.Position);
        Assert.Equal(size, camera.OrthographicSize);
    }

    [Fact]
    public void TheFitOffsetIsAddedAfterCentring()
    {
        LoadSixByTen();
        _view._levelFitOffset = new Vector3(0f, 0f, 2f);
        _controller.LevelLoaded();
        var (_, centre) = Frame(Vector3.Zero, 3.75f, 5.75f);
        // Centring alone would put Z at 0, so the whole 2 comes from the offset.
        Assert.Equal(2f, centre.Z, 1e-3f);
    }

    /// <summary>
    /// The second lock undoes the first before applying its own factor: 6 * 2 = 12, then 12 * 1 / 2
    /// = 6. Multiplying the current size by 1 would leave it at 12. A factor of 1 also counts as
    /// unlocked.
    /// </summary>
    [Fact]
    public void ASizeLockScalesRelativeToTheLastLockAndUnlockingRestoresTheSize()
    {
        var camera = _controller.Camera;
        camera.OrthographicSize = 6f;

        _controller.LockCameraSize(2f);
        Assert.True(_controller.IsCameraSizeLocked);
        Assert.Equal(12f, camera.OrthographicSize, 1e-4f);

        _controller.LockCameraSize(1f);
        Assert.False(_controller.IsCameraSizeLocked);
        Assert.Equal(6f, camera.OrthographicSize, 1e-4f);
    }

    [Fact]
    public void AZeroFocusTargetDoesNothingAndAPlainRequestWaitsForAPriorityOne()
    {
        _view.Transform.Position = new Vector3(1f, 2f, 3f);
        // A zero vector means no target. The callback throws, so completing this request would
        // fail the test even though its duration is 0.
        _controller.FocusOnPoint(Vector3.Zero, () => throw new InvalidOperationException("no focus expected"), 0f, true);
        Assert.Equal(new Vector3(1f, 2f, 3f), _view.Transform.Position);

        int done = 0;
        _controller.FocusOnPoint(new Vector3(0f, 0f, 13f), () => done++, 0.5f, true);
        // With a duration of 0 this request would jump to -40 at once if it were accepted, and its
        // callback would add 10 to the count.
        _controller.FocusOnPoint(new Vector3(0f, 0f, -40f), () => done += 10, 0f, false);
        Assert.True(_controller.IsFocusing);

        // Thirty frames are one second, twice the focus time. The bound makes a focus that never
        // ends fail the asserts below instead of hanging the run.
        for (int i = 0; i < 30 && _controller.IsFocusing; i++) _world.Step(1.0 / 30.0);

        Assert.Equal(1, done);
        // Focusing changes only the depth here: X and Y keep the values the view had before.
        Assert.Equal(new Vector3(1f, 2f, 13f), _view.Transform.Position);
        Assert.False(_controller.IsFocusing);
    }

    [Fact]
    public void ASwipeMovesTheTargetAlongTheDepthUnlessAFocusRuns()
    {
        _world.Screen.SetSize(540, 960);
        _world.Step(1.0 / 30.0);
        float z = _controller.TargetPosition.Z;
        Assert.True(_controller.Swipe(new Vector3(0f, 96f, 0f)));
        // Below 200 dpi the scale is 60 / screen height: 96 px is 6 units.
        Assert.Equal(z - 6f, _controller.TargetPosition.Z, 1e-4f);
        Assert.True(_controller.IsSwiping);

        // No frame is stepped after this, so the one-second focus is still running when the next
        // swipe arrives. That swipe is refused, and the swipe already in progress ends with its
        // velocity cleared.
        _controller.FocusOnPoint(new Vector3(0f, 0f, 5f), null, 1f, false);
        Assert.False(_controller.Swipe(new Vector3(0f, 10f, 0f)));
        Assert.False(_controller.IsSwiping);
        Assert.Equal(Vector3.Zero, _controller.SwipeVelocity);
    }
}
