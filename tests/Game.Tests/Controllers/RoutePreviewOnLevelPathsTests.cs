/*
 * Runs the overlay on a real level path and grid and checks that the routes shown while a wall is
 * only a candidate are the ones shown once it stands. The drawn routes are captured before the
 * hover, after the candidate search has completed, and after the wall is placed and the placement
 * preview hidden. DrawnRoutes turns each capture into sorted text so that they can be compared as
 * arrays.
 */
using System.Numerics;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Controllers;
using Bulwark.Game.Tests.BattleGrid;
using Status = Bulwark.Game.BattleGrid.RoutePreviewBuildStatus;

namespace Bulwark.Game.Tests.Controllers;

public sealed class RoutePreviewOnLevelPathsTests : RoutePreviewFixture
{
    private static readonly GridShape Square = RoutePreviewTests.Shape((0, 0), (1, 0), (0, 1), (1, 1));

    [Fact]
    public void AfterAConfirmTheCurrentRoutesAreTheCandidateRoutesDrawnAtComplete()
    {
        RouteLevel level = RoutePreviewTests.WithWalkers(6);
        Location.RuntimeRoot = level.Root;
        var overlay = Overlay(level.Path, level.Grid);
        // the battle has started, so the routes stay on screen after the placement
        overlay.StartInitialPreviewTimer();
        overlay.Show();
        string[] before = DrawnRoutes(overlay);

        // across the left spawn's column
        var origin = new GridPosition(1, 5);
        overlay.Update(origin, Square, 0, true);
        // The search goes on from frame to frame; the limit of 100 makes one that never ends fail
        // instead of hanging the test run.
        for (int frame = 0; overlay.CurrentStatus == Status.Pending; frame++)
        {
            Assert.True(frame < 100, "the search never finished");
            Frame(overlay);
        }
        Assert.Equal(Status.Complete, overlay.CurrentStatus);
        Assert.True(overlay.HasCandidateMesh);
        string[] candidate = DrawnRoutes(overlay);
        // Without a visible change here, the final comparison would also pass for a wall that
        // affects no route.
        Assert.NotEqual(before, candidate);

        // confirmed: the wall stands and the placement ends
        Assert.True(level.Path.TryPlaceWall(origin, Square, 0));
        overlay.HidePlacementPreview();

        Assert.True(overlay.IsVisible);
        Assert.False(overlay.HasCandidateMesh);
        Assert.Equal(candidate, DrawnRoutes(overlay));
    }

    /// <summary>The visible routes of the network on screen, in a fixed order.</summary>
    private static string[] DrawnRoutes(MobRoutePreviewController overlay)
    {
        var builder = overlay.Builder;
        var routes = new List<string>();
        for (int r = 0; r < builder.RouteCount; r++)
        {
            if (!builder.IsRouteVisible(r)) continue;
            routes.Add(string.Join(" ", builder.GetRoutePoints(r).ToArray().Select(p => $"{p.X:F3},{p.Z:F3}")));
        }
        // Sorting removes the route index from the comparison, since equal routes may be stored in
        // another order.
        routes.Sort(StringComparer.Ordinal);
        return [.. routes];
    }
}
