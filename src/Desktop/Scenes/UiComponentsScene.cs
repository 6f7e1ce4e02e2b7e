/*
 * Lays the game's own UI builders out on two identical sheets, one per language, on a canvas that
 * covers the running game. Build starts the game's composition root, then calls BuildSheet twice.
 * BuildSheet places everything by fixed offsets from the panel's centre, so resizing one row means
 * checking its neighbours. It ends with PinLanguage, which rewrites the localized labels created
 * up to that point.
 */
using System.Numerics;
using Bulwark.Engine.Animation;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;
using Bulwark.Game.Components.UIGradient;
using Bulwark.Game.Components.Ui;
using Bulwark.Game.Controllers;
using Bulwark.Game.LifetimeScopes;
using Bulwark.Game.Scenes;
using Bulwark.Game.Templates;

namespace Bulwark.Desktop.Scenes;

/// <summary>
/// The UI kit on two panels, English above and Russian below: every text size, a long wrapped sentence, sliced fills
/// at 0.35 in four directions, the three gradients, a bar, buttons, icons and toggles. The game's composition root runs
/// underneath, so the texts come from the shipped table and the buttons click.
/// </summary>
internal static class UiComponentsScene
{
    public const string NAME = "ui-components";

    public static void Build(Scene scene, string dataFolder, PlatformServices? platform)
    {
        // Comes before the sheets because PinLanguage resolves their texts through
        // LocalizationController while they are being built.
        new MainSceneBuilder(dataFolder, platform: platform).Build(scene);
        var canvas = UiKit.Backdrop("#0E1A26");
        // Above the battle HUD the root builds, on a ground of its own.
        canvas.SortingOrder = 100;
        var root = canvas.SceneObject;
        UiBuilder.Fill(root, "Ground").SceneObject.AddComponent<Image>().Color = Color.FromHex("#0E1A26");
        // The sheets are 940 high and sit 478 above and below the centre, which leaves a gap of 16
        // between them.
        BuildSheet(root, "English", new Vector2(0f, 478f), CurrentLanguage.English);
        BuildSheet(root, "Russian", new Vector2(0f, -478f), CurrentLanguage.Russian);
    }

    private static void BuildSheet(SceneObject canvas, string name, Vector2 position, CurrentLanguage language)
    {
        var panel = UiBuilder.Panel(canvas, "Kit " + name, new Vector2(1050f, 940f));
        panel.RectTransform.AnchoredPosition = position;
        var p = panel.SceneObject;

        var ribbon = UiBuilder.Ribbon(p, "Title", "Settings.Title", UiStyle.Accent, new Vector2(620f, 104f));
        ribbon.RectTransform.AnchoredPosition = new Vector2(0f, 405f);

        // Every text size, largest first, down the left.
        (string Key, float Size)[] sizes =
        [
            ("Hub.Missions", UiStyle.TEXT_TITLE), ("Hub.Energy", UiStyle.TEXT_HEADING), ("Hub.Play", UiStyle.TEXT_BODY),
            ("Settings.Music", UiStyle.TEXT_SMALL), ("Settings.TowerSounds", UiStyle.TEXT_CAPTION),
        ];
        // The upper edge of the next row, not its centre. It starts 8 below the ribbon, whose
        // centre at 405 and height of 104 put its lower edge at 353.
        float top = 345f;
        foreach (var (key, size) in sizes)
        {
            // The row height follows the font size, with 15 percent to spare. A size of 40 would
            // take 46: the first row would be centred at 322 and the next would start at 299.
            float height = size * 1.15f;
            // The row spans -495 to -15 across the sheet, so it stays clear of the sentence panel,
            // which begins at 20.
            var row = UiBuilder.Rect(p, "Size " + size, UiBuilder.Centre, new Vector2(-255f, top - height / 2f), new Vector2(480f, height));
            UiBuilder.Label(row.SceneObject, key, size, alignment: TextAnchor.MiddleLeft);
            top -= height;
        }

        var sentence = UiBuilder.Panel(p, "Sentence", new Vector2(470f, 250f), UiStyle.PanelDeep);
        sentence.RectTransform.AnchoredPosition = new Vector2(255f, 215f);
        var box = UiBuilder.Fill(sentence.SceneObject, "Text", 22f).SceneObject;
        // The long text gets a box inside the panel, so it wraps at the box's width and not at the
        // panel's edge.
        UiBuilder.Label(box, "tutor_step6", UiStyle.TEXT_CAPTION, UiStyle.Ink, TextAnchor.MiddleLeft);

        // Sliced fills at 0.35: the fill grows from the side the chevron points away from.
        (FillDirection Direction, float Angle)[] fills = [(FillDirection.Right, 0f), (FillDirection.Left, 180f), (FillDirection.Up, 90f), (FillDirection.Down, 270f)];
        for (int i = 0; i < fills.Length; i++)
        {
            var track = UiBuilder.Panel(p, "Fill " + fills[i].Direction, new Vector2(220f, 100f), UiStyle.BarTrack);
            track.Sprite = UiSprites.Pill;
            // Centres fall at -390, -130, 130 and 390; tracks 220 wide leave gaps of 40. A fifth
            // direction would run off the 1050 wide sheet.
            track.RectTransform.AnchoredPosition = new Vector2(-390f + 260f * i, 10f);
            var area = UiBuilder.Fill(track.SceneObject, "Area", 8f).SceneObject;
            var fill = SceneObject.CreateUI("Fill", area).AddComponent<SlicedFilledImage>();
            fill.Sprite = UiSprites.Pill;
            fill.FillDirection = fills[i].Direction;
            fill.Image.Color = UiStyle.Gold;
            fill.FillAmount = 0.35f;
            var arrow = UiBuilder.Icon(track.SceneObject, "Direction", UiSprites.ChevronRight, 56f, UiStyle.Ink);
            // The sprite points right at angle 0 and turns counter-clockwise about z, so 90 points
            // up and 270 down. The angles must be kept in step with the directions in the table
            // above.
            arrow.Transform.LocalEulerAngles = new Vector3(0f, 0f, fills[i].Angle);
        }

        // The three gradients.
        UIGradientType[] gradients = [UIGradientType.Linear, UIGradientType.Corner, UIGradientType.ComplexLinear];
        for (int i = 0; i < gradients.Length; i++)
        {
            var swatch = UiBuilder.Panel(p, "Gradient " + gradients[i], new Vector2(300f, 90f), Color.White);
            swatch.Sprite = UiSprites.Button;
            // Centres fall at -330, 0 and 330, so swatches 300 wide stand 30 apart.
            swatch.RectTransform.AnchoredPosition = new Vector2(-330f + 330f * i, -110f);
            var gradient = swatch.SceneObject.AddComponent<UIGradientProcedural>();
            gradient.GradientType = gradients[i];
            // Only this type is given its own colour stops, at the start, middle and end, and its
            // own angle; the other two show whatever the component starts with.
            if (gradients[i] == UIGradientType.ComplexLinear)
            {
                gradient.LinearGradient = new Gradient([(0f, UiStyle.Primary), (0.5f, UiStyle.Gold), (1f, UiStyle.Accent)]);
                gradient.Angle = -90f;
            }
        }

        var bar = UiBuilder.ProgressBar(p, "Bar", new Vector2(760f, 64f), UiStyle.BarFill, 0.62f);
        // The bar reaches from -470 to 290 and the energy count beside it starts at 295, so a
        // wider bar would overlap it.
        bar.RectTransform().AnchoredPosition = new Vector2(-90f, -210f);
        // The 6 and 10 are the arguments for the table's text. They stay on the label as Params,
        // from which PinLanguage formats the text again.
        UiBuilder.Label(bar.SceneObject, "HUD.wavesCount", UiStyle.TEXT_SMALL, UiStyle.Ink, TextAnchor.MiddleCenter, 6, 10);
        var energy = UiBuilder.Rect(p, "Energy", UiBuilder.Centre, new Vector2(395f, -210f), new Vector2(200f, 70f));
        // Written as a literal value and not as a table key, so both sheets show the same count.
        UiBuilder.Text(energy.SceneObject, "Count", UiStyle.TEXT_BODY, UiStyle.Energy).Value = "<sprite=\"Energy\" index=0> 5/10";

        var play = UiBuilder.Button(p, "Play", "Hub.Play", UiStyle.Primary, new Vector2(400f, UiStyle.BUTTON_HEIGHT));
        play.RectTransform().AnchoredPosition = new Vector2(-290f, -315f);
        var back = UiBuilder.Button(p, "Back", "Settings.ToHub", UiStyle.Accent, new Vector2(300f, UiStyle.BUTTON_HEIGHT - 20f), UiStyle.TEXT_CAPTION);
        back.RectTransform().AnchoredPosition = new Vector2(100f, -315f);
        // Set so that the sheet shows a button in its disabled state beside the active one.
        back.Interactable = false;
        Sprite[] icons = [UiSprites.Gear, UiSprites.Close];
        // Icon buttons 104 wide at 330 and 450 leave 16 between them. The first gets the muted
        // colour and the other the danger colour, so the order of the array matters.
        for (int i = 0; i < icons.Length; i++)
            UiBuilder.IconButton(p, "Icon " + i, icons[i], i == 0 ? UiStyle.Muted : UiStyle.Danger, 104f).RectTransform().AnchoredPosition = new Vector2(330f + 120f * i, -315f);

        var on = UiBuilder.Toggle(p, "Toggle On", true);
        on.RectTransform().AnchoredPosition = new Vector2(-400f, -418f);
        var off = UiBuilder.Toggle(p, "Toggle Off", false);
        off.RectTransform().AnchoredPosition = new Vector2(-230f, -418f);
        Sprite[] marks = [UiSprites.Pause, UiSprites.Check, UiSprites.Lock, UiSprites.ChevronLeft, UiSprites.ChevronRight, UiSprites.EnergyBolt];
        // Index 5 is the energy bolt, which alone is given white instead of the ink colour; a
        // sprite inserted before it would take the white in its place.
        for (int i = 0; i < marks.Length; i++)
            UiBuilder.Icon(p, "Mark " + i, marks[i], 72f, i == 5 ? Color.White : UiStyle.Ink).RectTransform.AnchoredPosition = new Vector2(-60f + 100f * i, -418f);

        // Must stay the last step: the walk finds only labels already under the panel, and one
        // added afterwards would not be pinned to this sheet's language.
        PinLanguage(p, language);
    }

    /// <summary>Shows every label of the sheet in one language, whatever the game's current one.</summary>
    private static void PinLanguage(SceneObject sheet, CurrentLanguage language)
    {
        foreach (var label in sheet.GetComponentsInChildren<TextLocalizationComponent>(true))
        {
            // The component is switched off before the text is written, so that the pinned text is
            // the last thing set here.
            label.Enabled = false;
            // Uses the label's own key and arguments, so the wave count keeps its numbers in both
            // languages.
            label.SetData(LocalizationController.LocalizeSingleLanguage(label.LocalizationKey, language, label.Params));
        }
    }

    /// <summary>
    /// Gives controls such as buttons and toggles the short access that images have as a property.
    /// The cast throws InvalidCastException for a component whose transform is not a RectTransform,
    /// so it is only for UI objects.
    /// </summary>
    private static RectTransform RectTransform(this Component component) => (RectTransform)component.Transform;
}
