/*
 * Assembles the settings popup as a detached UI tree and hands its controls to the popup
 * component. Create places the frame's contents from top to bottom, gets the three toggles from
 * Row, and wires the popup and its animator last, once their targets exist. Row pairs a label with
 * a holder, which Switch turns into a working toggle. Switch needs only a holder of the right
 * size, so it can be used apart from this popup.
 */
using System.Numerics;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;
using Bulwark.Game.Components.Ui;
using Bulwark.Game.View.UI;

namespace Bulwark.Game.Templates;

/// <summary>"UI/SettingsPopup": three knob-and-fill switches, restart, back to missions, close and the version, growing in over a dimmer.</summary>
internal static class SettingsPopupTemplate
{
    /// <summary>
    /// How far the knob's centre moves to either side of the track's middle, so a full slide covers
    /// 74.
    /// </summary>
    public const float SWITCH_TRAVEL = 37f;

    public static SettingsPopup Create()
    {
        var root = SceneObject.CreateDetached("SettingsPopup", ui: true);
        root.RectTransform!.Stretch();
        var backdrop = UiBuilder.Backdrop(root);
        var frame = UiBuilder.Panel(root, "Frame", new Vector2(880f, 1180f));
        var window = frame.SceneObject;
        var title = UiBuilder.Ribbon(window, "Title", "Settings.Title", UiStyle.Accent, new Vector2(600f, 116f));
        title.RectTransform.AnchoredPosition = new Vector2(0f, 560f);

        var close = UiBuilder.IconButton(window, "Close", UiSprites.Close, UiStyle.Danger, 104f);
        // Anchored to the frame's top right corner and pulled 36 inwards on both axes, so it stays
        // in the corner if the frame is resized.
        HubTemplates.Anchor(close.RectTransform(), Vector2.One, new Vector2(-36f, -36f));

        // Rows are 160 apart and 120 high, which leaves 40 between them; the two buttons further
        // down keep the same 160 step.
        var music = Row(window, "Settings.Music", 330f);
        var sound = Row(window, "Settings.Sound", 170f);
        var towers = Row(window, "Settings.TowerSounds", 10f);

        var restart = UiBuilder.Button(window, "Restart", "Settings.Restart", UiStyle.Primary, new Vector2(660f, UiStyle.BUTTON_HEIGHT));
        restart.RectTransform().AnchoredPosition = new Vector2(0f, -190f);
        var hub = UiBuilder.Button(window, "ToHub", "Settings.ToHub", UiStyle.Accent, new Vector2(660f, UiStyle.BUTTON_HEIGHT));
        hub.RectTransform().AnchoredPosition = new Vector2(0f, -350f);
        var version = UiBuilder.Text(UiBuilder.Rect(window, "Version", UiBuilder.Centre, new Vector2(0f, -500f), new Vector2(700f, 60f)).SceneObject,
            "Text", UiStyle.TEXT_CAPTION, UiStyle.InkMuted);

        var popup = root.AddComponent<SettingsPopup>();
        var animator = root.AddComponent<PopupScaleAnimator>();
        // Only the frame is scaled. The backdrop is a sibling and fades instead, so it covers the
        // whole screen while the frame is still small.
        animator.AnimatedTarget = frame.RectTransform;
        animator.BackgroundFadeTarget = backdrop;
        popup.ScaleAnimator = animator;
        popup.ReplaceOthers = true;
        popup.IsFullScreenWindow = true;
        popup._musicToggle = music;
        popup._soundToggle = sound;
        popup._towerSoundsToggle = towers;
        popup._closeButton = close;
        popup._restartButton = restart;
        popup._hubButton = hub;
        popup._versionText = version;
        return popup;
    }

    private static Toggle Row(SceneObject window, string key, float y)
    {
        var row = UiBuilder.Rect(window, "Row " + key, UiBuilder.Centre, new Vector2(0f, y), new Vector2(720f, 120f)).SceneObject;
        // Anchored to the row's left edge with its centre at 250, half its width, so the label
        // begins exactly at that edge.
        var labelHolder = UiBuilder.Rect(row, "Label", new Vector2(0f, 0.5f), new Vector2(250f, 0f), new Vector2(500f, 110f)).SceneObject;
        UiBuilder.Label(labelHolder, key, UiStyle.TEXT_BODY, UiStyle.Ink, TextAnchor.MiddleLeft);
        // Moved in by half its own width from the right edge, so the switches of all rows end
        // flush there.
        var holder = UiBuilder.Rect(row, "Switch", new Vector2(1f, 0.5f), new Vector2(-UiStyle.TOGGLE_WIDTH / 2f, 0f),
            new Vector2(UiStyle.TOGGLE_WIDTH, UiStyle.TOGGLE_HEIGHT)).SceneObject;
        return Switch(holder);
    }

    /// <summary>A pill track, a fill that grows from the left while on, and a knob that slides over it.</summary>
    public static Toggle Switch(SceneObject holder)
    {
        // The track carries the toggle and takes the clicks; the fill on top of it ignores
        // raycasts so as not to get in the way.
        var track = UiBuilder.Fill(holder, "Track").SceneObject.AddComponent<Image>();
        track.Sprite = UiSprites.Pill;
        track.Type = ImageType.Sliced;
        track.Color = UiStyle.Muted;
        var fill = UiBuilder.Fill(track.SceneObject, "Fill").SceneObject.AddComponent<Image>();
        fill.Sprite = UiSprites.Pill;
        // A filled image is uncovered rather than resized, so the pill keeps its shape while a
        // part of it shows.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.Color = UiStyle.Primary;
        fill.RaycastTarget = false;
        // Leaves a margin of 6 above and below the knob inside the track.
        float knobSize = UiStyle.TOGGLE_HEIGHT - 12f;
        var knob = UiBuilder.Icon(track.SceneObject, "Knob", UiSprites.Knob, knobSize, UiStyle.Ink);
        track.SceneObject.AddComponent<ButtonSoundOnClick>();
        var toggle = track.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = track;
        var styled = track.SceneObject.AddComponent<StyledToggle>();
        styled._toggle = toggle;
        styled._handleRectTransform = knob.RectTransform;
        styled._fillImage = fill;
        // The two ends mirror each other around the track's centre, where the knob is created;
        // StyledToggle gets both and has to move it to the one that matches the toggle.
        styled._handleOffX = -SWITCH_TRAVEL;
        styled._handleOnX = SWITCH_TRAVEL;
        return toggle;
    }
}
