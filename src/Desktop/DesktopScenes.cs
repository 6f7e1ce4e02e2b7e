using Bulwark.Desktop.Scenes;
using Bulwark.Engine.Hosting;
using Bulwark.Engine.IO;
using Bulwark.Game.Scenes;

namespace Bulwark.Desktop;

/// <summary>The visual test scenes this build offers.</summary>
internal static class DesktopScenes
{
    /// <summary>Started when no scene is named: the first level's battlefield, until the hub can start battles itself.</summary>
    public const string DEFAULT = LevelScene.NAME;

    /// <param name="level">The level index the "level" scene loads.</param>
    /// <param name="paths">Where the game's main scene keeps its save file and preferences.</param>
    public static VisualScenes Create(int level = 0, AppPaths? paths = null)
    {
        var scenes = new VisualScenes();
        if (paths != null)
            scenes.Add(MainSceneBuilder.SCENE_NAME, scene => new MainSceneBuilder(paths.DataFolder, preferencesPath: paths.PreferencesPath).Build(scene));
        scenes.Add(ShowcaseScene.NAME, ShowcaseScene.Build);
        scenes.Add(CamerasScene.NAME, CamerasScene.Build);
        scenes.Add(UiCanvasScene.NAME, UiCanvasScene.Build);
        scenes.Add(UiControlsScene.NAME, UiControlsScene.Build);
        scenes.Add(TweensScene.NAME, TweensScene.Build);
        scenes.Add(ParticlesScene.NAME, ParticlesScene.Build);
        scenes.Add(LevelScene.NAME, scene => LevelScene.Build(scene, level));
        if (paths != null) scenes.Add(UiComponentsScene.NAME, scene => UiComponentsScene.Build(scene, paths));
        return scenes;
    }
}
