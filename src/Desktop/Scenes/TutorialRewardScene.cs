using Bulwark.Engine.DI;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;
using Bulwark.Game.Controllers;
using Bulwark.Game.Controllers.TutorialRelated;

namespace Bulwark.Desktop.Scenes;

/// <summary>
/// The first-time tutorial's reward step over level 0: the hero's first level-up choice is open with the "O" wall
/// forced on its first card, the curtains cut a hole over that card, and the bubble and the tapping finger point at it.
/// </summary>
internal static class TutorialRewardScene
{
    public const string NAME = "tutorial-reward";
    public const string CHEST = "ChestLevelUp";

    /// <summary>Frames to wait so the choice has popped in and its cards stand still before the hole is cut.</summary>
    private const int SETTLE_FRAMES = 45;

    public static void Build(Scene scene) => LevelScene.Build(scene, 0, Arrange);

    private static void Arrange(IObjectResolver resolver)
    {
        var tutorials = resolver.Resolve<TutorialController>();
        var rewards = resolver.Resolve<IOneOfThreeTutorialView>();
        rewards.ForceNextChoice(TutorialController.FTUE_BLOCK_ID, ChestLootType.Blocks);
        resolver.Resolve<IOneOfThreeCollect>().Collect(CHEST);
        rewards.SetChoiceShowingBlocked(false);
        var settled = new SceneObject("TutorialRewardDriver").AddComponent<SettledAction>();
        settled.Frame = SETTLE_FRAMES;
        settled.Action = () =>
        {
            if (!rewards.TryGetChoiceButton(TutorialController.FTUE_BLOCK_ID, out var button) || button == null) return;
            var target = button.SceneObject.RectTransform!;
            tutorials.Blocker?.Show(target, 0f, hideArrow: true);
            tutorials.Cutout?.Show(target, (button.TargetGraphic as Image)?.Sprite);
            tutorials.Dialog?.SetActiveManual("tutor_step4");
            tutorials.Dialog?.SetYOffset(TutorialController.FTUE_REWARD_DIALOG_Y_OFFSET);
            tutorials.ShowFingerTap(target);
        };
    }
}
