using Bulwark.Engine.DI;
using Bulwark.Engine.Scene;
using Bulwark.Game.Controllers;

namespace Bulwark.Desktop.Scenes;

/// <summary>
/// The one-of-three reward choice open over level 1, through the composition root: a level-start chest, which always
/// holds two wall blocks and a tower, so the scene shows both card frames, the title and the reroll button.
/// </summary>
internal static class RewardScene
{
    public const string NAME = "reward";
    public const int LEVEL = 1;
    public const string CHEST = "ChestStart";

    public static void Build(Scene scene) => LevelScene.Build(scene, LEVEL, static resolver =>
    {
        resolver.Resolve<IOneOfThreeCollect>().Collect(CHEST);
        resolver.Resolve<IOneOfThreeTutorialView>().SetChoiceShowingBlocked(false);
    });
}
