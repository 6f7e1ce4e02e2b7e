using Bulwark.Engine.DI;
using Bulwark.Engine.Platform;
using Bulwark.Engine.Scene;
using Bulwark.Game.Audio;
using Bulwark.Game.LifetimeScopes;
using Bulwark.Game.Save;
using Bulwark.Game.View.UI;

namespace Bulwark.Game.Scenes;

/// <summary>
/// Builds "MainScene": the battle camera rig, the main and world canvases with the HUD, and the composition root with
/// its scene references, activated last so it starts fully wired.
/// </summary>
public sealed partial class MainSceneBuilder : ISceneBuilder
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

    /// <summary>Adjusts the root before it starts: tests swap collaborators for doubles here.</summary>
    internal Action<GameLifetimeScope>? ConfigureScope { get; init; }

    /// <summary>Scene components registered as themselves and their interfaces: a visual scene's stand-ins.</summary>
    public Component[] SceneInstances { get; init; } = [];

    public void Build(Scene scene)
    {
        // Awake and playing before the root wakes: the hub starts music in its post-initialisation.
        var audioView = GlobalAudioView.Create(null);
        var root = new SceneObject(ROOT_NAME);
        root.SetActive(false);
        var scope = root.AddComponent<GameLifetimeScope>();
        scope.DataFolder = _dataFolder;
        scope.ScreenSleep = _screenSleep;
        scope.SaveSettings = _saveSettings;
        var views = BuildViews(scene);
        scope._cameraView = views.CameraView;
        scope._mainCanvas = views.MainCanvas;
        scope._worldCanvas = views.WorldCanvas;
        scope._tutorialCanvas = BuildTutorialCanvas();
        scope.Platform = _platform;
        scope.ContainerReady = OnContainerReady;
        scope._globalAudioView = audioView;
        root.AddComponent<PanelBackButton>();
        var holders = new SceneObject("InjectionHolders", root);
        var holder = holders.AddComponent<InjectionGOHolder>();
        holder.Children = [views.TopPanel, .. SceneInstances];
        scope._injectionGOHolders = [holder];
        views.Activate();
        ConfigureScope?.Invoke(scope);
        root.SetActive(true);
    }
}
