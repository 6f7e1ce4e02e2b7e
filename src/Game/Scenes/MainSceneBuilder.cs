using Bulwark.Engine.DI;
using Bulwark.Engine.Platform;
using Bulwark.Engine.Scene;
using Bulwark.Game.LifetimeScopes;
using Bulwark.Game.Save;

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

    public MainSceneBuilder(string dataFolder, IScreenSleep? screenSleep = null, SaveSettings? saveSettings = null)
    {
        _dataFolder = dataFolder;
        _screenSleep = screenSleep ?? new NullScreenSleep();
        _saveSettings = saveSettings;
    }

    /// <summary>
    /// Runs once the container is built and every controller initialised, with the container: a visual scene loads its
    /// level or arranges its views here, through the same wiring the game uses.
    /// </summary>
    public Action<IObjectResolver>? OnStarted { get; init; }

    public void Build(Scene scene)
    {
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
        var holders = new SceneObject("InjectionHolders", root);
        var holder = holders.AddComponent<InjectionGOHolder>();
        holder.Children = [views.TopPanel];
        scope._injectionGOHolders = [holder];
        views.Activate();
        root.SetActive(true);
        if (OnStarted != null && scope.Container is { } container) OnStarted(container);
    }
}
