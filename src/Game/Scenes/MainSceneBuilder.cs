using Bulwark.Engine.IO;
using Bulwark.Engine.Platform;
using Bulwark.Engine.Scene;
using Bulwark.Game.Audio;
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
    private readonly string _preferencesPath;

    /// <param name="preferencesPath">The preference store's file; without one it sits in the data folder, so tests never touch the player's.</param>
    public MainSceneBuilder(string dataFolder, IScreenSleep? screenSleep = null, SaveSettings? saveSettings = null, string? preferencesPath = null)
    {
        _dataFolder = dataFolder;
        _screenSleep = screenSleep ?? new NullScreenSleep();
        _saveSettings = saveSettings;
        _preferencesPath = preferencesPath ?? Path.Combine(dataFolder, AppPaths.PREFERENCES_FILE);
    }

    public void Build(Scene scene)
    {
        var root = new SceneObject(ROOT_NAME);
        root.SetActive(false);
        var scope = root.AddComponent<GameLifetimeScope>();
        scope.DataFolder = _dataFolder;
        scope.ScreenSleep = _screenSleep;
        scope.SaveSettings = _saveSettings;
        scope.Preferences = new Preferences(_preferencesPath);
        scope._globalAudioView = GlobalAudioView.Create(root);
        var holders = new SceneObject("InjectionHolders", root);
        scope._injectionGOHolders = [holders.AddComponent<InjectionGOHolder>()];
        root.SetActive(true);
    }
}
