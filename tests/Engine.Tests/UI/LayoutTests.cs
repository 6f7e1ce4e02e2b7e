/*
 * Checks the vertical, horizontal and grid layout groups, with ContentSizeFitter sizing the parent
 * in two of the tests. Each test builds a parent and its children with sizes or positions that the
 * layout must replace, forces a rebuild and reads the resulting rects. Top and Left give world
 * edges; parents pinned to the canvas's top-left corner start at Y 1920, so offsets are subtracted
 * from that.
 */
using System.Numerics;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;

namespace Bulwark.Engine.Tests.UI;

public sealed class LayoutTests : UiFixture
{
    private static float Top(RectTransform rt) => rt.GetWorldRect().YMax;

    private static float Left(RectTransform rt) => rt.GetWorldRect().XMin;

    [Fact]
    public void VerticalGroupSkipsInactiveChildrenAndTheFitterSizesToContent()
    {
        var canvas = MakeCanvas();
        var list = MakeRect(canvas.SceneObject, "list", new(0, 1), new(0, 1), new(0, 1), new(0, 0), new(300, 10));
        var group = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 10;
        group.Padding = new Padding(5, 5, 5, 5);
        list.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var rows = new RectTransform[3];
        for (int i = 0; i < 3; i++) rows[i] = MakeRect(list.SceneObject, "row" + i, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50));
        rows[1].SceneObject.SetActive(false);
        LayoutRebuilder.ForceRebuildLayoutImmediate(list);
        // Two active rows give 5 + 50 + 10 + 50 + 5 = 120; the inactive row takes neither height
        // nor spacing.
        Assert.Equal(120f, list.Rect.Height);
        Assert.Equal(1920f - 5f, Top(rows[0]));
        // The third row moves up into the second place: 5 + 50 + 10 = 65 below the top.
        Assert.Equal(1920f - 65f, Top(rows[2]));
        Assert.Equal(5f, Left(rows[0]));

        rows[1].SceneObject.SetActive(true);
        // Nothing forces a rebuild this time, so activating the row must itself schedule one for
        // the coming frame. Three rows then need 10 + 150 + 20 = 180.
        Frames();
        Assert.Equal(180f, list.Rect.Height);
        Assert.Equal(1920f - 65f, Top(rows[1]));
        Assert.Equal(1920f - 125f, Top(rows[2]));
    }

    /// <summary>
    /// Of the 400 units, 20 go to spacing and 160 to the preferred widths. The 220 left over are
    /// split evenly, 110 each, which gives 210 and 170, and b starts at 210 + 20 = 230.
    /// </summary>
    [Fact]
    public void HorizontalGroupSharesSpareWidthWhenItControlsAndExpands()
    {
        var canvas = MakeCanvas();
        var bar = MakeRect(canvas.SceneObject, "bar", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(400, 100));
        var group = bar.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildControlWidth = true;
        group.ChildForceExpandWidth = true;
        group.ChildControlHeight = true;
        group.ChildForceExpandHeight = true;
        group.Spacing = 20;
        var a = MakeRect(bar.SceneObject, "a", Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var b = MakeRect(bar.SceneObject, "b", Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        a.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 100;
        b.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 60;
        LayoutRebuilder.ForceRebuildLayoutImmediate(bar);
        Assert.Equal(210f, a.Rect.Width);
        Assert.Equal(170f, b.Rect.Width);
        Assert.Equal(230f, Left(b));
        Assert.Equal(100f, a.Rect.Height);
    }

    /// <summary>
    /// For the flexible case, three cells need 3 * 100 + 2 * 10 = 320 of the 350 available and a
    /// fourth would need 430, so six cells form three columns and two rows.
    /// </summary>
    [Theory]
    [InlineData(GridConstraint.Flexible, 0, 3, 2)]
    [InlineData(GridConstraint.FixedColumnCount, 2, 2, 3)]
    [InlineData(GridConstraint.FixedRowCount, 2, 3, 2)]
    public void GridPlacesCellsRowByRow(GridConstraint constraint, int count, int columns, int rows)
    {
        var canvas = MakeCanvas();
        var grid = MakeRect(canvas.SceneObject, "grid", new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(350, 10));
        var g = grid.SceneObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(100, 80);
        g.Spacing = new Vector2(10, 10);
        g.Constraint = constraint;
        // The flexible case passes 0 and leaves ConstraintCount at its default.
        if (count > 0) g.ConstraintCount = count;
        grid.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var cells = new List<RectTransform>();
        for (int i = 0; i < 6; i++) cells.Add(MakeRect(grid.SceneObject, "c" + i, Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), Vector2.Zero, Vector2.One));
        LayoutRebuilder.ForceRebuildLayoutImmediate(grid);
        Assert.Equal(columns, g.ColumnCount);
        Assert.Equal(rows * 80 + (rows - 1) * 10, grid.Rect.Height);
        Assert.Equal(110f, Left(cells[1]));
        // The cell at index columns is the first of the second row, one cell height plus one gap
        // down: 80 + 10 = 90.
        Assert.Equal(1920f - 90f, Top(cells[columns]));
        // The cells were created 1 by 1, so this size can only come from the group.
        Assert.Equal(new Vector2(100, 80), cells[5].Rect.Size);
    }
}
