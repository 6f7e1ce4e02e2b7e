/*
 * Checks that a walker's state survives a wall commit: a jump it still owes and its progress past
 * a checkpoint. The tests move a walker to a known place, commit walls while it stands still, and
 * then look at its next move or at its live route. The caller holds the position and must pass the
 * last returned one to the next move.
 */
using System.Numerics;
using Bulwark.Game.BattleGrid;

namespace Bulwark.Game.Tests.BattleGrid;

/// <summary>What walkers do when walls are committed around them.</summary>
public class WallCommitFollowerTests
{
    private static readonly GridShape Single = WallPlacementTests.Shape((0, 0));

    // 8 x 9, the spawn at (3, 8), the base on (3..4, 1..2).
    private static readonly string[] Narrow =
    [
        "...S....",
        "........",
        "........",
        "........",
        "........",
        "........",
        "...BB...",
        "...BB...",
        "........",
    ];

    // 9 x 9, the spawn at (8, 8), the base on (0..1, 0..1).
    private static readonly string[] Corner =
    [
        "........S",
        ".........",
        ".........",
        ".........",
        ".........",
        ".........",
        ".........",
        "BB.......",
        "BB.......",
    ];

    /// <summary>
    /// Both ways end in the same TryPlaceWall call. The preview way first runs the search for the
    /// same wall to its end, so the commit finds a completed candidate.
    /// </summary>
    private static void Place(LevelPathController path, GridPosition cell, bool throughPreview)
    {
        if (throughPreview)
        {
            Assert.Equal(RoutePreviewBuildStatus.Pending, path.BeginCandidateRoutePreview(cell, Single, 0));
            Assert.Equal(RoutePreviewBuildStatus.Complete, RoutePreviewTests.Run(path, int.MaxValue, int.MaxValue, out _));
        }
        Assert.True(path.TryPlaceWall(cell, Single, 0));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void AJumpStillOwedSurvivesALaterWall(bool firstThroughPreview, bool secondThroughPreview)
    {
        LevelPathController path = RouteLevel.Loaded(Narrow).Path;
        LevelPathFollowerHandle walker = path.RegisterPathFollower(0);
        // Two units down from row 8 is the centre of cell (3, 6), the cell the first wall takes.
        Vector3 inWall = path.MovePathFollower(walker, path.GetSpawnLocalPosition(0), 2f).Position;
        Assert.Equal(path.GetGridLocalPosition(new GridPosition(3, 6)), inWall);

        Place(path, new GridPosition(3, 6), firstThroughPreview);
        // This wall stands far from the walker, which has not moved since the first one. The
        // commit must therefore carry the owed jump over.
        Place(path, new GridPosition(7, 8), secondThroughPreview);

        LevelPathFollowerMoveResult jump = path.MovePathFollower(walker, inWall, 0.3f);
        Assert.True(jump.Teleported);
        Assert.True(path.IsLocalPositionClear(jump.Position, 0));
        // Then it walks on from where it landed.
        LevelPathFollowerMoveResult next = path.MovePathFollower(walker, jump.Position, 0.3f);
        Assert.False(next.Teleported);
        Assert.True(path.IsLocalPositionClear(next.Position, 0));
    }

    [Fact]
    public void AWalkerOnTheCurvePastItsCheckpointIsNotSentBackToIt()
    {
        LevelPathController path = RouteLevel.Loaded(Corner).Path;
        Assert.True(path.TryGetSpawnRouteCheckpoint(0, 0, out var checkpoint));
        Vector3 corner = path.GetGridLocalPosition(checkpoint.Position);
        LevelPathFollowerHandle walker = path.RegisterPathFollower(0);
        Vector3 onCurve = path.MovePathFollower(walker, path.GetSpawnLocalPosition(0), 1.2f).Position;
        Assert.True(onCurve.X < corner.X, "the walker should be on the curve past the corner");

        Assert.True(path.TryPlaceWall(new GridPosition(4, 8), Single, 0));

        // Taken after the commit, because a commit changes which route storage is live.
        ref LevelPathController.RouteStorage route = ref path.Followers.GetSlot(walker.Id).Live.Route;
        // The checkpoint lies behind the walker, so the new route must not hold it. The way to the
        // base leads toward smaller x, so a point with a larger x than the walker's would be a
        // step back.
        Assert.Equal(0, route.CheckpointCount);
        for (int i = 0; i < route.MovementCount; i++)
            Assert.True(route.MovementNodes[i].X <= onCurve.X + 0.001f, $"point {i} {route.MovementNodes[i]} turns back toward {corner}");
    }
}
