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

    private static readonly Color Gold = Color.FromHex("#F2C14E");
    private static readonly Color WarmFill = Color.FromHex("#7A3B22");
    private static readonly Color WarmInner = Color.FromHex("#A4552E");
    private static readonly Color StoneFill = Color.FromHex("#4E535B");
    private static readonly Color StoneInner = Color.FromHex("#6B7280");
    private static readonly Color StoneRim = Color.FromHex("#C9CED6");
    private static readonly Color Parchment = Color.FromHex("#F4EBD9");

    public static void RegisterAll() => Resources.Register(ResourcesLoader.ONE_OF_THREE_WINDOW, CreateWindow());

    public static OneOfThreeWindow CreateWindow()
    {
        var root = SceneObject.CreateDetached("OneOfThreeWindow", ui: true);
        root.RectTransform!.Stretch();
        var group = root.AddComponent<CanvasGroup>();

        var backdrop = UiParts.Stretched(root, "Backdrop").SceneObject;
        var dim = backdrop.AddComponent<Image>();
        dim.Sprite = UiParts.PanelSprite(Color.White, Color.White, 4f, 0f);
        dim.Type = ImageType.Sliced;
        dim.Color = new Color(0.04f, 0.06f, 0.1f, 0.7f);
        var pointer = backdrop.AddComponent<UpDownPointer>();

        var ribbon = UiParts.Panel(root, "TitleRibbon", new Vector2(0.5f, 0.5f), new Vector2(0f, 500f), new Vector2(860f, 140f),
            UiParts.PanelSprite(Color.FromHex("#22303C"), Gold, 22f, 5f));
        ribbon.RaycastTarget = false;
        var title = UiParts.Label(ribbon.SceneObject, "Title", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820f, 120f), 64f, Gold);

        var cards = UiParts.Rect(root, "Cards", new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(1060f, CARD_HEIGHT)).SceneObject;
        var card = CreateCard(cards);

        var reroll = UiParts.Panel(root, "Reroll", new Vector2(0.5f, 0.5f), new Vector2(0f, -430f), new Vector2(500f, 130f),
            UiParts.PanelSprite(Color.FromHex("#2A9D8F"), Color.FromHex("#E9F5F2"), 26f, 5f));
        var rerollButton = reroll.SceneObject.AddComponent<Button>();
        var rerollText = UiParts.Label(reroll.SceneObject, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(470f, 110f), 50f, Color.White);
        var rerollDip = reroll.SceneObject.AddComponent<CardPressDip>();
        rerollDip._selectable = rerollButton;

        var window = root.AddComponent<OneOfThreeWindow>();
        window._item = card;
        window._rerollButton = rerollButton;
        window._upDownPointer = pointer;
        window._canvasGroup = group;
        window._titleText = title;
        window._rerollText = rerollText;
        return window;
    }

    private static OneOfThreeItem CreateCard(SceneObject parent)
    {
        var card = UiParts.Rect(parent, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CARD_WIDTH, CARD_HEIGHT)).SceneObject;
        card.AddComponent<RaycastGraphic>();
        var button = card.AddComponent<Button>();
        button.Transition = SelectionTransition.None;
        card.AddComponent<CardPressDip>()._selectable = button;

        var (stone, stoneIcon) = Frame(card, "StoneFrame", StoneFill, StoneRim, StoneInner);
        var (warm, warmIcon) = Frame(card, "WarmFrame", WarmFill, Gold, WarmInner);

        var type = UiParts.Label(card, "Type", new Vector2(0.5f, 0.5f), new Vector2(0f, 262f), new Vector2(290f, 56f), 34f, Gold);
        var count = UiParts.Label(card, "Count", new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(296f, 64f), 40f, Color.White);
        var description = UiParts.Label(card, "Description", new Vector2(0.5f, 0.5f), new Vector2(0f, -150f), new Vector2(284f, 200f), 28f, Parchment,
            TextAnchor.UpperCenter);

        var cellsRoot = UiParts.Rect(card, "Cells", new Vector2(0.5f, 0.5f), new Vector2(0f, -270f), new Vector2(CELL_MARKERS * 42f, 40f)).SceneObject;
        var cellSprite = UiParts.PanelSprite(Gold, Color.FromHex("#5A2E14"), 6f, 3f);
        var cells = new SceneObject[CELL_MARKERS];
        for (int i = 0; i < CELL_MARKERS; i++)
        {
            var marker = UiParts.Panel(cellsRoot, "Cell " + i, new Vector2(0.5f, 0.5f), new Vector2((i - (CELL_MARKERS - 1) * 0.5f) * 42f, 0f),
                new Vector2(34f, 34f), cellSprite);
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
        item._occupiedCells = cells;
        item._occupiedCellsRoot = cellsRoot;
        return item;
    }

    /// <summary>A nine-sliced card frame with an inner plate and the icon well.</summary>
    private static (SceneObject Frame, Image Icon) Frame(SceneObject card, string name, Color fill, Color rim, Color inner)
    {
        var frame = UiParts.Stretched(card, name).SceneObject;
        var image = frame.AddComponent<Image>();
        image.Sprite = UiParts.PanelSprite(fill, rim, 24f, 6f);
        image.Type = ImageType.Sliced;
        image.RaycastTarget = false;
        var well = UiParts.Panel(frame, "IconWell", new Vector2(0.5f, 0.5f), new Vector2(0f, 118f), new Vector2(236f, 220f),
            UiParts.PanelSprite(inner, rim.WithAlpha(0.6f), 18f, 3f));
        well.RaycastTarget = false;
        var icon = UiParts.Picture(well.SceneObject, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(190f, 190f), null);
        return (frame, icon);
    }
}
