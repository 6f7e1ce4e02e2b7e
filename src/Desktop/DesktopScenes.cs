using Bulwark.Desktop.Scenes;
using Bulwark.Engine.Hosting;
using Bulwark.Game.LifetimeScopes;
using Bulwark.Game.Scenes;

namespace Bulwark.Desktop;

/// <summary>The visual test scenes this build offers.</summary>
internal static class DesktopScenes
{
    /// <summary>Started when no scene is named: the game itself, through the loading scene into the main scene.</summary>
    public const string DEFAULT = LoadingSceneBuilder.SCENE_NAME;

    /// <summary>
    /// Started headless when no scene is named: the game's main scene directly, since no one can accept the consent
    /// popup there, and without consent nothing is sent.
    /// </summary>
    public const string HEADLESS_DEFAULT = MainSceneBuilder.SCENE_NAME;

    public const string LOADING_SCENE = "loading";

    /// <param name="level">The level index the "level" and "hud" scenes load.</param>
    /// <param name="dataFolder">Where the game's main scene keeps its save file.</param>
    /// <param name="platform">The device services of the main scene; an offline set when null.</param>
    public static VisualScenes Create(int level = 0, string? dataFolder = null, PlatformServices? platform = null)
    {
        var scenes = new VisualScenes();
        if (dataFolder != null)
            scenes.Add(MainSceneBuilder.SCENE_NAME, scene => new MainSceneBuilder(dataFolder, platform: platform).Build(scene));
        scenes.Add(ShowcaseScene.NAME, ShowcaseScene.Build);
        scenes.Add(CamerasScene.NAME, CamerasScene.Build);
        scenes.Add(UiCanvasScene.NAME, UiCanvasScene.Build);
        scenes.Add(UiControlsScene.NAME, UiControlsScene.Build);
        scenes.Add(TweensScene.NAME, TweensScene.Build);
        scenes.Add(ParticlesScene.NAME, ParticlesScene.Build);
        scenes.Add(LevelScene.NAME, scene => LevelScene.Build(scene, level));
        scenes.Add(HudScene.NAME, scene => HudScene.Build(scene, level));
        scenes.Add(PlacementScene.NAME, scene => PlacementScene.Build(scene, level));
        if (dataFolder != null) scenes.Add(LoadingSceneBuilder.SCENE_NAME, scene => new LoadingSceneBuilder(platform).Build(scene));
        // The consent popup over a store that has never seen it.
        scenes.Add(LOADING_SCENE, scene => new LoadingSceneBuilder().Build(scene));
        if (dataFolder != null) scenes.Add(UiComponentsScene.NAME, scene => UiComponentsScene.Build(scene, dataFolder, platform));
        scenes.Add(DynamicMeshScene.NAME, DynamicMeshScene.Build);
        scenes.Add(RoutePreviewScene.NAME, scene => RoutePreviewScene.Build(scene, level, true));
        scenes.Add(RoutePreviewScene.CURRENT_NAME, scene => RoutePreviewScene.Build(scene, level, false));
        if (dataFolder != null) scenes.Add(PanelsScene.NAME, scene => PanelsScene.Build(scene, dataFolder, platform));
        scenes.Add(MobsScene.NAME, scene => MobsScene.Build(scene, level));
        scenes.Add(SiegeScene.NAME, scene => SiegeScene.Build(scene, level));
        scenes.Add(TowersScene.NAME, TowersScene.Build);
        scenes.Add(TowerGalleryScene.NAME, TowerGalleryScene.Build);
        scenes.Add(HubScene.NAME, scene => HubScene.Build(scene, null));
        scenes.Add(HubScene.SETTINGS_NAME, scene => HubScene.Build(scene, HubScene.OpenSettings));
        scenes.Add(HubScene.RESULT_NAME, scene => HubScene.Build(scene, HubScene.WinTheMission));
        scenes.Add(TutorialOverlaysScene.NAME, TutorialOverlaysScene.Build);
        scenes.Add(TutorialOverlaysScene.SHORT_NAME, TutorialOverlaysScene.Build);
        scenes.Add(TutorialRewardScene.NAME, TutorialRewardScene.Build);
        scenes.Add(BattleScene.NAME, scene => BattleScene.Build(scene, BattleScene.Ending.None));
        scenes.Add(BattleScene.WON_NAME, scene => BattleScene.Build(scene, BattleScene.Ending.Won));
        scenes.Add(BattleScene.LOST_NAME, scene => BattleScene.Build(scene, BattleScene.Ending.Lost));
        scenes.Add(BattleScene.REWARD_NAME, scene => BattleScene.Build(scene, BattleScene.Ending.Reward));
        scenes.Add(CheatsScene.NAME, scene => CheatsScene.Build(scene, level));
        scenes.Add(HeroScene.NAME, HeroScene.Build);
        scenes.Add(RewardScene.NAME, RewardScene.Build);
        return scenes;
    }
}
