using System.Numerics;
using Bulwark.Engine.DI;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Locations;
using Bulwark.Game.View.UI;

namespace Bulwark.Desktop.Scenes;

/// <summary>
/// The battle HUD through the composition root: a level framed by the camera controller, the top panel with its pause
/// button, a world-canvas label over the base, and the joystick held by a finger pushed 70 % to the upper right.
/// </summary>
internal static class HudScene
{
    public const string NAME = "hud";

    /// <summary>The held finger's deflection, as a share of the joystick's full range.</summary>
    public const float DEFLECTION = 0.7f;

    public static void Build(Scene scene, int levelIndex) => LevelScene.Build(scene, levelIndex, Arrange);

    private static void Arrange(IObjectResolver resolver)
    {
        var topPanel = resolver.Resolve<TopPanelView>();
        topPanel.SetActivePauseButton(true);
        LabelTheBase(resolver);

        var canvas = resolver.Resolve<MainCanvasView>();
        canvas.SceneObject.AddComponent<HeldJoystick>().Canvas = canvas;
    }

    private static void LabelTheBase(IObjectResolver resolver)
    {
        var runtime = resolver.Resolve<ILocationRuntimeProvider>();
        var grid = resolver.Resolve<IGridQuery>();
        var worldCanvas = resolver.Resolve<WorldCanvasView>().WorldCanvas;
        if (runtime.RuntimeRoot is not { } root) return;
        var basePosition = root.TransformPoint(grid.GridRectCenterToWorld(grid.BaseArea));

        var label = SceneObject.CreateUI("BaseLabel", worldCanvas.SceneObject);
        var rect = label.RectTransform!;
        rect.SizeDelta = new Vector2(360f, 90f);
        // Above the base's HP bar, which floats lower over the same spot.
        rect.Position = basePosition + new Vector3(0f, 5f, 0f);
        var plate = label.AddComponent<Image>();
        plate.Sprite = BattleHudArt.Rounded;
        plate.Type = ImageType.Sliced;
        plate.Color = BattleHudArt.BandColor;
        plate.RaycastTarget = false;
        var textObject = SceneObject.CreateUI("Text", label);
        textObject.RectTransform!.Stretch();
        var text = textObject.AddComponent<Text>();
        text.Value = "Base · База";
        text.FontSize = 44f;
        text.Color = BattleHudArt.Ink;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
    }

    /// <summary>Holds a finger on open ground and reads the joystick each frame, as the hero would.</summary>
    private sealed class HeldJoystick : Component
    {
        public MainCanvasView? Canvas;
        private HeldTouchSource? _source;
        private int _frames;

        protected override void Update()
        {
            if (Canvas == null || World is not { } world) return;
            if (world.Input.Source is not HeldTouchSource)
            {
                _source = new HeldTouchSource(world.Input.Source);
                world.Input.Source = _source;
            }
            var start = new Vector2(world.Screen.Width * 0.4f, world.Screen.Height * 0.45f);
            float reach = (Canvas.Joystick?.HandleRange ?? 100f) * DEFLECTION * Canvas.ScaleFactor;
            // Down on the first frame, pushed out from the second on.
            _source!.Position = _frames++ == 0 ? start : start + Vector2.Normalize(Vector2.One) * reach;
            Canvas.GetJoystickInput();
        }
    }
}
