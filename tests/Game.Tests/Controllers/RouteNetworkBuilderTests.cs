/*
 * Feeds hand-written polylines to the route network builder and checks which routes it keeps,
 * shortens or hides and what mesh it makes of them. Tests usually go through Built, which passes a
 * scripted provider, a flat grid and the numbers of a Settings record to BuildCurrent on a fresh
 * builder. Settings.Exact switches off the adjustments at both ends, so expected points can be
 * read straight off the input. Routes are written as x, z pairs, and the route index in an
 * assertion is the position in which the route was passed. The mesh tests read the builder's
 * vertex, index and coordinate arrays only up to its counts or within them.
 */
using System.Numerics;
using Bulwark.Game.Controllers;
using static Bulwark.Game.Tests.Controllers.FakeRoutePreviewProvider;
using Builder = Bulwark.Game.Controllers.MobRoutePreviewController.RouteNetworkBuilder;

namespace Bulwark.Game.Tests.Controllers;

public class RouteNetworkBuilderTests
{
    /// <summary>The view's shape settings in their table order, with the template defaults.</summary>
    internal sealed record Settings(
        float Width = 0.08f, float StartOffset = 0.15f, float LengthPadding = 0.15f, float TailPrune = 0.35f, float MergeOverlap = 0.75f,
        float StartFade = 0.2f, float EndFade = 0.2f, float MergeFade = 0.75f, float ArrowSpacing = 0.75f, float ArrowLength = 0.45f,
        float ArrowWidth = 0.36f, float ArrowLineOverlap = 0.08f, float ArrowOffset = 0f)
    {
        /// <summary>Routes kept exactly as given: no start offset, end padding or tail pruning.</summary>
        public static readonly Settings Exact = new(StartOffset: 0f, LengthPadding: 0f, TailPrune: 0f);
    }

    /// <summary>
    /// Returns what BuildCurrent returns, which is false when no route is left to draw. The
    /// provider is prepared first, as its current routes are set by hand just before.
    /// </summary>
    internal static bool Build(Builder builder, Settings s, params Vector3[][] routes)
    {
        var provider = new FakeRoutePreviewProvider { CurrentRoutes = routes };
        provider.TryPrepareCurrentRoutePreview();
        // Thirteen floats in a row: two swapped arguments would still compile, so this order has
        // to follow BuildCurrent's parameter list exactly.
        return builder.BuildCurrent(provider, new FlatGrid(), s.Width, s.StartOffset, s.LengthPadding, s.TailPrune, s.MergeOverlap,
            s.StartFade, s.EndFade, s.MergeFade, s.ArrowSpacing, s.ArrowLength, s.ArrowWidth, s.ArrowLineOverlap, s.ArrowOffset);
    }

    /// <summary>
    /// Drops the result of Build, so a test that uses it has to assert visibility or counts itself.
    /// </summary>
    private static Builder Built(Settings s, params Vector3[][] routes)
    {
        var builder = new Builder();
        Build(builder, s, routes);
        return builder;
    }

    private static Vector3 Last(Builder b, int route) => b.GetRoutePoints(route)[^1];

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    // ---- shared tails ----

    public static TheoryData<string, Vector3[], Vector3[], bool> SharedTails => new()
    {
        // route 0 comes up from below and joins route 1, which runs along +X
        { "three points, 2 long, a quarter of the route", Route(0, -6, 0, 0, 1, 0, 2, 0), Route(-8, 0, 0, 0, 1, 0, 2, 0), true },
        { "three points under 1.0 long", Route(0, -6, 0, 0, 0.45f, 0, 0.9f, 0), Route(-8, 0, 0, 0, 0.45f, 0, 0.9f, 0), false },
        { "three points under a quarter of the route", Route(0, -10, 0, 0, 1, 0, 2, 0), Route(-12, 0, 0, 0, 1, 0, 2, 0), false },
        { "two points", Route(0, -6, 0, 0, 2, 0), Route(-8, 0, 0, 0, 2, 0), false },
        { "four short points", Route(0, -6, 0, 0, 0.4f, 0, 0.8f, 0, 1.2f, 0), Route(-8, 0, 0, 0, 0.4f, 0, 0.8f, 0, 1.2f, 0), true },
    };

    /// <summary>
    /// The rows sit on both sides of each limit for a three-point tail: 2 of 8 is exactly a quarter
    /// and is cut, 2 of 12 is a sixth and is not, and 0.9 is too short whatever its share. The
    /// four-point tail is cut although 1.2 of 7.2 is also only a sixth, so that limit does not hold
    /// for it.
    /// </summary>
    [Theory]
    [MemberData(nameof(SharedTails))]
    public void AShorterRouteSharingEnoughOfALongerRoutesTailEndsAtTheFirstSharedPoint(string _, Vector3[] shorter, Vector3[] longer, bool trimmed)
    {
        Builder b = Built(Settings.Exact, shorter, longer);

        Assert.True(b.IsRouteVisible(0));
        if (trimmed)
        {
            // Only (0, -6) and the join at the origin are left of the shorter route.
            Assert.Equal(2, b.GetRoutePoints(0).Length);
            AssertNear(Vector3.Zero, Last(b, 0));
            // A route cut at a join fades out over the merge fade of 0.75, not over the normal end
            // fade of 0.2.
            Assert.Equal(0.75f, b.GetRouteEndFadeLength(0));
        }
        // Not trimmed at the shared tail, it still ends a merge overlap past the join.
        else Assert.True(Last(b, 0).X > 0.5f, $"ends at {Last(b, 0)}");
        // The longer route must keep each of its points, since it now draws the tail for both.
        Assert.Equal(longer.Length, b.GetRoutePoints(1).Length);
    }

    /// <summary>
    /// Both routes are 6 + 3 = 9 long, so length cannot decide. Running the pair in both orders
    /// shows that the index breaks the tie and not the shape of the route.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void OfTwoEquallyLongRoutesSharingATailTheHigherIndexIsCut(int first)
    {
        Vector3[] fromBelow = Route(0, -6, 0, 0, 1, 0, 2, 0, 3, 0), fromLeft = Route(-6, 0, 0, 0, 1, 0, 2, 0, 3, 0);
        Builder b = first == 0 ? Built(Settings.Exact, fromBelow, fromLeft) : Built(Settings.Exact, fromLeft, fromBelow);

        Assert.Equal(5, b.GetRoutePoints(0).Length);
        Assert.Equal(2, b.GetRoutePoints(1).Length);
        AssertNear(Vector3.Zero, Last(b, 1));
    }

    // ---- local suppression ----

    [Theory]
    [InlineData(3.4f, 0f, 1.9f, 5f, true)] // starts 3.4 away, ends 1.9 from a point, heading the same way
    [InlineData(3.6f, 0f, 1.9f, 5f, false)] // starts too far away
    [InlineData(3.4f, 0f, 2.1f, 5f, false)] // ends too far from every point
    [InlineData(3f, 0f, 1.292f, 1.04f, true)] // direction dot 0.52
    [InlineData(3f, 0f, 1.246f, 0.96f, false)] // direction dot 0.48
    public void AShortRouteStartingNearALongerOneEndingOnItAndHeadingTheSameWayIsNotDrawn(
        float startX, float startZ, float endX, float endZ, bool hidden)
    {
        // Route 0 runs along +Z with points at z 0, 5 and 10. In the first row the short route
        // ends at (1.9, 5), which is 1.9 from the middle point. In the last two rows it is about 2
        // long, so a rise of 1.04 gives a dot of 0.52 and a rise of 0.96 gives 0.48.
        Builder b = Built(Settings.Exact, Route(0, 0, 0, 5, 0, 10), Route(startX, startZ, endX, endZ));

        Assert.Equal(!hidden, b.IsRouteVisible(1));
        Assert.True(b.IsRouteVisible(0));
    }

    // ---- parallel suppression ----

    [Theory]
    [InlineData(8f, true)]
    [InlineData(7f, false)]
    public void ARouteRunningAlongsideALongerOneForMostOfItsLengthIsNotDrawn(float alongside, bool hidden)
    {
        // 0.5 beside the long route for `alongside`, then away from it for the rest of 10
        Builder b = Built(Settings.Exact, Route(0, 0, 20, 0), Route(10, 0.5f, 10 + alongside, 0.5f, 10 + alongside, 0.5f + 10 - alongside));

        // Being alongside for 8 of 10 hides the route and 7 of 10 does not, so the two rows hold
        // the cut-off between them.
        Assert.Equal(!hidden, b.IsRouteVisible(1));
        // A drawn route must also be left whole: 7 alongside plus 3 away is still 10, compared to
        // four decimals.
        if (!hidden) Assert.Equal(10f, b.GetRouteLength(1), 4);
    }

    // ---- approximate merges ----

    [Theory]
    [InlineData(0.12f, false)]
    [InlineData(0.2f, true)]
    [InlineData(4f, true)]
    public void ARouteJoiningALongerOneEndsAMergeOverlapPastTheJoinUnlessItsBranchIsTooShort(float branch, bool drawn)
    {
        // The long route has no point of its own at (5, 0), so the join has to be found on the
        // middle of its segment and not by equal points.
        Builder b = Built(Settings.Exact, Route(0, 0, 20, 0), Route(5, -branch, 5, 0, 9, 3));

        Assert.Equal(drawn, b.IsRouteVisible(1));
        if (!drawn) return;
        ReadOnlySpan<Vector3> points = b.GetRoutePoints(1);
        Assert.Equal(3, points.Length);
        // Past the join the route heads along (4, 3) / 5 = (0.8, 0.6), so an overlap of 0.75 ends
        // it at x 5.6, z 0.45.
        AssertNear(new Vector3(5f + 0.75f * 0.8f, 0f, 0.75f * 0.6f), points[2]);
        // The length is recomputed for the shortened route: a branch of 4 gives 4.75.
        Assert.Equal(branch + 0.75f, b.GetRouteLength(1), 4);
        Assert.Equal(0.75f, b.GetRouteEndFadeLength(1));
    }

    // ---- routes as added ----

    [Fact]
    public void AStartOffsetLongerThanTheFirstSegmentStartsPartWayIntoTheSecond()
    {
        // The first segment uses up 0.1 of the offset and the other 0.05 is taken from the second,
        // so the point at x 0.1 disappears and three points remain.
        Builder b = Built(Settings.Exact with { StartOffset = 0.15f }, Route(0, 0, 0.1f, 0, 1.1f, 0, 1.1f, 5));

        ReadOnlySpan<Vector3> points = b.GetRoutePoints(0);
        AssertNear(new Vector3(0.15f, 0f, 0f), points[0]);
        Assert.Equal(3, points.Length);
    }

    [Fact]
    public void TheLastPointIsPushedOnAlongTheLastSegmentByTheLengthPadding()
    {
        // The last segment runs along +X from (0, 3) to (2, 3), so the padding changes x only.
        Builder b = Built(Settings.Exact with { LengthPadding = 0.15f }, Route(0, 0, 0, 3, 2, 3));

        AssertNear(new Vector3(2.15f, 0f, 3f), Last(b, 0));
    }

    [Fact]
    public void ANetworkWhoseRoutesAllVanishDrawsNothing()
    {
        var builder = new Builder();

        // the one segment is no longer than the tail prune
        Assert.False(Build(builder, new Settings(), Route(0, 0, 0.3f, 0)));
        Assert.Equal(0, builder.VertexCount);
        // Rebuilding after an empty build must report failure too and not bring back an earlier
        // mesh.
        Assert.False(builder.RebuildVisibleMesh(1f));
        // The same builder is then given no routes at all, which has to end the same way.
        Assert.False(Build(builder, new Settings()));
    }

    // ---- the mesh ----

    [Fact]
    public void OneSegmentWithoutArrowsIsOneQuadWithDistanceSideAndFadeCoordinates()
    {
        // Calls the builder directly because the grid here lies at height 1, which Build does not
        // offer.
        var builder = new Builder();
        var provider = new FakeRoutePreviewProvider { CurrentRoutes = [Route(0, 0, 0.2f, 0)] };
        provider.TryPrepareCurrentRoutePreview();
        // the first arrow sits 0.5 along, beyond the route's 0.2
        Assert.True(builder.BuildCurrent(provider, new FlatGrid(new Vector3(0f, 1f, 0f)), 0.08f, 0f, 0f, 0f, 0.75f, 0.2f, 0.2f, 0.75f,
            0.75f, 0.45f, 0.36f, 0.08f, 0.5f));

        Assert.Equal(4, builder.VertexCount);
        Assert.Equal(6, builder.IndexCount);
        // Both triangles share the diagonal from corner 0 to corner 2, and this winding is the one
        // that faces up.
        Assert.Equal([0, 2, 1, 0, 3, 2], builder.Indices[..6]);
        // The corners lie 0.04, half the width, to either side of the route and 0.08 above the
        // grid's height.
        Vector3[] positions = [new(0f, 1.08f, 0.04f), new(0f, 1.08f, -0.04f), new(0.2f, 1.08f, -0.04f), new(0.2f, 1.08f, 0.04f)];
        for (int i = 0; i < 4; i++) AssertNear(positions[i], builder.Vertices[i]);
        // The first coordinate is the distance along the route, the second tells the two sides
        // apart, and the third is 0 for a line quad where an arrow quad has 1.
        Assert.Equal([new(0f, 0f, 0f, 0f), new(0f, 1f, 0f, 0f), new(0.2f, 1f, 0f, 0f), new(0.2f, 0f, 0f, 0f)], builder.Uvs[..4]);
        // Both fades are as long as the route, so the first value climbs from 0 to 1 over the quad
        // while the second falls from 1 to 0.
        Vector2[] fades = [new(0f, 1f), new(0f, 1f), new(1f, 0f), new(1f, 0f)];
        for (int i = 0; i < 4; i++) Assert.True(Vector2.Distance(fades[i], builder.EndFadeUvs[i]) < 1e-5f, $"fade {i}: {builder.EndFadeUvs[i]}");
        (Vector3 center, Vector3 extents) = builder.Bounds;
        AssertNear(new Vector3(0.1f, 1.08f, 0f), center);
        // Extents are half sizes: a mesh 0.2 long gives 0.1, and a flat one gives 0 in height.
        AssertNear(new Vector3(0.1f, 0f, 0.04f), extents);
    }

    [Fact]
    public void EveryTriangleFacesUp()
    {
        Builder b = Built(new Settings(ArrowOffset: 0.3f), Route(0, 0, 3, 1, 5, -2, 2, -6, -3, -4), Route(-6, 8, -6, 2, -2, 1));

        // Keeps the loop from passing on an empty or nearly empty mesh: more than 60 indices means
        // more than 20 triangles.
        Assert.True(b.IndexCount > 60);
        for (int i = 0; i < b.IndexCount; i += 3)
        {
            Vector3 p = b.Vertices[b.Indices[i]], q = b.Vertices[b.Indices[i + 1]], r = b.Vertices[b.Indices[i + 2]];
            // This is twice the signed area in the XZ plane. Corners (0, 0.04), (0.2, -0.04), (0,
            // -0.04) give 0.2 * -0.08 = -0.016, which is clockwise from above; a triangle without
            // area gives 0 and fails as well.
            float area = (q.X - p.X) * (r.Z - p.Z) - (q.Z - p.Z) * (r.X - p.X);
            Assert.True(area < 0f, $"triangle {i / 3} turns anticlockwise seen from above");
        }
    }

    [Fact]
    public void AStretchSharedByTwoRoutesIsDrawnOnceByTheLonger()
    {
        Vector3[] longer = Route(-10, 0, 0, 0, 0.5f, 0, 10, 0);
        // joins the longer route 0.5 before its own end, so no pass shortens it
        Vector3[] shorter = Route(0, -10, 0, 0, 0.5f, 0);
        // The longer route on its own sets the count that the shared stretch must still have once
        // the second route is added.
        Builder alone = Built(Settings.Exact, longer);
        Builder both = Built(Settings.Exact, longer, shorter);

        Assert.True(both.IsRouteVisible(1));
        Assert.Equal(QuadsOnStretch(alone), QuadsOnStretch(both));
        // The shorter route's own branch up to the origin must still add vertices, so equal counts
        // on the stretch do not come from dropping it whole.
        Assert.True(both.VertexCount > alone.VertexCount);

        static int QuadsOnStretch(Builder b)
        {
            int count = 0;
            // Four vertices in a row make one quad, and their mean is its centre. The branch along
            // x = 0 is left out because the centre has to lie strictly between 0 and 0.5.
            for (int v = 0; v < b.VertexCount; v += 4)
            {
                Vector3 centre = (b.Vertices[v] + b.Vertices[v + 1] + b.Vertices[v + 2] + b.Vertices[v + 3]) / 4f;
                if (centre.X > 0f && centre.X < 0.5f && MathF.Abs(centre.Z) < 0.01f) count++;
            }
            return count;
        }
    }

    [Fact]
    public void AnArrowOffsetOfOneWithSpacingThreeQuartersPutsTheFirstArrowAQuarterAlong()
    {
        Builder b = Built(Settings.Exact with { ArrowOffset = 1f }, Route(0, 0, 5, 0));

        var centres = new List<float>();
        // A third coordinate of 1 marks an arrow quad; corners 0 and 2 are opposite, so their
        // midpoint is its centre.
        for (int v = 0; v < b.VertexCount; v += 4)
            if (b.Uvs[v].Z == 1f) centres.Add((b.Vertices[v].X + b.Vertices[v + 2].X) / 2f);
        // The offset wraps by the spacing: 1 - 0.75 = 0.25.
        Assert.Equal(0.25f, centres.Min(), 4);
        Assert.Equal(7, centres.Count); // 0.25, 1.0 ... 4.75
        // IEEERemainder measures to the nearest multiple, so a centre a hair below one gives a
        // tiny negative number and not almost 0.75.
        Assert.All(centres, c => Assert.Equal(0f, MathF.IEEERemainder(c - 0.25f, 0.75f), 4));

        // moving on by a whole spacing wraps round to the same arrows
        int before = b.VertexCount;
        Assert.True(b.RebuildVisibleMesh(1.75f));
        Assert.Equal(before, b.VertexCount);
    }

    /// <summary>
    /// The halves show the rounding: 12.5 goes down to 12, 13.5 goes up to 14 and -12.5 goes to
    /// -12, each to the even neighbour. 1234.4 simply rounds down.
    /// </summary>
    [Theory]
    [InlineData(0.0125f, 12)]
    [InlineData(0.0135f, 14)]
    [InlineData(-0.0125f, -12)]
    [InlineData(1.2344f, 1234)]
    public void PointKeysRoundThousandthsWithHalvesToEven(float x, int key)
    {
        // The height of 5 must not show up in the key, so points are matched by x and z alone.
        Assert.Equal(new Builder.PointKey(key, key), Builder.PointKey.Of(new Vector3(x, 5f, x)));
        // A segment has the same key in either direction, which lets routes that cross it in
        // opposite ways be matched.
        Assert.Equal(Builder.SegmentKey.Of(new Vector3(1, 0, 2), new Vector3(x, 0, 3)), Builder.SegmentKey.Of(new Vector3(x, 0, 3), new Vector3(1, 0, 2)));
    }

    [Fact]
    public void AWarmRebuildAllocatesNothing()
    {
        Builder b = Built(new Settings(), Route(0, 0, 3, 1, 5, -2, 2, -6), Route(-6, 8, -6, 2, -2, 1));
        // every arrow phase once, so the arrays have grown to the largest mesh
        for (int i = 0; i < 50; i++) b.RebuildVisibleMesh(i * 0.07f);

        // The counter covers this thread only, so tests running on other threads cannot disturb
        // it. The measured loop repeats the warm-up offsets exactly and so cannot need a larger
        // mesh than the arrays have already held.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) b.RebuildVisibleMesh(i * 0.07f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
