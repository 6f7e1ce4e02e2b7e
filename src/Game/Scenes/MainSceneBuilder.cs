using Bulwark.Engine.DI;
using Bulwark.Engine.Platform;
using Bulwark.Engine.Scene;
using Bulwark.Game.LifetimeScopes;
using Bulwark.Game.Save;

namespace Bulwark.Game.Scenes;

/// <summary>Builds "MainScene": the composition root with its scene references, activated last so it starts fully wired.</summary>
public sealed class MainSceneBuilder : ISceneBuilder
{
    public const string SCENE_NAME = "MainScene";
    public const string ROOT_NAME = "GameLifetimeScope";

    private readonly string _dataFolder;
    private readonly IScreenSleep _screenSleep;
    private readonly SaveSettings? _saveSettings;
    private readonly PlatformServices? _platform;

    public MainSceneBuilder(string dataFolder, IScreenSleep? screenSleep = null, SaveSettings? saveSettings = null, PlatformServices? platform = null)
    {
        _dataFolder = dataFolder;
        _screenSleep = screenSleep ?? new NullScreenSleep();
        _saveSettings = saveSettings;
        _platform = platform;
    }

    /// <summary>Called with the built container once the controllers are initialized; a scene starts its level here.</summary>
    public Action<IObjectResolver>? OnContainerReady { get; init; }

    public void Build(Scene scene)
    {
        var root = new SceneObject(ROOT_NAME);
        root.SetActive(false);
        var scope = root.AddComponent<GameLifetimeScope>();
        scope.DataFolder = _dataFolder;
        scope.ScreenSleep = _screenSleep;
        scope.SaveSettings = _saveSettings;
        scope.Platform = _platform;
        scope.ContainerReady = OnContainerReady;
        var holders = new SceneObject("InjectionHolders", root);
        scope._injectionGOHolders = [holders.AddComponent<InjectionGOHolder>()];
        root.SetActive(true);
    }
}
