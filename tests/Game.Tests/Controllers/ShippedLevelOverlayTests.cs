/*
 * Measures how many vertices the route overlay needs on each configured level with a hundred
 * walkers, and checks that the largest mesh stays within 16-bit indices. For each level the test
 * loads the grid, spreads the walkers, measures the current network, and then measures the
 * candidate network for the wall that cuts the most routes. TryFindHeaviestOrigin must leave that
 * wall's finished search active, because BuildCandidate draws from it. Largest repeats the mesh at
 * several arrow positions and keeps the highest count.
 */
using System.Numerics;
using Bulwark.Engine.IO;
using Bulwark.Engine.Scene;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Locations;
using Bulwark.Game.Templates;
using Bulwark.Game.Tests.BattleGrid;
using Xunit.Abstractions;
using Builder = Bulwark.Game.Controllers.MobRoutePreviewController.RouteNetworkBuilder;

namespace Bulwark.Game.Tests.Controllers;

public class ShippedLevelOverlayTests(ITestOutputHelper output)
{
    private const int FOLLOWERS = 100;
    /// <summary>
    /// The largest value that a 16-bit index can hold.
    /// </summary>
    private const int LIMIT = 65535;
    private static readonly GridShape LBlock = RoutePreviewTests.Shape((0, 0), (1, 0), (2, 0), (2, 1));

    [Fact]
    public void EveryShippedLevelsOverlayWithAHundredWalkersFitsOneSixteenBitMesh()
    {
        try
        {
            Resources.Store = new FileResourceStore(ShippedLevelRouteTests.FindResources());
            LocationTemplates.RegisterAll();
            LocationsConfig config = LocationsConfigLoader.Load(LocationController.CONFIG_RESOURCES_PATH)!;
            var builder = new Builder();
            var settings = new RouteNetworkBuilderTests.Settings();
            int largest = 0;
            string largestAt = "";
            for (int i = 0; i < config.LocationCount; i++)
            {
                LocationConfig entry = config.GetLocation(i)!;
                LocationData level = LocationController.ParsePixelMap(entry.PixelMap!);
                var grid = new GridController();
                // Moves the origin back by half the distance between the first and last cell, for
                // example by 4 for a width of 9. This works in whole cells only because the cell
                // size passed is 1.
                grid.Load(level, 1f, entry.GridOrigin - new Vector3((level.Width - 1) / 2f, 0f, (level.Height - 1) / 2f));
                var path = new LevelPathController(grid, grid);
                path.LoadCurrentLocation(SceneObject.CreateDetached("LevelRoot").Transform);
                for (int f = 0; f < FOLLOWERS; f++)
                {
                    // Deals the walkers out to the spawns in turn: with three spawns, walkers 0, 3
                    // and 6 share the first.
                    int spawn = f % grid.SpawnCount;
                    // The last argument runs from 0 to 11.5 in steps of 0.5 and then starts over,
                    // so the hundred walkers do not all get the same move.
                    path.MovePathFollower(path.RegisterPathFollower(spawn), path.GetSpawnLocalPosition(spawn), (f % 24) * 0.5f);
                }

                Assert.True(path.TryPrepareCurrentRoutePreview());
                int current = Largest(builder, settings, s => Build(builder, s, path, grid, candidate: false));
                int candidate = 0;
                // When no wall position can be used, the candidate count stays 0 and the current
                // network alone decides for this level.
                if (TryFindHeaviestOrigin(path, grid, out GridPosition origin))
                    candidate = Largest(builder, settings, s => Build(builder, s, path, grid, candidate: true));
                output.WriteLine($"{level.ID}: current {current} vertices, candidate at {origin} {candidate} vertices");
                int most = Math.Max(current, candidate);
                if (most > largest) (largest, largestAt) = (most, level.ID);
            }
            output.WriteLine($"largest overlay: {largest} vertices on {largestAt}");
            // The lower bound of 1 makes the test fail if no level produced a mesh at all.
            Assert.InRange(largest, 1, LIMIT);
        }
        finally
        {
            // The resource store is shared static state, so it is reset even when a level fails to
            // load.
            Resources.ResetForTests();
        }
    }

    private static bool Build(Builder builder, RouteNetworkBuilderTests.Settings s, LevelPathController path, GridController grid, bool candidate) =>
        candidate
            ? builder.BuildCandidate(path, grid, s.Width, s.StartOffset, s.LengthPadding, s.TailPrune, s.MergeOverlap, s.StartFade, s.EndFade,
                s.MergeFade, s.ArrowSpacing, s.ArrowLength, s.ArrowWidth, s.ArrowLineOverlap, s.ArrowOffset)
            : builder.BuildCurrent(path, grid, s.Width, s.StartOffset, s.LengthPadding, s.TailPrune, s.MergeOverlap, s.StartFade, s.EndFade,
                s.MergeFade, s.ArrowSpacing, s.ArrowLength, s.ArrowWidth, s.ArrowLineOverlap, s.ArrowOffset);

    /// <summary>The most vertices of the network over a whole cycle of arrow positions.</summary>
    private static int Largest(Builder builder, RouteNetworkBuilderTests.Settings settings, Func<RouteNetworkBuilderTests.Settings, bool> build)
    {
        build(settings);
        int most = builder.VertexCount;
        // The number of arrows that fit depends on the offset. The steps run through one arrow
        // spacing, 0.75 by default, after which the positions repeat; the build itself has already
        // covered offset 0.
        for (float offset = 0.05f; offset < 0.75f; offset += 0.05f)
        {
            builder.RebuildVisibleMesh(offset);
            most = Math.Max(most, builder.VertexCount);
        }
        return most;
    }

    /// <summary>The accepted L-block position whose wall cuts the most walkers' routes; its finished search stays active.</summary>
    private static bool TryFindHeaviestOrigin(LevelPathController path, GridController grid, out GridPosition best)
    {
        best = default;
        // Starting at -1 lets a wall that cuts no route count as a find, and a value still below 0
        // after the scan means that no search could begin.
        int most = -1;
        for (int y = 0; y < grid.Height; y++)
        {
            for (int x = 0; x < grid.Width; x++)
            {
                var origin = new GridPosition(x, y);
                if (!path.CanPlaceWall(origin, LBlock, 0)) continue;
                // a search that begins knows at once which walkers' routes the wall cuts
                if (path.BeginCandidateRoutePreview(origin, LBlock, 0) != RoutePreviewBuildStatus.Pending) continue;
                int affected = path.RoutePreview.GetEntry(path.RoutePreview.ActiveCandidateIndex).AffectedSlotCount;
                // Strictly more is needed to replace the best, so the first position in row order
                // wins a tie.
                if (affected <= most) continue;
                most = affected;
                best = origin;
            }
        }
        if (most < 0) return false;
        // The scan has started searches for many positions, the best one included. Dropping them
        // makes the next call begin a new search and return Pending, which the condition below
        // requires.
        path.RoutePreview.InvalidateCandidates(path.RoutePreviewCheckpoints);
        return path.BeginCandidateRoutePreview(best, LBlock, 0) == RoutePreviewBuildStatus.Pending
            && RoutePreviewTests.Run(path, int.MaxValue, int.MaxValue, out _) == RoutePreviewBuildStatus.Complete;
    }
}
