/*
 * Checks the walkers that follow routes through a level. A walker is registered on a spawn and
 * known by a handle of slot id and version; the caller keeps its position, passes it in with a
 * distance and gets the new position back. A slot has a live route and a staged one, which is
 * prepared while a wall is being placed. Besides plain walking, the tests cover rebuilding a
 * route, chasing a target under a limit per frame, jumping out of walls and the route preview.
 * Many of them look into the slots to see the state behind a result.
 */
using System.Numerics;
using Bulwark.Engine.Core;
using Bulwark.Game.BattleGrid;

namespace Bulwark.Game.Tests.BattleGrid;

public class PathFollowerTests
{
    private const string INVALID_HANDLE = "Path follower handle is not valid.";

    private static RouteLevel Open() => RouteLevel.Loaded(WallPlacementTests.Open);

    /// <summary>The spawn's route replaced by hand-made points, and one follower on it.</summary>
    private static (RouteLevel Level, LevelPathFollowerHandle Handle) OnHandRoute(params Vector3[] points)
    {
        RouteLevel level = Open();
        // Taken by reference, so the writes below reach the controller's own route.
        ref LevelPathController.RouteStorage route = ref level.Path.GetRoute(0);
        route.MovementNodes = points;
        route.MovementCount = points.Length;
        route.CheckpointCount = 0;
        // Registered only after the route is replaced, because registration already looks at the
        // route: with a single point the walker counts as arrived.
        return (level, level.Path.RegisterPathFollower(0));
    }

    [Fact]
    public void HandlesReuseTheLowestFreeSlotWithTheNextVersion()
    {
        RouteLevel level = Open();
        LevelPathController path = level.Path;
        LevelPathFollowerHandle a = path.RegisterPathFollower(0), b = path.RegisterPathFollower(0), c = path.RegisterPathFollower(0);
        Assert.Equal([new(0, 1), new(1, 1), new(2, 1)], new[] { a, b, c });

        // The later slot is released first, yet slot 0 is handed out first below, so the order of
        // release does not matter.
        path.ReleasePathFollower(b);
        path.ReleasePathFollower(a);
        Assert.Equal(new LevelPathFollowerHandle(0, 2), path.RegisterPathFollower(0));
        Assert.Equal(new LevelPathFollowerHandle(1, 2), path.RegisterPathFollower(0));
        Assert.Equal(new LevelPathFollowerHandle(3, 1), path.RegisterPathFollower(0));
        // The slot is in use again, but under version 2, so the old handle with version 1 must not
        // move the new walker.
        Assert.Throws<ArgumentException>(() => path.MovePathFollower(a, Vector3.Zero, 1f));

        path.ReleasePathFollower(new LevelPathFollowerHandle(0, 2));
        path.Followers.SetFollowerVersionForTests(0, int.MaxValue);
        // After int.MaxValue the version wraps to 1 and not to 0, so a default handle can never
        // match a slot.
        Assert.Equal(new LevelPathFollowerHandle(0, 1), path.RegisterPathFollower(0));

        // A new level frees every slot; versions move on from where they were.
        path.LoadCurrentLocation(level.Root);
        Assert.Throws<ArgumentException>(() => path.ReleasePathFollower(c));
        // Slot 0 was at version 1 before the load and continues with 2, which keeps handles from
        // the earlier level invalid.
        Assert.Equal(new LevelPathFollowerHandle(0, 2), path.RegisterPathFollower(0));
    }

    [Theory]
    [InlineData(0, 0)] // the default handle
    [InlineData(0, 2)] // a version the slot never had
    [InlineData(1, 1)] // released
    [InlineData(2, 1)] // beyond the slots in use
    [InlineData(-1, 1)]
    public void InvalidHandlesAreRefusedByEveryOperation(int id, int version)
    {
        RouteLevel level = Open();
        LevelPathController path = level.Path;
        // Prepares the slots for the cases above: slot 0 is in use with version 1, slot 1 has been
        // used and released, and slot 2 has never been used.
        path.RegisterPathFollower(0);
        path.ReleasePathFollower(path.RegisterPathFollower(0));
        var handle = new LevelPathFollowerHandle(id, version);
        Vector3 p = path.GetSpawnLocalPosition(0);

        Action[] operations =
        [
            () => path.ReleasePathFollower(handle),
            () => path.MovePathFollower(handle, p, 1f),
            () => path.TryRebuildPathFollowerRoute(handle, p, out _),
            () => path.TryMovePathFollowerToTarget(handle, p, p, 1f, out _),
            () => path.TryMovePathFollowerToTarget(handle, p, p, 1f, out _, out _),
        ];
        foreach (Action operation in operations)
        {
            var error = Assert.Throws<ArgumentException>(operation);
            Assert.Equal("handle", error.ParamName);
            Assert.StartsWith(INVALID_HANDLE, error.Message);
        }
    }

    [Fact]
    public void UnloadedLevelAndBadSpawnIndexAreRefused()
    {
        var level = new RouteLevel(WallPlacementTests.Open);
        Assert.Equal("Level path controller is not loaded.",
            Assert.Throws<InvalidOperationException>(() => level.Path.RegisterPathFollower(0)).Message);
        // The same controller now accepts spawn 0, so the next refusal is about the index; this
        // map has a single spawn.
        level.Path.LoadCurrentLocation(level.Root);
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => level.Path.RegisterPathFollower(1));
        Assert.Equal("spawnIndex", error.ParamName);
    }

    // Route (0, 0) -> (0, 2) -> (0, 2) again -> (3, 2), with point heights that must never reach the walker.
    [Theory]
    [InlineData(0f, 0f, 0f, false, 1)]
    [InlineData(-1f, 0f, 0f, false, 1)]
    [InlineData(float.NaN, 0f, 0f, false, 1)]
    [InlineData(1f, 0f, 1f, false, 1)]
    [InlineData(2f, 0f, 2f, false, 2)] // lands on a point: already aiming at the next one
    [InlineData(3f, 1f, 2f, false, 3)] // the zero-length segment costs nothing
    [InlineData(5f, 3f, 2f, true, 3)] // exactly to the end
    [InlineData(100f, 3f, 2f, true, 3)] // overshoot stops at the end
    public void MoveWalksTheRouteInTheGroundPlane(float distance, float x, float z, bool reached, int targetIndex)
    {
        // The route is 2 + 0 + 3 = 5 units long in the ground plane. Distance 3 uses 2 units to
        // reach (0, 2), nothing on the repeated point and 1 unit towards (3, 2), so it ends at (1,
        // 2) aiming at point 3.
        var (level, handle) = OnHandRoute(new(0f, 1f, 0f), new(0f, 2f, 2f), new(0f, 3f, 2f), new(3f, 4f, 2f));
        LevelPathFollowerMoveResult result = level.Path.MovePathFollower(handle, new Vector3(0f, 7f, 0f), distance);

        // Height 7 comes from the position passed in. Zero, negative and NaN distances leave that
        // position as it is.
        Assert.Equal(new LevelPathFollowerMoveResult(new Vector3(x, 7f, z), reached, false), result);
        LevelPathController.FollowerSlot slot = level.Path.Followers.GetSlot(handle.Id);
        Assert.Equal(targetIndex, slot.Live.TargetIndex);
        Assert.Equal(result.Position, slot.Live.RuntimePosition);

        // At the end nothing moves any more.
        if (reached) Assert.Equal(new LevelPathFollowerMoveResult(new(1f, 5f, 1f), true, false), level.Path.MovePathFollower(handle, new(1f, 5f, 1f), 1f));
    }

    [Fact]
    public void PendingTeleportIsReturnedOnceAndWalkingResumesAfterIt()
    {
        var (level, handle) = OnHandRoute(new(0f, 0f, 0f), new(0f, 0f, 4f));
        ref LevelPathController.FollowerSlot slot = ref level.Path.Followers.GetSlot(handle.Id);
        // Set by hand here; in play the flag is raised when a new wall covers a walker.
        slot.Live.TeleportPending = true;
        slot.Live.TeleportPosition = new Vector3(0f, 9f, 1f);

        var (position, reached, teleported) = level.Path.MovePathFollower(handle, new Vector3(0f, 2f, 0f), 0f);
        // The jump happens even with distance 0. It takes x and z from the teleport position but
        // keeps the walker's own height, 2 instead of 9.
        Assert.Equal((new Vector3(0f, 2f, 1f), false, true), (position, reached, teleported));
        // The flag was used up by the first call, so this one walks 1 unit on from the landing
        // point.
        Assert.Equal(new LevelPathFollowerMoveResult(new(0f, 2f, 2f), false, false), level.Path.MovePathFollower(handle, position, 1f));
    }

    [Fact]
    public void OnePointSpawnRouteHasReachedTheBaseAtOnce()
    {
        var (level, handle) = OnHandRoute(new Vector3(1f, 0f, 1f));
        // There is no second point to aim at, so the walker is at the base from registration on.
        Assert.True(level.Path.Followers.GetSlot(handle.Id).Live.ReachedBase);
        Assert.Equal(new LevelPathFollowerMoveResult(new(2f, 0f, 2f), true, false), level.Path.MovePathFollower(handle, new(2f, 0f, 2f), 3f));
    }

    [Fact]
    public void RebuildStartsWhereTheWalkerStandsOrJumpsOutOfAWall()
    {
        RouteLevel level = Open();
        LevelPathController path = level.Path;
        LevelPathFollowerHandle handle = path.RegisterPathFollower(0);
        Vector3 free = path.GetGridLocalPosition(new GridPosition(5, 5));
        Assert.True(path.TryRebuildPathFollowerRoute(handle, free, out LevelPathFollowerMoveResult result));
        Assert.Equal(new LevelPathFollowerMoveResult(free, false, false), result);
        // The new route begins at the walker's own position, so a rebuild causes no visible jump.
        Assert.Equal(free, path.Followers.GetFollowerMovementNode(path, handle.Id, 0));

        // This cell is a wall in the map, so no route can start here and the walker has to be
        // moved to a clear place.
        Vector3 inWall = path.GetGridLocalPosition(new GridPosition(6, 0));
        Assert.True(path.TryRebuildPathFollowerRoute(handle, inWall, out result));
        Assert.True(result.Teleported);
        Assert.True(path.IsLocalPositionClear(result.Position, 0));

        // Shut in: the rebuild fails and the slot keeps its route.
        RouteLevel sealedLevel = RouteLevel.Loaded(RouteAssert.WithWalls(WallPlacementTests.Open, new(5, 4), new(5, 5), new(5, 6), new(6, 4), new(6, 6)));
        LevelPathFollowerHandle trapped = sealedLevel.Path.RegisterPathFollower(0);
        Assert.False(sealedLevel.Path.TryRebuildPathFollowerRoute(trapped, sealedLevel.Path.GetGridLocalPosition(new(6, 5)), out result));
        Assert.Equal(default, result);
        // The slot's own route is still empty because the walker follows the route of its spawn; a
        // failed rebuild must not leave a partial route here.
        Assert.Equal(0, sealedLevel.Path.Followers.GetSlot(trapped.Id).Live.Route.MovementCount);
    }

    [Fact]
    public void ChaseBuildsAtMostFourNewFieldsAFrameAndSharesThem()
    {
        // No world here: the injected clock alone must refill the budget, stepped by hand.
        var clock = new Clock();
        RouteLevel level = RouteLevel.Loaded(WallPlacementTests.Open, frameClock: clock);
        LevelPathController path = level.Path;
        var handles = new LevelPathFollowerHandle[6];
        for (int i = 0; i < handles.Length; i++) handles[i] = path.RegisterPathFollower(0);
        Vector3 start = path.GetSpawnLocalPosition(0);
        // Five targets with an anchor of their own, one more than the limit for new fields in a
        // frame.
        Vector3[] targets = [.. new GridPosition[] { new(0, 4), new(6, 4), new(0, 6), new(6, 6), new(1, 3) }.Select(path.GetGridLocalPosition)];

        for (int i = 0; i < 4; i++)
        {
            Assert.True(path.TryMovePathFollowerToTarget(handles[i], start, targets[i], 0.5f, out _, out bool deferred));
            Assert.False(deferred);
        }
        Assert.Equal(4, path.TargetRoutes.BuildCount);

        // The fifth field is over the limit. The call returns false, but the deferred flag and the
        // unchanged position tell the caller to try again later, which differs from a target that
        // cannot be reached.
        Assert.False(path.TryMovePathFollowerToTarget(handles[4], start, targets[4], 0.5f, out LevelPathFollowerMoveResult result, out bool fifthDeferred));
        Assert.True(fifthDeferred);
        Assert.Equal(new LevelPathFollowerMoveResult(start, false, false), result);

        // The same anchor shares the field already built, even with the budget spent.
        Assert.True(path.TryMovePathFollowerToTarget(handles[5], start, targets[0], 0.5f, out _, out bool sharedDeferred));
        Assert.False(sharedDeferred);
        Assert.Equal(4, path.TargetRoutes.BuildCount);

        // Moves the clock to another frame, which resets both the limit and BuildCount.
        clock.Advance(1.0 / 30.0);
        Assert.True(path.TryMovePathFollowerToTarget(handles[4], start, targets[4], 0.5f, out _, out fifthDeferred));
        Assert.False(fifthDeferred);
        // One and not five, since the count covers the current frame alone.
        Assert.Equal(1, path.TargetRoutes.BuildCount);

        // A chase keeps its route while the anchor stays; a committed wall retires it.
        Vector3[] chaseNodes = path.Followers.GetSlot(handles[0].Id).Live.Route.MovementNodes;
        Assert.True(path.TryMovePathFollowerToTarget(handles[0], start, targets[0], 0.5f, out _));
        // The same array instance shows that the route was kept and not built again with equal
        // points.
        Assert.Same(chaseNodes, path.Followers.GetSlot(handles[0].Id).Live.Route.MovementNodes);
        Assert.Equal(1, path.TargetRoutes.BuildCount);
        // Placing the wall changes the path version, so the kept route and the shared field are
        // both out of date.
        Assert.True(path.TryPlaceWall(new GridPosition(2, 5), WallPlacementTests.Shape((0, 0)), 0));
        Assert.True(path.TryMovePathFollowerToTarget(handles[0], start, targets[0], 0.5f, out _));
        // The second build of this frame, after the one for the fifth walker.
        Assert.Equal(2, path.TargetRoutes.BuildCount);
    }

    [Fact]
    public void ChaseWithoutAnAnchorPutsTheWalkerBackOnABaseRoute()
    {
        RouteLevel level = Open();
        LevelPathController path = level.Path;
        LevelPathFollowerHandle handle = path.RegisterPathFollower(0);
        Vector3 start = path.GetGridLocalPosition(new GridPosition(5, 5));
        // Distance 0 is enough to set up the chase, so the slot now has an anchor for the failing
        // call to clear.
        Assert.True(path.TryMovePathFollowerToTarget(handle, start, path.GetGridLocalPosition(new GridPosition(0, 5)), 0f, out _));
        Assert.NotEqual(LevelPathController.UNSET_INDEX, path.Followers.GetSlot(handle.Id).TargetAnchorIndex);

        // Deep in the base no node can be seen from the target.
        Assert.False(path.TryMovePathFollowerToTarget(handle, start, path.GetGridLocalPosition(new GridPosition(2, 1)), 1f, out var result));
        // The result is the default and not the walker's position, so the caller must not use it
        // when the call returns false.
        Assert.Equal(default, result);
        LevelPathController.FollowerSlot slot = path.Followers.GetSlot(handle.Id);
        // The chase state is cleared as a whole, so a later chase cannot take the old anchor for a
        // current one.
        Assert.Equal((LevelPathController.UNSET_INDEX, 0, 0), (slot.TargetAnchorIndex, slot.TargetPathVersion, slot.TargetRouteRevision));
        // The replacement route to the base starts where the walker stood, not at its spawn.
        Assert.Equal(start, slot.Live.Route.MovementNodes[0]);
        // 100 units are more than the route is long, so a single move shows that it leads to the
        // base.
        Assert.False(path.MovePathFollower(handle, start, 100f).Teleported);
        Assert.True(path.Followers.GetSlot(handle.Id).Live.ReachedBase);
    }

    [Fact]
    public void StagingKeepsTheSpawnCheckpointNotPassedYet()
    {
        RouteLevel level = Open();
        LevelPathController path = level.Path;
        LevelPathFollowerHandle waiting = path.RegisterPathFollower(0);
        LevelPathFollowerHandle walked = path.RegisterPathFollower(0);
        // Two units take this walker past the checkpoint below the spawn, while the other one has
        // not moved.
        path.MovePathFollower(walked, path.GetSpawnLocalPosition(0), 2f);
        var checkpoint = new GridPosition(3, 7);

        // The wall covers cells (2, 4), (3, 4) and (4, 4). Placing it gives both walkers new
        // routes from where they stand.
        Assert.True(path.TryPlaceWall(new GridPosition(2, 4), WallPlacementTests.Shape((0, 0), (1, 0), (2, 0)), 0));

        LevelPathController.FollowerSlot slot = path.Followers.GetSlot(waiting.Id);
        Assert.Equal(1, slot.Live.Route.CheckpointCount);
        Assert.Equal(checkpoint, slot.Live.Route.Checkpoints[0].Position);
        // passed at the checkpoint, or at the end of the curve that cuts the corner there
        Vector3 passed = slot.Live.Route.MovementNodes[slot.Live.Route.CheckpointMovementIndices[0]];
        float reach = LevelPathController.CORNER_MAX_TANGENT_TILE_FRACTION;
        // With a tile size of 1 the fraction is a length, squared to match the squared distance.
        Assert.InRange(LevelPathController.GetSqrDistanceXZ(path.GetGridLocalPosition(checkpoint), passed), 0f, reach * reach);
        Assert.Equal(0, slot.Live.NextCheckpointIndex);
        // A checkpoint already passed is dropped from the new route, or the walker would turn back
        // towards the spawn.
        Assert.Equal(0, path.Followers.GetSlot(walked.Id).Live.Route.CheckpointCount);
    }

    [Fact]
    public void WalkersHeadingForOneCheckpointShareItsFieldYetGetTheirOwnRoutes()
    {
        RouteLevel level = Open();
        LevelPathController path = level.Path;
        Vector3 spawn = path.GetSpawnLocalPosition(0);
        var handles = new LevelPathFollowerHandle[3];
        for (int i = 0; i < handles.Length; i++)
        {
            handles[i] = path.RegisterPathFollower(0);
            // Spreads the walkers over 0, 0.3 and 0.6 units from the spawn, all still short of the
            // checkpoint, so they share a goal but not a starting point.
            path.MovePathFollower(handles[i], spawn, 0.3f * i);
        }
        // The spawn routes are staged first, because the checkpoints for the walkers are taken
        // from them.
        Assert.True(path.TryBuildSpawnRoutes(path.StagedRoutes, 0, null));
        Assert.True(path.Followers.TryStageFollowerRoutes(path, 0));

        foreach (LevelPathFollowerHandle handle in handles)
        {
            // Builds the route for each walker alone, from its own position and with fresh
            // storage. The staged route has to match it, so sharing a field must not change the
            // outcome.
            var expected = new LevelPathController.RouteStorage();
            path.Followers.PreparePlacementRouteCheckpoints(path, handle.Id, path.StagedRoutes, ref expected);
            Assert.Equal(1, expected.CheckpointCount);
            Assert.True(LevelPathController.PathFollowers.TryBuildFollowerRoute(
                path, path.Followers.GetFollowerLocalPosition(path, handle.Id), 0, path.RouteField, ref expected, true, out _, out _, out _));
            RouteAssert.SameRoute(expected, path.Followers.GetSlot(handle.Id).Staged.Route);
        }
    }

    [Fact]
    public void WalkerInsideTheNewWallJumpsOutOnItsNextMove()
    {
        RouteLevel level = Open();
        LevelPathController path = level.Path;
        LevelPathFollowerHandle handle = path.RegisterPathFollower(0);
        Vector3 inside = path.GetGridLocalPosition(new GridPosition(4, 4));
        // The rebuild puts the walker on record at this position, so the placement below knows
        // that the wall will cover it.
        Assert.True(path.TryRebuildPathFollowerRoute(handle, inside, out _));

        Assert.True(path.TryPlaceWall(new GridPosition(2, 4), WallPlacementTests.Shape((0, 0), (1, 0), (2, 0)), 0));

        LevelPathFollowerMoveResult jump = path.MovePathFollower(handle, inside, 0.5f);
        // The jump is stored in the slot during placement and handed out by the next move, since
        // the caller holds the position.
        Assert.True(jump.Teleported);
        Assert.True(path.IsLocalPositionClear(jump.Position, 0));
        // Moving on from the landing point must not jump a second time.
        Assert.False(path.MovePathFollower(handle, jump.Position, 0.5f).Teleported);
    }

    [Fact]
    public void CurrentRoutePreviewShowsWholeRoutesUntilAWalkerMoves()
    {
        RouteLevel level = Open();
        LevelPathController path = level.Path;
        path.RegisterPathFollower(0);
        LevelPathFollowerHandle moved = path.RegisterPathFollower(0);
        LevelPathFollowerMoveResult step = path.MovePathFollower(moved, path.GetSpawnLocalPosition(0), 1.5f);
        LevelPathController.RouteStorage spawnRoute = path.GetRoute(0);
        // Index of the point the moved walker is heading for; points before it are already behind.
        int target = path.Followers.GetSlot(moved.Id).Live.TargetIndex;

        var routes = new LevelPathController.RouteStorage[2];
        var slots = new int[2];
        Assert.True(path.Followers.TryBuildCurrentRoutePreview(path, routes, slots, out int count));
        Assert.Equal(2, count);
        // Gives the slot each previewed route belongs to.
        Assert.Equal([0, 1], slots);
        Assert.Equal(spawnRoute.MovementNodes[..spawnRoute.MovementCount], routes[0].MovementNodes[..routes[0].MovementCount]);
        // The points from the target on, plus the walker's position in front: with 10 points and
        // target 3 that is 7 + 1 = 8.
        Assert.Equal(spawnRoute.MovementCount - target + 1, routes[1].MovementCount);
        Assert.Equal(step.Position, routes[1].MovementNodes[0]);
        Assert.Equal(spawnRoute.MovementNodes[target], routes[1].MovementNodes[1]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void EveryFollowerOperationMakesThePreviewStale(int operation)
    {
        RouteLevel level = Open();
        LevelPathController path = level.Path;
        LevelPathFollowerHandle handle = path.RegisterPathFollower(0);
        Vector3 p = path.GetSpawnLocalPosition(0);
        Vector3 target = path.GetGridLocalPosition(new GridPosition(1, 4));
        // Read after the registration above, which moves the version itself.
        int version = path.RoutePreviewFollowerVersion;

        switch (operation)
        {
            case 0: path.RegisterPathFollower(0); break;
            case 1: path.ReleasePathFollower(handle); break;
            // Distance 0 does not move the walker, but the call still counts as a change.
            case 2: path.MovePathFollower(handle, p, 0f); break;
            case 3: path.TryRebuildPathFollowerRoute(handle, p, out _); break;
            case 4: path.TryMovePathFollowerToTarget(handle, p, target, 1f, out _); break;
            default: path.TryMovePathFollowerToTarget(handle, p, target, 1f, out _, out _); break;
        }
        // Exactly one step for each call, even where the operation builds a route inside.
        Assert.Equal(LevelPathController.NextVersion(version), path.RoutePreviewFollowerVersion);
    }
}
