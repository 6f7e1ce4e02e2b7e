/*
 * Checks the two questions about a wall: CanPlaceWall, which only answers, and TryPlaceWall, which
 * commits. An accepted wall must leave the same live state as a level built anew with that wall in
 * its rows, and a refused one must leave things as they were. Other tests cover what lies between
 * the calls: the cached last answer, the candidate stamps that mark a wall not yet placed, the
 * swap of live and staged route storages, and the hero who may stand in the way. The last test
 * compares the answers with a walk over the whole grid.
 */
using System.Numerics;
using Bulwark.Game.BattleGrid;

namespace Bulwark.Game.Tests.BattleGrid;

public class WallPlacementTests
{
    // Spawn (3, 8) with its checkpoint right below at (3, 7); base (2..3, 1); a fixed wall at (6, 0).
    internal static readonly string[] Open =
    [
        "...S...",
        ".......",
        ".......",
        ".......",
        ".......",
        ".......",
        ".......",
        "..BB...",
        "......#",
    ];

    private static readonly GridShape Single = Shape((0, 0));
    private static readonly GridShape Bar3 = Shape((0, 0), (1, 0), (2, 0));
    private static readonly GridShape FullRow = Shape((0, 0), (1, 0), (2, 0), (3, 0), (4, 0), (5, 0), (6, 0));
    // Closes cell (6, 5) against the right edge.
    private static readonly GridShape Pocket = Shape((0, 0), (0, 1), (0, 2), (1, 0), (1, 2));
    /// <summary>
    /// From this origin the shape covers (5, 4), (5, 5), (5, 6), (6, 4) and (6, 6), and column 6 is
    /// the last one.
    /// </summary>
    private static readonly GridPosition PocketOrigin = new(5, 4);
    private static readonly GridPosition PocketInside = new(6, 5);

    internal static GridShape Shape(params (int X, int Y)[] cells) =>
        new([.. cells.Select(c => new GridPosition(c.X, c.Y))], cells.Length);

    /// <summary>
    /// Gives the cells of an unturned wall, so it fits only placements made with zero turns.
    /// </summary>
    private static GridPosition[] Cells(GridPosition origin, GridShape shape)
    {
        var cells = new GridPosition[shape.Count];
        for (int i = 0; i < shape.Count; i++)
        {
            GridPosition o = shape.GetOffset(i, 0);
            cells[i] = new GridPosition(origin.X + o.X, origin.Y + o.Y);
        }
        return cells;
    }

    /// <summary>
    /// The yardstick for commits: the walls are part of the rows when the level loads, so no
    /// placement code has touched the result.
    /// </summary>
    private static LevelPathController Fresh(params GridPosition[] walls) => RouteLevel.Loaded(RouteAssert.WithWalls(Open, walls)).Path;

    [Fact]
    public void WallCuttingEverySpawnOffIsRefusedAndTheRepeatIsAnsweredFromTheCache()
    {
        RouteLevel level = RouteLevel.Loaded(Open);
        var origin = new GridPosition(0, 4);
        Assert.False(level.Path.CanPlaceWall(origin, FullRow, 0));
        // The bar is as wide as the grid, so no way around it is left. A new check would take a
        // new stamp, so an unchanged stamp after the repeat proves that the cached answer was
        // used.
        int stamp = level.Path.WallPlacement.LastPlacementCandidateStamp;
        Assert.False(level.Path.CanPlaceWall(origin, FullRow, 0));
        Assert.Equal(stamp, level.Path.WallPlacement.LastPlacementCandidateStamp);

        Assert.False(level.Path.TryPlaceWall(origin, FullRow, 0));
        Assert.False(level.Grid.HasWall(origin));
        // A refusal found during the commit must leave no trace, so the level still equals one
        // that was never asked.
        RouteAssert.SameLiveState(Fresh(), level.Path);
    }

    [Fact]
    public void CacheKeysOnTheShapeObjectAndTheQuarterTurns()
    {
        RouteLevel level = RouteLevel.Loaded(Open);
        var origin = new GridPosition(5, 6);
        Assert.True(level.Path.CanPlaceWall(origin, Single, 1));
        int stamp = level.Path.WallPlacement.LastPlacementCandidateStamp;
        // Five quarter turns are one full turn plus one, so this is the same question as with 1
        // and must hit the cache.
        Assert.True(level.Path.CanPlaceWall(origin, Single, 5));
        Assert.Equal(stamp, level.Path.WallPlacement.LastPlacementCandidateStamp);

        // The cells are equal but the shape is another object, which the cache takes for a new
        // question.
        Assert.True(level.Path.CanPlaceWall(origin, Shape((0, 0)), 1));
        Assert.NotEqual(stamp, level.Path.WallPlacement.LastPlacementCandidateStamp);
    }

    // The spawn keeps its checkpoint unless the wall stands straight below it.
    [Theory]
    [InlineData(3, 7, false)]
    [InlineData(4, 7, true)]
    [InlineData(2, 7, true)]
    public void OnlyAWallStraightBelowTheSpawnTakesItsCheckpoint(int x, int y, bool accepted)
    {
        RouteLevel level = RouteLevel.Loaded(Open);
        var origin = new GridPosition(x, y);
        Assert.Equal(accepted, level.Path.CanPlaceWall(origin, Single, 0));
        Assert.Equal(accepted, level.Path.TryPlaceWall(origin, Single, 0));
        Assert.Equal(accepted, level.Grid.HasWall(origin));
    }

    /// <summary>
    /// The bar is three cells wide, so from x 5 it would need column 7 in a grid whose last column
    /// is 6, and from x -1 it starts outside. Row 9 lies above the top row, 8.
    /// </summary>
    [Theory]
    [InlineData(-1, 3)] // outside the grid
    [InlineData(5, 3)] // the bar runs off the right edge
    [InlineData(0, 9)]
    [InlineData(6, 0)] // fixed wall
    [InlineData(3, 8)] // spawn
    [InlineData(2, 1)] // base
    public void BadPlacementsAnswerFalseAndChangeNothing(int x, int y)
    {
        RouteLevel level = RouteLevel.Loaded(Open);
        int revision = level.Path.RouteRevision;
        var origin = new GridPosition(x, y);
        Assert.False(level.Path.CanPlaceWall(origin, Bar3, 0));
        Assert.False(level.Path.TryPlaceWall(origin, Bar3, 0));
        // A default shape has to be refused like a bad position, and not throw.
        Assert.False(level.Path.TryPlaceWall(origin, default, 0));
        // Neither the block version nor the route revision may move, as a change there would tell
        // readers of new routes.
        Assert.Equal(0, level.Path.WallPlacement.BlockVersion);
        Assert.Equal(revision, level.Path.RouteRevision);
        RouteAssert.SameLiveState(Fresh(), level.Path);
    }

    [Fact]
    public void PlacementOnAnUnloadedLevelIsAnError()
    {
        // The constructor alone does not load the level; RouteLevel.Loaded is what the other tests
        // use. Both calls must throw here, since a false would look like an ordinary refusal.
        var level = new RouteLevel(Open);
        Assert.Equal("Level path controller is not loaded.",
            Assert.Throws<InvalidOperationException>(() => level.Path.CanPlaceWall(new(1, 1), Single, 0)).Message);
        Assert.Equal("Level path controller is not loaded.",
            Assert.Throws<InvalidOperationException>(() => level.Path.TryPlaceWall(new(1, 1), Single, 0)).Message);
    }

    [Fact]
    public void AcceptedWallCommitsTheLayoutOfAFreshBuildAndSwapsRouteStorages()
    {
        RouteLevel level = RouteLevel.Loaded(Open);
        LevelPathFollowerHandle walker = level.Path.RegisterPathFollower(0);
        level.Path.MovePathFollower(walker, level.Path.GetSpawnLocalPosition(0), 2.5f);
        int revision = level.Path.RouteRevision;
        // Holds the array itself, so that the check after the commit can tell by identity where it
        // went.
        Vector3[] liveNodes = level.Path.GetRoute(0).MovementNodes;
        var origin = new GridPosition(2, 4);

        Assert.True(level.Path.CanPlaceWall(origin, Bar3, 0));
        Assert.True(level.Path.TryPlaceWall(origin, Bar3, 0));

        Assert.True(level.Grid.HasWall(origin));
        Assert.Equal(1, level.Path.WallPlacement.BlockVersion);
        Assert.Equal(LevelPathController.NextVersion(revision), level.Path.RouteRevision);
        // The cached answer belongs to the layout before the wall, so the commit has to drop it.
        Assert.False(level.Path.WallPlacement.HasLastPlacementQuery);
        // The commit swaps the storages: the array that was live is now the staged one, ready to
        // be filled by the next build. Code that keeps an array across a commit would therefore
        // read a route that is no longer live.
        Assert.Same(liveNodes, level.Path.GetStagedRoute(0).MovementNodes);
        RouteAssert.SameLiveState(Fresh(Cells(origin, Bar3)), level.Path);

        // The next commit hands the follower's previous storage back to staging.
        Vector3[] followerNodes = level.Path.Followers.GetSlot(walker.Id).Live.Route.MovementNodes;
        Assert.True(level.Path.TryPlaceWall(new GridPosition(0, 6), Single, 0));
        Assert.Same(followerNodes, level.Path.Followers.GetSlot(walker.Id).Staged.Route.MovementNodes);
    }

    [Fact]
    public void SpawnsSharingACheckpointGetTheRoutesOfAFreshBuild()
    {
        // Spawns 0 and 2 descend to the same checkpoint (0, 5); spawn 1 has its own at (6, 7).
        string[] rows = ["S.....S", "n......", "S......", ".......", ".......", ".......", ".......", "..BB...", "......."];
        RouteLevel level = RouteLevel.Loaded(rows);
        // One walker per spawn, so that slots 0 to 2 match the spawn numbers in the checks below.
        for (int spawn = 0; spawn < 3; spawn++) level.Path.RegisterPathFollower(spawn);
        var origin = new GridPosition(2, 4);

        Assert.True(level.Path.TryPlaceWall(origin, Bar3, 0));

        RouteAssert.SameLiveState(RouteLevel.Loaded(RouteAssert.WithWalls(rows, Cells(origin, Bar3))).Path, level.Path);
        Assert.Equal(level.Path.GetRoute(0).Checkpoints[0], level.Path.GetRoute(2).Checkpoints[0]);
        // None of the walkers has moved, so each must still have its one checkpoint ahead after
        // the commit.
        for (int slot = 0; slot < 3; slot++) Assert.Equal(1, level.Path.Followers.GetSlot(slot).Live.Route.CheckpointCount);
    }

    [Fact]
    public void RefusedWallLeavesGridRoutesFollowersAndLiveFieldAsTheyWere()
    {
        RouteLevel level = RouteLevel.Loaded(Open);
        LevelPathFollowerHandle walker = level.Path.RegisterPathFollower(0);
        level.Path.MovePathFollower(walker, level.Path.GetSpawnLocalPosition(0), 1.5f);
        LevelPathFollowerHandle trapped = level.Path.RegisterPathFollower(0);
        // Starts this walker in the cell that the pocket closes, since registration alone would
        // put it at the spawn.
        Assert.True(level.Path.TryRebuildPathFollowerRoute(trapped, level.Path.GetGridLocalPosition(PocketInside), out _));

        int revision = level.Path.RouteRevision;
        // This is a copy of the struct, without ref, so it keeps the array reference and the count
        // of this moment. The slice on the next line copies the points, so that a write into the
        // live array would show as well.
        var route = level.Path.GetRoute(0);
        Vector3[] nodes = route.MovementNodes[..route.MovementCount];
        var followers = new[] { FollowerState(level, walker), FollowerState(level, trapped) };

        // The spawns keep their way, so only the confirm sees the mob shut in.
        Assert.True(level.Path.CanPlaceWall(PocketOrigin, Pocket, 0));
        // The second attempt asks for the same wall again and may reuse work from the first. It
        // has to be refused in the same way and leave as little behind.
        for (int attempt = 0; attempt < 2; attempt++)
        {
            Assert.False(level.Path.TryPlaceWall(PocketOrigin, Pocket, 0));
            foreach (GridPosition cell in Cells(PocketOrigin, Pocket)) Assert.False(level.Grid.HasWall(cell));
            Assert.Equal(0, level.Path.WallPlacement.BlockVersion);
            Assert.Equal(revision, level.Path.RouteRevision);
            Assert.Same(route.MovementNodes, level.Path.GetRoute(0).MovementNodes);
            Assert.Equal(nodes, level.Path.GetRoute(0).MovementNodes[..route.MovementCount]);
            Assert.Equal(followers, new[] { FollowerState(level, walker), FollowerState(level, trapped) });
            RouteAssert.SameLiveState(Fresh(), level.Path);
        }

        // Once the mob is gone the same wall goes in, from the field the refused attempt built.
        level.Path.ReleasePathFollower(trapped);
        Assert.True(level.Path.TryPlaceWall(PocketOrigin, Pocket, 0));
        RouteAssert.SameLiveState(Fresh(Cells(PocketOrigin, Pocket)), level.Path);
    }

    /// <summary>
    /// Bundles a follower's state into a boxed tuple, which compares by value. The node array
    /// inside it compares by reference, so a swap to the staged storage shows up as a difference.
    /// </summary>
    private static object FollowerState(RouteLevel level, LevelPathFollowerHandle handle)
    {
        LevelPathController.FollowerSlot s = level.Path.Followers.GetSlot(handle.Id);
        return (s.Live.Route.MovementNodes, s.Live.Route.MovementCount, s.Live.Route.CheckpointCount, s.Live.RuntimePosition,
            s.Live.TeleportPosition, s.Live.TargetIndex, s.Live.NextCheckpointIndex, s.TargetAnchorIndex, s.Live.ReachedBase, s.Live.TeleportPending,
            s.Live.RuntimePositionKnown, s.Version, s.SpawnIndex);
    }

    [Fact]
    public void HeroOnTheWallIsMovedOnceToAReachableNode()
    {
        RouteLevel level = RouteLevel.Loaded(Open);
        var origin = new GridPosition(5, 6);
        Vector3 centre = level.Path.GetGridLocalPosition(origin);
        var hero = new FakeHero { LocalPosition = centre + new Vector3(0.1f, 0.25f, 0f) };
        // The hero is a little off the cell's centre and 0.25 up, so the check on the height below
        // can tell a kept height from a reset one.
        level.Path.SetPlayerCharacter(hero, hero);

        Assert.True(level.Path.CanPlaceWall(origin, Single, 0));
        Assert.True(level.Path.TryPlaceWall(origin, Single, 0));

        // A single move after both calls means that the question did not move the hero as well.
        // The height stays, and the new place must be clear and have a route start in the live
        // field.
        Vector3 target = Assert.Single(hero.Moves);
        Assert.Equal(0.25f, target.Y);
        Assert.True(level.Path.IsLocalPositionClear(target, 0));
        Assert.True(level.Path.TryFindRouteStart(target, 0, level.Path.RouteField, out _));
    }

    [Fact]
    public void HeroWhoCannotBeMovedOffTheWallRefusesIt()
    {
        RouteLevel level = RouteLevel.Loaded(Open);
        var origin = new GridPosition(0, 6);
        // Beyond the left edge, but its body reaches into the edge cell.
        var hero = new FakeHero { LocalPosition = level.Path.GetGridLocalPosition(origin) - new Vector3(0.7f, 0f, 0f) };
        level.Path.SetPlayerCharacter(hero, hero);

        // The hero stands at x -0.7 and the cell begins at -0.5, so only its body touches the
        // wall. Here the question already refuses, unlike the shut-in walker, which only the
        // commit notices.
        Assert.False(level.Path.CanPlaceWall(origin, Single, 0));
        Assert.False(level.Path.TryPlaceWall(origin, Single, 0));
        Assert.False(level.Grid.HasWall(origin));
        Assert.Empty(hero.Moves);

        // The same wall now passes, so a hero who is not loaded does not count, and the earlier
        // refusal was not kept as a fixed answer.
        hero.IsLoaded = false;
        Assert.True(level.Path.TryPlaceWall(origin, Single, 0));
        Assert.Empty(hero.Moves);
    }

    [Fact]
    public void ReusedCandidateStampMarksItsWallAgainFirst()
    {
        RouteLevel level = RouteLevel.Loaded(Open);
        var origin = new GridPosition(0, 6);
        var hero = new FakeHero { LocalPosition = level.Path.GetGridLocalPosition(origin) - new Vector3(0.7f, 0f, 0f) };
        level.Path.SetPlayerCharacter(hero, hero);
        LevelPathController.WallPlacementState state = level.Path.WallPlacement;
        int node = level.CellNode(0, 6);

        Assert.False(level.Path.TryPlaceWall(origin, Single, 0));
        int stamp = state.LastPlacementCandidateStamp;
        // A newer candidate, as the route preview takes them, re-stamps the same cell.
        state.MarkCandidateShapeBlocked(level.Path, origin, Single, 0, state.NextCandidateBlockStamp(level.Path));
        // A cell holds one stamp, so the newer mark has overwritten the older one and the first
        // candidate no longer sees its own wall.
        Assert.False(state.IsCandidateNavBlocked(node, stamp));

        // The repeat reuses the old stamp, so it must mark the cell again. Without that the search
        // would go through the wall as if it were free.
        Assert.False(level.Path.TryPlaceWall(origin, Single, 0));
        Assert.Equal(stamp, state.LastPlacementCandidateStamp);
        Assert.True(state.IsCandidateNavBlocked(node, stamp));

        // With the hero out of the way the wall is committed, and the result has to match a fresh
        // build, which it could not if the cell had stayed unmarked.
        hero.LocalPosition = level.Path.GetGridLocalPosition(new GridPosition(4, 4));
        Assert.True(level.Path.TryPlaceWall(origin, Single, 0));
        RouteAssert.SameLiveState(Fresh(origin), level.Path);
    }

    [Fact]
    public void CandidateStampsWrapToANewGeneration()
    {
        RouteLevel level = RouteLevel.Loaded(Open);
        LevelPathController.WallPlacementState state = level.Path.WallPlacement;
        // The next stamp would overflow, so it starts again at 1 and the generation goes up by
        // one.
        state.SetCandidateStampForTests(int.MaxValue);
        Assert.False(level.Path.CanPlaceWall(new GridPosition(0, 4), FullRow, 0));
        Assert.Equal(1, state.LastPlacementCandidateStamp);
        Assert.Equal(1, state.CandidateStampGeneration);

        // A second wrap brings stamp 1 round again. The refused row marked cells (0..6, 4) with it
        // before, and if those marks still counted, this bar in the same row would be refused too.
        state.SetCandidateStampForTests(int.MaxValue);
        var origin = new GridPosition(2, 4);
        Assert.True(level.Path.TryPlaceWall(origin, Bar3, 0));
        Assert.Equal(2, state.CandidateStampGeneration);
        RouteAssert.SameLiveState(Fresh(Cells(origin, Bar3)), level.Path);
    }

    [Fact]
    public void TheDragCheckAgreesWithAWalkOverTheWholeGridForEveryCell()
    {
        int levels = 0;
        // Tries seeds until six levels have loaded. The check after the loop fails if fewer did,
        // so the test cannot pass by skipping too many.
        for (int seed = 1; seed < 200 && levels < 6; seed++)
        {
            RouteLevel level;
            try
            {
                level = RouteLevel.Loaded(RouteLevel.Random(seed, 12, 16));
            }
            catch (InvalidOperationException)
            {
                continue; // this seed's walls cut the spawn off already
            }
            levels++;
            AgreesWithWholeGridWalk(level, seed);
        }
        Assert.Equal(6, levels);
    }

    private static void AgreesWithWholeGridWalk(RouteLevel level, int seed)
    {
        LevelPathController path = level.Path;
        GridShape[] shapes = [Single, Bar3, Shape((0, 0), (0, 1), (1, 1))];
        int refused = 0;
        for (int y = 0; y < level.Grid.Height; y++)
        {
            for (int x = 0; x < level.Grid.Width; x++)
            {
                foreach (GridShape shape in shapes)
                {
                    // The turns follow the column, x & 3, so x 5 uses one turn and the four
                    // rotations alternate along each row.
                    var origin = new GridPosition(x, y);
                    bool answer = path.CanPlaceWall(origin, shape, x & 3);
                    // The grid's own check comes first and cuts the walk short for taken cells or
                    // cells outside. CanPlaceWall commits nothing, so every question is asked of
                    // the same layout.
                    bool expected = level.Grid.CanPlaceWall(origin, shape, x & 3) && WalkWholeGrid(path, origin, shape, x & 3);
                    Assert.True(expected == answer, $"seed {seed}: {origin} x{shape.Count} answered {answer}");
                    // Counts the walls that the grid would take but the routes forbid, the only
                    // case in which the search decides the answer.
                    if (level.Grid.CanPlaceWall(origin, shape, x & 3) && !answer) refused++;
                }
            }
        }
        Assert.True(refused > 0, "no wall on free cells was refused, so the cut case went untested");
    }

    /// <summary>
    /// The slow but simple answer: mark the wall under a new stamp, spread over the grid from
    /// there, and ask whether the spawns' checkpoints are reached. The marks must be set before the
    /// field is built, and the same stamp must go to all three calls, or the walk would not see
    /// this wall.
    /// </summary>
    private static bool WalkWholeGrid(LevelPathController path, GridPosition origin, GridShape shape, int turns)
    {
        int stamp = path.WallPlacement.NextCandidateBlockStamp(path);
        path.WallPlacement.MarkCandidateShapeBlocked(path, origin, shape, turns, stamp);
        return path.TryBuildReachabilityField(stamp) && path.HasReachablePreviewSpawnRouteCheckpoints(stamp);
    }
}
