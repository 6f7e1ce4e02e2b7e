/*
 * Checks how walkers that chase a moving target share a limited number of route rebuilds per
 * frame, and that walkers sharing a start node get the routes each would get alone. The nested
 * Chase owns a world, a loaded level and its followers; its Frame steps the clock once, moves
 * every walker and counts those that switched to the wanted anchor. Anchors and positions carry
 * over between frames, so each test first brings the walkers to a known state and then looks at
 * what the next frame does. The second class compares one shared level with freshly loaded ones.
 */
using System.Numerics;
using Bulwark.Engine.Core;
using Bulwark.Game.BattleGrid;

namespace Bulwark.Game.Tests.BattleGrid;

public class ChaseBudgetTests
{
    private const int WALKERS = 40;
    /// <summary>
    /// Read from the controller's own constant, so the frame limit and the asserts follow when the
    /// budget changes. Were it 4, MAX_FRAMES would be (40 + 3) / 4 + 1 = 11.
    /// </summary>
    private const int BUDGET = LevelPathController.ChaseRebuildBudget.REBUILDS_PER_FRAME;
    // Round robin: the slots from the cursor on, then one frame to come back to slot 0.
    private const int MAX_FRAMES = (WALKERS + BUDGET - 1) / BUDGET + 1;

    private sealed class Chase : IDisposable
    {
        public readonly World World = new();
        public readonly RouteLevel Level = RouteLevel.Loaded(WallPlacementTests.Open);
        public readonly LevelPathFollowerHandle[] Handles = new LevelPathFollowerHandle[WALKERS];
        public readonly Vector3[] Positions = new Vector3[WALKERS];

        public Chase()
        {
            LevelPathController path = Level.Path;
            // Rebuilds are counted per frame of this clock, so it has to be the clock that Frame
            // steps.
            path.SetClock(World.Clock);
            for (int i = 0; i < WALKERS; i++)
            {
                Handles[i] = path.RegisterPathFollower(0);
                // The requested move grows from 0 for the first walker to 1.95 for the last, which
                // spreads them along the spawn route before the chase begins.
                Positions[i] = path.MovePathFollower(Handles[i], path.GetSpawnLocalPosition(0), 0.05f * i).Position;
            }
        }

        public LevelPathController Path => Level.Path;

        /// <summary>
        /// Takes a slot index, while moves go through Handles. The two agree because a fresh level
        /// hands out its slots in registration order.
        /// </summary>
        public int Anchor(int slot) => Path.Followers.GetSlot(slot).TargetAnchorIndex;

        /// <summary>One frame: every walker chases the target in slot order; answers how many rebuilt.</summary>
        public int Frame(Vector3 target, int anchor, LevelPathFollowerMoveResult[] results, bool reverse = false)
        {
            // Stepping comes before the moves, so all the walkers of one call draw on the same new
            // frame's budget.
            World.Step(1.0 / 30.0);
            int rebuilt = 0;
            for (int k = 0; k < WALKERS; k++)
            {
                int i = reverse ? WALKERS - 1 - k : k;
                // Only a change to the wanted anchor counts as a rebuild; a walker that already
                // had it adds nothing.
                bool before = Anchor(i) == anchor;
                Assert.True(Path.TryMovePathFollowerToTarget(Handles[i], Positions[i], target, 0.1f, out results[i], out bool deferred));
                // A walker out of turn must still move in this frame, so waiting may show neither
                // as a failed move nor as a deferral.
                Assert.False(deferred);
                Positions[i] = results[i].Position;
                if (!before && Anchor(i) == anchor) rebuilt++;
            }
            return rebuilt;
        }

        public void Dispose() => World.Dispose();
    }

    [Theory]
    [InlineData(false, MAX_FRAMES)]
    // Asked against the slot order, each pass of the round robin may cost a frame more.
    [InlineData(true, 2 * MAX_FRAMES)]
    public void ChaseRebuildsTakeTurnsAFewAFrameUntilEveryWalkerHasOne(bool reverse, int maxFrames)
    {
        using var chase = new Chase();
        var results = new LevelPathFollowerMoveResult[WALKERS];
        foreach (GridPosition cell in new GridPosition[] { new(1, 6), new(5, 4), new(0, 3) })
        {
            // The target sits a little off the cell's centre, as a hero would, and the anchor is
            // looked up from that point.
            Vector3 target = chase.Path.GetGridLocalPosition(cell) + new Vector3(0.1f, 0f, -0.05f);
            Assert.True(chase.Path.TryFindRouteAnchor(target, 0, out int anchor));
            int frames = 0;
            int total = 0;
            while (total < WALKERS)
            {
                int rebuilt = chase.Frame(target, anchor, results, reverse);
                Assert.InRange(rebuilt, 0, BUDGET);
                total += rebuilt;
                // The count includes the frame just run, so the assert also ends the loop when
                // rebuilds stop coming.
                Assert.True(++frames <= maxFrames, $"walkers still waiting after {maxFrames} frames");
            }
            // The total alone could count one walker twice, so each slot is checked as well.
            for (int i = 0; i < WALKERS; i++) Assert.Equal(anchor, chase.Anchor(i));
        }
    }

    [Fact]
    public void AWalkerWaitingForItsTurnKeepsWalkingItsOldRoute()
    {
        using var chase = new Chase();
        // The twin gets the same frames up to the second target, so its walkers show what going on
        // along the old route looks like.
        using var twin = new Chase();
        var results = new LevelPathFollowerMoveResult[WALKERS];
        Vector3 first = chase.Path.GetGridLocalPosition(new GridPosition(1, 6));
        Assert.True(chase.Path.TryFindRouteAnchor(first, 0, out int firstAnchor));
        while (chase.Frame(first, firstAnchor, results) > 0) { }
        while (twin.Frame(first, firstAnchor, results) > 0) { }

        // The hero moves on: the first walkers rebuild, the later ones go on toward the old anchor.
        Vector3 second = chase.Path.GetGridLocalPosition(new GridPosition(5, 3));
        Assert.True(chase.Path.TryFindRouteAnchor(second, 0, out int secondAnchor));
        var routes = new Vector3[WALKERS][];
        // The node arrays are kept by reference: a rebuilt route would bring another array even if
        // its points were equal.
        for (int i = 0; i < WALKERS; i++) routes[i] = chase.Path.Followers.GetSlot(i).Live.Route.MovementNodes;
        Assert.Equal(BUDGET, chase.Frame(second, secondAnchor, results));
        // The twin's clock is stepped by hand because its walkers make a plain route move here
        // instead of a chase.
        twin.World.Step(1.0 / 30.0);
        for (int i = BUDGET; i < WALKERS; i++)
        {
            Assert.Equal(firstAnchor, chase.Anchor(i));
            Assert.Same(routes[i], chase.Path.Followers.GetSlot(i).Live.Route.MovementNodes);
            Assert.Equal(twin.Path.MovePathFollower(twin.Handles[i], twin.Positions[i], 0.1f), results[i]);
        }
    }

    [Fact]
    public void ChasersStandingAtTheirRouteEndSpendNoTurns()
    {
        using var chase = new Chase();
        var results = new LevelPathFollowerMoveResult[WALKERS];
        Vector3 target = chase.Path.GetGridLocalPosition(new GridPosition(3, 7));
        Assert.True(chase.Path.TryFindRouteAnchor(target, 0, out int anchor));
        // Results start out as not reached, so at least one frame runs; the cap of 200 keeps a
        // stuck walker from looping forever.
        for (int frame = 0; frame < 200 && !results.All(r => r.ReachedBase); frame++) chase.Frame(target, anchor, results);
        Assert.All(results, r => Assert.True(r.ReachedBase));

        // One more frame with everyone already at the end, so the count read next belongs to
        // standing walkers only.
        chase.Frame(target, anchor, results);
        Assert.Equal(0, chase.Path.ChaseRebuilds.GetRebuildCount(chase.World.Clock.FrameCount));
        for (int i = 0; i < WALKERS; i++) Assert.Equal(chase.Path.GetNavLocalPosition(anchor).X, results[i].Position.X);
    }
}

public class SharedSmoothedRouteTests
{
    [Fact]
    public void WalkersSharingAStartNodeGetTheRoutesEachWouldGetAlone()
    {
        Vector3[] offsets = [new(0f, 0f, 0f), new(0.004f, 0f, -0.003f), new(0.06f, 0f, 0.02f), new(-0.1f, 0f, 0.11f), new(0.12f, 0f, -0.12f)];
        RouteLevel shared = RouteLevel.Loaded(WallPlacementTests.Open);
        Vector3 start = shared.Path.GetGridLocalPosition(new GridPosition(4, 6));
        Vector3 target = shared.Path.GetGridLocalPosition(new GridPosition(0, 2)) + new Vector3(0.2f, 0f, 0.1f);
        var handles = new LevelPathFollowerHandle[offsets.Length];
        for (int i = 0; i < offsets.Length; i++)
        {
            handles[i] = shared.Path.RegisterPathFollower(0);
            // A move of zero distance builds the route and leaves the walker at its start.
            Assert.True(shared.Path.TryMovePathFollowerToTarget(handles[i], start + offsets[i], target, 0f, out _));
        }
        for (int i = 0; i < offsets.Length; i++)
        {
            // A new level for each walker, so no route built for another one can be reused.
            RouteLevel alone = RouteLevel.Loaded(WallPlacementTests.Open);
            LevelPathFollowerHandle handle = alone.Path.RegisterPathFollower(0);
            Assert.True(alone.Path.TryMovePathFollowerToTarget(handle, start + offsets[i], target, 0f, out _));
            RouteAssert.SameRoute(alone.Path.Followers.GetSlot(handle.Id).Live.Route, shared.Path.Followers.GetSlot(handles[i].Id).Live.Route);
        }
        // Five walkers may leave at most four stored routes, which proves that at least two of
        // them shared one.
        Assert.InRange(shared.Path.SmoothedRoutes.Count, 1, offsets.Length - 1);
    }
}
