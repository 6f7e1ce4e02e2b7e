/*
 * Builds the main scene first, then lays a canvas of its own over it at sorting order 100 and
 * fills that canvas with a ground image. Popup assembles both popups the same way, from a holder
 * with a backdrop, frame, ribbon, label and close button, and returns them without opening them.
 * Build then opens the window before the dialog, so the dialog arrives on top of a popup that is
 * already showing.
 */
using System.Numerics;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;
using Bulwark.Game.LifetimeScopes;
using Bulwark.Game.Scenes;
using Bulwark.Game.Templates;
using Bulwark.Game.View.UI;

namespace Bulwark.Desktop.Scenes;

/// <summary>
/// Two stacked popups over a dimmed screen: a window that stays and a dialog on top that grows in with its backdrop on
/// unscaled time while game time is stopped. Each close button closes its own popup.
/// </summary>
internal static class PanelsScene
{
    public const string NAME = "panels";

    public static void Build(Scene scene, string dataFolder, PlatformServices? platform)
    {
        new MainSceneBuilder(dataFolder, platform: platform).Build(scene);
        var canvas = UiKit.Backdrop("#0E1A26");
        canvas.SortingOrder = 100;
        var root = canvas.SceneObject;
        UiBuilder.Fill(root, "Ground").SceneObject.AddComponent<Image>().Color = UiStyle.PanelDeep;

        var window = Popup(root, "Window", "Hub.Missions", "Hub.Locked", new Vector2(900f, 1300f), new Vector2(0f, 120f), animated: false);
        var dialog = Popup(root, "Dialog", "Settings.Title", "tutor_step1", new Vector2(820f, 560f), new Vector2(0f, -520f), animated: true);
        // Set before Open, because the window is already open by then and has to stay visible
        // under the dialog.
        dialog.ReplaceOthers = false;
        window.Open();
        dialog.Open();
    }

    private static PanelBase Popup(SceneObject canvas, string name, string titleKey, string bodyKey, Vector2 size, Vector2 offset, bool animated)
    {
        var holder = UiBuilder.Fill(canvas, name).SceneObject;
        // The holder is inactive while its parts are added and is returned that way; showing it is
        // left to Open.
        holder.SetActive(false);
        var panel = holder.AddComponent<PanelBase>();
        var backdrop = UiBuilder.Backdrop(holder);
        var window = UiBuilder.Panel(holder, "Frame", size);
        window.RectTransform.AnchoredPosition = offset;
        // The offset follows the frame's height: 1300 / 2 - 20 = 630 for the window and 560 / 2 -
        // 20 = 260 for the dialog.
        UiBuilder.Ribbon(window.SceneObject, "Title", titleKey, UiStyle.Accent, new Vector2(560f, 100f)).RectTransform.AnchoredPosition = new Vector2(0f, size.Y / 2f - 20f);
        var body = UiBuilder.Fill(window.SceneObject, "Body", 70f).SceneObject;
        UiBuilder.Label(body, bodyKey, UiStyle.TEXT_BODY);
        var close = UiBuilder.IconButton(window.SceneObject, "Close", UiSprites.Close, UiStyle.Danger, 100f);
        // Both anchors at (1, 1) pin the button to the frame's top right corner, so the (-30, -30)
        // below pulls it inwards by the same amount at any frame size.
        close.RectTransform().AnchorMin = close.RectTransform().AnchorMax = Vector2.One;
        close.RectTransform().AnchoredPosition = new Vector2(-30f, -30f);
        close.OnClick.AddListener(panel.Close);
        panel.UseDarkBackground = true;
        if (animated)
        {
            var animator = holder.AddComponent<PopupScaleAnimator>();
            // The scale target is the frame and not the holder, so the backdrop can fade without
            // growing along with it.
            animator.AnimatedTarget = window.RectTransform;
            animator.BackgroundFadeTarget = backdrop;
            panel.ScaleAnimator = animator;
        }
        else
        {
            // No animator fades this backdrop in, so it takes the opened alpha at once; the with
            // expression keeps its other colour channels.
            backdrop.Color = backdrop.Color with { A = PopupScaleAnimator.BACKGROUND_OPENED_ALPHA };
        }
        return panel;
    }

    /// <summary>
    /// The cast throws for a component whose object has a plain Transform, so this is only for
    /// objects laid out as UI.
    /// </summary>
    private static RectTransform RectTransform(this Component component) => (RectTransform)component.Transform;
}
