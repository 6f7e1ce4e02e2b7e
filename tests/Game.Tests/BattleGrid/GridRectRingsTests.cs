/*
 * Checks the walk around a grid rectangle, where ring r is the border of the rectangle grown by r
 * cells on each side. One test pins the order of the cells by hand, one proves larger rings by
 * distance and uniqueness, and the others cover empty input and the largest ring a grid needs.
 */
using Bulwark.Game.BattleGrid;

namespace Bulwark.Game.Tests.BattleGrid;

public class GridRectRingsTests
{
    [Fact]
    public void RingOneWalksFromLowerLeftAnticlockwise()
    {
        var rect = new GridRect(4, 4, 2, 2);
        (int, int)[] expected = [(3, 3), (4, 3), (5, 3), (6, 3), (6, 4), (6, 5), (6, 6), (5, 6), (4, 6), (3, 6), (3, 5), (3, 4)];
        // The grown rectangle is 4 by 4, so its border has 2 * (4 + 4) - 4 = 12 cells and the
        // valid indices run from 0 to 11.
        Assert.Equal(12, GridRectRings.GetRingCellCount(rect, 1));
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.True(GridRectRings.TryGetRingCell(rect, 1, i, out var cell));
            Assert.Equal(expected[i], (cell.X, cell.Y));
        }
        Assert.False(GridRectRings.TryGetRingCell(rect, 1, 12, out var outside));
        Assert.Equal(default, outside);
    }

    [Theory]
    [InlineData(2, 2, 2, 20)]
    [InlineData(3, 1, 3, 28)]
    [InlineData(1, 1, 4, 32)]
    public void EveryRingCellIsDistinctAndOnTheRing(int width, int height, int ring, int count)
    {
        var rect = new GridRect(0, 0, width, height);
        Assert.Equal(count, GridRectRings.GetRingCellCount(rect, ring));
        var seen = new HashSet<GridPosition>();
        for (int i = 0; i < count; i++)
        {
            Assert.True(GridRectRings.TryGetRingCell(rect, ring, i, out var c));
            // Chebyshev distance to the rectangle: with width 3, X = 5 gives 5 - 2 = 3, while
            // columns inside give zero or less and leave the result to Y.
            int distance = Math.Max(Math.Max(-c.X, c.X - (width - 1)), Math.Max(-c.Y, c.Y - (height - 1)));
            Assert.Equal(ring, distance);
            Assert.True(seen.Add(c));
        }
    }

    [Theory]
    [InlineData(0, 0, 0, 2, 1)]
    [InlineData(0, 0, 2, -1, 1)]
    [InlineData(0, 0, 2, 2, 0)]
    [InlineData(0, 0, 2, 2, -2)]
    public void EmptyRectOrRingHasNoCells(int x, int y, int w, int h, int ring)
    {
        var rect = new GridRect(x, y, w, h);
        Assert.Equal(0, GridRectRings.GetRingCellCount(rect, ring));
        Assert.False(GridRectRings.TryGetRingCell(rect, ring, 0, out _));
    }

    /// <summary>
    /// The answer is the widest gap between the rectangle and a grid edge: rows 0 and 1 of 10 leave
    /// 8 rows above.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 2, 2, 6, 10, 8)]
    [InlineData(2, 4, 2, 2, 6, 10, 4)]
    [InlineData(2, 4, 2, 2, 0, 10, 0)]
    [InlineData(2, 4, 0, 2, 6, 10, 0)]
    public void MaxRingReachesTheFarthestEdge(int x, int y, int w, int h, int gw, int gh, int expected) =>
        Assert.Equal(expected, GridRectRings.GetMaxRing(new GridRect(x, y, w, h), gw, gh));
}
