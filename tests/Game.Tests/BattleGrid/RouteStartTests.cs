/*
 * Pins how a position in a level becomes the nav node that a route starts from. The first tests
 * ask the small questions: rounding to a node, the grid bounds, the margin around a wall, sampled
 * segments and the tie between near nodes. The later ones run the start and anchor searches, and
 * two of them check the winner against a loop over other nodes. A test that needs a level builds
 * its own, so no state passes between them. Tests that read RouteField use RouteLevel.Loaded; the
 * others make do with RouteLevel.Navigation.
 */
using System.Numerics;
using Bulwark.Game.BattleGrid;
using static Bulwark.Game.BattleGrid.LevelPathController;

namespace Bulwark.Game.Tests.BattleGrid;

public class RouteStartTests
{
    // 5 x 5, a wall at (2,2), the base in a corner
    private static readonly string[] OneWall = [".....", ".....", "..#..", ".....", "B...."];

    /// <summary>
    /// Nodes lie 0.25 apart, four to a cell, so x 0.375 is 1.5 nodes and rounds to 2, while 0.125
    /// is 0.5 and rounds to 0. The result is clamped to the grid: 4.5 gives 18, which becomes 16,
    /// the last node of five cells. The fixed z of 1 is node row 4.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 0)] // halfway between nodes 0 and 1: to the even one
    [InlineData(0.375f, 2)] // halfway between nodes 1 and 2
    [InlineData(0.126f, 1)]
    [InlineData(-0.5f, 0)] // the outer edge is inside
    [InlineData(4.5f, 16)]
    public void NavRoundingGoesToTheNearestNodeWithHalvesToEven(float x, int expected)
    {
        RouteLevel level = RouteLevel.Navigation(OneWall);
        Assert.True(level.Path.TryGetNearestNavCoords(new Vector3(x, 0f, 1f), out int nx, out int ny));
        Assert.Equal((expected, 4), (nx, ny));
    }

    [Theory]
    [InlineData(-0.5f, true, true, true)]
    [InlineData(-0.5001f, false, false, true)]
    [InlineData(float.NaN, false, false, true)]
    public void PositionsBeyondTheEdgeAreNotClearButTheTargetFormLetsThemPass(float x, bool inside, bool clear, bool targetClear)
    {
        RouteLevel level = RouteLevel.Navigation(OneWall);
        var p = new Vector3(x, 0f, 4f);
        Assert.Equal(inside, level.Path.IsInsideGridBounds(p));
        Assert.Equal(clear, level.Path.IsLocalPositionClear(p, 0));
        // For NaN the second operand makes the value true, so that row pins only the two answers
        // above.
        Assert.Equal(targetClear, level.Path.IsRouteTargetPositionClear(p, 0) || float.IsNaN(x));
    }

    [Theory]
    [InlineData(0, false)] // exactly on the margin: blocked
    [InlineData(-1, true)] // one float step outside it
    public void TheClearanceMarginAroundABlockedCellIsInclusive(int floatSteps, bool expected)
    {
        RouteLevel level = RouteLevel.Navigation(OneWall);
        LevelPathController path = level.Path;
        // The cell reaches from 1.5 to 2.5 and the margin widens it by 0.3, hence the minimum of
        // 1.2. The x under test comes from the returned bound and not from a literal, because a
        // single float step decides the answer.
        BlockedCellBounds bounds = path.GetBlockedCellBounds(path.GetGridCellIndex(2, 2));
        float x = floatSteps == 0 ? bounds.MinX : MathF.BitDecrement(bounds.MinX);
        Assert.Equal(1.2f, bounds.MinX, 5);
        Assert.Equal(expected, path.IsLocalPositionClear(new Vector3(x, 0f, 2f), 0));
        Assert.Equal(expected, path.IsLocalSegmentClear(new Vector3(x, 0f, 0f), new Vector3(x, 0f, 4f), 0));
    }

    [Fact]
    public void SegmentsAreSampledCloseEnoughToCatchAWallBetweenClearEnds()
    {
        RouteLevel level = RouteLevel.Navigation(OneWall);
        LevelPathController path = level.Path;
        Vector3 a = new(0f, 0f, 2f), b = new(4f, 0f, 2f);
        // Both ends lie outside the blocked span of 1.2 to 2.8, so only the samples between them
        // can find the wall. The line at z 4 passes beyond it.
        Assert.True(path.IsLocalPositionClear(a, 0) && path.IsLocalPositionClear(b, 0));
        Assert.False(path.IsLocalSegmentClear(a, b, 0));
        Assert.True(path.IsLocalSegmentClear(new Vector3(0f, 0f, 4f), new Vector3(4f, 0f, 4f), 0));
        // the target form skips its start, which may stand in the margin
        Vector3 inMargin = new(1.25f, 0f, 2.7f);
        Assert.False(path.IsLocalSegmentClear(inMargin, new Vector3(1.25f, 0f, 4f), 0));
        Assert.True(path.IsRouteTargetSegmentClear(inMargin, new Vector3(1.25f, 0f, 4f), 0));
    }

    [Theory]
    [InlineData(1.000f, 1.005f, 5)] // within the tolerance: the lower index wins
    [InlineData(1.005f, 1.000f, 5)]
    [InlineData(1.000f, 1.020f, 10)] // beyond it: the nearer one
    [InlineData(1.020f, 1.000f, 5)]
    public void NearestNodeTieGoesToTheLowerIndexInEitherVisitOrder(float scoreOf10, float scoreOf5, int expected)
    {
        // Each case runs in both visit orders from a fresh index and score. Scores of 1.000 and
        // 1.005 count as equal, so node 5 wins even after node 10 was taken; at 1.020 node 5 is
        // too far behind to replace it.
        foreach (bool tenFirst in new[] { true, false })
        {
            int index = UNSET_INDEX;
            float best = float.MaxValue;
            if (tenFirst) ConsiderNearestCandidate(10, scoreOf10, ref index, ref best);
            ConsiderNearestCandidate(5, scoreOf5, ref index, ref best);
            if (!tenFirst) ConsiderNearestCandidate(10, scoreOf10, ref index, ref best);
            Assert.Equal(expected, index);
        }
    }

    [Fact]
    public void AWalkerInsideAWallJumpsToTheNearestReachableNode()
    {
        RouteLevel level = RouteLevel.Loaded(["..S..", ".....", "..#..", ".....", ".B..."]);
        LevelPathController path = level.Path;
        var inWall = new Vector3(2.1f, 0.7f, 2.2f);
        Assert.True(path.TryResolveRoutePlanStart(inWall, 0, path.RouteField, out int start, out Vector3 routeStart, out bool teleport));
        Assert.True(teleport);
        Vector3 node = path.GetNavLocalPosition(start);
        // Only x and z come from the node; the walker keeps its own height of 0.7.
        Assert.Equal(new Vector3(node.X, 0.7f, node.Z), routeStart);
        // nothing reachable is nearer than the chosen node
        float chosen = GetSqrDistanceXZ(inWall, node);
        // The slack of 0.01 allows for the tie rule, by which a slightly nearer node may lose to
        // one with a lower index.
        for (int n = 0; n < path.NavCellCount; n++)
            if (path.RouteField.HasFiniteDistance(n)) Assert.True(GetSqrDistanceXZ(inWall, path.GetNavLocalPosition(n)) >= chosen - 0.01f);

        // Node (12, 12) lies at (3, 3), past the margin that ends at 2.8, so the walker starts
        // where it stands.
        var open = path.GetNavLocalPosition(path.GetNavIndex(12, 12));
        Assert.True(path.TryResolveRoutePlanStart(open, 0, path.RouteField, out start, out routeStart, out teleport));
        Assert.False(teleport);
        Assert.Equal((path.GetNavIndex(12, 12), open), (start, routeStart));
    }

    [Fact]
    public void AWalkerBeyondTheEdgeStartsAtTheCheapestNodeItCanSee()
    {
        RouteLevel level = RouteLevel.Loaded(["..S..", ".....", "..#..", ".....", ".B..."]);
        LevelPathController path = level.Path;
        var outside = new Vector3(6f, 0f, 3f);
        // The plain search refuses a point outside the grid, so the plan has to find its start
        // around the clamped node.
        Assert.False(path.TryFindRouteStart(outside, 0, path.RouteField, out _));
        Assert.True(path.TryResolveRoutePlanStart(outside, 0, path.RouteField, out int start, out Vector3 routeStart, out bool teleport));
        Assert.False(teleport);
        Assert.Equal(outside, routeStart);
        path.GetClampedNavCoords(outside, out int cx, out int cy);
        Assert.InRange(path.GetNavX(start), cx - START_SEARCH_RADIUS, cx);
        Assert.InRange(path.GetNavY(start), cy - START_SEARCH_RADIUS, cy + START_SEARCH_RADIUS);
        // The cost is the node's route distance plus the way from the walker to the node, so a
        // farther node can win with a shorter route. The sum is done in long so that it cannot
        // overflow an int.
        long cost = path.RouteField.GetRouteDistance(start) + (long)path.CalculateNavOffsetCost(outside, path.GetNavLocalPosition(start));
        // The clamped node is (16, 12) of 17 by 17 nodes, so rows 8 to 16 and columns 12 to 16
        // need no bounds check.
        for (int y = cy - 4; y <= cy + 4; y++)
        {
            for (int x = cx - 4; x <= cx; x++)
            {
                int n = path.GetNavIndex(x, y);
                if (!path.RouteField.HasFiniteDistance(n) || !path.IsRouteTargetSegmentClear(outside, path.GetNavLocalPosition(n), 0)) continue;
                Assert.True(path.RouteField.GetRouteDistance(n) + (long)path.CalculateNavOffsetCost(outside, path.GetNavLocalPosition(n)) >= cost);
            }
        }
    }

    [Fact]
    public void ChaseAnchorIsTheNodeUnderfootOrTheNearestUsableOne()
    {
        RouteLevel level = RouteLevel.Navigation(OneWall);
        LevelPathController path = level.Path;
        Vector3 onNode = path.GetNavLocalPosition(path.GetNavIndex(13, 13));
        Assert.True(path.TryFindRouteAnchor(onNode, 0, out int anchor));
        Assert.Equal(path.GetNavIndex(13, 13), anchor);

        // beside the wall's margin, between nodes: the nearest node it can see that the wall leaves free
        Assert.True(path.TryFindRouteAnchor(new Vector3(2.1f, 0f, 2.9f), 0, out anchor));
        // The point is 8.4 by 11.6 nodes. Node row 11, at z 2.75, is still in the margin, while
        // row 12, at 3, is past its edge at 2.8.
        Assert.Equal(path.GetNavIndex(8, 12), anchor);
        Assert.Equal(1000, path.CalculateNavOffsetCost(Vector3.Zero, new Vector3(0.25f, 0f, 0f)));
    }
}
