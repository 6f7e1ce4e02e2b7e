using System.Numerics;
using System.Runtime.ExceptionServices;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Game.BattleGrid;
using Bulwark.Engine.DI;
using Bulwark.Game.Locations;
using Bulwark.Game.Scenes;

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
        // The game's own composition root wires the level; no data folder, so a visual check never writes a save.
        Exception? failure = null;
        var root = new MainSceneBuilder("")
        {
            OnContainerReady = resolver =>
            {
                try
                {
                    resolver.Resolve<ILocationLoader>().Load(levelIndex);
                    AddCamera(scene, resolver.Resolve<IGridQuery>(), resolver.Resolve<ILocationRuntimeProvider>());
                }
                catch (Exception e)
                {
                    failure = e;
                }
            },
        };
        root.Build(scene);
        // Activation logs and swallows what Awake throws; a level that does not load must still fail the scene.
        if (failure != null) ExceptionDispatchInfo.Throw(failure);
    }

    private static void AddCamera(Scene scene, IGridQuery grid, ILocationRuntimeProvider loader)
    {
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
