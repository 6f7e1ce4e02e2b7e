/*
 * Checks the shape value that a wall is placed with: a list of cell offsets of which the first
 * Count are used, read through quarter turns. The tests pin the direction of the turn, the
 * constructor's checks and messages, equality, and the choice of the minimal cell.
 */
using Bulwark.Game.BattleGrid;

namespace Bulwark.Game.Tests.BattleGrid;

public class GridShapeTests
{
    /// <summary>
    /// One turn maps (x, y) to (y, -x), so (1, 2) becomes (2, -1). The low two bits make -1 act as
    /// 3 and 5 act as 1, so negative turns need no special case.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 2)]
    [InlineData(1, 2, -1)]
    [InlineData(2, -1, -2)]
    [InlineData(3, -2, 1)]
    [InlineData(4, 1, 2)]
    [InlineData(-1, -2, 1)]
    [InlineData(5, 2, -1)]
    public void TurnsUseOnlyTheLowTwoBits(int turns, int x, int y)
    {
        var shape = new GridShape([new GridPosition(1, 2)], 1);
        Assert.Equal(new GridPosition(x, y), shape.GetOffset(0, turns));
    }

    [Fact]
    public void ConstructorChecksInOrder()
    {
        Assert.Equal("offsets", Assert.Throws<ArgumentNullException>(() => new GridShape(null!, 1)).ParamName);
        var count = Assert.Throws<ArgumentOutOfRangeException>(() => new GridShape([new GridPosition(0, 0)], 0));
        Assert.Equal(("count", (object?)0), (count.ParamName, count.ActualValue));
        Assert.StartsWith("Grid shape count is out of offsets range.", count.Message);
        // A count of 2 with one offset is refused as well, so the range is 1 to the array's
        // length.
        Assert.Throws<ArgumentOutOfRangeException>(() => new GridShape([new GridPosition(0, 0)], 2));
        var dup = Assert.Throws<ArgumentException>(() => new GridShape([new GridPosition(0, 0), new GridPosition(0, 0)], 2));
        Assert.StartsWith("Grid shape offsets must be unique.", dup.Message);
        // entries past Count are not part of the shape, duplicates there are fine
        Assert.Equal(1, new GridShape([new GridPosition(0, 0), new GridPosition(0, 0)], 1).Count);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void OffsetIndexOutsideCountThrows(int index)
    {
        // The array has three entries but Count is 2, so index 2 must be refused although the
        // array could answer it.
        var shape = new GridShape([new GridPosition(0, 0), new GridPosition(1, 0), new GridPosition(2, 0)], 2);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => shape.GetOffset(index, 0));
        Assert.Equal(index, e.ActualValue);
        Assert.StartsWith("Grid shape offset index is out of range.", e.Message);
    }

    [Fact]
    public void EqualityIsByArrayIdentityAndCount()
    {
        GridPosition[] offsets = [new GridPosition(0, 0), new GridPosition(1, 0)];
        var a = new GridShape(offsets, 2);
        Assert.Equal(a, new GridShape(offsets, 2));
        Assert.NotEqual(a, new GridShape(offsets, 1));
        // Equal contents in another array are not enough, since the offsets are compared by
        // reference.
        Assert.NotEqual(a, new GridShape([new GridPosition(0, 0), new GridPosition(1, 0)], 2));
        // The default value skips the constructor, so it is the one way here to get a shape with
        // no cells.
        Assert.Equal(0, default(GridShape).Count);
        Assert.Equal("GridShape { Count = 2 }", a.ToString());
        Assert.Equal("GridRect { X = 1, Y = 2, Width = 3, Height = 4 }", new GridRect(1, 2, 3, 4).ToString());
    }

    [Fact]
    public void MinimalPositionPicksSmallestXThenY()
    {
        var shape = new GridShape([new GridPosition(1, 0), new GridPosition(0, 1), new GridPosition(0, 2)], 3);
        // Offsets (0, 1) and (0, 2) tie on X = 0 and the lower Y wins, giving (5, 5) + (0, 1).
        Assert.Equal(new GridPosition(5, 6), shape.MinimalPosition(new GridPosition(5, 5), 0));
        // turned once: (0,-1), (1,0), (2,0) -> smallest X is (0,-1)
        Assert.Equal(new GridPosition(5, 4), shape.MinimalPosition(new GridPosition(5, 5), 1));
    }
}
