/*
 * Tests the route search on the nav grid: distances, reachability, turn costs, the choice of the
 * next node and the finished node list. The order of calls matters: a distance build also records
 * the order in which nodes settle, turn costs are then built from that order and the reachable
 * count, and routes are read last. Reachability is a separate walk with its own stamp and must
 * leave the distance results alone. A straight step costs 1000 and a diagonal one 1414. Expected
 * values come from NaiveRouteOracle, from a second field built another way, or from small levels
 * worked out by hand.
 */
using Bulwark.Game.BattleGrid;
using static Bulwark.Game.BattleGrid.LevelPathController;

namespace Bulwark.Game.Tests.BattleGrid;

public class RoutePathfinderTests
{
    /// <summary>
    /// The two wall rows leave gaps on opposite sides, x 4 to 5 at y 7 and x 0 to 1 at y 5, so a
    /// route from the top has to swing across. Tests also rely on cell (0,7) being a wall.
    /// </summary>
    internal static readonly string[] Corridors =
    [
        "S....S",
        "......",
        "####..",
        "......",
        "..####",
        "......",
        "......",
        ".BB...",
        ".BB...",
        "......",
    ];

    /// <summary>
    /// Walls fill every cell that touches the base, diagonally too, so targets can only come from
    /// the next ring out.
    /// </summary>
    private static readonly string[] WalledRingOne =
    [
        "...S..",
        "......",
        "......",
        ".####.",
        ".#BB#.",
        ".####.",
        "......",
    ];

    public static TheoryData<string> Levels() => new() { "corridors", "ring", "random:1", "random:2", "random:3", "random:4" };

    /// <summary>
    /// The seed follows the seven characters of "random:", so "random:3" is seed 3. An unknown name
    /// also lands in the last case and throws unless a number starts at that position.
    /// </summary>
    internal static string[] Rows(string name) => name switch
    {
        "corridors" => Corridors,
        "ring" => WalledRingOne,
        _ => RouteLevel.Random(int.Parse(name[7..]), 7, 11),
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void DistancesMatchNaiveDijkstraAndReachabilityMatchesFiniteDistance(string name)
    {
        RouteLevel level = RouteLevel.Navigation(Rows(name));
        int[] expected = NaiveRouteOracle.Distances(level);
        RoutePathfinder field = level.NewField();
        bool seeded = field.TryBuildRouteDistances(level.Path, 0, out int reachable);
        // Without a node at distance 0 there is nothing to search from, so the build must return
        // false, and the reachability walk below must agree.
        Assert.Equal(expected.Any(d => d == 0), seeded);
        bool reached = field.TryBuildReachabilityField(level.Path, 0);
        Assert.Equal(seeded, reached);

        int finite = 0;
        for (int node = 0; node < expected.Length; node++)
        {
            // Read after the reachability walk, so this also shows that the walk leaves the
            // distances as they were.
            Assert.Equal(expected[node], field.GetRouteDistance(node));
            Assert.Equal(expected[node] != UNREACHABLE_DISTANCE, field.IsReachableNavNode(node));
            if (expected[node] != UNREACHABLE_DISTANCE) finite++;
        }
        if (seeded) Assert.Equal(finite, reachable);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(-1)] // N
    [InlineData(int.MaxValue)]
    public void StepwiseBuildEqualsOneShotForAnyBudget(int budget)
    {
        RouteLevel level = RouteLevel.Navigation(Corridors);
        LevelPathController path = level.Path;
        // Attribute arguments must be constants, so -1 is swapped here for the node count, which
        // is known only once the level is built.
        if (budget < 0) budget = path.NavCellCount;

        RoutePathfinder oneShot = level.NewField();
        Assert.True(oneShot.TryBuildRouteDistances(path, 0, out int expectedCount));
        oneShot.BuildTurnCosts(path, expectedCount);

        RoutePathfinder stepped = level.NewField();
        Assert.True(stepped.TryBeginBuildRouteDistances(path, 0));
        RoutePreviewBuildStatus status;
        int reachable, steps = 0;
        do
        {
            // Each call goes on where the last one stopped and may settle fewer nodes than the
            // budget, but not more. The reachable count is used only after the loop, when the
            // status is Complete.
            status = stepped.StepBuildRouteDistances(path, 0, budget, out reachable, out int processed);
            Assert.InRange(processed, 0, budget);
            steps++;
        } while (status == RoutePreviewBuildStatus.Pending);
        Assert.Equal(RoutePreviewBuildStatus.Complete, status);
        Assert.Equal(expectedCount, reachable);
        // At one node per call, the call that settles the last node must itself return Complete,
        // with no empty call after it.
        if (budget == 1) Assert.Equal(expectedCount, steps);

        // a reachability walk in between must not disturb the settled order the turn costs are built from
        Assert.True(stepped.TryBuildReachabilityField(path, 0));
        stepped.BeginBuildTurnCosts(reachable);
        while (stepped.StepBuildTurnCosts(path, budget, out _) == RoutePreviewBuildStatus.Pending) { }

        // Settle order is compared as well as the values, because turn costs are built from it.
        // Turn costs are compared only at nodes that have a distance.
        for (int i = 0; i < expectedCount; i++) Assert.Equal(oneShot.GetQueueNode(i), stepped.GetQueueNode(i));
        for (int node = 0; node < path.NavCellCount; node++)
        {
            Assert.Equal(oneShot.GetRouteDistance(node), stepped.GetRouteDistance(node));
            if (oneShot.GetRouteDistance(node) == UNREACHABLE_DISTANCE) continue;
            for (int d = 0; d < DIRECTION_COUNT; d++) Assert.Equal(oneShot.GetTurnCost(node, d), stepped.GetTurnCost(node, d));
        }
        // Both spawns and a cell to the right of the base. The routes must agree node by node, not
        // just in length, so ties have to be broken the same way in both fields.
        foreach (int start in new[] { level.CellNode(0, 9), level.CellNode(5, 9), level.CellNode(5, 3) })
        {
            Assert.True(oneShot.TryBuildRouteBuffer(path, start, out int a));
            Assert.True(stepped.TryBuildRouteBuffer(path, start, out int b));
            Assert.Equal(a, b);
            for (int i = 0; i < a; i++) Assert.Equal(oneShot.GetRouteBufferNode(i), stepped.GetRouteBufferNode(i));
        }
    }

    /// <summary>
    /// A budget of 0 must leave the search unfinished, not report it as done. The failed seed then
    /// replaces the pending build on the same field, so the next step returns Invalid instead of
    /// carrying on with the old search.
    /// </summary>
    [Fact]
    public void ZeroBudgetIsPendingWithoutWorkAndFailedSeedIsInvalid()
    {
        RouteLevel level = RouteLevel.Navigation(Corridors);
        RoutePathfinder field = level.NewField();
        Assert.True(field.TryBeginBuildRouteDistances(level.Path, 0));
        Assert.Equal(RoutePreviewBuildStatus.Pending, field.StepBuildRouteDistances(level.Path, 0, 0, out int reachable, out int processed));
        Assert.Equal(0, reachable + processed);

        // a single-target build on a wall node has no seed
        int wallNode = level.CellNode(0, 7);
        Assert.False(field.TryBuildRouteDistances(level.Path, wallNode, 0, out reachable));
        Assert.Equal(0, reachable);
        Assert.Equal(RoutePreviewBuildStatus.Invalid, field.StepBuildRouteDistances(level.Path, 0, 10, out _, out _));
    }

    // Node (6,6) stepping up-right to (7,7); the gates are (7,6) and (6,7). Both blocked, the way round takes
    // three diagonals.
    [Theory]
    [InlineData(false, false, 1414)]
    [InlineData(true, false, 1414)]
    [InlineData(false, true, 1414)]
    [InlineData(true, true, 3 * 1414)]
    public void DiagonalMayCutOneBlockedCornerButNotSqueezeBetweenTwo(bool gateABlocked, bool gateBBlocked, int expected)
    {
        RouteLevel level = RouteLevel.Navigation(["...", "...", "B.."]);
        LevelPathController path = level.Path;
        int from = level.Node(6, 6), to = level.Node(7, 7);
        // Neighbour entries are numbered flat, DIRECTION_COUNT to a node, so this is the step out
        // of (6,6) towards up-right.
        int entry = from * DIRECTION_COUNT + DIRECTION_UP_RIGHT;
        // The gates are marked as blocked under this stamp instead of being drawn as walls. The
        // traversal check and the search must both be given the same stamp to see them.
        int stamp = path.WallPlacement.NextCandidateBlockStamp(path);
        BlockNode(path, level.Node(7, 6), gateABlocked, stamp);
        BlockNode(path, level.Node(6, 7), gateBBlocked, stamp);

        Assert.Equal(!(gateABlocked && gateBBlocked), RoutePathfinder.CanTraverseNavNeighbour(path, entry, stamp));
        RoutePathfinder field = level.NewField();
        Assert.True(field.TryBuildRouteDistances(path, from, stamp, out _));
        // The search runs from (6,6) and is read at (7,7). With both gates blocked, one way round
        // is (5,7), (6,8), (7,7): each of those diagonals has (6,7) as its only blocked gate, so
        // all three are allowed and add up to 4242.
        Assert.Equal(expected, field.GetRouteDistance(to));
    }

    private static void BlockNode(LevelPathController path, int node, bool blocked, int stamp)
    {
        if (blocked) path.WallPlacement.MarkCandidateNodeBlockedForTests(node, stamp);
    }

    [Fact]
    public void SeedsComeFromRingTwoWhenRingOneIsWalled()
    {
        // A full load is needed because the test reads the controller's own field and the route of
        // spawn 0.
        RouteLevel level = RouteLevel.Loaded(WalledRingOne);
        RoutePathfinder live = level.Path.RouteField;
        var zeros = new List<int>();
        for (int node = 0; node < level.Path.NavCellCount; node++)
            if (live.GetRouteDistance(node) == 0) zeros.Add(node);
        // The loop collects nodes in ascending order, so the oracle's seeds are sorted to match.
        Assert.Equal(NaiveRouteOracle.Seeds(level).Order(), zeros);
        Assert.All(zeros, node => Assert.Equal(2, RingOf(level, node)));
        Assert.True(level.Path.GetRoute(0).MovementCount > 1);
    }

    /// <summary>
    /// Searches the target list for the node. A node that is no target gives -1, which fails the
    /// caller's check for ring 2.
    /// </summary>
    private static int RingOf(RouteLevel level, int node)
    {
        for (int i = 0; i < level.Path.RouteTargetCount; i++)
            if (level.Path.GetRouteTarget(i).Index == node) return level.Path.GetRouteTarget(i).Ring;
        return -1;
    }

    [Fact]
    public void EqualDistancesSettleAndChooseTheLowerNodeIndexFirst()
    {
        RouteLevel level = RouteLevel.Navigation(["....", "....", "....", "B..."]);
        RoutePathfinder field = level.NewField();
        int target = level.Node(8, 8);
        Assert.True(field.TryBuildRouteDistances(level.Path, target, 0, out int count));
        // Nodes must rise by distance and then by index, with no equal pair. As a node has just
        // one distance, this also rules out the same node settling twice.
        for (int i = 1; i < count; i++)
        {
            int a = field.GetQueueNode(i - 1), b = field.GetQueueNode(i);
            int da = field.GetRouteDistance(a), db = field.GetRouteDistance(b);
            Assert.True(da < db || (da == db && a < b), $"settle order broken at {i}");
        }

        // From (9,10) both (8,9) (down-left, then down) and (9,9) (down, then down-left) lie on shortest
        // routes with one turn left: the lower index wins, unless the walker already heads down.
        field.BuildTurnCosts(level.Path, count);
        // Both ways cost 1414 + 1000 = 2414, so distance cannot decide. Without a heading the
        // turns tie as well and the index decides. Heading down, carrying on down needs one turn
        // and going down-left first needs two.
        Assert.True(field.TryGetNextRouteNode(level.Path, level.Node(9, 10), DIRECTION_NONE, out int direction, out int next));
        Assert.Equal((level.Node(8, 9), DIRECTION_DOWN_LEFT), (next, direction));
        Assert.True(field.TryGetNextRouteNode(level.Path, level.Node(9, 10), DIRECTION_DOWN, out direction, out next));
        Assert.Equal((level.Node(9, 9), DIRECTION_DOWN), (next, direction));
    }

    [Fact]
    public void StraightRunsCostNoTurnAndTheRouteTakesTheFewestTurns()
    {
        // a one-node corridor along the bottom row and up the right column; the bend is cut by one diagonal
        RouteLevel level = RouteLevel.Navigation(["B....", "####.", "....."]);
        RoutePathfinder field = level.NewField();
        int target = level.Node(16, 8);
        Assert.True(field.TryBuildRouteDistances(level.Path, target, 0, out int count));
        field.BuildTurnCosts(level.Path, count);
        // The cost is the number of turns still ahead for a walker at that node with that heading.
        // From (16,1) the way is straight up, so heading up costs 0 and heading right 1. From
        // (0,0) the route goes right, up-right, up, which makes 2.
        Assert.Equal(0, field.GetTurnCost(level.Node(16, 1), DIRECTION_UP));
        Assert.Equal(1, field.GetTurnCost(level.Node(16, 1), DIRECTION_RIGHT));
        Assert.Equal(2, field.GetTurnCost(level.Node(0, 0), DIRECTION_RIGHT));

        Assert.True(field.TryBuildRouteBuffer(level.Path, level.Node(0, 0), out int raw));
        int turns = 0;
        for (int i = 2; i < raw; i++)
        {
            int a = field.GetRouteBufferNode(i - 2), b = field.GetRouteBufferNode(i - 1), c = field.GetRouteBufferNode(i);
            // Each direction shifts the node index by its own fixed amount, so two unequal
            // differences in a row mean a turn.
            if (b - a != c - b) turns++;
        }
        Assert.Equal(2, turns);
        Assert.Equal(target, field.GetRouteBufferNode(raw - 1));
        // 15 steps right to (15,0), one diagonal to (16,1) and 7 steps up to (16,8), 23414 in all.
        Assert.Equal(15 * 1000 + 1414 + 7 * 1000, field.GetRouteDistance(level.Node(0, 0)));
    }

    [Fact]
    public void RouteFromASeedHasOneNodeAndSkippingItAppendsNothing()
    {
        RouteLevel level = RouteLevel.Navigation(Corridors);
        RoutePathfinder field = level.NewField();
        int seed = level.CellNode(4, 4);
        Assert.True(field.TryBuildRouteDistances(level.Path, seed, 0, out int count));
        field.BuildTurnCosts(level.Path, count);
        Assert.True(field.TryBuildRouteBuffer(level.Path, seed, out int raw));
        Assert.Equal(1, raw);
        int appended = 0;
        // The true leaves out the first node, which here is the whole route. Adding nothing still
        // counts as success, unlike the wall node below, which has no route at all.
        Assert.True(field.TryAppendRouteBuffer(level.Path, field, seed, true, ref appended));
        Assert.Equal(0, appended);
        Assert.False(field.TryBuildRouteBuffer(level.Path, level.CellNode(0, 7), out _));
    }

    /// <summary>
    /// An entry counts only while it carries the field's current stamp, so a new build can leave
    /// old entries in place until the stamp runs out of numbers. Distances and reachability each
    /// have their own stamp, and both must restart at 1.
    /// </summary>
    [Fact]
    public void StampsWrapByClearingSoOldEntriesNeverReadAsCurrent()
    {
        RouteLevel level = RouteLevel.Navigation(Corridors);
        LevelPathController path = level.Path;
        RoutePathfinder field = level.NewField();
        int a = level.CellNode(0, 9), b = level.CellNode(5, 0);
        Assert.True(field.TryBuildRouteDistances(path, a, 0, out _));
        Assert.True(field.TryBuildReachabilityField(path, 0));

        // With both stamps at the maximum, the next build of each kind has to wrap. The targets a
        // and b are far apart, so the old distance of 0 at a would show if it were still read as
        // current.
        field.SetStampsForTests(int.MaxValue, int.MaxValue);
        Assert.True(field.TryBuildRouteDistances(path, b, 0, out _));
        Assert.Equal(1, field.RouteFieldStamp);
        Assert.Equal(0, field.GetRouteDistance(b));
        Assert.NotEqual(0, field.GetRouteDistance(a));
        // the earlier build wrote stamp 1 too: only a clear keeps its entries from reading as current
        int[] expected = NaiveRouteOracle.Distances(level);
        Assert.True(field.TryBuildRouteDistances(path, 0, out _));
        Assert.Equal(2, field.RouteFieldStamp);
        for (int node = 0; node < path.NavCellCount; node++) Assert.Equal(expected[node], field.GetRouteDistance(node));

        // The distance builds above do not advance the reachability stamp, so it wraps only with
        // this walk.
        Assert.True(field.TryBuildReachabilityField(path, 0));
        Assert.Equal(1, field.ReachabilityFieldStamp);
        for (int node = 0; node < path.NavCellCount; node++) Assert.Equal(expected[node] != UNREACHABLE_DISTANCE, field.IsReachableNavNode(node));
    }
}
