using Bulwark.Engine.DI;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;
using Bulwark.Game.Controllers.TutorialRelated;
using Bulwark.Game.View.UI.BottomPanel;

namespace Bulwark.Desktop.Scenes;

/// <summary>
/// The tutorial's overlays over the first level, through the composition root: the curtains cut a hole over the
/// start button with the arrow above it and the cut-out frame inside, the speech bubble, and the finger tapping.
/// </summary>
internal static class TutorialOverlaysScene
{
    public const string NAME = "tutorial-overlays";
    public const string SHORT_NAME = "tutorial";

    /// <summary>The arrow stands above the hole, pointing down at a button on the bottom strip.</summary>
    public const float ARROW_ANGLE = 180f;

    /// <summary>Frames to wait so the window's size and the panels' layout have settled before the hole is cut.</summary>
    private const int SETTLE_FRAMES = 3;

    public static void Build(Scene scene) => LevelScene.Build(scene, 0, Arrange);

    private static void Arrange(IObjectResolver resolver)
    {
        var tutorials = resolver.Resolve<TutorialController>();
        var panel = resolver.Resolve<IBottomPanelView>();
        panel.ShowBottomPanel(true);
        var view = panel.BottomPanelView;
        view.SetStartBattleVisible(true);
        var settled = view.SceneObject.AddComponent<SettledAction>();
        settled.Frame = SETTLE_FRAMES;
        settled.Action = () =>
        {
            var button = view.StartBattleButton;
            if (button == null) return;
            var target = button.SceneObject.RectTransform!;
            tutorials.Blocker?.Show(target, ARROW_ANGLE, hideArrow: false);
            tutorials.Cutout?.Show(target, (button.TargetGraphic as Image)?.Sprite);
            tutorials.Dialog?.SetActiveManual("tutor_step6");
            tutorials.ShowFingerTap(target);
        };
    }
}
