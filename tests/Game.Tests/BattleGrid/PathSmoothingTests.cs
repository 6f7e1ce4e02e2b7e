/*
 * Checks how a raw list of nav nodes turns into movement points: straight runs shrink to their
 * ends, corners become arcs, and checkpoints change from node indices to point indices. Tests with
 * hand-made routes put them into a fresh field through Route, then build the path and compare
 * points, indices or error messages. One nav step is 0.25 units on these levels, so node (8,8)
 * lies at (2, 0, 2). EverySmoothedRouteKeepsItsClearance instead takes routes from the real search
 * and checks that the smoothed result stays clear of blocked ground.
 */
using System.Numerics;
using Bulwark.Game.BattleGrid;
using static Bulwark.Game.BattleGrid.LevelPathController;

namespace Bulwark.Game.Tests.BattleGrid;

public class PathSmoothingTests
{
    // 5 x 5 open ground, the base in a corner out of the way
    private static readonly string[] Open = [".....", ".....", ".....", ".....", "....B"];

    /// <summary>
    /// The nodes go straight into the field's route buffer, so no search runs and a test can use
    /// routes such as an endless zigzag. Checkpoints are positions within nodes, not node indices.
    /// </summary>
    private static (LevelPathController Path, RoutePathfinder Field) Route(RouteLevel level, int[] nodes, params int[] checkpoints)
    {
        RoutePathfinder field = level.NewField();
        field.SetRouteBufferForTests(nodes, checkpoints);
        return (level.Path, field);
    }

    private static Vector3[] Smooth(LevelPathController path, RoutePathfinder field, int rawCount, bool prepend, Vector3 start, out int[] checkpoints)
    {
        Vector3[] points = [];
        checkpoints = [];
        // Both arrays start empty and go in by ref, so the call has to put in arrays large enough
        // for the result. Only the first count points are valid. The checkpoint array is handed
        // back whole, and some tests compare it at full length.
        Assert.True(path.TryBuildMovementPath(field, rawCount, prepend, start, 0, ref points, ref checkpoints, out int count));
        return points[..count];
    }

    // Up into node (8,8), then out in the given direction.
    [Theory]
    [InlineData(DIRECTION_UP, 0f, 2)] // straight: the corner is dropped
    [InlineData(DIRECTION_UP_RIGHT, 0.65f, 27)]
    [InlineData(DIRECTION_RIGHT, 0.55f, 27)]
    [InlineData(DIRECTION_DOWN_RIGHT, 0.45f, 27)]
    [InlineData(DIRECTION_DOWN, 0f, 3)] // a reversal stays sharp
    public void CornerTangentsFollowTheTurnAndCurvesHaveTwentyFivePoints(int outgoing, float tangent, int pointCount)
    {
        RouteLevel level = RouteLevel.Navigation(Open);
        int corner = level.Node(8, 8);
        // For a reversal the route returns to its first node and retraces the whole leg. The other
        // directions get a leg of at least 0.75, longer than the largest tangent of 0.65, so leg
        // length does not cap the tangent here.
        int next = outgoing == DIRECTION_DOWN ? level.Node(8, 4) : Step(level, 8, 8, outgoing, 3);
        var (path, field) = Route(level, [level.Node(8, 4), corner, next]);

        bool curved = PathSmoothing.TryGetCornerTangentDistance(path, level.Node(8, 4), corner, next, 0, out float t);
        Assert.Equal(tangent > 0f, curved);
        Assert.Equal(tangent, t, 5);
        Vector3[] points = Smooth(path, field, 3, false, default, out _);
        // 27 is the start node, 25 arc points and the end node; the corner node itself is gone.
        Assert.Equal(pointCount, points.Length);
        Assert.Equal(path.GetNavLocalPosition(next), points[^1]);
    }

    private static int Step(RouteLevel level, int x, int y, int direction, int steps)
    {
        // The tables run clockwise from up and must match the numbering of the DIRECTION
        // constants: index 1 is up-right (1, 1), index 5 is down-left (-1, -1).
        int[] dx = [0, 1, 1, 1, 0, -1, -1, -1];
        int[] dy = [1, 1, 0, -1, -1, -1, 0, 1];
        return level.Node(x + dx[direction] * steps, y + dy[direction] * steps);
    }

    [Fact]
    public void CurvePointsAreSpacedEvenlyAlongTheArc()
    {
        RouteLevel level = RouteLevel.Navigation(Open);
        var (path, field) = Route(level, [level.Node(8, 4), level.Node(8, 8), level.Node(12, 8)]);
        Vector3[] points = Smooth(path, field, 3, false, default, out _);
        // points[1] is the curve's start, points[25] its end
        float min = float.MaxValue, max = 0f;
        // 25 points make 24 chords. Starting at 2 leaves out the straight run from the start node
        // to points[1], which is 0.45 long and would spoil the ratio.
        for (int i = 2; i <= 25; i++)
        {
            float d = MathF.Sqrt(GetSqrDistanceXZ(points[i - 1], points[i]));
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }
        Assert.True(max / min < 1.01f, $"chords {min}..{max}");
        // The corner (2, 0, 2) moved by the 0.55 tangent of a right-angle turn: 2 - 0.55 = 1.45 on
        // the way in, 2 + 0.55 = 2.55 on the way out.
        Assert.Equal(new Vector3(2f, 0f, 1.45f), points[1]);
        Assert.Equal(new Vector3(2.55f, 0f, 2f), points[25]);
    }

    /// <summary>
    /// The corner node is no longer a point, so its checkpoint moves to the first point of the arc.
    /// The prepended start takes index 0 and node (8,4) index 1, so the arc fills 2 to 26 and the
    /// end is 27.
    /// </summary>
    [Fact]
    public void ACheckpointOnACurvedCornerIsPassedWhereTheCurveBegins()
    {
        RouteLevel level = RouteLevel.Navigation(Open);
        var (path, field) = Route(level, [level.Node(8, 4), level.Node(8, 8), level.Node(12, 8)], 1);
        Vector3[] points = Smooth(path, field, 3, true, new Vector3(2f, 0f, 0.5f), out int[] checkpoints);
        Assert.Equal(28, points.Length);
        Assert.Equal(2, checkpoints[0]);
        Assert.Equal(new Vector3(2f, 0f, 1.45f), points[2]);
        Assert.Equal(new Vector3(2.55f, 0f, 2f), points[26]);
    }

    [Fact]
    public void StraightRoutesKeepTheirEndsAndANearStartMerges()
    {
        RouteLevel level = RouteLevel.Navigation(Open);
        int[] column = [.. Enumerable.Range(2, 10).Select(y => level.Node(8, y))];
        var (path, field) = Route(level, column, 0, 9);
        Vector3[] points = Smooth(path, field, column.Length, true, new Vector3(2.3f, 0.4f, 0f), out int[] checkpoints);
        // The start keeps its height of 0.4 and shifts the rest by one. The eight nodes between
        // the ends are dropped, so raw checkpoints 0 and 9 become points 1 and 2.
        Assert.Equal([new Vector3(2.3f, 0.4f, 0f), path.GetNavLocalPosition(column[0]), path.GetNavLocalPosition(column[^1])], points);
        Assert.Equal([1, 2], checkpoints);

        // A start only 0.005 from the first node adds no point of its own. With a raw count of 0
        // the build returns false, even though a start is supplied.
        field.SetRouteBufferForTests([column[0]], []);
        points = Smooth(path, field, 1, true, path.GetNavLocalPosition(column[0]) + new Vector3(0.005f, 0f, 0f), out _);
        Assert.Single(points);
        Assert.False(path.TryBuildMovementPath(field, 0, true, default, 0, ref points, ref checkpoints, out _));
    }

    [Fact]
    public void TwoCornersOnAShortSegmentShareIt()
    {
        RouteLevel level = RouteLevel.Navigation(Open);
        // up, right for one nav step, up again: both corners aim at 0.55 but the middle leg is 0.25 long
        int[] nodes = [level.Node(8, 2), level.Node(8, 8), level.Node(9, 8), level.Node(9, 14)];
        var (path, field) = Route(level, nodes);
        Vector3[] points = Smooth(path, field, nodes.Length, false, default, out _);
        // min(leg) = 0.25 caps each tangent at 0.25, then the shared 0.25 leg halves them to 0.125
        Assert.Equal(new Vector3(2f, 0f, 1.875f), points[1]);
        // The two arcs meet here, halfway along the middle leg: 2 + 0.125. If either reached
        // further, the path would double back on itself.
        Assert.Contains(new Vector3(2.125f, 0f, 2f), points);
        Assert.Equal(new Vector3(2.25f, 0f, 2.125f), points[^2]);
    }

    /// <summary>
    /// Two equal nodes give no direction to walk in, and (2,2) to (3,4) goes 1 across and 2 up,
    /// which fits none of the eight directions. Both must raise instead of returning false.
    /// </summary>
    [Fact]
    public void MalformedRoutesRaise()
    {
        RouteLevel level = RouteLevel.Navigation(Open);
        var (path, field) = Route(level, [level.Node(2, 2), level.Node(2, 2)]);
        Vector3[] points = [];
        int[] checkpoints = [];
        Assert.Equal("Route contains non-adjacent nodes.",
            Assert.Throws<InvalidOperationException>(() => path.TryBuildMovementPath(field, 2, false, default, 0, ref points, ref checkpoints, out _)).Message);
        field.SetRouteBufferForTests([level.Node(2, 2), level.Node(3, 4)], []);
        Assert.Equal("Route contains non-linear nodes.",
            Assert.Throws<InvalidOperationException>(() => path.TryBuildMovementPath(field, 2, false, default, 0, ref points, ref checkpoints, out _)).Message);
    }

    /// <summary>
    /// A route may visit a node many times, so the node count is no upper limit for the buffers.
    /// This one is three times as long, with checkpoints on its first and last node.
    /// </summary>
    [Fact]
    public void RoutesLongerThanTheNodeCountFit()
    {
        RouteLevel level = RouteLevel.Navigation(["..", "B."]);
        int a = level.Node(4, 4), b = level.Node(4, 3);
        int[] zigzag = [.. Enumerable.Range(0, level.Path.NavCellCount * 3).Select(i => i % 2 == 0 ? a : b)];
        var (path, field) = Route(level, zigzag, 0, zigzag.Length - 1);
        // every turn is a reversal, so every node stays a point
        Vector3[] points = Smooth(path, field, zigzag.Length, false, default, out int[] checkpoints);
        Assert.Equal(zigzag.Length, points.Length);
        Assert.Equal([0, zigzag.Length - 1], checkpoints);
    }

    [Theory]
    [MemberData(nameof(RoutePathfinderTests.Levels), MemberType = typeof(RoutePathfinderTests))]
    public void EverySmoothedRouteKeepsItsClearance(string name)
    {
        RouteLevel level = RouteLevel.Navigation(RoutePathfinderTests.Rows(name));
        LevelPathController path = level.Path;
        RoutePathfinder field = path.RouteField;
        // A level without a route field has no routes to check and ends here.
        if (!path.TryBuildRouteField(0)) return;
        RouteStorage route = default;
        route.EnsureCapacity();
        int routes = 0;
        for (int node = 0; node < path.NavCellCount; node += 7)
        {
            Vector3 start = path.GetNavLocalPosition(node);
            if (!path.TryBuildDirectMovementPath(start, 0, field, ref route, out int count, out _, out _)) continue;
            routes++;
            for (int i = 0; i < count; i++)
            {
                // Two clear points can still have a blocked corner between them, so the segment is
                // checked as well as its ends.
                Assert.True(path.IsLocalPositionClear(route.MovementNodes[i], 0), $"point {i} of the route from {node}");
                if (i > 0) Assert.True(path.IsLocalSegmentClear(route.MovementNodes[i - 1], route.MovementNodes[i], 0), $"segment {i} from {node}");
            }
        }
        // Starts without a path are skipped above, so this keeps the test from passing with almost
        // nothing checked.
        Assert.True(routes > 10);
    }
}
