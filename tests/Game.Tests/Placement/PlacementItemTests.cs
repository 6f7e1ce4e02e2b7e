/*
 * Checks the integer arithmetic that turns and centres a block, and the validation that builds an
 * item from a template. Pivots are kept at twice their size so that half-cell centres stay whole
 * numbers, and a turn moves the origin so that the pivot stays put on the grid. The tests run on
 * items made by CreateItem from the shipped template config, apart from a few that call the static
 * helpers directly or break a template on purpose.
 */
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Controllers;
using Bulwark.Game.Templates;
using Bulwark.Game.Tests.BattleGrid;
using Bulwark.Game.View.UI.BottomPanel;
using static Bulwark.Game.Controllers.BottomPanelController;

namespace Bulwark.Game.Tests.Placement;

public sealed class PlacementItemTests
{
    /// <summary>
    /// Builds a new config and item on every call, so two calls with the same letter give separate
    /// objects. An unknown letter throws.
    /// </summary>
    private static BottomPanelItem Item(string letter)
    {
        var config = TetrominoTemplates.CreateConfig();
        for (int i = 0; i < config.Count; i++)
            if (config.GetTetromino(i).Letter == letter) return CreateItem(config.GetTetromino(i));
        throw new ArgumentException(letter);
    }

    [Theory]
    [InlineData("I", 0, 1, 3, -1, 2, 0, -1)]
    [InlineData("I", 1, 3, -1, 2, 1, -1, 0)]
    [InlineData("I", 2, -1, -3, 1, -2, 0, 1)]
    [InlineData("I", 3, -3, 1, -2, -1, 1, 0)]
    [InlineData("O", 0, 1, 1, 0, 1, 0, 0)]
    [InlineData("O", 1, 1, -1, 1, 0, 0, 0)]
    [InlineData("O", 2, -1, -1, 0, -1, 0, 0)]
    [InlineData("O", 3, -1, 1, -1, 0, 0, 0)]
    [InlineData("T", 0, 2, 2, 0, 2, -1, -1)]
    [InlineData("T", 1, 2, -2, 2, 0, -1, 1)]
    [InlineData("T", 2, -2, -2, 0, -2, 1, 1)]
    [InlineData("T", 3, -2, 2, -2, 0, 1, -1)]
    [InlineData("S", 0, 2, 2, 0, 2, -1, -1)]
    [InlineData("S", 1, 2, -2, 2, 0, -1, 1)]
    [InlineData("S", 2, -2, -2, 0, -2, 1, 1)]
    [InlineData("S", 3, -2, 2, -2, 0, 1, -1)]
    [InlineData("Z", 0, 2, 2, 0, 2, -1, -1)]
    [InlineData("Z", 1, 2, -2, 2, 0, -1, 1)]
    [InlineData("Z", 2, -2, -2, 0, -2, 1, 1)]
    [InlineData("Z", 3, -2, 2, -2, 0, 1, -1)]
    [InlineData("J", 0, 2, 2, 0, 2, -1, -1)]
    [InlineData("J", 1, 2, -2, 2, 0, -1, 1)]
    [InlineData("J", 2, -2, -2, 0, -2, 1, 1)]
    [InlineData("J", 3, -2, 2, -2, 0, 1, -1)]
    [InlineData("L", 0, 2, 2, 0, 2, -1, -1)]
    [InlineData("L", 1, 2, -2, 2, 0, -1, 1)]
    [InlineData("L", 2, -2, -2, 0, -2, 1, 1)]
    [InlineData("L", 3, -2, 2, -2, 0, 1, -1)]
    public void EachKindTurnsAboutItsDoubledPivot(string letter, int turns, int pivotX2, int pivotY2, int deltaX, int deltaY, int centredX, int centredY)
    {
        var item = Item(letter);
        Assert.Equal(new RotationPivot(pivotX2, pivotY2), item.RotatePivot(turns));
        var origin = new GridPosition(5, 7);
        // For three turns the next value is 4, which has to wrap round to the unturned pivot.
        Assert.Equal(new GridPosition(5 + deltaX, 7 + deltaY), item.GetRotatedOrigin(origin, turns, turns + 1));
        Assert.Equal(new GridPosition(centredX, centredY), item.GetCenteredOriginOffset(turns));
    }

    [Theory]
    [InlineData("I")]
    [InlineData("T")]
    [InlineData("S")]
    [InlineData("J")]
    [InlineData("L")]
    public void TurningKeepsThePivotInPlaceAndComesBackToTheOrigin(string letter)
    {
        var item = Item(letter);
        // The negative Y makes sure the arithmetic does not depend on origins inside a grid.
        var start = new GridPosition(3, -2);
        var origin = start;
        for (int t = 0; t < 4; t++)
        {
            // For the I, the first step goes from (3, -2) to (2, 0); the doubled pivot is (6 + 1,
            // -4 + 3) = (7, -1) before and (4 + 3, 0 - 1) = (7, -1) after.
            var next = item.GetRotatedOrigin(origin, t, t + 1);
            var before = item.RotatePivot(t);
            var after = item.RotatePivot(t + 1);
            // The pivot's doubled position on the grid: 2 · origin + P(t).
            Assert.Equal((2 * origin.X + before.X2, 2 * origin.Y + before.Y2), (2 * next.X + after.X2, 2 * next.Y + after.Y2));
            origin = next;
        }
        Assert.Equal(start, origin);
        // Turning back must undo a turn exactly, in either direction, or repeated turning would
        // make the wall drift.
        Assert.Equal(start, item.GetRotatedOrigin(item.GetRotatedOrigin(start, 0, 1), 1, 0));
        Assert.Equal(start, item.GetRotatedOrigin(item.GetRotatedOrigin(start, 2, 1), 1, 2));
    }

    [Fact]
    public void OnlyTheSquareIsQuarterTurnSymmetric()
    {
        foreach (var (letter, _, _) in TetrominoTemplates.Kinds) Assert.Equal(letter == "O", Item(letter).IsQuarterTurnSymmetric);
    }

    [Fact]
    public void AThreeByTwoBlockNudgesItsShortAxis()
        => Assert.Equal(new RotationPivot(2, 2), CreateRotationPivot(0, 0, 2, 1));

    /// <summary>
    /// Both helpers take a doubled value and differ on positive odd ones: 5 stands for 2.5, which
    /// rounds up to 3 but halves to 2. For -3, both give -1.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 2)]
    [InlineData(4, 2, 2)]
    [InlineData(0, 0, 0)]
    [InlineData(-1, 0, 0)]
    [InlineData(-3, -1, -1)]
    [InlineData(3, 2, 1)]
    public void RoundHalfUpAndHalfOfNegativeValues(int value, int roundHalfUp, int half)
    {
        Assert.Equal(roundHalfUp, RoundHalfUp(value));
        Assert.Equal(half, BottomPanelItem.Half(value));
    }

    /// <summary>
    /// Each origin is (grid size - item size) / 2, rounded half up. An I, 1 wide and 4 tall, on a
    /// 10 by 12 grid gives 4.5, so 5, and 4.
    /// </summary>
    [Theory]
    [InlineData("O", 10, 12, 4, 5)]
    [InlineData("O", 11, 13, 5, 6)]
    [InlineData("I", 10, 12, 5, 4)]
    [InlineData("I", 11, 13, 5, 5)]
    [InlineData("T", 9, 9, 3, 4)]
    public void TheGridCentreOriginCentresTheItemOnEvenAndOddGrids(string letter, int width, int height, int x, int y)
    {
        var grid = new GridController();
        grid.Load(new TestLocation(width, height, new GridRect(0, 0, 1, 1)), 1f);
        Assert.Equal(new GridPosition(x, y), GetGridCenterOrigin(Item(letter), grid));
    }

    [Fact]
    public void TheBoundsOfATurnedIBlockLieAlongX()
        => Assert.Equal(new GridRect(5, 5, 4, 1), GetShapeBounds(new GridPosition(5, 5), Item("I").Shape, 1));

    [Fact]
    public void EachItemKeepsOneShapeSoTheCachesSeeTheSameKey()
    {
        var item = Item("L");
        Assert.Equal(item.Shape, item.Shape);
        // A second L has the same cells but must still compare unequal, so equality follows the
        // item's own shape and not its contents.
        Assert.NotEqual(item.Shape, Item("L").Shape);
    }

    /// <summary>
    /// Each row breaks one rule only: the repeated and empty cases have matching block counts, so
    /// the count check cannot be what refuses them.
    /// </summary>
    public static TheoryData<string, TetrominoCell[], int, string> BadTemplates => new()
    {
        { "X", [new(0, 0), new(0, 0)], 2, "repeats a cell" },
        { "Y", [], 0, "has no cells" },
        { "W", [new(0, 0), new(1, 0)], 1, "has 1 wall blocks for 2 cells" },
    };

    [Theory]
    [MemberData(nameof(BadTemplates))]
    public void ABrokenTemplateIsRefusedNamingItsLetterAndPath(string letter, TetrominoCell[] cells, int blocks, string fault)
    {
        // Starts from a valid two-cell template and then swaps in the faulty parts; Take can only
        // shorten the block list.
        var view = TetrominoTemplates.CreateTetromino(letter, [new GridPosition(0, 0), new GridPosition(1, 0)]);
        view._cells = cells;
        view._blocks = view._blocks.Take(blocks).ToArray();
        var e = Assert.Throws<InvalidOperationException>(() => CreateItem(new TetrominoPrefabEntry(letter, view)));
        Assert.Contains($"'{letter}'", e.Message);
        Assert.Contains("Locations/TetrominoesConfig", e.Message);
        Assert.Contains(fault, e.Message);
    }

    [Fact]
    public void TheSevenShippedKindsLoadWithABlockPerCell()
    {
        var config = TetrominoTemplates.CreateConfig();
        // The order matters too, since the letters are compared as a sequence.
        Assert.Equal(["I", "O", "T", "S", "Z", "J", "L"], Enumerable.Range(0, config.Count).Select(i => config.GetTetromino(i).Letter));
        for (int i = 0; i < config.Count; i++)
        {
            var item = CreateItem(config.GetTetromino(i));
            Assert.Equal(4, item.Shape.Count);
            Assert.Equal(DragType.Tetro, item.DragType);
        }
    }
}
