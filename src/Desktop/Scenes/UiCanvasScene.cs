/*
 * Fills one scene with two canvases that exercise layout groups, masks, filled images and rich
 * text. Build hangs a column under the safe area and adds four panels to it, whose positions and
 * widths are left at zero because the vertical group supplies them. Only their heights are given
 * by hand. The bars are the exception: AddBar places each one by its corner inside its panel. The
 * second canvas has no parent, so neither the safe area nor the column affects it.
 */
using System.Numerics;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;

namespace Bulwark.Desktop.Scenes;

/// <summary>
/// Canvases and text: a safe-area panel laid out by a vertical group, rich text in English and Russian (colours,
/// sizes, bold, an inline icon and a link), nine-sliced panels, filled bars in four directions and radial gauges, a
/// masked list, and a second canvas sorted on top.
/// </summary>
internal static class UiCanvasScene
{
    public const string NAME = "ui-canvas";

    public static void Build(Scene scene)
    {
        var canvas = UiKit.Backdrop("#1B263B");
        var root = canvas.SceneObject;
        var safe = SceneObject.CreateUI("Safe Area", root).AddComponent<SafeArea>().SceneObject;

        // The height starts at zero and comes from the ContentSizeFitter below; only the 1000
        // width is fixed here. The heights given to the four panels (200, 260, 420, 360) and three
        // gaps of 24 add up to 1312.
        var column = UiKit.Rect(safe, "Column", new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(1000f, 0f));
        // With the pivot on the top edge the column keeps its top 40 below the anchor and grows
        // downwards; a centred pivot would push it both ways as the height changes.
        column.Pivot = new Vector2(0.5f, 1f);
        var group = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 24f;
        group.ChildControlWidth = true;
        group.ChildForceExpandWidth = true;
        group.Padding = new Padding(0, 0, 0, 0);
        column.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        // The sprite tag in the body text looks its icon up by the name "Energy", so the atlas
        // name and the tag must stay the same. A label resolves it through its own SpriteAtlas,
        // which is why the atlas is assigned to each label.
        var atlas = new SpriteAtlas("Energy", UiKit.DotSprite);
        var title = UiKit.Panel(column.SceneObject, "Title", Vector2.Zero, Vector2.Zero, new Vector2(0f, 200f), UiKit.Slate);
        var t = UiKit.Label(title.SceneObject, "<b>Бастион</b> <color=#E9C46A>Bulwark</color>\n<size=40>Холст и текст · canvases and text</size>", 72f);
        t.SpriteAtlas = atlas;

        var rich = UiKit.Panel(column.SceneObject, "Rich", Vector2.Zero, Vector2.Zero, new Vector2(0f, 260f), Color.FromHex("#415A77"));
        var body = UiKit.Label(rich.SceneObject,
            "Energy <sprite name=\"Energy\" index=0> 25 · <color=#2A9D8F>зелёный</color>, <color=#E76F51>красный</color>, <b>жирный</b>. "
            + "Read the <link=\"terms\"><color=#8ECAE6>terms of use</color></link> before you play; long lines wrap at spaces.",
            40f, TextAnchor.UpperLeft);
        body.SpriteAtlas = atlas;
        body.LineSpacing = 1.1f;

        var bars = UiKit.Panel(column.SceneObject, "Bars", Vector2.Zero, Vector2.Zero, new Vector2(0f, 420f), Color.FromHex("#0D1B2A"));
        // The two horizontal bars fill the strip from 330 to 380 of the 420 high panel, and the
        // other five start at 40 and end at 300 or lower, so the rows do not meet. Pairs with the
        // same method differ in origin, 0 against 1, to show both ends.
        AddBar(bars.SceneObject, new Vector2(40f, 330f), new Vector2(440f, 50f), FillMethod.Horizontal, 0, 0.7f, UiKit.Teal);
        AddBar(bars.SceneObject, new Vector2(520f, 330f), new Vector2(440f, 50f), FillMethod.Horizontal, 1, 0.4f, UiKit.Coral);
        AddBar(bars.SceneObject, new Vector2(40f, 40f), new Vector2(60f, 260f), FillMethod.Vertical, 0, 0.8f, UiKit.Gold);
        AddBar(bars.SceneObject, new Vector2(130f, 40f), new Vector2(60f, 260f), FillMethod.Vertical, 1, 0.3f, UiKit.Teal);
        AddBar(bars.SceneObject, new Vector2(260f, 40f), new Vector2(260f, 260f), FillMethod.Radial360, 2, 0.66f, UiKit.Coral);
        AddBar(bars.SceneObject, new Vector2(560f, 40f), new Vector2(180f, 260f), FillMethod.Radial180, 0, 0.5f, UiKit.Gold);
        AddBar(bars.SceneObject, new Vector2(780f, 40f), new Vector2(180f, 180f), FillMethod.Radial90, 0, 0.8f, UiKit.Teal);

        var list = UiKit.Panel(column.SceneObject, "Masked List", Vector2.Zero, Vector2.Zero, new Vector2(0f, 360f), Color.FromHex("#22303C"));
        // The mask cuts at the panel's 360 height, which the grid is meant to overrun: nine cells
        // make three rows, 3 * 110 + 2 * 20 = 370, and they start 20 down, so the last row loses
        // its bottom 30.
        list.SceneObject.AddComponent<RectMask>();
        // The width of 960 holds exactly three cells, 3 * 300 + 2 * 30. A wider cell or gap
        // without a wider grid would no longer leave room for three in a row.
        var grid = UiKit.Rect(list.SceneObject, "Grid", new Vector2(0f, 1f), new Vector2(20f, -20f), new Vector2(960f, 0f));
        grid.Pivot = new Vector2(0f, 1f);
        var g = grid.SceneObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(300f, 110f);
        g.Spacing = new Vector2(30f, 20f);
        grid.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        string[] names = { "Стена", "Башня", "Герой", "Wall", "Tower", "Hero", "Сундук", "Chest", "Энергия" };
        for (int i = 0; i < names.Length; i++)
        {
            // The size of one by one is only a filler, since the grid group sets CellSize. Three
            // cells to a row is an odd number, so alternating by index gives a checkerboard and
            // not striped columns.
            var cell = UiKit.Panel(grid.SceneObject, names[i], Vector2.Zero, Vector2.Zero, Vector2.One, i % 2 == 0 ? UiKit.Teal : UiKit.Slate);
            UiKit.Label(cell.SceneObject, names[i], 40f);
        }

        var top = SceneObject.CreateUI("Top Canvas").AddComponent<Canvas>();
        top.SortingOrder = 10;
        // Anchored to the bottom right corner and placed by its centre: 180 in from the right with
        // a half width of 150 leaves a margin of 30.
        var badge = UiKit.Panel(top.SceneObject, "Badge", new Vector2(1f, 0f), new Vector2(-180f, 140f), new Vector2(300f, 150f), UiKit.Coral);
        UiKit.Label(badge.SceneObject, "<b>НОВОЕ</b>\nnew", 40f);
    }

    /// <summary>
    /// Draws a track and a fill of the same size on top of it. The position is the lower left
    /// corner within the parent, while the rect is placed by its centre, so half the size is added:
    /// (40, 330) with size (440, 50) puts the centre at (260, 355).
    /// </summary>
    private static void AddBar(SceneObject parent, Vector2 position, Vector2 size, FillMethod method, int origin, float amount, Color color)
    {
        var back = UiKit.Rect(parent, "Bar " + method, Vector2.Zero, position + size / 2f, size).SceneObject.AddComponent<Image>();
        back.Color = Color.FromHex("#33415C");
        var fill = UiKit.Rect(back.SceneObject, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, size).SceneObject.AddComponent<Image>();
        fill.Type = ImageType.Filled;
        fill.FillMethod = method;
        fill.FillOrigin = origin;
        fill.FillAmount = amount;
        fill.Color = color;
        // Radial methods get the round sprite so that the sweep reads as a gauge; the straight
        // bars are left without a sprite.
        if (method is FillMethod.Radial360 or FillMethod.Radial180 or FillMethod.Radial90) fill.Sprite = UiKit.DotSprite;
        // Kept to the full circle, so the half gauge stretches the round sprite over its 180 by
        // 260 rect. The full gauge passed in is 260 by 260, so this only shows if its size stops
        // being square.
        fill.PreserveAspect = method == FillMethod.Radial360;
    }
}
