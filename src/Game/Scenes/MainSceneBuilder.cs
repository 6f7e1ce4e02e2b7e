using Bulwark.Engine.Platform;
using Bulwark.Engine.Scene;
using Bulwark.Game.LifetimeScopes;

namespace Bulwark.Game.Scenes;

/// <summary>Builds "MainScene": the composition root with its scene references, activated last so it starts fully wired.</summary>
public sealed class MainSceneBuilder : ISceneBuilder
{
    public const string SCENE_NAME = "MainScene";
    public const string ROOT_NAME = "GameLifetimeScope";

    private readonly string _dataFolder;
    private readonly IScreenSleep _screenSleep;

    public MainSceneBuilder(string dataFolder, IScreenSleep? screenSleep = null)
    {
        _dataFolder = dataFolder;
        _screenSleep = screenSleep ?? new NullScreenSleep();
    }

    public void Build(Scene scene)
    {
        var root = new SceneObject(ROOT_NAME);
        root.SetActive(false);
        var scope = root.AddComponent<GameLifetimeScope>();
        scope.DataFolder = _dataFolder;
        scope.ScreenSleep = _screenSleep;
        var holders = new SceneObject("InjectionHolders", root);
        scope._injectionGOHolders = [holders.AddComponent<InjectionGOHolder>()];
        root.SetActive(true);
    }
}
