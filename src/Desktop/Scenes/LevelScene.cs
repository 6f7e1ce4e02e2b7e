using System.Runtime.ExceptionServices;
using Bulwark.Engine.DI;
using Bulwark.Engine.Scene;
using Bulwark.Game.Controllers;
using Bulwark.Game.Controllers.TutorialRelated;
using Bulwark.Game.Locations;
using Bulwark.Game.Scenes;

namespace Bulwark.Desktop.Scenes;

/// <summary>
/// One shipped level loaded through the game's own wiring (grid, ground, walls, base, colliders, spawn routes) and
/// framed by the battle camera as every level load frames it.
/// </summary>
internal static class LevelScene
{
    public const string NAME = "level";

    /// <param name="arrange">Runs after the load with the container, for scenes that show more of the battle.</param>
    public static void Build(Scene scene, int levelIndex, Action<IObjectResolver>? arrange = null)
    {
        // The game's own composition root wires the level; no data folder, so a visual check never writes a save.
        Exception? failure = null;
        var root = new MainSceneBuilder("")
        {
            OnContainerReady = resolver =>
            {
                try
                {
                    // A visual check of the battle, not of the first-time tutorial, which would take the screen over.
                    resolver.Resolve<TutorialController>().SkipAll();
                    resolver.Resolve<ILocationLoader>().Load(levelIndex);
                    // A scene of the field shows the field: a mission's start reward waits rather than opening over it.
                    resolver.Resolve<IOneOfThreeTutorialView>().SetChoiceShowingBlocked(true);
                    arrange?.Invoke(resolver);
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
}
