/*
 * Puts a set of live controls on one canvas and then dims them with an overlay. Build goes from
 * top to bottom, each control hanging directly from the canvas and anchored to its top, middle or
 * bottom. The play button is needed twice: its click handler writes to the status label, and the
 * overlay at the end takes its rect as the hole to leave open. The controls therefore have to
 * exist before the overlay is built.
 */
using System.Numerics;
using Bulwark.Engine.Events;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;

namespace Bulwark.Desktop.Scenes;

/// <summary>
/// Controls: buttons (one disabled and grey), toggles in a group, a scroll view of cards, a dropdown and an input
/// field, under a dimmed cut-out overlay that leaves the play button visible.
/// </summary>
internal static class UiControlsScene
{
    public const string NAME = "ui-controls";

    public static void Build(Scene scene)
    {
        var canvas = UiKit.Backdrop("#0B132B");
        var root = canvas.SceneObject;
        // The controls get their pointer and keyboard input through an event system; an existing
        // one is reused, so the scene does not end up with two.
        EventSystem.FindOrCreate();
        var status = UiKit.Label(UiKit.Rect(root, "Status", new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(1000f, 120f)).SceneObject, "Нажмите кнопку · press a button", 44f);

        var play = UiKit.Button(root, "Play", new Vector2(0.5f, 1f), new Vector2(-240f, -260f), "Играть", UiKit.Teal);
        int clicks = 0;
        // The parts of the string are evaluated from left to right, so the second number already
        // sees the increment: the first click shows 1 and 1. The counter is a captured local and
        // lives as long as the listener.
        play.OnClick.AddListener(() => status.Value = $"Нажато {++clicks} · clicked {clicks}");
        var locked = UiKit.Button(root, "Locked", new Vector2(0.5f, 1f), new Vector2(240f, -260f), "Закрыто", UiKit.Coral);
        // Blocks clicks only; the grey look comes from the greyscale material put on this button's
        // own image next, so the other buttons keep their colours. That step relies on the button
        // having taken its panel's image as TargetGraphic.
        locked.Interactable = false;
        ((Image)locked.TargetGraphic!).Material = scene.World.Rendering.Materials.Find(Materials.UI_GREYSCALE);

        // One group shared by both toggles, which ties them together so that choosing one language
        // clears the other.
        var group = root.AddComponent<ToggleGroup>();
        string[] languages = { "English", "Русский" };
        for (int i = 0; i < 2; i++)
        {
            // The centres are -240 and 240, which lines the boxes up with the two buttons above.
            var box = UiKit.Panel(root, languages[i], new Vector2(0.5f, 1f), new Vector2(-240f + 480f * i, -430f), new Vector2(420f, 110f), UiKit.Slate);
            var check = UiKit.Rect(box.SceneObject, "Check", new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(60f, 60f)).SceneObject.AddComponent<Image>();
            check.Sprite = UiKit.DotSprite;
            check.Color = UiKit.Gold;
            // The toggle sits on the box, so the dot lets the pointer through instead of catching
            // it.
            check.RaycastTarget = false;
            // The label fills the box, so it is moved 40 to the right to make room for the dot,
            // which takes up 30 to 90 from the left edge.
            UiKit.Label(box.SceneObject, languages[i], 40f).RectTransform.AnchoredPosition = new Vector2(40f, 0f);
            var toggle = box.SceneObject.AddComponent<Toggle>();
            toggle.Graphic = check;
            toggle.Group = group;
            // Set after the group is assigned, so the starting choice is made as a member of the
            // group. The second entry, Русский, starts on.
            toggle.IsOn = i == 1;
        }

        var view = UiKit.Panel(root, "Scroll View", new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(1000f, 520f), Color.FromHex("#1C2541"));
        view.SceneObject.AddComponent<RectMask>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        // The width starts at zero and is set by the fitter. Eight cards of 300 and seven gaps of
        // 24 need 2568, well beyond the 1000 wide view, so there is something to scroll.
        var content = UiKit.Rect(view.SceneObject, "Content", new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(0f, 480f));
        // With the pivot on the left edge the content grows to the right only, and the first card
        // stays at the start of the view.
        content.Pivot = new Vector2(0f, 0.5f);
        var row = content.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 24f;
        content.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        scroll.Content = content;
        scroll.Vertical = false;
        for (int i = 0; i < 8; i++)
        {
            var card = UiKit.Panel(content.SceneObject, "Card " + i, Vector2.Zero, Vector2.Zero, new Vector2(300f, 460f), i % 2 == 0 ? UiKit.Teal : UiKit.Coral);
            UiKit.Label(card.SceneObject, $"Уровень {i + 1}\n<size=36>Level {i + 1}</size>", 56f);
        }

        var dropBox = UiKit.Panel(root, "Dropdown", new Vector2(0.5f, 0f), new Vector2(-240f, 560f), new Vector2(420f, 110f), UiKit.Slate);
        var dropdown = dropBox.SceneObject.AddComponent<Dropdown>();
        dropdown.CaptionText = UiKit.Label(dropBox.SceneObject, "", 40f);
        dropdown.Placeholder = "Язык…";
        dropdown.AddOptions("English", "Русский", "Deutsch");
        // Set after the options are added, because it is an index into them; 1 selects Русский.
        dropdown.Value = 1;

        var fieldBox = UiKit.Panel(root, "Input", new Vector2(0.5f, 0f), new Vector2(240f, 560f), new Vector2(420f, 110f), Color.FromHex("#3A506B"));
        var field = fieldBox.SceneObject.AddComponent<InputField>();
        field.TextComponent = UiKit.Label(fieldBox.SceneObject, "", 40f, TextAnchor.MiddleLeft);
        // Shares the rect and alignment of the typed text, so the hint stands exactly where the
        // input will appear.
        var placeholder = UiKit.Label(fieldBox.SceneObject, "Имя игрока", 40f, TextAnchor.MiddleLeft);
        placeholder.Color = new Color(1f, 1f, 1f, 0.45f);
        field.Placeholder = placeholder;
        field.CharacterLimit = 16;

        // The zero anchor and size are replaced at once by Stretch, which makes the overlay cover
        // the whole canvas.
        var overlay = UiKit.Rect(root, "Tutorial Overlay", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        overlay.Stretch();
        var cutout = overlay.SceneObject.AddComponent<CutoutMask>();
        cutout.Color = new Color(0f, 0f, 0f, 0.55f);
        // Follows the button's rect rather than fixed numbers, so moving the play button moves the
        // hole too.
        cutout.Target = play.SceneObject.RectTransform;
        cutout.Padding = 16f;
        // Belongs to the overlay and not to the canvas root, so it goes with the overlay if that
        // is hidden or moved.
        var hint = UiKit.Panel(overlay.SceneObject, "Hint", new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(900f, 160f), UiKit.Gold);
        var hintText = UiKit.Label(hint.SceneObject, "Нажмите «Играть» · tap Play", 44f);
        // Labels start in the pale Ink colour, which would be hard to read on the gold panel.
        hintText.Color = UiKit.Slate;
    }
}
