using Bulwark.Engine.DI;
using Bulwark.Engine.Scene;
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

    public static void Build(Scene scene, int levelIndex, string dataFolder)
    {
        new MainSceneBuilder(dataFolder) { OnStarted = resolver => resolver.Resolve<ILocationLoader>().Load(levelIndex) }.Build(scene);
    }
}
