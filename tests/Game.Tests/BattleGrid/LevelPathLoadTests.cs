/*
 * Checks what loading a level into the path controller builds and which levels it refuses. A grid
 * is loaded first, then LoadCurrentLocation reads it, finds the checkpoint below each spawn and
 * builds the routes to the base. The tests cover the failure messages and the state left behind,
 * the checkpoint search with and without a candidate wall, and the size and blocking of the finer
 * navigation grid. Small text maps describe the levels.
 */
using System.Numerics;
using Bulwark.Game.BattleGrid;

namespace Bulwark.Game.Tests.BattleGrid;

public class LevelPathLoadTests
{
    /// <summary>
    /// Maps are written top row first, so the last string is row 0. S is a spawn, B the base, # a
    /// wall and n a cell where building is not allowed.
    /// </summary>
    public static TheoryData<string, string[]> FailingLevels() => new()
    {
        { "Battle grid does not contain spawn points.", [".....", "..B.."] },
        { "Battle grid does not contain base cells.", ["..S..", "....."] },
        // the spawn's own column has a wall right below it
        { "Battle grid does not contain a valid route from all spawn points to the base.", ["..S..", "..#..", ".....", "..B.."] },
        // no-build all the way down to row 0
        { "Battle grid does not contain a valid route from all spawn points to the base.", ["S....", "n....", "n....", "n.B.."] },
        // the checkpoint lies in a sealed pocket
        { "Battle grid does not contain a valid route from all spawn points to the base.", ["#S#..", "#.#..", "###..", ".....", "..B.."] },
    };

    [Theory]
    [MemberData(nameof(FailingLevels))]
    public void BadLevelsFailTheirLoadAndLeaveTheControllerNotLoaded(string message, string[] rows)
    {
        // A good level is loaded first, so the failing load has to take away a loaded state and
        // cannot pass just because nothing was loaded before.
        RouteLevel level = RouteLevel.Loaded(RoutePathfinderTests.Corridors);
        int version = level.Path.PathVersion;
        // Only the grid changes here; the path controller keeps the earlier level until
        // LoadCurrentLocation is called.
        level.Grid.Load(new RouteLevel(rows).Grid.ToLocation(), 1f);

        var error = Assert.Throws<InvalidOperationException>(() => level.Path.LoadCurrentLocation(level.Root));
        Assert.Equal(message, error.Message);
        // The version moves even though the load fails, so a route remembered under the old
        // version no longer matches.
        Assert.NotEqual(version, level.Path.PathVersion);
        Assert.Equal("Level path controller is not loaded.", Assert.Throws<InvalidOperationException>(level.Path.EnsureLoaded).Message);

        // A failed load must not be final: the same controller takes a good level afterwards.
        level.Grid.Load(new RouteLevel(RoutePathfinderTests.Corridors).Grid.ToLocation(), 1f);
        level.Path.LoadCurrentLocation(level.Root);
        level.Path.EnsureLoaded();
    }

    [Fact]
    public void MissingRootUnloadedGridAndNoFreeRouteTargetAreRefused()
    {
        var level = new RouteLevel(RoutePathfinderTests.Corridors);
        Assert.Equal("Level path runtime root is not assigned.",
            Assert.Throws<InvalidOperationException>(() => level.Path.LoadCurrentLocation(null!)).Message);

        // One grid controller fills both constructor parameters, and it has no location loaded
        // yet.
        var empty = new GridController();
        var path = new LevelPathController(empty, empty);
        Assert.Equal("Battle grid is not loaded.", Assert.Throws<InvalidOperationException>(() => path.LoadCurrentLocation(level.Root)).Message);
        // This refusal comes before the version is touched, unlike a load that fails on the
        // contents of a level.
        Assert.Equal(0, path.PathVersion);

        // every cell outside the base is a wall (the spawn stands on one)
        empty.Load(new TestLocation(3, 1, new GridRect(0, 0, 1, 1), walls: [new(1, 0), new(2, 0)], spawns: [new(2, 0)]), 1f);
        // In this 3 by 1 grid the base takes cell 0 and walls take cells 1 and 2. A spawn is still
        // given, so the load gets past the check for missing spawns and fails on the route
        // targets.
        Assert.Equal("Battle grid does not contain valid route target cells around the base.",
            Assert.Throws<InvalidOperationException>(() => path.LoadCurrentLocation(level.Root)).Message);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void SpawnIndexOutsideTheSpawnsIsAnArgumentError(int spawnIndex)
    {
        // This map has two spawns, so 2 is the first index past the end.
        RouteLevel level = RouteLevel.Loaded(RoutePathfinderTests.Corridors);
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => level.Path.ValidateSpawnIndex(spawnIndex));
        Assert.Equal("spawnIndex", error.ParamName);
        Assert.Equal(spawnIndex, error.ActualValue);
        Assert.StartsWith("Spawn path index is out of range.", error.Message);
    }

    /// <summary>
    /// Each entry holds a map, a spawn index and the row of the expected checkpoint, or -1 for
    /// none. In the second map the spawn is in row 5, rows 4 and 3 are no-build and row 2 is a
    /// wall, so the descent ends in row 3.
    /// </summary>
    public static TheoryData<string[], int, int> Descents() => new()
    {
        { ["..S..", ".....", "..B.."], 0, 1 },
        // no-build cells are crossed, the last one above a wall is the checkpoint
        { ["..S..", "..n..", "..n..", "..#..", ".....", "..B.."], 0, 3 },
        // a wall right below: no checkpoint
        { ["..S..", "..#..", ".....", "..B.."], 0, -1 },
        // no-build down to row 0: no checkpoint
        { ["S....", "n....", "n....", "n.B.."], 0, -1 },
        // two spawns in one column share the descent
        { ["..S..", "..S..", ".....", "..B.."], 0, 1 },
        { ["..S..", "..S..", ".....", "..B.."], 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Descents))]
    public void ForcedDescentStopsAtTheFirstBuildableCellBelowTheSpawn(string[] rows, int spawn, int expectedY)
    {
        RouteLevel level = RouteLevel.Navigation(rows);
        // Stamp 0 asks about the grid as it stands, without a candidate wall.
        bool found = level.Path.TryGetSpawnRouteCheckpoint(spawn, 0, out var checkpoint);
        Assert.Equal(expectedY >= 0, found);
        // The descent never leaves the spawn's column, which is why the test data gives a row
        // alone.
        if (found) Assert.Equal(new GridPosition(level.Grid.GetSpawn(spawn).X, expectedY), checkpoint.Position);
    }

    [Fact]
    public void CandidateWallBelowASpawnTakesItsCheckpointAway()
    {
        RouteLevel level = RouteLevel.Navigation(["..S..", ".....", ".....", "..B.."]);
        LevelPathController path = level.Path;
        // A candidate wall is tried out by writing a stamp on its cells rather than changing the
        // grid. A cell counts as blocked for a query that passes the same stamp, so a new stamp
        // drops the earlier candidate without clearing anything.
        int stamp = path.WallPlacement.NextCandidateBlockStamp(path);
        path.WallPlacement.MarkCandidateCellBlocked(path, 2, 2, stamp);
        // The spawn is at (2, 3) and the stamped cell (2, 2) lies right below it, so the descent
        // has nowhere to go.
        Assert.False(path.TryGetSpawnRouteCheckpoint(0, stamp, out _));
        Assert.True(path.TryGetSpawnRouteCheckpoint(0, 0, out _));
        // The mark is still stored, but it does not match the next stamp.
        Assert.True(path.TryGetSpawnRouteCheckpoint(0, stamp + 1, out _));

        // wrapping clears every stamp and moves the generation on
        path.WallPlacement.SetCandidateStampForTests(int.MaxValue);
        path.WallPlacement.MarkCandidateCellBlocked(path, 2, 2, int.MaxValue);
        // The stamp after int.MaxValue is 1, because 0 already means that there is no candidate.
        Assert.Equal(1, path.WallPlacement.NextCandidateBlockStamp(path));
        Assert.Equal(1, path.WallPlacement.CandidateStampGeneration);
        // Without the clearing, marks from before the wrap would match again once the counter came
        // back to their number.
        Assert.True(path.TryGetSpawnRouteCheckpoint(0, int.MaxValue, out _));
        Assert.True(path.TryGetSpawnRouteCheckpoint(0, 1, out _));
    }

    [Fact]
    public void LoadBuildsEverySpawnRouteThroughItsCheckpointAndAdvancesThePathVersion()
    {
        RouteLevel level = RouteLevel.Loaded(RoutePathfinderTests.Corridors, 1f, new Vector3(-2.5f, 0.5f, -4.5f));
        LevelPathController path = level.Path;
        int version = path.PathVersion;
        for (int spawn = 0; spawn < 2; spawn++)
        {
            ref var route = ref path.GetRoute(spawn);
            Assert.Equal(1, route.CheckpointCount);
            // The route starts exactly at the spawn, not at the nearest navigation node.
            Vector3 spawnPosition = path.GetSpawnLocalPosition(spawn);
            Assert.Equal(spawnPosition, route.MovementNodes[0]);
            Vector3 checkpoint = path.GetGridLocalPosition(route.Checkpoints[0].Position);
            // passed at the checkpoint, or at the end of the curve that cuts the corner there
            float reach = LevelPathController.CORNER_MAX_TANGENT_TILE_FRACTION;
            // The tile size is 1, so the tile fraction is a length as it stands; it is squared to
            // match the squared distance.
            Assert.InRange(LevelPathController.GetSqrDistanceXZ(checkpoint, route.MovementNodes[route.CheckpointMovementIndices[0]]), 0f, reach * reach);
            Vector3 end = route.MovementNodes[route.MovementCount - 1];
            path.GetClampedNavCoords(end, out int x, out int y);
            // Distance 0 in the route field marks a target node beside the base, so this proves
            // that the route runs to its end.
            Assert.Equal(0, path.RouteField.GetRouteDistance(path.GetNavIndex(x, y)));
        }
        path.LoadCurrentLocation(level.Root);
        // A reload of the same level counts as a change and moves the version by one step.
        Assert.Equal(LevelPathController.NextVersion(version), path.PathVersion);
        // Versions wrap to 1 and skip 0, the value of a controller that has not loaded a level.
        Assert.Equal(1, LevelPathController.NextVersion(int.MaxValue));
    }

    /// <summary>
    /// Neighbouring cell centres are four steps apart and nothing lies beyond the outer centres: 6
    /// cells give 5 * 4 + 1 = 21 nodes and 10 cells give 9 * 4 + 1 = 37.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(6, 10, 21 * 37)]
    public void NavGridHasFourNodesPerTileEdge(int width, int height, int nodes)
    {
        var rows = Enumerable.Repeat(new string('.', width), height).ToArray();
        // Puts the base at cell (0, 0); in the 1 by 1 case it is the whole map.
        rows[^1] = "B" + rows[^1][1..];
        RouteLevel level = RouteLevel.Navigation(rows);
        Assert.Equal(nodes, level.Path.NavCellCount);
    }

    [Fact]
    public void BlockedCellBlocksSevenBySevenNodesAndLeavesOneColumnBetweenWallsOneCellApart()
    {
        // Cells 0 and 2 of the top row are walls, with centres at nodes 0 and 8. Each blocks its
        // centre and three nodes to either side, so 0 to 3 and 5 to 8 are taken and only node 4
        // stays free.
        RouteLevel level = RouteLevel.Navigation(["#.#", "...", "B.."]);
        LevelPathController path = level.Path;
        var blocked = new List<int>();
        for (int x = 0; x < path.NavWidth; x++)
            if (!path.IsNavBlocked(path.GetNavIndex(x, 8), 0)) blocked.Add(x);
        Assert.Equal([4], blocked);
        // Around centre (8, 8) the block would span 5 to 11, and it is cut off at the last node,
        // 8.
        var bounds = path.GetBlockedCellBounds(path.GetGridCellIndex(2, 2));
        Assert.Equal((5, 5, 8, 8), (bounds.MinNavX, bounds.MinNavY, bounds.MaxNavX, bounds.MaxNavY));
    }
}
