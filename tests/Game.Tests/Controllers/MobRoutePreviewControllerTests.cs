/*
 * Tests the overlay that draws mob routes while a wall is being placed and for a while at the
 * start of a level. The fixture supplies the overlay, the clock and the scripted provider. Most
 * tests call Show, then Update with a wall position, and advance frames, each of which may step a
 * pending search. The provider's counters tell whether a search was started, stepped or cancelled
 * and whether the network was rebuilt. The last tests cover the mesh view's fades and settings.
 */
using System.Numerics;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Controllers;
using Bulwark.Game.Tests.BattleGrid;
using Bulwark.Game.View;
using static Bulwark.Game.Tests.Controllers.FakeRoutePreviewProvider;
using Status = Bulwark.Game.BattleGrid.RoutePreviewBuildStatus;

namespace Bulwark.Game.Tests.Controllers;

public sealed class MobRoutePreviewControllerTests : RoutePreviewFixture
{
    private static readonly GridShape Bar = new([new GridPosition(0, 0), new GridPosition(1, 0)], 2);
    private static readonly GridPosition Here = new(2, 3);

    public MobRoutePreviewControllerTests()
    {
        // Two current and two candidate routes, which is where the counts of 2 in the tests come
        // from. Only the first route differs between the sets.
        Provider.CurrentRoutes = [Route(0, 0, 0, 6, 4, 6), Route(8, 0, 8, 5)];
        Provider.CandidateRoutes = [Route(0, 0, 3, 0, 3, 6), Route(8, 0, 8, 5)];
    }

    /// <summary>
    /// Rises by one for each route read, so an unchanged value across frames shows that the network
    /// was not rebuilt.
    /// </summary>
    private int NodeReads => Provider.NodeCountReads;

    [Fact]
    public void RepeatingAWallPositionChangesNothingAndEachNewPositionStartsANewSearch()
    {
        var overlay = Overlay();
        overlay.Show();

        overlay.Update(Here, Bar, 1, true);
        int version = overlay.CandidateBuildVersion;
        overlay.Update(Here, Bar, 5, true); // five quarter turns are one
        Assert.Equal(1, Provider.BeginCount);
        Assert.Equal(Status.Pending, overlay.CurrentStatus);

        overlay.Update(new GridPosition(3, 3), Bar, 1, true);
        Assert.Equal(2, Provider.BeginCount);
        Assert.Equal(version + 1, overlay.CandidateBuildVersion);
        // back to the first position: a new search again
        overlay.Update(Here, Bar, 1, true);
        Assert.Equal(3, Provider.BeginCount);
        Assert.Equal(version + 2, overlay.CandidateBuildVersion);
        // every new position began with one large step
        Assert.All(Provider.Steps, s => Assert.Equal((4096, 8), s));
    }

    [Fact]
    public void AWallPositionTheGridRefusesIsInvalidStartsNoSearchAndShowsTheCurrentRoutes()
    {
        var overlay = Overlay();
        overlay.Show();
        // Starts a valid search first, so the refused position has something to end.
        overlay.Update(Here, Bar, 0, true);
        Frame(overlay);

        overlay.Update(new GridPosition(5, 5), Bar, 0, false);

        Assert.Equal(Status.Invalid, overlay.CurrentStatus);
        Assert.Equal(1, Provider.BeginCount);
        Assert.False(Provider.IsSearchActive);
        Assert.False(overlay.HasCandidateMesh);
        Assert.True(overlay.IsVisible);
        Assert.Equal(2, overlay.Builder.RouteCount); // the current routes, drawn
        Assert.True(overlay.View!.IsShown);
    }

    /// <summary>
    /// The rows sit on both sides of each change, at frames 3 and 4, 7 and 8, 11 and 12, where the
    /// node budget doubles from 512 up to 4096. The last two rows show the route count raising the
    /// route budget: with no routes it is 2 at frames 4 and 7, but with 40 routes it is 4 at frame
    /// 5.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 512, 1)]
    [InlineData(3, 0, 512, 1)]
    [InlineData(4, 0, 1024, 2)]
    [InlineData(7, 0, 1024, 2)]
    [InlineData(8, 0, 2048, 3)]
    [InlineData(11, 0, 2048, 3)]
    [InlineData(12, 0, 4096, 4)]
    [InlineData(5, 40, 1024, 4)]
    [InlineData(30, 200, 4096, 8)]
    public void APendingSearchGetsBudgetsThatGrowWithItsFramesAndTheRouteCount(int frame, int routes, int nodes, int routeBudget)
    {
        Assert.Equal(nodes, MobRoutePreviewController.GetNodeBudget(frame));
        Assert.Equal(routeBudget, MobRoutePreviewController.GetRouteBudget(routes, frame));
    }

    [Fact]
    public void EachFrameOfAPendingSearchStepsItOnceWithThatFramesBudget()
    {
        var overlay = Overlay();
        overlay.Show();
        overlay.Update(Here, Bar, 0, true);

        Frame(overlay, 13);

        // Update makes the first large step itself, and the 13 frames add one each. The frame
        // number passed to the budgets therefore starts at 1.
        Assert.Equal(14, Provider.Steps.Count);
        Assert.Equal((4096, 8), Provider.Steps[0]);
        for (int n = 1; n <= 13; n++)
            Assert.Equal((MobRoutePreviewController.GetNodeBudget(n), MobRoutePreviewController.GetRouteBudget(2, n)), Provider.Steps[n]);
    }

    [Fact]
    public void WhileNothingChangesAFrameMovesTheArrowsWithoutRebuildingTheNetwork()
    {
        var overlay = Overlay();
        overlay.Show();
        // The search is over as soon as it begins, so the frames below have no step to make and no
        // new routes to draw.
        Provider.BeginStatus = Status.Complete;
        overlay.Update(Here, Bar, 0, true);
        Assert.Equal(Status.Complete, overlay.CurrentStatus);
        int reads = NodeReads;
        Vector3 firstVertex = overlay.Builder.Vertices[0];

        Frame(overlay, 10);

        // The arrows have moved although no route was read again, so their vertices come from the
        // network already built.
        Assert.Equal(reads, NodeReads);
        Assert.NotEqual(firstVertex, overlay.Builder.Vertices[0]);
        Assert.Equal(Status.Complete, overlay.CurrentStatus);
    }

    [Fact]
    public void AChangeOfTheViewsSettingsRebuildsTheShownNetwork()
    {
        var overlay = Overlay();
        overlay.Show();
        Frame(overlay);
        int reads = NodeReads;

        // Nothing tells the overlay about the new settings. The next frame has to notice the
        // difference and rebuild.
        overlay.View!.Settings = overlay.View.Settings with { MeshWidth = 0.2f };
        Frame(overlay);

        Assert.True(NodeReads > reads);
        // the first quad runs up +Z, so its width lies along X
        Assert.Equal(0.2f, MathF.Abs(overlay.Builder.Vertices[0].X - overlay.Builder.Vertices[1].X), 3);
    }

    [Fact]
    public void APendingSearchRedrawsItsPartialRoutesOnlyWhenItHasFoundMore()
    {
        var overlay = Overlay();
        overlay.Show();
        Provider.FoundCandidates = 0;
        overlay.Update(Here, Bar, 0, true);
        Assert.False(overlay.HasCandidateMesh); // nothing found yet: the current routes stay

        Provider.FoundCandidates = 1;
        Frame(overlay);
        Assert.True(overlay.HasCandidateMesh);
        int reads = NodeReads;
        // The search is still stepped in these frames, but the number of routes found stays at 1,
        // so nothing is redrawn.
        Frame(overlay, 3);
        Assert.Equal(reads, NodeReads);

        Provider.FoundCandidates = 2;
        Frame(overlay);
        // Both routes are read, not just the new one, because the network is rebuilt as a whole.
        Assert.Equal(reads + 2, NodeReads);
        Assert.Equal(Status.Pending, overlay.CurrentStatus);
    }

    [Fact]
    public void AnInvalidStepEndsTheSearchAndShowsTheCurrentRoutes()
    {
        var overlay = Overlay();
        overlay.Show();
        Provider.FoundCandidates = 1;
        overlay.Update(Here, Bar, 0, true);
        Assert.True(overlay.HasCandidateMesh); // the first route found is drawn while the search goes on
        // Queued only now, so that the step made within Update answered Pending and the search was
        // still running when the frame came.
        Provider.StepStatuses.Enqueue(Status.Invalid);

        Frame(overlay);

        Assert.Equal(Status.Invalid, overlay.CurrentStatus);
        Assert.False(overlay.HasCandidateMesh);
        // Two routes mean the current ones are drawn again, as only one candidate had been found.
        Assert.Equal(2, overlay.Builder.RouteCount);
        Assert.True(overlay.IsVisible);
        // nothing more is stepped
        int steps = Provider.Steps.Count;
        Frame(overlay, 3);
        Assert.Equal(steps, Provider.Steps.Count);
    }

    [Fact]
    public void TheInitialPreviewStaysForItsDurationAndThenFadesOut()
    {
        var overlay = Overlay();
        overlay.ShowInitialPreview();
        Assert.True(overlay.IsVisible);
        Frame(overlay, 60); // waiting for the start button: no timer yet
        Assert.True(overlay.IsVisible);

        overlay.StartInitialPreviewTimer();
        // The timer runs out at about 150 frames. Checking at 149 and 151 leaves a frame on either
        // side for rounding in the summed times.
        Frame(overlay, 149);
        Assert.True(overlay.IsVisible);
        Frame(overlay, 2);
        Assert.False(overlay.IsVisible);
        Assert.False(overlay.View!.IsShown);
        Frame(overlay, 10);
        // Being hidden only starts the fade. The renderer is switched off once that has run its
        // course, hence the extra frames.
        Assert.False(overlay.View.MeshRenderer!.Enabled);
    }

    [Fact]
    public void EndingAPlacementDuringTheInitialPreviewKeepsTheCurrentRoutesUntilTheTimerRunsOut()
    {
        var overlay = Overlay();
        // The timer starts before the placement and keeps running during it. The 30 frames here
        // and the 121 below add up to 151, just past its end.
        overlay.StartInitialPreviewTimer();
        overlay.Show();
        overlay.Update(Here, Bar, 0, true);
        Frame(overlay, 30);

        overlay.HidePlacementPreview();

        Assert.True(overlay.IsVisible);
        Assert.False(overlay.HasCandidateMesh);
        Assert.False(Provider.IsSearchActive);
        Assert.Equal(Status.Invalid, overlay.CurrentStatus);
        Frame(overlay, 121); // 5 s in all
        Assert.False(overlay.IsVisible);

        // without the initial preview, ending a placement hides at once
        overlay.Show();
        overlay.HidePlacementPreview();
        Assert.False(overlay.IsVisible);
    }

    [Fact]
    public void APlacementStillShowingWhenTheInitialTimerRunsOutKeepsTheOverlay()
    {
        var overlay = Overlay();
        overlay.Show();
        overlay.StartInitialPreviewTimer();
        // Longer than the initial preview lasts, so from here on only the placement keeps the
        // overlay up.
        Frame(overlay, 160);
        Assert.True(overlay.IsVisible);
        overlay.HidePlacementPreview();
        Assert.False(overlay.IsVisible);
    }

    [Fact]
    public void WithoutFollowersAWallStillReachesCompleteWithNothingDrawn()
    {
        Provider.CurrentRoutes = [];
        Provider.CandidateRoutes = [];
        var overlay = Overlay();
        overlay.Show();
        // Queued before Update, whose own first step takes it, so the search completes without a
        // frame passing.
        Provider.StepStatuses.Enqueue(Status.Complete);

        overlay.Update(Here, Bar, 0, true);

        Assert.Equal(Status.Complete, overlay.CurrentStatus);
        Assert.True(overlay.IsVisible);
        Assert.Equal(0, overlay.Builder.VertexCount);
        Assert.False(overlay.View!.IsShown);
    }

    [Fact]
    public void WithoutARuntimeRootNothingIsShownAndNothingThrows()
    {
        // Without a root there is nowhere to put the view. The calls must then do nothing and,
        // above all, start no search whose result could not be drawn.
        Location.RuntimeRoot = null;
        var overlay = Overlay();

        overlay.ShowInitialPreview();
        overlay.StartInitialPreviewTimer();
        overlay.Show();
        overlay.Update(Here, Bar, 0, true);
        Frame(overlay, 3);

        Assert.False(overlay.IsVisible);
        Assert.Equal(Status.Invalid, overlay.CurrentStatus);
        Assert.Equal(0, Provider.BeginCount);
        Assert.Null(overlay.View);
    }

    [Fact]
    public void WhenTheCurrentRoutesCannotBePreparedAWallPositionHidesTheOverlayAndStartsNoSearch()
    {
        var overlay = Overlay();
        overlay.Show();
        overlay.Hide();
        overlay.Show();
        // Refused only after earlier showings for which the provider was willing, so an old
        // success must not stand in for a new one.
        Provider.CanPrepare = false;
        overlay.Hide();
        overlay.Show();

        overlay.Update(Here, Bar, 0, true);

        Assert.Equal(Status.Invalid, overlay.CurrentStatus);
        Assert.False(overlay.IsVisible);
        Assert.Equal(0, Provider.BeginCount);
    }

    [Fact]
    public void UnloadingDuringASearchCancelsIt()
    {
        var overlay = Overlay();
        overlay.Show();
        overlay.Update(Here, Bar, 0, true);

        overlay.LevelUnloaded();

        Assert.Equal(1, Provider.CancelCount);
        Assert.False(overlay.IsVisible);
        // The build version starts again from 0, so versions can only be compared within one
        // loaded level.
        Assert.Equal(0, overlay.CandidateBuildVersion);
    }

    [Fact]
    public void ArrowsKeepMovingSmoothlyAfterTenHoursOfPlay()
    {
        // Near 36,000 a float can only change in steps of 1/256, about 0.004. An offset computed
        // from a total time in single precision would therefore jerk by far more than the
        // tolerance below.
        var overlay = Overlay();
        overlay.Show();
        while (World.Clock.UnscaledTime < 36_000) World.Clock.Advance(Bulwark.Engine.Core.Clock.MAX_DELTA);
        World.Clock.Advance(FRAME);
        float previous = overlay.GetArrowOffset();

        for (int i = 0; i < 40; i++)
        {
            World.Clock.Advance(FRAME);
            float offset = overlay.GetArrowOffset();
            float step = offset - previous;
            // With a spacing of 0.75, going from 0.74 to 0.02 gives -0.72, and adding the spacing
            // restores the true step of 0.03.
            if (step < 0f) step += overlay.View!.ArrowSpacing; // wrapped round
            Assert.Equal(World.Clock.UnscaledDeltaTime * overlay.View!.ArrowSpeed, step, 1e-4f);
            previous = offset;
        }
    }

    [Fact]
    public void AViewGivenNoVerticesHidesAndAFadeOfZeroAppliesAtOnce()
    {
        var view = Templates.RoutePreviewTemplates.CreateMeshView(new MobRoutePreviewSettings(FadeInDuration: 0f, FadeOutDuration: -1f))
            .GetComponent<MobRoutePreviewMeshView>()!;
        view.Load(Location.RuntimeRoot!);
        Assert.Equal(0f, view.FadeOutDuration); // negative settings are clamped
        var builder = new MobRoutePreviewController.RouteNetworkBuilder();
        // A short route gives the view real buffers with vertices in them.
        RouteNetworkBuilderTests.Build(builder, new RouteNetworkBuilderTests.Settings(), Route(0, 0, 0, 4));

        view.Show(builder.Vertices, builder.Uvs, builder.EndFadeUvs, builder.Indices, builder.VertexCount, builder.IndexCount, default);
        // No frame has passed since Show, so a fade-in of zero must set the full alpha within the
        // call.
        Assert.Equal(1f, view.Alpha);
        Assert.True(view.MeshRenderer!.Enabled);

        // The same filled buffers with counts of 0: the counts decide whether there is something
        // to draw, not the arrays.
        view.Show(builder.Vertices, builder.Uvs, builder.EndFadeUvs, builder.Indices, 0, 0, default);
        Assert.False(view.IsShown);
        Assert.Equal(0f, view.Alpha);
        Assert.False(view.MeshRenderer.Enabled);
    }

    [Fact]
    public void TheViewFadesInAndOutOverItsDurationsOnUnscaledTime()
    {
        var overlay = Overlay();
        // Scaled time now stands still, so a fade driven by it would never leave its starting
        // alpha.
        World.Clock.TimeScale = 0f; // placement pauses the game
        overlay.Show();
        MobRoutePreviewMeshView view = overlay.View!;
        Frame(overlay, 3);
        // After three frames the fade must be under way but not finished, which a sudden switch
        // would fail. The wide range spares the test from exact frame times.
        Assert.InRange(view.Alpha, 0.2f, 0.8f);
        Frame(overlay, 6);
        Assert.Equal(1f, view.Alpha);

        overlay.Hide();
        Frame(overlay, 3);
        // The renderer must stay on while fading out, or the fade would not be seen.
        Assert.True(view.MeshRenderer!.Enabled);
        Frame(overlay, 6);
        Assert.Equal(0f, view.Alpha);
        Assert.False(view.MeshRenderer.Enabled);
    }

    [Fact]
    public void ArrowSettingsOfZeroFallBackToTheirDefaults()
    {
        // Zero and negative sizes are both replaced by the defaults. Fade durations differ: there
        // zero is a valid value, and a negative one becomes zero.
        var view = Templates.RoutePreviewTemplates.CreateMeshView(new MobRoutePreviewSettings(ArrowSpacing: 0f, ArrowLength: -2f, ArrowMeshWidth: 0f))
            .GetComponent<MobRoutePreviewMeshView>()!;
        Assert.Equal((0.75f, 0.45f, 0.36f), (view.ArrowSpacing, view.ArrowLength, view.ArrowMeshWidth));
    }
}
