/*
 * Builds the window that offers a choice of cards as a detached UI tree and registers it.
 * CreateWindow lays out the backdrop, title, card holder and reroll button, and adds the window
 * component last, when the parts it refers to exist. CreateCard makes the single card with both a
 * stone and a warm frame, leaving the choice between them to the item component. Frames and cell
 * markers take their sprites from FrameSprite, which paints each distinct look once and keeps it.
 */
using System.Numerics;
using Bulwark.Engine.IO;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;
using Bulwark.Game.Utilities;
using Bulwark.Game.View.UI;
using Bulwark.Game.View.UI.BottomPanel;

namespace Bulwark.Game.Templates;

/// <summary>"UI/OneOfThreeWindow": the dimmed backdrop, title ribbon, one template card (cloned three times) and the reroll button.</summary>
public static class OneOfThreeTemplates
{
    public const float CARD_WIDTH = 320f;
    public const float CARD_HEIGHT = 620f;
    public const int CELL_MARKERS = 4;
    /// <summary>
    /// Distance from one marker's left edge to the next: 34 for the marker and 8 for the gap.
    /// </summary>
    public const float CELL_MARKER_STEP = 42f;

    private static readonly Color WarmFill = Color.FromHex("#7A3B22");
    private static readonly Color WarmInner = Color.FromHex("#A4552E");
    private static readonly Color StoneFill = Color.FromHex("#4E535B");
    private static readonly Color StoneInner = Color.FromHex("#6B7280");
    private static readonly Color StoneRim = Color.FromHex("#C9CED6");
    private static readonly Color Parchment = Color.FromHex("#F4EBD9");
    /// <summary>
    /// Filled by FrameSprite and never emptied, so a sprite lives on after the window that asked
    /// for it.
    /// </summary>
    private static readonly Dictionary<string, Sprite> _frames = new(StringComparer.Ordinal);

    public static void RegisterAll() => Resources.Register(ResourcesLoader.ONE_OF_THREE_WINDOW, CreateWindow());

    public static OneOfThreeWindow CreateWindow()
    {
        var root = SceneObject.CreateDetached("OneOfThreeWindow", ui: true);
        root.RectTransform!.Stretch();
        var group = root.AddComponent<CanvasGroup>();

        var backdrop = UiBuilder.Backdrop(root);
        backdrop.Color = new Color(0.04f, 0.06f, 0.1f, 0.72f);
        var pointer = backdrop.SceneObject.AddComponent<UpDownPointer>();

        var ribbon = UiBuilder.Ribbon(root, "Title", OneOfThreeWindow.TITLE_ID, UiStyle.Accent, new Vector2(880f, 150f));
        ribbon.RectTransform.AnchoredPosition = new Vector2(0f, 500f);

        // Wide enough for three cards: 3 x 320 = 960, which leaves 100 for the gaps.
        var cards = UiBuilder.Rect(root, "Cards", UiBuilder.Centre, new Vector2(0f, 20f), new Vector2(1060f, CARD_HEIGHT)).SceneObject;
        var card = CreateCard(cards);

        var reroll = UiBuilder.Button(root, "Reroll", OneOfThreeWindow.REROLL_ID, UiStyle.Primary, new Vector2(520f, UiStyle.BUTTON_HEIGHT));
        ((RectTransform)reroll.Transform).AnchoredPosition = new Vector2(0f, -430f);
        reroll.SceneObject.AddComponent<CardPressDip>()._selectable = reroll;

        var window = root.AddComponent<OneOfThreeWindow>();
        window._item = card;
        window._rerollButton = reroll;
        window._upDownPointer = pointer;
        window._canvasGroup = group;
        return window;
    }

    private static OneOfThreeItem CreateCard(SceneObject parent)
    {
        var card = UiBuilder.Rect(parent, "Card", UiBuilder.Centre, Vector2.Zero, new Vector2(CARD_WIDTH, CARD_HEIGHT)).SceneObject;
        // Gives the card a hit area of its own, needed because the frames, wells, icons and
        // markers all have their raycasts turned off.
        card.AddComponent<RaycastGraphic>();
        var button = card.AddComponent<Button>();
        // The button applies no visual change itself; CardPressDip is given the same button to
        // follow.
        button.Transition = SelectionTransition.None;
        card.AddComponent<CardPressDip>()._selectable = button;

        // Both frames fill the card and both are left active here, so the item must hide one
        // before the card reads properly.
        var (stone, stoneIcon) = Frame(card, "StoneFrame", StoneFill, StoneRim, StoneInner);
        var (warm, warmIcon) = Frame(card, "WarmFrame", WarmFill, UiStyle.Gold, WarmInner);

        // Heights are measured from the card's centre, whose top edge is at 310. This line spans
        // 234 to 290, just above the icon well, which ends at 228.
        var type = Line(card, "Type", 262f, 56f, UiStyle.TEXT_SMALL, UiStyle.Gold);
        var count = Line(card, "Count", -20f, 64f, 40f, Color.White);
        // Aligned to the top of its box, which spans -50 to -250, so short text stays close under
        // the count and long text grows down towards the cell row, whose top is at -250.
        var description = Line(card, "Description", -150f, 200f, UiStyle.TEXT_CAPTION - 2f, Parchment, TextAnchor.UpperCenter);

        var cellsRoot = UiBuilder.Rect(card, "Cells", UiBuilder.Centre, new Vector2(0f, -270f), new Vector2(CELL_MARKERS * CELL_MARKER_STEP, 40f)).SceneObject;
        // The layout skips hidden markers, so the shown ones stay centred.
        var cellsRow = cellsRoot.AddComponent<HorizontalLayoutGroup>();
        // 42 - 34 = 8 between markers. Four of them take 4 x 34 + 3 x 8 = 160 of the row's 168, so
        // a full set fits.
        cellsRow.Spacing = CELL_MARKER_STEP - 34f;
        cellsRow.ChildAlignment = TextAnchor.MiddleCenter;
        var cellSprite = FrameSprite(UiStyle.Gold, Color.FromHex("#5A2E14"), 6f, 3f);
        var cells = new SceneObject[CELL_MARKERS];
        for (int i = 0; i < CELL_MARKERS; i++)
        {
            var marker = UiBuilder.Sliced(cellsRoot, "Cell " + i, new Vector2(34f, 34f), cellSprite, Color.White);
            marker.RaycastTarget = false;
            cells[i] = marker.SceneObject;
        }

        var item = card.AddComponent<OneOfThreeItem>();
        item._blockBlock = stone;
        item._towerBlock = warm;
        item._blockImage = stoneIcon;
        item._towerImage = warmIcon;
        item._typeText = type;
        item._countText = count;
        item._descriptionText = description;
        item._button = button;
        // Kept in left-to-right order, as the loop created them.
        item._occupiedCells = cells;
        item._occupiedCellsRoot = cellsRoot;
        return item;
    }

    /// <summary>A line of card text in a box of its own, so a long word wraps inside the card.</summary>
    private static Text Line(SceneObject card, string name, float y, float height, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        // 32 narrower than the card, which leaves a margin of 16 on each side.
        var box = UiBuilder.Rect(card, name, UiBuilder.Centre, new Vector2(0f, y), new Vector2(CARD_WIDTH - 32f, height)).SceneObject;
        return UiBuilder.Text(box, "Text", size, color, alignment);
    }

    /// <summary>A nine-sliced card frame with the icon well.</summary>
    private static (SceneObject Frame, Image Icon) Frame(SceneObject card, string name, Color fill, Color rim, Color inner)
    {
        var frame = UiBuilder.Fill(card, name).SceneObject;
        var image = frame.AddComponent<Image>();
        image.Sprite = FrameSprite(fill, rim, 24f, 6f);
        image.Type = ImageType.Sliced;
        image.RaycastTarget = false;
        // The rim is reused at 60% alpha, so the well's edge matches the outer frame but looks
        // weaker.
        var well = UiBuilder.Sliced(frame, "IconWell", new Vector2(236f, 220f), FrameSprite(inner, rim.WithAlpha(0.6f), 18f, 3f), Color.White);
        well.RectTransform.AnchoredPosition = new Vector2(0f, 118f);
        well.RaycastTarget = false;
        var icon = UiBuilder.Rect(well.SceneObject, "Icon", UiBuilder.Centre, Vector2.Zero, new Vector2(190f, 190f)).SceneObject.AddComponent<Image>();
        // Icons of any proportions fit the 190 square without being stretched.
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        return (frame, icon);
    }

    /// <summary>A rounded, outlined frame in the card's own colours, nine-sliced; one per colour set.</summary>
    internal static Sprite FrameSprite(Color fill, Color rim, float radius, float outlineWidth)
    {
        // Covers all four inputs, as each one changes the painted pixels. Colours enter by their
        // text form, so two that print alike share a sprite.
        string key = fill + "/" + rim + "/" + radius + "/" + outlineWidth;
        if (_frames.TryGetValue(key, out var sprite)) return sprite;
        // Just big enough for the corners and a stretchable middle: radius 24 gives a 64 pixel
        // texture with borders of 28, leaving 8 pixels between them. For a whole-number radius the
        // middle is 8 whatever the radius, and the border clears the curve by 4.
        int size = (int)(radius * 2f + 16f);
        float border = radius + 4f;
        sprite = Sprite.Create(ShapeTextures.RoundedRect("Frame " + key, size, size, radius, fill, rim, outlineWidth), 100f,
            new Vector4(border, border, border, border));
        _frames[key] = sprite;
        return sprite;
    }
}
