/*
 * Builds two UI hierarchies in code and registers them as resources, so that they can be loaded by
 * path like prefabs. RegisterAll is the entry point: it calls CreatePanel and CreateMenu, which
 * create a detached root, add the view component and fill the view's fields with the parts they
 * build. CreatePanel hands the root and view to one builder each for experience, inventory and
 * start button. The turn arrow is the only icon drawn here, from a distance function that
 * describes its outline.
 */
using System.Numerics;
using Bulwark.Engine.IO;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;
using Bulwark.Game.Utilities;
using Bulwark.Game.View.UI.BottomPanel;
using static Bulwark.Game.Templates.UiShapes;

namespace Bulwark.Game.Templates;

/// <summary>
/// The inventory panel (a dark strip with the level badge, the gold experience bar, the cards and the green start
/// button) and the placement menu (turn arrow, red cross, green check), in reference pixels of the 1080 x 1920 canvas.
/// </summary>
public static class BottomPanelTemplates
{
    public const float PANEL_HEIGHT = 262f;
    public const float CARD_SIZE = 156f;
    public const float CARD_SPACING = 20f;
    /// <summary>
    /// Also sets how much width the inventory list gives up, so a wider button narrows the list.
    /// </summary>
    public const float START_BUTTON_WIDTH = 270f;
    public const float MENU_BUTTON_SIZE = 136f;
    /// <summary>
    /// Distance between button centres; with buttons 136 wide it leaves a gap of 32.
    /// </summary>
    public const float MENU_BUTTON_STEP = 168f;

    public static readonly Color StripColor = new(0.07f, 0.11f, 0.16f, 0.94f);
    public static readonly Color CardColor = Color.FromHex("#2B4257");
    public static readonly Color CardHoverColor = Color.FromHex("#46698A");
    public static readonly Color StartColor = Color.FromHex("#3BB273");
    public static readonly Color ConfirmColor = Color.FromHex("#3BB273");
    public static readonly Color CancelColor = Color.FromHex("#D64545");
    public static readonly Color RotateColor = Color.FromHex("#3A86C8");

    /// <summary>
    /// Painted on first use, when CreateMenu asks for it, and reused by later menus.
    /// </summary>
    private static readonly Lazy<Sprite> TurnArrow = new(() => Sprite.Create(
        ShapeTextures.FromDistance("UI Turn Arrow", UiSprites.ICON_SIZE, UiSprites.ICON_SIZE, Color.White, UiStyle.InkDark, 5f, CurvedArrow), 100f));

    /// <summary>
    /// Builds both hierarchies at once, so the sprites and styles they use must be available when
    /// this is called.
    /// </summary>
    public static void RegisterAll()
    {
        Resources.Register(ResourcesLoader.BOTTOM_PANEL, CreatePanel());
        Resources.Register(ResourcesLoader.TETROMINO_PLACEMENT_MENU, CreateMenu());
    }

    public static BottomPanelView CreatePanel()
    {
        var root = SceneObject.CreateDetached("BottomPanel", ui: true);
        var rect = root.RectTransform!;
        // The anchors span the parent's bottom edge, so the width follows the parent, a size delta
        // of 0 adds nothing to it, and only the height is fixed.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(0f, PANEL_HEIGHT);
        var strip = root.AddComponent<Image>();
        strip.Color = StripColor;
        var rim = Anchored(root, "Rim", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 5f));
        var rimImage = rim.SceneObject.AddComponent<Image>();
        rimImage.Color = UiStyle.Gold.WithAlpha(0.8f);
        // Decoration ignores raycasts so that it does not take pointer input meant for the
        // controls.
        rimImage.RaycastTarget = false;

        // The view must exist before the three builders run, because each stores its parts in the
        // view's fields.
        var view = root.AddComponent<BottomPanelView>();
        BuildExperience(root, view);
        BuildInventory(root, view);
        BuildStartButton(root, view);
        return view;
    }

    private static void BuildExperience(SceneObject root, BottomPanelView view)
    {
        var badge = UiBuilder.Rect(root, "LevelBadge", new Vector2(0f, 1f), new Vector2(70f, -44f), new Vector2(76f, 76f));
        var badgeImage = badge.SceneObject.AddComponent<Image>();
        badgeImage.Sprite = UiSprites.Knob;
        badgeImage.Color = UiStyle.Gold;
        badgeImage.RaycastTarget = false;
        view._levelText = UiBuilder.Text(badge.SceneObject, "Level", UiStyle.TEXT_BODY, UiStyle.InkDark);

        // Stretches with the panel but stays 200 narrower and 40 right of centre, which leaves
        // room for the badge. At a width of 1080 it is 880 wide and runs from 140 to 1020.
        var bar = Anchored(root, "XPBar", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(40f, -44f), new Vector2(-200f, 44f));
        var track = bar.SceneObject.AddComponent<Image>();
        track.Sprite = UiSprites.Pill;
        track.Type = ImageType.Sliced;
        track.Color = UiStyle.BarTrack;
        track.RaycastTarget = false;
        var fillRect = UiBuilder.Fill(bar.SceneObject, "Fill", 6f);
        var fill = fillRect.SceneObject.AddComponent<Image>();
        // Progress is shown through FillAmount, not by resizing the rect. It starts empty, and the
        // view gets this image to drive it.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.Color = UiStyle.Gold;
        fill.RaycastTarget = false;
        view._expBarFill = fill;
        view._xpText = UiBuilder.Text(bar.SceneObject, "XPText", UiStyle.TEXT_CAPTION, UiStyle.Ink);
    }

    private static void BuildInventory(SceneObject root, BottomPanelView view)
    {
        // The width is the panel's less 334. At 1080 that is 746, so the list ends at 766 and the
        // start button, 270 wide and 24 from the right edge, begins at 786. The extra 16 in height
        // matches the row's padding of 8 above and below a card.
        var list = Anchored(root, "Inventory", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, 0f),
            new Vector2(20f, 14f), new Vector2(-(START_BUTTON_WIDTH + 64f), CARD_SIZE + 16f));
        // Cuts off the cards that scroll beyond the list's edges.
        list.SceneObject.AddComponent<RectMask>();
        var scroll = list.SceneObject.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        // Starts with no width; the size fitter sets it from the cards, and the pivot on the left
        // makes the row grow to the right.
        var content = UiBuilder.Rect(list.SceneObject, "Content", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(0f, CARD_SIZE + 16f));
        content.Pivot = new Vector2(0f, 0.5f);
        var row = content.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = CARD_SPACING;
        row.ChildAlignment = TextAnchor.MiddleLeft;
        row.Padding = new Padding(8, 8, 8, 8);
        content.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        scroll.Content = content;
        scroll.Viewport = list;

        // This one card is the template for the inventory entries. It sits in the row itself but
        // is switched off below, so a copy has to be made active to be seen.
        var card = UiBuilder.Sliced(content.SceneObject, "Entry", new Vector2(CARD_SIZE, CARD_SIZE), UiSprites.Button, CardColor);
        var entry = card.SceneObject.AddComponent<BottomPanelEntity>();
        // The check sprite only fills the slot; the entry keeps the image in _icon so that it can
        // be replaced.
        var icon = UiBuilder.Icon(card.SceneObject, "Icon", UiSprites.Check, CARD_SIZE * 0.78f);
        entry._icon = icon;
        entry._card = card;
        // The entry holds the list's scroll rect as well, which ties a card to the list it lies
        // in.
        entry._scrollRect = scroll;
        entry._cardColor = CardColor;
        entry._cardHoverColor = CardHoverColor;
        card.SceneObject.SetActive(false);
        view._entityPrefab = entry;
        view._layoutRoot = content;
    }

    private static void BuildStartButton(SceneObject root, BottomPanelView view)
    {
        var button = UiBuilder.Button(root, "StartBattle", "HUD.startBattle", StartColor, new Vector2(START_BUTTON_WIDTH, CARD_SIZE), UiStyle.TEXT_HEADING);
        var rect = button.SceneObject.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = new Vector2(1f, 0f);
        // 22 above the bottom lines the button up with the cards, which start at 14 for the list
        // plus 8 of padding.
        rect.AnchoredPosition = new Vector2(-24f, 22f);
        // Hidden at first; it appears only once something activates it through the view's
        // reference.
        button.SceneObject.SetActive(false);
        view._startBattleButton = button;
    }

    public static TetrominoPlacementMenuView CreateMenu()
    {
        var root = SceneObject.CreateDetached("TetrominoPlacementMenu", ui: true);
        var rect = root.RectTransform!;
        // Measured from the safe area's lower-left corner, as the placement clamps expect.
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0f);
        // Exactly covers the three buttons: 2 * 168 + 136 = 472, with centres at -168, 0 and 168.
        rect.SizeDelta = new Vector2(MENU_BUTTON_STEP * 2f + MENU_BUTTON_SIZE, MENU_BUTTON_SIZE);
        var view = root.AddComponent<TetrominoPlacementMenuView>();
        view._cancelButton = MenuButton(root, "Cancel", UiSprites.Close, CancelColor, -MENU_BUTTON_STEP);
        view._rotateButton = MenuButton(root, "Rotate", TurnArrow.Value, RotateColor, 0f);
        var confirm = MenuButton(root, "Confirm", UiSprites.Check, ConfirmColor, MENU_BUTTON_STEP);
        // Greyed while the position cannot be confirmed.
        confirm.Colors = ColorBlock.Default with { Disabled = new Color(0.42f, 0.45f, 0.48f, 0.85f) };
        view._confirmButton = confirm;
        return view;
    }

    /// <summary>
    /// The x offset is applied after IconButton has placed the button, and the y offset is set to 0
    /// so that all three share one line.
    /// </summary>
    private static Button MenuButton(SceneObject parent, string name, Sprite icon, Color color, float x)
    {
        var button = UiBuilder.IconButton(parent, name, icon, color, MENU_BUTTON_SIZE);
        button.SceneObject.RectTransform!.AnchoredPosition = new Vector2(x, 0f);
        return button;
    }

    /// <summary>
    /// The size is added to the span between the anchors: on an axis where min and max are equal it
    /// is the real size, and where they differ it is a difference from the parent's, so it may be
    /// negative.
    /// </summary>
    private static RectTransform Anchored(SceneObject parent, string name, Vector2 min, Vector2 max, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rect = SceneObject.CreateUI(name, parent).RectTransform!;
        rect.AnchorMin = min;
        rect.AnchorMax = max;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A ring open on the right with a head at its upper end: a clockwise turn.</summary>
    private static float CurvedArrow(Vector2 p)
    {
        var centre = new Vector2(48f, 46f);
        // The band runs from 19.5 to 34.5 around the centre. It covers 60 to 300 degrees, which
        // leaves a gap of 120 degrees facing right.
        const float radius = 27f, half = 7.5f, from = 60f, to = 300f;
        var d = p - centre;
        float angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        // Atan2 returns -180 to 180, while the range test needs 0 to 360. Straight down, for
        // example, goes from -90 to 270 and so counts as part of the ring.
        if (angle < 0f) angle += 360f;
        float arc;
        if (angle >= from && angle <= to) arc = MathF.Abs(d.Length() - radius) - half;
        else
        {
            // Inside the gap the distance is taken to the ring's lower end, which gives that end a
            // round cap. The upper end needs none because the arrowhead covers it.
            var end = centre + radius * Direction(to);
            arc = Vector2.Distance(p, end) - half;
        }
        var radial = Direction(from);
        var head = centre + radius * radial;
        // The radial direction turned clockwise by a quarter: at 60 degrees, (0.5, 0.87) becomes
        // (0.87, -0.5), so the head points right and down.
        var tangent = new Vector2(radial.Y, -radial.X);
        // The tip lies 20 ahead of the ring's end and the base 6 behind it, so head and band
        // overlap without a seam. The base is 36 wide against a band of 15.
        float triangle = Polygon(p, [head + tangent * 20f, head + radial * 18f - tangent * 6f, head - radial * 18f - tangent * 6f]);
        return Union(arc, triangle);
    }

    /// <summary>
    /// Unit vector for an angle in degrees, counted from the x axis towards the y axis; 0 gives (1,
    /// 0).
    /// </summary>
    private static Vector2 Direction(float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(r), MathF.Sin(r));
    }
}
