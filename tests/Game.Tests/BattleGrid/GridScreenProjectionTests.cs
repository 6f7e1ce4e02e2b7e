/*
 * Checks how a ray or a screen point is turned into a grid cell. The ray is taken into the space
 * of a root transform and cut with the grid's plane there, and the hit is rounded to a cell. The
 * camera overload is checked by a round trip, from cell to screen and back. Bad input has to give
 * false instead of an exception.
 */
using System.Numerics;
using Bulwark.Engine.Core;
using Bulwark.Engine.Mathematics;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Game.BattleGrid;

namespace Bulwark.Game.Tests.BattleGrid;

public class GridScreenProjectionTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case and disposes it afterwards, so
    /// no world is shared between cases.
    /// </summary>
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    private static GridController Grid()
    {
        var grid = new GridController();
        // Cell (0, 0) has its centre at (-2.5, 0.5, -4.5), so a local hit becomes a cell by adding
        // 2.5 to x and 4.5 to z, and the plane lies at y = 0.5.
        grid.Load(new TestLocation(6, 10, new GridRect(2, 2, 2, 2)), 1f, new Vector3(-2.5f, 0.5f, -4.5f));
        return grid;
    }

    [Theory]
    [InlineData(0f, 5f, 0f, 0f, -1f, 0f, true, 2, 4)]      // straight down onto (0, 0.5, 0) -> cell (2.5, 4.5) rounds to (2, 4)
    [InlineData(1.5f, 5f, 2.5f, 0f, -1f, 0f, true, 4, 7)]
    [InlineData(0f, 5f, 0f, 1f, 0f, 0f, false, 0, 0)]      // parallel
    [InlineData(0f, 5f, 0f, 0f, 1f, 0f, false, 0, 0)]      // plane behind the ray
    [InlineData(0f, 0.5f, 0f, 0f, -1f, 0f, false, 0, 0)]   // starts on the plane: distance 0
    public void CastsTheRayOntoTheRootPlane(float ox, float oy, float oz, float dx, float dy, float dz, bool hit, int x, int y)
    {
        var root = new SceneObject("root").Transform;
        // Root and ray are shifted by the same 10 units, so the expected cells hold only if the
        // ray is brought into root space first.
        root.Position = new Vector3(10f, 0f, 0f);
        var ray = new Ray(new Vector3(ox + 10f, oy, oz), new Vector3(dx, dy, dz));
        Assert.Equal(hit, GridScreenProjection.TryGetGridPosition(ray, Grid(), root, out var cell));
        // Checked on a miss too: the out cell must then be the default (0, 0).
        Assert.Equal(new GridPosition(x, y), cell);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EveryCellSeenThroughTheCameraComesBack(bool orthographic)
    {
        var grid = Grid();
        var root = new SceneObject("root").Transform;
        root.Position = new Vector3(3f, 0f, -2f);
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Projection = orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective;
        camera.OrthographicSize = 8f;
        // Placed behind and above the grid, so the view is tilted and rows are foreshortened on
        // the screen.
        camera.Transform.Position = root.TransformPoint(new Vector3(0f, 20f, -9f));
        camera.Transform.LookAt(root.TransformPoint(Vector3.Zero));
        for (int y = 0; y < grid.Height; y++)
        {
            for (int x = 0; x < grid.Width; x++)
            {
                // GridToWorld gives a position relative to the root, so it needs TransformPoint
                // before the camera can project it.
                var screen = camera.WorldToScreenPoint(root.TransformPoint(grid.GridToWorld(new GridPosition(x, y))));
                Assert.True(GridScreenProjection.TryGetGridPosition(camera, grid, root, new Vector2(screen.X, screen.Y), out var cell));
                Assert.Equal(new GridPosition(x, y), cell);
            }
        }
        Assert.False(GridScreenProjection.TryGetGridPosition((Camera?)null, grid, root, Vector2.Zero, out _));
    }

    [Fact]
    public void NeedsARootAndALoadedGrid()
    {
        var ray = new Ray(new Vector3(0f, 5f, 0f), -Vector3.UnitY);
        Assert.False(GridScreenProjection.TryGetGridPosition(ray, Grid(), null, out _));
        Assert.False(GridScreenProjection.TryGetGridPosition(ray, new GridController(), new SceneObject("r").Transform, out _));
    }
}
