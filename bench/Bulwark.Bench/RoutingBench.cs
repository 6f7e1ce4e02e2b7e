/*
 * Times route building for each level and compares it with a generic Dijkstra over the same cells.
 * Setup loads the level, copies its nav graph into a QuikGraph graph and refuses to go on unless
 * both give equal distances, so the timings compare the same result. The path controller must be
 * loaded before the baseline is built, since the graph is read from it.
 */
using BenchmarkDotNet.Attributes;
using Bulwark.Engine.Scene;
using Bulwark.Game.BattleGrid;
using QuikGraph;
using QuikGraph.Algorithms.ShortestPath;

namespace Bulwark.Bench;

/// <summary>
/// Route building per level: the whole level-path load, one route field (distances and turn costs) alone, and the
/// same distances from QuikGraph's Dijkstra over the same nav graph as the generic baseline.
/// </summary>
[MemoryDiagnoser]
public class RoutingBench
{
    private GridController _grid = null!;
    private LevelPathController _path = null!;
    private Transform _root = null!;
    private DijkstraShortestPathAlgorithm<int, TaggedEdge<int, double>> _dijkstra = null!;
    /// <summary>
    /// Vertex number one past the last nav cell, so it cannot collide with a cell.
    /// </summary>
    private int _superSource;

    [ParamsSource(nameof(Levels))]
    public string Level { get; set; } = RoutingLevels.SYNTHETIC;

    public static IEnumerable<string> Levels() => RoutingLevels.Names();

    [GlobalSetup]
    public void Setup()
    {
        var (level, origin) = RoutingLevels.Get(Level);
        _grid = new GridController();
        _grid.Load(level, 1f, origin);
        _path = new LevelPathController(_grid, _grid);
        _root = SceneObject.CreateDetached("LevelRoot").Transform;
        _path.LoadCurrentLocation(_root);
        BuildBaseline();
        CheckBaselineAgreesWithTheRouteField();
    }

    [Benchmark]
    public void LoadCurrentLocation() => _path.LoadCurrentLocation(_root);

    /// <summary>
    /// Uses the same argument 0 as the baseline's blocked, traversal and seed queries, which keeps
    /// the two comparable.
    /// </summary>
    [Benchmark]
    public bool RouteFieldBuild() => _path.TryBuildRouteField(0);

    [Benchmark]
    public void QuikGraphDijkstra() => _dijkstra.Compute(_superSource);

    /// <summary>The nav graph as edges under the same step and gate rules, with a super source joined to every seed.</summary>
    private void BuildBaseline()
    {
        int n = _path.NavCellCount;
        _superSource = n;
        var graph = new AdjacencyGraph<int, TaggedEdge<int, double>>();
        // The bound is inclusive to add the super source, vertex n, along with cells 0 to n - 1.
        for (int node = 0; node <= n; node++) graph.AddVertex(node);
        for (int node = 0; node < n; node++)
        {
            if (_path.IsNavBlocked(node, 0)) continue;
            for (int d = 0; d < LevelPathController.DIRECTION_COUNT; d++)
            {
                // Neighbour entries lie in one flat run per cell: with 8 directions, cell 5 and
                // direction 3 would give entry 43.
                int entry = node * LevelPathController.DIRECTION_COUNT + d;
                if (!LevelPathController.RoutePathfinder.CanTraverseNavNeighbour(_path, entry, 0)) continue;
                graph.AddEdge(new TaggedEdge<int, double>(node, _path.GetNeighbourIndex(entry), LevelPathController.GetDirectionMoveCost(d)));
            }
        }
        LevelPathController.RoutePathfinder.TryGetRouteTargetSeedRange(_path, 0, out int start, out int end);
        for (int i = start; i < end; i++)
        {
            int seed = _path.GetRouteTarget(i).Index;
            // Zero-cost edges make one run from the super source yield each cell's distance to its
            // nearest open seed.
            if (!_path.IsNavBlocked(seed, 0)) graph.AddEdge(new TaggedEdge<int, double>(_superSource, seed, 0));
        }
        _dijkstra = new DijkstraShortestPathAlgorithm<int, TaggedEdge<int, double>>(graph, e => e.Tag);
    }

    private void CheckBaselineAgreesWithTheRouteField()
    {
        _path.TryBuildRouteField(0);
        _dijkstra.Compute(_superSource);
        for (int node = 0; node < _path.NavCellCount; node++)
        {
            int ours = _path.RouteField.GetRouteDistance(node);
            // the baseline leaves unreached nodes at the largest double
            bool reached = _dijkstra.TryGetDistance(node, out double theirs) && theirs < double.MaxValue;
            // Reachability must match first, and distances are compared only for reached cells; a
            // cell unreached on both sides passes.
            if (reached != (ours != LevelPathController.UNREACHABLE_DISTANCE) || (reached && (int)theirs != ours))
                throw new InvalidOperationException($"{Level}: node {node} has distance {ours} here and {theirs} in the baseline.");
        }
    }
}
