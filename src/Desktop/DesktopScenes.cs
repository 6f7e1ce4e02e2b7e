using Bulwark.Desktop.Scenes;
using Bulwark.Engine.Hosting;

namespace Bulwark.Desktop;

/// <summary>The visual test scenes this build offers.</summary>
internal static class DesktopScenes
{
    /// <summary>Started when no scene is named: the first level's battlefield, until the hub can start battles itself.</summary>
    public const string DEFAULT = LevelScene.NAME;

    /// <param name="level">The level index the "level" scene loads.</param>
    public static VisualScenes Create(int level = 0)
    {
        var scenes = new VisualScenes();
        scenes.Add(ShowcaseScene.NAME, ShowcaseScene.Build);
        scenes.Add(CamerasScene.NAME, CamerasScene.Build);
        scenes.Add(UiCanvasScene.NAME, UiCanvasScene.Build);
        scenes.Add(UiControlsScene.NAME, UiControlsScene.Build);
        scenes.Add(TweensScene.NAME, TweensScene.Build);
        scenes.Add(ParticlesScene.NAME, ParticlesScene.Build);
        scenes.Add(LevelScene.NAME, scene => LevelScene.Build(scene, level));
        return scenes;
    }
}
