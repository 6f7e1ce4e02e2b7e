using Bulwark.Game.BattleGrid;
using static Bulwark.Game.BattleGrid.LevelPathController;

namespace Bulwark.Game.Tests.BattleGrid;

public class RoutePreviewTests
{
    private const int UNLIMITED = int.MaxValue;

    // Two spawns on top; the corridors force both down the right, then the left side.
    internal static readonly string[] Level =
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

    internal static GridShape Shape(params (int X, int Y)[] cells) =>
        new([.. cells.Select(c => new GridPosition(c.X, c.Y))], cells.Length);

    private static readonly GridShape Bar = Shape((0, 0), (1, 0));

    /// <summary>Steps until the search leaves Pending; answers the last status and how many calls it took.</summary>
    internal static RoutePreviewBuildStatus Run(LevelPathController path, int nodeBudget, int routeBudget, out int calls)
    {
        calls = 0;
        RoutePreviewBuildStatus status;
        do
        {
            status = path.StepCandidateRoutePreview(nodeBudget, routeBudget);
            Assert.True(++calls < 1_000_000, "the search never finished");
        }
        while (status == RoutePreviewBuildStatus.Pending);
        return status;
    }

    private static ref RoutePreviewState.CandidateCacheEntry Active(LevelPathController path) =>
        ref path.RoutePreview.GetEntry(path.RoutePreview.ActiveCandidateIndex);

    private static void AssertSameField(LevelPathController path, RoutePathfinder expected, RoutePathfinder actual)
    {
        for (int node = 0; node < path.NavCellCount; node++)
        {
            Assert.Equal(expected.GetRouteDistance(node), actual.GetRouteDistance(node));
            if (expected.GetRouteDistance(node) == UNREACHABLE_DISTANCE) continue;
            for (int d = 0; d < DIRECTION_COUNT; d++) Assert.Equal(expected.GetTurnCost(node, d), actual.GetTurnCost(node, d));
        }
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 1)]
    [InlineData(512, 1)]
    [InlineData(UNLIMITED, UNLIMITED)]
    public void AnyBudgetGivesTheFieldOfOneWholeBuild(int nodeBudget, int routeBudget)
    {
        RouteLevel level = RouteLevel.Loaded(Level);
        LevelPathController path = level.Path;
        var origin = new GridPosition(3, 3);
        Assert.Equal(RoutePreviewBuildStatus.Pending, path.BeginCandidateRoutePreview(origin, Bar, 0));
        int stamp = Active(path).CandidateStamp;
        Assert.Equal(RoutePreviewBuildStatus.Complete, Run(path, nodeBudget, routeBudget, out int calls));
        if (nodeBudget == 1) Assert.True(calls > path.NavCellCount / 2);

        RoutePathfinder oneShot = level.NewField();
        Assert.True(oneShot.TryBuildRouteDistances(path, stamp, out int reachable));
        oneShot.BuildTurnCosts(path, reachable);
        ref RoutePreviewState.CandidateCacheEntry entry = ref Active(path);
        AssertSameField(path, oneShot, entry.RouteField);
        Assert.Equal(RoutePreviewBuildPhase.None, entry.BuildPhase);
        Assert.Equal(0, path.CandidateRoutePreviewCount);
        for (int spawn = 0; spawn < path.SpawnPathCount; spawn++)
        {
            Assert.Equal(1, entry.CandidateSpawnRoutes[spawn].CheckpointCount);
            int target = path.GetGridNavIndex(entry.CandidateSpawnRoutes[spawn].Checkpoints[0].Position);
            Assert.True(path.RoutePreviewCheckpoints.TryGet(target, stamp, entry.CandidateStampGeneration, out RoutePathfinder? field));
            RoutePathfinder expected = level.NewField();
            Assert.True(expected.TryBuildRouteDistances(path, target, stamp, out reachable));
            expected.BuildTurnCosts(path, reachable);
            AssertSameField(path, expected, field!);
        }
    }

    [Fact]
    public void RouteBudgetZeroStopsOnceTheFieldIsFinishedAndAFinishedSearchCannotBeStepped()
    {
        LevelPathController path = RouteLevel.Loaded(Level).Path;
        path.BeginCandidateRoutePreview(new GridPosition(3, 3), Bar, 0);
        Assert.Equal(RoutePreviewBuildStatus.Pending, path.StepCandidateRoutePreview(UNLIMITED, 0));
        Assert.Equal(RoutePreviewBuildPhase.SpawnCheckpoints, Active(path).BuildPhase);
        Assert.Equal(RoutePreviewBuildStatus.Pending, path.StepCandidateRoutePreview(UNLIMITED, 0));
        Assert.Equal(RoutePreviewBuildStatus.Complete, path.StepCandidateRoutePreview(UNLIMITED, UNLIMITED));

        int index = path.RoutePreview.ActiveCandidateIndex;
        Assert.Equal(RoutePreviewBuildStatus.Invalid, path.StepCandidateRoutePreview(UNLIMITED, UNLIMITED));
        Assert.NotEqual(0, path.RoutePreview.GetEntry(index).CandidateStamp);
        Assert.Equal(RoutePreviewBuildStatus.Complete, path.BeginCandidateRoutePreview(new GridPosition(3, 3), Bar, 4));
        Assert.Equal(index, path.RoutePreview.ActiveCandidateIndex);
    }

    [Fact]
    public void SameShapeObjectResumesAnEqualShapeInANewArrayStartsAgainAndTheLeastRecentlyUsedGoes()
    {
        LevelPathController path = RouteLevel.Loaded(Level).Path;
        RoutePreviewState state = path.RoutePreview;
        var origin = new GridPosition(3, 3);
        Assert.Equal(RoutePreviewBuildStatus.Pending, path.BeginCandidateRoutePreview(origin, Bar, 0));
        Assert.Equal(RoutePreviewBuildStatus.Pending, path.StepCandidateRoutePreview(10, 1));
        int first = state.ActiveCandidateIndex;
        int settled = state.GetEntry(first).ReachableCount;

        // same object, turns 4 = 0: the search goes on where it stopped
        Assert.Equal(RoutePreviewBuildStatus.Pending, path.BeginCandidateRoutePreview(origin, Bar, 4));
        Assert.Equal(first, state.ActiveCandidateIndex);
        Assert.Equal(settled, state.GetEntry(first).ReachableCount);

        // equal offsets in a new array are another query
        Assert.Equal(RoutePreviewBuildStatus.Pending, path.BeginCandidateRoutePreview(origin, Shape((0, 0), (1, 0)), 0));
        Assert.NotEqual(first, state.ActiveCandidateIndex);

        // fill the other two, touch the first again: the fifth query takes the second entry
        int second = state.ActiveCandidateIndex;
        path.BeginCandidateRoutePreview(new GridPosition(0, 3), Bar, 0);
        path.BeginCandidateRoutePreview(new GridPosition(4, 0), Bar, 0);
        Assert.Equal(RoutePreviewBuildStatus.Pending, path.BeginCandidateRoutePreview(origin, Bar, 0));
        Assert.Equal(first, state.ActiveCandidateIndex);
        path.BeginCandidateRoutePreview(new GridPosition(0, 0), Bar, 0);
        Assert.Equal(second, state.ActiveCandidateIndex);
        Assert.Equal(new GridPosition(0, 0), state.GetEntry(second).Query.Origin);
    }

    [Fact]
    public void DraggingBackToAStillBuildingSearchMarksItsWallAgain()
    {
        RouteLevel level = RouteLevel.Loaded(Level);
        LevelPathController path = level.Path;
        var a = new GridPosition(3, 3);
        GridShape square = Shape((0, 0), (1, 0), (0, 1), (1, 1));
        path.BeginCandidateRoutePreview(a, square, 0);
        path.StepCandidateRoutePreview(5, 1);
        int stampA = Active(path).CandidateStamp;

        // B overlaps A, so its stamp overwrites part of A's nodes
        path.BeginCandidateRoutePreview(new GridPosition(2, 3), square, 0);
        path.StepCandidateRoutePreview(5, 1);

        Assert.Equal(RoutePreviewBuildStatus.Pending, path.BeginCandidateRoutePreview(a, square, 0));
        Assert.Equal(RoutePreviewBuildStatus.Complete, Run(path, 64, 1, out _));
        RoutePathfinder field = Active(path).RouteField;
        for (int i = 0; i < square.Count; i++)
        {
            GridPosition cell = square.GetOffset(i, 0);
            BlockedCellBounds bounds = path.GetBlockedCellBounds(path.GetGridCellIndex(a.X + cell.X, a.Y + cell.Y));
            for (int y = bounds.MinNavY; y <= bounds.MaxNavY; y++)
            {
                for (int x = bounds.MinNavX; x <= bounds.MaxNavX; x++) Assert.False(field.HasFiniteDistance(level.Node(x, y)));
            }
        }
        RoutePathfinder fresh = level.NewField();
        Assert.True(fresh.TryBuildRouteDistances(path, stampA, out int reachable));
        fresh.BuildTurnCosts(path, reachable);
        AssertSameField(path, fresh, field);
    }

    [Fact]
    public void RefusedCellsAndAWallOnASpawnsDescentEndInvalid()
    {
        LevelPathController path = RouteLevel.Loaded(Level).Path;
        // outside the grid: refused before any entry is touched
        Assert.Equal(RoutePreviewBuildStatus.Invalid, path.BeginCandidateRoutePreview(new GridPosition(5, 3), Bar, 0));
        Assert.Equal(-1, path.RoutePreview.ActiveCandidateIndex);
        for (int i = 0; i < ROUTE_PREVIEW_CANDIDATE_CACHE_SIZE; i++) Assert.Equal(0, path.RoutePreview.GetEntry(i).CandidateStamp);

        // the first buildable cell below spawn 0: its field builds, its checkpoint is gone
        Assert.Equal(RoutePreviewBuildStatus.Pending, path.BeginCandidateRoutePreview(new GridPosition(0, 8), Bar, 0));
        Assert.Equal(RoutePreviewBuildStatus.Pending, path.StepCandidateRoutePreview(UNLIMITED, 0));
        int index = path.RoutePreview.ActiveCandidateIndex;
        Assert.Equal(RoutePreviewBuildStatus.Invalid, path.StepCandidateRoutePreview(UNLIMITED, 1));
        Assert.Equal(-1, path.RoutePreview.ActiveCandidateIndex);
        Assert.Equal(0, path.RoutePreview.GetEntry(index).CandidateStamp);
        Assert.Equal(RoutePreviewBuildStatus.Invalid, path.StepCandidateRoutePreview(UNLIMITED, 1));
    }

    [Fact]
    public void AStampWrapBetweenTwoStepsRetiresTheSearch()
    {
        LevelPathController path = RouteLevel.Loaded(Level).Path;
        path.BeginCandidateRoutePreview(new GridPosition(3, 3), Bar, 0);
        Assert.Equal(RoutePreviewBuildStatus.Pending, path.StepCandidateRoutePreview(10, 1));
        path.WallPlacement.SetCandidateStampForTests(int.MaxValue);
        path.WallPlacement.NextCandidateBlockStamp(path);
        Assert.Equal(RoutePreviewBuildStatus.Invalid, path.StepCandidateRoutePreview(UNLIMITED, UNLIMITED));
        Assert.Equal(0, path.CandidateRoutePreviewCount);
    }

    [Fact]
    public void GettersRefuseIndicesOutsideTheRoutesAndEverythingButCountsNeedsALoadedLevel()
    {
        LevelPathController path = RouteLevel.Loaded(Level).Path;
        Assert.True(path.TryPrepareCurrentRoutePreview());
        Assert.Equal(0, path.CurrentRoutePreviewCount);
        var route = Assert.Throws<ArgumentOutOfRangeException>(() => path.GetCurrentRoutePreviewNodeCount(0));
        Assert.Equal("routeIndex", route.ParamName);
        Assert.StartsWith("Route preview route index is out of range.", route.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => path.GetCandidateRoutePreviewNode(-1, 0));

        var unloaded = new LevelPathController(new GridController(), new GridController());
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
}
