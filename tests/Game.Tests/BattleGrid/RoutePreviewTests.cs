/*
 * Tests the candidate route preview of LevelPathController: a search, advanced under node and
 * route budgets, that predicts the walkers' routes if a wall were placed with a given origin,
 * shape and turn. A typical test loads a level with WithWalkers, opens a query with
 * BeginCandidateRoutePreview, steps it until it leaves Pending, and then reads the routes by
 * index. The order matters, since stepping works on the active query and candidate routes can be
 * read only while one is active. Expected values come from an unbroken search on a second level, a
 * field built in one go, or the layout after the wall is really placed. Each test loads its own
 * controller, so cached entries and stamps don't pass between tests; only the level text and the
 * wall shapes are shared.
 */
using System.Numerics;
using Bulwark.Game.BattleGrid;
using static Bulwark.Game.BattleGrid.LevelPathController;

namespace Bulwark.Game.Tests.BattleGrid;

public class RoutePreviewTests
{
    /// <summary>
    /// As a budget this never runs out on levels of this size, so a single step goes on until the
    /// search ends or the other budget stops it.
    /// </summary>
    private const int UNLIMITED = int.MaxValue;

    // Spawns (2, 9) and (6, 9) walk straight down to the base row (3..5, 2).
    internal static readonly string[] Level =
    [
        "..S...S..",
        ".........",
        ".........",
        ".........",
        ".........",
        ".........",
        ".........",
        "...BBB...",
        ".........",
        ".........",
    ];

    /// <summary>
    /// Each call makes a new array. Two calls with equal cells therefore give shapes that the
    /// preview treats as different queries, which the cache test relies on.
    /// </summary>
    internal static GridShape Shape(params (int X, int Y)[] cells) =>
        new([.. cells.Select(c => new GridPosition(c.X, c.Y))], cells.Length);

    /// <summary>
    /// Kept as shared objects because a cached query is found again only through the same shape
    /// object. Building the shape anew at each call would start a new search instead of resuming
    /// one.
    /// </summary>
    private static readonly GridShape Bar = Shape((0, 0), (1, 0));
    private static readonly GridShape Square = Shape((0, 0), (1, 0), (0, 1), (1, 1));
    // Square here covers (1..2, 5..6): across the left spawn's column only.
    private static readonly GridPosition Left = new(1, 5);

    /// <summary>The level with walkers spread along both routes: walker i on spawn i % 2, moved 0.5 * i.</summary>
    internal static RouteLevel WithWalkers(int count, string[]? rows = null)
    {
        RouteLevel level = RouteLevel.Loaded(rows ?? Level);
        LevelPathController path = level.Path;
        for (int i = 0; i < count; i++)
        {
            LevelPathFollowerHandle handle = path.RegisterPathFollower(i % path.SpawnPathCount);
            // Walker 0 stays on its spawn. With six walkers, slots 0, 2 and 4 are on the left
            // spawn, moved 0, 1 and 2, and slots 1, 3 and 5 are on the right one, moved 0.5, 1.5
            // and 2.5.
            if (i > 0) path.MovePathFollower(handle, path.GetSpawnLocalPosition(i % path.SpawnPathCount), 0.5f * i);
        }
        return level;
    }

    /// <summary>Steps until the search leaves Pending; answers the last status and how many calls it took.</summary>
    internal static RoutePreviewBuildStatus Run(LevelPathController path, int nodeBudget, int routeBudget, out int calls)
    {
        calls = 0;
        RoutePreviewBuildStatus status;
        do
        {
            status = path.StepCandidateRoutePreview(nodeBudget, routeBudget);
            // Turns a search that makes no progress into a test failure instead of a hang. A route
            // budget of 0 would end here, because such a search stays Pending forever.
            Assert.True(++calls < 1_000_000, "the search never finished");
        }
        while (status == RoutePreviewBuildStatus.Pending);
        return status;
    }

    /// <summary>
    /// Copies the routes into arrays of their own, so that they can still be compared after the
    /// candidate is committed, cancelled or replaced. The outer index is the preview's route order,
    /// which differs from slot order once a wall cuts some walkers off.
    /// </summary>
    internal static Vector3[][] CandidateRoutes(LevelPathController path)
    {
        var routes = new Vector3[path.CandidateRoutePreviewCount][];
        for (int r = 0; r < routes.Length; r++)
        {
            routes[r] = new Vector3[path.GetCandidateRoutePreviewNodeCount(r)];
            for (int i = 0; i < routes[r].Length; i++) routes[r][i] = path.GetCandidateRoutePreviewNode(r, i);
        }
        return routes;
    }

    /// <summary>
    /// Gives the reference result: the same walkers and wall on a new level, searched in one step
    /// with no earlier query, stamp or cached field to influence it. Begin must answer Pending
    /// here, as nothing can have been finished yet.
    /// </summary>
    private static Vector3[][] FreshSearch(int walkers, GridPosition origin, GridShape shape)
    {
        LevelPathController path = WithWalkers(walkers).Path;
        Assert.Equal(RoutePreviewBuildStatus.Pending, path.BeginCandidateRoutePreview(origin, shape, 0));
        Assert.Equal(RoutePreviewBuildStatus.Complete, Run(path, UNLIMITED, UNLIMITED, out _));
        return CandidateRoutes(path);
    }

    /// <summary>
    /// Returns a reference into the cache, so a caller that keeps it sees later steps change the
    /// entry. Call it only while a candidate is active, because the index is -1 otherwise. A kept
    /// reference stays with its entry even when another one becomes active.
    /// </summary>
    private static ref RoutePreviewState.CandidateCacheEntry Active(LevelPathController path) =>
        ref path.RoutePreview.GetEntry(path.RoutePreview.ActiveCandidateIndex);

    /// <summary>
    /// Compares two fields node by node. Turn costs are checked only where the expected field has a
    /// distance; the distance check before it has already shown that both fields leave the same
    /// nodes unreached.
    /// </summary>
    private static void AssertSameField(LevelPathController path, RoutePathfinder expected, RoutePathfinder actual)
    {
        for (int node = 0; node < path.NavCellCount; node++)
        {
            Assert.Equal(expected.GetRouteDistance(node), actual.GetRouteDistance(node));
            if (expected.GetRouteDistance(node) == UNREACHABLE_DISTANCE) continue;
            for (int d = 0; d < DIRECTION_COUNT; d++) Assert.Equal(expected.GetTurnCost(node, d), actual.GetTurnCost(node, d));
        }
    }

    /// <summary>
    /// Splitting the work must not change its result. The budgets run from one node and one route
    /// per call to everything in one call, and each run is compared with the same references.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 1)]
    [InlineData(512, 1)]
    [InlineData(UNLIMITED, UNLIMITED)]
    public void AnyBudgetGivesTheRoutesAndFieldsOfOneWholeBuild(int nodeBudget, int routeBudget)
    {
        RouteLevel level = WithWalkers(6);
        LevelPathController path = level.Path;
        Assert.Equal(RoutePreviewBuildStatus.Pending, path.BeginCandidateRoutePreview(Left, Square, 0));
        ref RoutePreviewState.CandidateCacheEntry entry = ref Active(path);
        // The stamp marks the candidate's wall cells. It is kept so that the reference fields
        // below can be built against exactly the same blocked cells.
        int stamp = entry.CandidateStamp;
        Assert.Equal(RoutePreviewBuildStatus.Complete, Run(path, nodeBudget, routeBudget, out int calls));
        // Shows that a budget of one node really spreads the work: the search takes more calls
        // than the grid has nav cells.
        if (nodeBudget == 1) Assert.True(calls > path.NavCellCount);

        // the left spawn's three walkers are cut and follow, with new routes, after the right spawn's three
        Assert.Equal(3, entry.AffectedSlotCount);
        Assert.Equal([0, 2, 4], entry.AffectedSlots[..3]);
        Vector3[][] routes = CandidateRoutes(path);
        Assert.Equal(6, routes.Length);
        Assert.Equal(FreshSearch(6, Left, Square), routes);
        // The current routes have to be prepared before their getters are read in the loop below.
        path.TryPrepareCurrentRoutePreview();
        for (int r = 0; r < 3; r++)
        {
            // The first three candidate routes belong to the uncut walkers in slots 1, 3 and 5,
            // hence 2 * r + 1. The wall doesn't touch them, so they must equal the current routes
            // node for node.
            Vector3[] current = new Vector3[path.GetCurrentRoutePreviewNodeCount(2 * r + 1)];
            for (int i = 0; i < current.Length; i++) current[i] = path.GetCurrentRoutePreviewNode(2 * r + 1, i);
            Assert.Equal(current, routes[r]);
        }

        RoutePathfinder oneShot = level.NewField();
        // Distances come first, because the reachable count they give is the input for the turn
        // costs.
        Assert.True(oneShot.TryBuildRouteDistances(path, stamp, out int reachable));
        oneShot.BuildTurnCosts(path, reachable);
        AssertSameField(path, oneShot, entry.RouteField);
        for (int spawn = 0; spawn < path.SpawnPathCount; spawn++)
        {
            // Each spawn route also has a field leading to its first checkpoint, held in the
            // shared ring under target cell, stamp and generation. The lookup must find it after
            // the search, and it must match a field built in one go for the same target.
            int target = path.GetGridNavIndex(entry.CandidateSpawnRoutes[spawn].Checkpoints[0].Position);
            Assert.True(path.RoutePreviewCheckpoints.TryGet(target, stamp, entry.CandidateStampGeneration, out RoutePathfinder? field));
            RoutePathfinder expected = level.NewField();
            Assert.True(expected.TryBuildRouteDistances(path, target, stamp, out reachable));
            expected.BuildTurnCosts(path, reachable);
            AssertSameField(path, expected, field!);
        }
    }

    /// <summary>
    /// With no walkers there is nothing to route, yet the search still has to run and end as
    /// Complete, not Invalid. The same wall can then be placed.
    /// </summary>
    [Fact]
    public void ZeroWalkersIsACompleteSearchWithNoRoutes()
    {
        LevelPathController path = RouteLevel.Loaded(Level).Path;
        Assert.True(path.TryPrepareCurrentRoutePreview());
        Assert.Equal(0, path.CurrentRoutePreviewCount);
        path.BeginCandidateRoutePreview(Left, Square, 0);
        Assert.Equal(RoutePreviewBuildStatus.Complete, Run(path, 512, 1, out _));
        Assert.Equal(0, path.CandidateRoutePreviewCount);
        Assert.True(path.TryPlaceWall(Left, Square, 0));
    }

    [Fact]
    public void RouteBudgetZeroStopsOnceTheFieldIsFinishedAndAFinishedSearchCannotBeStepped()
    {
        LevelPathController path = WithWalkers(2).Path;
        path.BeginCandidateRoutePreview(Left, Square, 0);
        // Unlimited nodes finish the main distance field, but the next phase needs route budget.
        // The search therefore waits at SpawnCheckpoints, and repeating the call doesn't move it
        // on.
        Assert.Equal(RoutePreviewBuildStatus.Pending, path.StepCandidateRoutePreview(UNLIMITED, 0));
        Assert.Equal(RoutePreviewBuildPhase.SpawnCheckpoints, Active(path).BuildPhase);
        Assert.Equal(RoutePreviewBuildStatus.Pending, path.StepCandidateRoutePreview(UNLIMITED, 0));
        Assert.Equal(RoutePreviewBuildStatus.Complete, path.StepCandidateRoutePreview(UNLIMITED, UNLIMITED));

        int index = path.RoutePreview.ActiveCandidateIndex;
        // Stepping a finished search answers Invalid but must not discard it: the stamp stays
        // nonzero. Beginning the same query again, with 4 turns equal to 0, then answers Complete
        // at once from the same entry.
        Assert.Equal(RoutePreviewBuildStatus.Invalid, path.StepCandidateRoutePreview(UNLIMITED, UNLIMITED));
        Assert.NotEqual(0, path.RoutePreview.GetEntry(index).CandidateStamp);
        Assert.Equal(RoutePreviewBuildStatus.Complete, path.BeginCandidateRoutePreview(Left, Square, 4));
        Assert.Equal(index, path.RoutePreview.ActiveCandidateIndex);
        Assert.Equal(2, path.CandidateRoutePreviewCount);
    }

    [Fact]
    public void SameShapeObjectResumesAnEqualShapeInANewArrayStartsAgainAndTheLeastRecentlyUsedGoes()
    {
        LevelPathController path = WithWalkers(2).Path;
        RoutePreviewState state = path.RoutePreview;
        var origin = new GridPosition(3, 5);
        Assert.Equal(RoutePreviewBuildStatus.Pending, path.BeginCandidateRoutePreview(origin, Bar, 0));
        Assert.Equal(RoutePreviewBuildStatus.Pending, path.StepCandidateRoutePreview(10, 1));
        int first = state.ActiveCandidateIndex;
        // The count of nodes reached so far serves as a progress mark. If Begin restarted the
        // search instead of resuming it, this number would not survive the call.
        int settled = state.GetEntry(first).ReachableCount;

        // same object, turns 4 = 0: the search goes on where it stopped
        Assert.Equal(RoutePreviewBuildStatus.Pending, path.BeginCandidateRoutePreview(origin, Bar, 4));
        Assert.Equal(first, state.ActiveCandidateIndex);
        Assert.Equal(settled, state.GetEntry(first).ReachableCount);

        // equal offsets in a new array are another query
        Assert.Equal(RoutePreviewBuildStatus.Pending, path.BeginCandidateRoutePreview(origin, Shape((0, 0), (1, 0)), 0));
        int second = state.ActiveCandidateIndex;
        Assert.NotEqual(first, second);

        // fill the other two, touch the first again: the fifth query takes the second entry
        path.BeginCandidateRoutePreview(new GridPosition(0, 3), Bar, 0);
        path.BeginCandidateRoutePreview(new GridPosition(7, 0), Bar, 0);
        // Begin on a cached query also counts as a use. The order from oldest to newest is now
        // second, third, fourth, first, so the next new query has to replace the second entry.
        Assert.Equal(RoutePreviewBuildStatus.Pending, path.BeginCandidateRoutePreview(origin, Bar, 0));
        Assert.Equal(first, state.ActiveCandidateIndex);
        path.BeginCandidateRoutePreview(new GridPosition(0, 0), Bar, 0);
        Assert.Equal(second, state.ActiveCandidateIndex);
        Assert.Equal(new GridPosition(0, 0), state.GetEntry(second).Query.Origin);
    }

    /// <summary>
    /// A finished entry depends on checkpoint fields in a ring that other queries share. Once those
    /// are overwritten the entry no longer counts as complete, and the same query must be searched
    /// again under a new stamp.
    /// </summary>
    [Fact]
    public void AFinishedSearchWhoseCheckpointFieldsLeftTheRingIsSearchedAgain()
    {
        LevelPathController path = WithWalkers(2).Path;
        path.BeginCandidateRoutePreview(Left, Square, 0);
        Assert.Equal(RoutePreviewBuildStatus.Complete, Run(path, UNLIMITED, UNLIMITED, out _));
        int stamp = Active(path).CandidateStamp;

        // 32 other fields push both of its checkpoint fields out of the ring
        PreviewCheckpointRouteCache ring = path.RoutePreviewCheckpoints;
        // Every pass asks for a different target under another stamp, so none can match a field
        // already in the ring and each takes a place of its own.
        for (int i = 0; i < ROUTE_PREVIEW_CHECKPOINT_ROUTE_CACHE_SIZE; i++)
            Assert.Equal(RoutePreviewBuildStatus.Complete, ring.StepGet(path, path.GetNavIndex(i, 0), stamp + 1, 0, UNLIMITED, out _, out _));
        Assert.False(path.TryGetCompletedCandidate(Left, Square, 0, out _, out _, out _, out _));

        Assert.Equal(RoutePreviewBuildStatus.Pending, path.BeginCandidateRoutePreview(Left, Square, 0));
        Assert.NotEqual(stamp, Active(path).CandidateStamp);
        Assert.Equal(RoutePreviewBuildStatus.Complete, Run(path, UNLIMITED, UNLIMITED, out _));
        Assert.True(path.TryGetCompletedCandidate(Left, Square, 0, out int found, out _, out _, out _));
        Assert.Equal(Active(path).CandidateStamp, found);
    }

    /// <summary>
    /// Candidates mark their wall cells in one shared grid, so a later query can overwrite the
    /// marks of one still being built. Returning to the earlier query must restore its marks before
    /// the search goes on, or the rest of its field would be built as if part of the wall were
    /// open.
    /// </summary>
    [Fact]
    public void DraggingBackToAStillBuildingSearchMarksItsWallAgain()
    {
        RouteLevel level = WithWalkers(6);
        LevelPathController path = level.Path;
        path.BeginCandidateRoutePreview(Left, Square, 0);
        path.StepCandidateRoutePreview(5, 1);
        int stampA = Active(path).CandidateStamp;

        // B overlaps A on the left spawn's column, so its stamps overwrite part of A's
        var b = new GridPosition(2, 5);
        Assert.True(path.CanPlaceWall(b, Square, 0));
        path.BeginCandidateRoutePreview(b, Square, 0);
        path.StepCandidateRoutePreview(5, 1);

        Assert.True(path.CanPlaceWall(Left, Square, 0));
        Assert.Equal(RoutePreviewBuildStatus.Pending, path.BeginCandidateRoutePreview(Left, Square, 0));
        // A budget of 64 nodes makes the resumed search read the restored marks over several
        // steps.
        Assert.Equal(RoutePreviewBuildStatus.Complete, Run(path, 64, 1, out _));
        Vector3[][] routes = CandidateRoutes(path);
        for (int i = 0; i < Square.Count; i++)
        {
            GridPosition o = Square.GetOffset(i, 0);
            int cell = path.GetGridCellIndex(Left.X + o.X, Left.Y + o.Y);
            // Routes 3 to 5 are those of the cut walkers, rebuilt around the wall, so none of
            // their nodes may lie inside a wall cell's bounds.
            for (int r = 3; r < routes.Length; r++)
                Assert.DoesNotContain(routes[r], p => path.IsInsideBlockedCellBounds(p, cell));
        }
        Assert.Equal(FreshSearch(6, Left, Square), routes);
        RoutePathfinder fresh = level.NewField();
        // Building with the stamp noted before the detour shows two things: the search kept its
        // stamp, and that stamp again marks the full wall.
        Assert.True(fresh.TryBuildRouteDistances(path, stampA, out int reachable));
        fresh.BuildTurnCosts(path, reachable);
        AssertSameField(path, fresh, Active(path).RouteField);
    }

    /// <summary>
    /// A half-built search is valid only for the layout it began with. Each case changes one thing
    /// between two steps; the next step must then answer Invalid and leave no routes, while the
    /// unchanged control case completes with both.
    /// </summary>
    [Theory]
    [InlineData("nothing")]
    [InlineData("move")]
    [InlineData("register")]
    [InlineData("commit")]
    [InlineData("stamp wrap")]
    public void OnlyAnUnchangedLayoutKeepsASearchGoing(string change)
    {
        RouteLevel level = WithWalkers(2);
        LevelPathController path = level.Path;
        path.BeginCandidateRoutePreview(Left, Square, 0);
        Assert.Equal(RoutePreviewBuildStatus.Pending, path.StepCandidateRoutePreview(10, 1));
        switch (change)
        {
            case "move":
                path.MovePathFollower(new LevelPathFollowerHandle(1, 1), path.GetSpawnLocalPosition(1), 0.25f);
                break;
            case "register":
                path.RegisterPathFollower(0);
                break;
            case "commit":
                // This wall lies in a corner, apart from both straight routes and from the
                // candidate itself. Even so it ends the search, since any commit changes the
                // layout.
                Assert.True(path.TryPlaceWall(new GridPosition(8, 0), Shape((0, 0)), 0));
                break;
            case "stamp wrap":
                // At the largest int the next stamp request has to wrap round. Marks made before
                // the wrap can no longer be told apart by number alone, so a search begun earlier
                // must not continue.
                path.WallPlacement.SetCandidateStampForTests(int.MaxValue);
                path.WallPlacement.NextCandidateBlockStamp(path);
                break;
        }
        RoutePreviewBuildStatus expected = change == "nothing" ? RoutePreviewBuildStatus.Complete : RoutePreviewBuildStatus.Invalid;
        Assert.Equal(expected, path.StepCandidateRoutePreview(UNLIMITED, UNLIMITED));
        Assert.Equal(change == "nothing" ? 2 : 0, path.CandidateRoutePreviewCount);
    }

    [Fact]
    public void RefusedCellsAndAWallOnASpawnsDescentEndInvalid()
    {
        LevelPathController path = WithWalkers(2).Path;
        // outside the grid: refused before any entry is touched
        Assert.Equal(RoutePreviewBuildStatus.Invalid, path.BeginCandidateRoutePreview(new GridPosition(8, 3), Bar, 0));
        Assert.Equal(-1, path.RoutePreview.ActiveCandidateIndex);
        for (int i = 0; i < ROUTE_PREVIEW_CANDIDATE_CACHE_SIZE; i++) Assert.Equal(0, path.RoutePreview.GetEntry(i).CandidateStamp);

        // the first buildable cell below spawn 0: its field builds, its checkpoint is gone
        Assert.Equal(RoutePreviewBuildStatus.Pending, path.BeginCandidateRoutePreview(new GridPosition(2, 8), Bar, 0));
        // Stops after the main field, which builds without trouble. The failure comes only with
        // the first route budget, when the spawn's checkpoint is looked for.
        Assert.Equal(RoutePreviewBuildStatus.Pending, path.StepCandidateRoutePreview(UNLIMITED, 0));
        // Read before the failing step, which resets the active index to -1. The entry's stamp
        // must be cleared too, so that the failed query can't be taken for a finished one.
        int index = path.RoutePreview.ActiveCandidateIndex;
        Assert.Equal(RoutePreviewBuildStatus.Invalid, path.StepCandidateRoutePreview(UNLIMITED, 1));
        Assert.Equal(-1, path.RoutePreview.ActiveCandidateIndex);
        Assert.Equal(0, path.RoutePreview.GetEntry(index).CandidateStamp);
        Assert.Equal(RoutePreviewBuildStatus.Invalid, path.StepCandidateRoutePreview(UNLIMITED, 1));
    }

    /// <summary>
    /// The hero's position is judged only after all distances are known. A short step therefore
    /// still answers Pending in the Distance phase, and the refusal comes with the step that
    /// finishes that phase.
    /// </summary>
    [Fact]
    public void AHeroInTheWallWithNowhereToGoEndsTheSearchAfterTheDistancePhase()
    {
        LevelPathController path = WithWalkers(2).Path;
        // just beyond the left edge, touching cell (0, 4): no nav node can take it
        var hero = new FakeHero { LocalPosition = path.GetGridLocalPosition(new GridPosition(0, 4)) - new Vector3(0.7f, 0f, 0f) };
        path.SetPlayerCharacter(hero, hero);
        Assert.Equal(RoutePreviewBuildStatus.Pending, path.BeginCandidateRoutePreview(new GridPosition(0, 4), Bar, 0));
        Assert.Equal(RoutePreviewBuildStatus.Pending, path.StepCandidateRoutePreview(10, 1));
        Assert.Equal(RoutePreviewBuildPhase.Distance, Active(path).BuildPhase);
        Assert.Equal(RoutePreviewBuildStatus.Invalid, path.StepCandidateRoutePreview(UNLIMITED, UNLIMITED));
        Assert.Equal(-1, path.RoutePreview.ActiveCandidateIndex);

        // The wall is the same; only the hero has moved, from 0.7 left of the cell's centre to the
        // centre itself. That the search now completes shows the hero's position was what ended it
        // before.
        hero.LocalPosition = path.GetGridLocalPosition(new GridPosition(0, 4));
        path.BeginCandidateRoutePreview(new GridPosition(0, 4), Bar, 0);
        Assert.Equal(RoutePreviewBuildStatus.Complete, Run(path, UNLIMITED, UNLIMITED, out _));
    }

    /// <summary>
    /// Placing a wall whose search is complete should take over the predicted result instead of
    /// computing it again. The live field and the cut walkers' routes must equal the candidate's,
    /// and the candidate is gone afterwards.
    /// </summary>
    [Fact]
    public void CommitAfterACompleteSearchPlacesTheCandidateRoutes()
    {
        RouteLevel level = WithWalkers(6);
        LevelPathController path = level.Path;
        path.BeginCandidateRoutePreview(Left, Square, 0);
        Assert.Equal(RoutePreviewBuildStatus.Complete, Run(path, 512, 1, out _));
        Vector3[][] candidates = CandidateRoutes(path);
        ref RoutePreviewState.CandidateCacheEntry entry = ref Active(path);
        // Distances and routes are copied before the commit, because placing the wall ends the
        // candidate and its results can't be read from the preview any more.
        int[] distances = new int[path.NavCellCount];
        for (int node = 0; node < distances.Length; node++) distances[node] = entry.RouteField.GetRouteDistance(node);
        int placementStamp = path.PlacementRouteField.RouteFieldStamp;

        Assert.True(path.TryPlaceWall(Left, Square, 0));
        // An unchanged stamp shows that the placement's own field was not built during this
        // commit, so the live distances checked next came from the search.
        Assert.Equal(placementStamp, path.PlacementRouteField.RouteFieldStamp);
        for (int node = 0; node < distances.Length; node++) Assert.Equal(distances[node], path.RouteField.GetRouteDistance(node));
        for (int r = 3; r < 6; r++)
        {
            // Candidate routes 3, 4 and 5 belong to slots 0, 2 and 4. Only the first MovementCount
            // entries of the stored nodes are part of the route.
            ref RouteStorage retained = ref path.Followers.GetSlot(2 * (r - 3)).Live.Route;
            Assert.Equal(candidates[r], retained.MovementNodes[..retained.MovementCount]);
        }
        Assert.Equal(-1, path.RoutePreview.ActiveCandidateIndex);
        Assert.Equal(0, path.CandidateRoutePreviewCount);

        // the same wall placed by the own build gives the same live state and walker routes
        LevelPathController twin = WithWalkers(6).Path;
        // The twin never began a preview, so it has no finished search to take over and must
        // compute everything while placing.
        Assert.True(twin.TryPlaceWall(Left, Square, 0));
        RouteAssert.SameLiveState(twin, path);
        for (int slot = 0; slot < 6; slot++) RouteAssert.SameRoute(twin.Followers.GetSlot(slot).Live.Route, path.Followers.GetSlot(slot).Live.Route);
    }

    [Fact]
    public void GettersRefuseIndicesOutsideTheRoutesAndEverythingButCountsNeedsALoadedLevel()
    {
        LevelPathController path = WithWalkers(2).Path;
        Assert.True(path.TryPrepareCurrentRoutePreview());
        path.BeginCandidateRoutePreview(Left, Square, 0);
        Run(path, UNLIMITED, UNLIMITED, out _);
        Func<int, int, Vector3>[] getters = [path.GetCurrentRoutePreviewNode, path.GetCandidateRoutePreviewNode];
        // These counts line up with the getters by position, and each is the first node index past
        // the end of route 1. Together with -1 it tests both sides of the valid range.
        int[] counts = [path.GetCurrentRoutePreviewNodeCount(1), path.GetCandidateRoutePreviewNodeCount(1)];
        for (int g = 0; g < 2; g++)
        {
            foreach (int nodeIndex in new[] { -1, counts[g] })
            {
                var error = Assert.Throws<ArgumentOutOfRangeException>(() => getters[g](1, nodeIndex));
                Assert.Equal("nodeIndex", error.ParamName);
                Assert.Equal(nodeIndex, error.ActualValue);
                // Only the start is compared, because ArgumentOutOfRangeException adds the
                // parameter name and the actual value to its message.
                Assert.StartsWith("Route preview node index is out of range.", error.Message);
            }
            // Two walkers give routes 0 and 1, so 2 is the first index outside.
            var route = Assert.Throws<ArgumentOutOfRangeException>(() => getters[g](2, 0));
            Assert.Equal("routeIndex", route.ParamName);
            Assert.StartsWith("Route preview route index is out of range.", route.Message);
        }
        path.CancelCandidateRoutePreview();
        Assert.Equal(0, path.CandidateRoutePreviewCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => path.GetCandidateRoutePreviewNodeCount(0));

        var unloaded = new LevelPathController(new GridController(), new GridController());
        // Counts and cancelling must work without a level, so a caller can ask or clean up at any
        // time. The calls listed below need a loaded level and must throw.
        Assert.Equal(0, unloaded.CurrentRoutePreviewCount + unloaded.CandidateRoutePreviewCount);
        unloaded.CancelCandidateRoutePreview();
        Action[] calls =
        [
            () => unloaded.TryPrepareCurrentRoutePreview(),
            () => unloaded.BeginCandidateRoutePreview(default, Bar, 0),
            () => unloaded.StepCandidateRoutePreview(1, 1),
            () => unloaded.GetCurrentRoutePreviewNodeCount(0),
            () => unloaded.GetCurrentRoutePreviewNode(0, 0),
            () => unloaded.GetCandidateRoutePreviewNodeCount(0),
            () => unloaded.GetCandidateRoutePreviewNode(0, 0),
        ];
        foreach (Action call in calls)
            Assert.Equal("Level path controller is not loaded.", Assert.Throws<InvalidOperationException>(call).Message);
    }

    /// <summary>
    /// Checks that the span accessors follow the same rules as the single-node getters: equal
    /// length and nodes, and the same exceptions for a bad route index or an unloaded level.
    /// </summary>
    [Fact]
    public void SpanAccessorsHoldExactlyTheNodesTheGettersGiveOneByOne()
    {
        LevelPathController path = WithWalkers(6).Path;
        Assert.Equal(RoutePreviewBuildStatus.Pending, path.BeginCandidateRoutePreview(Left, Square, 0));
        Assert.Equal(RoutePreviewBuildStatus.Complete, Run(path, UNLIMITED, UNLIMITED, out _));
        Assert.True(path.TryPrepareCurrentRoutePreview());
        for (int r = 0; r < path.CurrentRoutePreviewCount; r++)
        {
            ReadOnlySpan<Vector3> nodes = path.GetCurrentRoutePreviewNodes(r);
            Assert.Equal(path.GetCurrentRoutePreviewNodeCount(r), nodes.Length);
            for (int i = 0; i < nodes.Length; i++) Assert.Equal(path.GetCurrentRoutePreviewNode(r, i), nodes[i]);
        }
        Assert.Equal(6, path.CandidateRoutePreviewCount);
        for (int r = 0; r < path.CandidateRoutePreviewCount; r++)
        {
            ReadOnlySpan<Vector3> nodes = path.GetCandidateRoutePreviewNodes(r);
            Assert.Equal(path.GetCandidateRoutePreviewNodeCount(r), nodes.Length);
            for (int i = 0; i < nodes.Length; i++) Assert.Equal(path.GetCandidateRoutePreviewNode(r, i), nodes[i]);
        }

        var current = Assert.Throws<ArgumentOutOfRangeException>(() => path.GetCurrentRoutePreviewNodes(path.CurrentRoutePreviewCount));
        Assert.Equal("routeIndex", current.ParamName);
        path.CancelCandidateRoutePreview();
        var candidate = Assert.Throws<ArgumentOutOfRangeException>(() => path.GetCandidateRoutePreviewNodes(0));
        Assert.StartsWith("Route preview route index is out of range.", candidate.Message);
        var unloaded = new LevelPathController(new GridController(), new GridController());
        Assert.Throws<InvalidOperationException>(() => unloaded.GetCurrentRoutePreviewNodes(0));
        Assert.Throws<InvalidOperationException>(() => unloaded.GetCandidateRoutePreviewNodes(0));
    }

    /// <summary>
    /// A route may have no node inside the wall and still cross its widened bounds between two
    /// nodes. Such a walker has to count as affected, and its predicted route must equal the one it
    /// gets when the wall is really placed.
    /// </summary>
    [Fact]
    public void ARouteCuttingTheCornerOfTheWallsWidenedCellIsRebuiltInThePrediction()
    {
        string[] rows =
        [
            ".......S",
            "........",
            "........",
            "........",
            "........",
            "........",
            "BB......",
            "BB......",
        ];
        LevelPathController path = RouteLevel.Loaded(rows).Path;
        path.RegisterPathFollower(0);
        var cell = new GridPosition(6, 4);
        Assert.Equal(RoutePreviewBuildStatus.Pending, path.BeginCandidateRoutePreview(cell, Shape((0, 0)), 0));
        Assert.Equal(RoutePreviewBuildStatus.Complete, Run(path, UNLIMITED, UNLIMITED, out _));
        // The only walker must be found to be cut; otherwise the preview would keep its old route
        // through the corner.
        Assert.Equal(1, Active(path).AffectedSlotCount);
        Vector3[] predicted = path.GetCandidateRoutePreviewNodes(0).ToArray();

        Assert.True(path.TryPlaceWall(cell, Shape((0, 0)), 0));
        Assert.True(path.TryPrepareCurrentRoutePreview());
        Assert.Equal(predicted, path.GetCurrentRoutePreviewNodes(0).ToArray());
        LevelPathController.BlockedCellBounds grown = path.GetBlockedCellBounds(path.GetGridCellIndex(cell.X, cell.Y));
        // Checks the stretches between nodes, not just the nodes: segment i runs from node i - 1
        // to node i.
        for (int i = 1; i < predicted.Length; i++)
            Assert.False(RoutePreviewState.DoesSegmentOverlap(predicted[i - 1], predicted[i], grown), $"segment {i} crosses the wall");
    }

    /// <summary>
    /// The rectangle covers 0 to 1 in x and z, and touching its edge counts as overlap. From (0.5,
    /// 1.2) to (1.2, 0.5) both ends are outside, but the line passes through (0.85, 0.85), so it
    /// overlaps. From (1.1, 1.5) to (1.5, 1.1) both coordinates stay above 1, so it misses.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, true)] // a point inside
    [InlineData(-1f, 0.5f, 2f, 0.5f, true)] // straight through
    [InlineData(-1f, 1f, 2f, 1f, true)] // along the top edge
    [InlineData(0.5f, 1.2f, 1.2f, 0.5f, true)] // across a corner
    [InlineData(1.1f, 1.5f, 1.5f, 1.1f, false)] // past the corner
    [InlineData(-1f, 1.01f, 2f, 1.01f, false)] // just above
    public void SegmentsOverlapTheRectangleWhereAnyPartOfThemIsInside(float ax, float az, float bx, float bz, bool overlaps)
    {
        var rect = new LevelPathController.BlockedCellBounds(0, 0, 0, 0, 0f, 0f, 1f, 1f);
        Assert.Equal(overlaps, RoutePreviewState.DoesSegmentOverlap(new Vector3(ax, 0f, az), new Vector3(bx, 0f, bz), rect));
        // The same segment with its ends swapped must give the same answer, so the result can't
        // depend on the direction of travel.
        Assert.Equal(overlaps, RoutePreviewState.DoesSegmentOverlap(new Vector3(bx, 0f, bz), new Vector3(ax, 0f, az), rect));
    }
}
