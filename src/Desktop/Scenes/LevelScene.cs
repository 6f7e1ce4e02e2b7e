using System.Numerics;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Controllers;
using Bulwark.Game.Locations;

namespace Bulwark.Desktop.Scenes;

/// <summary>One shipped level loaded by the real loader (grid, ground, walls, base, colliders, spawn routes) under a fitted camera.</summary>
internal static class LevelScene
{
    public const string NAME = "level";

    private const float PITCH_DEGREES = 58f;
    private const float CAMERA_DISTANCE = 40f;
    private const float PORTRAIT_ASPECT = 540f / 960f;

    public static void Build(Scene scene, int levelIndex)
    {
        var grid = new GridController();
        var collision = new SpatialCollisionController();
        var loader = new LocationController(grid, grid, grid, new LevelPathController(grid, grid), collision, collision);
        loader.Initialize();
        loader.Load(levelIndex);

        var world = scene.World;
        world.Rendering.LightDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.45f));
        var cameraObject = new SceneObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.Projection = CameraProjection.Orthographic;
        camera.BackgroundColor = Color.FromHex("#1C2733");

        // Fit the whole grid with its frame: the depth shrinks by the tilt, the width by the portrait aspect.
        float pitch = PITCH_DEGREES * MathF.PI / 180f;
        var center = loader.RuntimeRoot!.TransformPoint(grid.GridRectCenterToWorld(new GridRect(0, 0, grid.Width, grid.Height)));
        float depth = (grid.Height + 2f) * MathF.Sin(pitch) + 1.5f * MathF.Cos(pitch);
        camera.OrthographicSize = MathF.Max(depth * 0.5f + 0.4f, (grid.Width * 0.5f + 1.4f) / PORTRAIT_ASPECT);
        cameraObject.Transform.Position = center + new Vector3(0f, MathF.Sin(pitch), -MathF.Cos(pitch)) * CAMERA_DISTANCE;
        cameraObject.Transform.LookAt(center);
    }
}
