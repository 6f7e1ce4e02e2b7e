using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bulwark.Engine.Scene;
using Bulwark.Game.BattleGrid;

namespace Bulwark.Bench;

/// <summary>
/// The placement preview's candidate search on the largest shipped level with 100 walkers, stepped with the
/// overlay's budgets: one large first step, then budgets that grow with the frames the search has taken.
/// </summary>
[MemoryDiagnoser]
public class RoutePreviewBench
{
    private const int FOLLOWERS = 100;
    private const int FIRST_NODE_BUDGET = 4096;
    private const int FIRST_ROUTE_BUDGET = 8;
    private const int MAX_ROUTE_BUDGET = 8;

    private static readonly GridShape LBlock = new([new GridPosition(0, 0), new GridPosition(1, 0), new GridPosition(2, 0), new GridPosition(2, 1)], 4);

    private readonly GridController _grid = new();
    private LevelPathController _path = null!;
    private GridPosition _origin;
    private int _affected;
    private bool _pending;
    private int _frame;

    /// <summary>The level paths after <see cref="Setup"/>, with the walkers registered; for benchmarks built on this setup.</summary>
    internal LevelPathController Path => _path;

    internal GridController Grid => _grid;

    /// <summary>The accepted position of <see cref="Block"/> whose wall cuts the most walkers' routes.</summary>
    internal GridPosition HeaviestOrigin => _origin;

    internal int AffectedRoutes => _affected;

    internal static GridShape Block => LBlock;

    [GlobalSetup]
    public void Setup()
    {
        (string name, IGridLocationData level, Vector3 origin) = Largest();
        _grid.Load(level, 1f, origin);
        _path = new LevelPathController(_grid, _grid);
        _path.LoadCurrentLocation(SceneObject.CreateDetached("LevelRoot").Transform);
        for (int i = 0; i < FOLLOWERS; i++)
        {
            int spawn = i % _grid.SpawnCount;
            LevelPathFollowerHandle handle = _path.RegisterPathFollower(spawn);
            _path.MovePathFollower(handle, _path.GetSpawnLocalPosition(spawn), (i % 24) * 0.5f);
        }
        FindHeaviestOrigin();
        if (_affected == 0) throw new InvalidOperationException("No accepted block cuts a route on " + name);

        // warm up every entry and field, then check that a whole search allocates nothing
        for (int i = 0; i < 8; i++) FullSearch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        int frames = FullSearch();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine(
            $"// level {name} {_grid.Width}x{_grid.Height}, {FOLLOWERS} walkers, block at {_origin} cuts {_affected} routes: " +
            $"{frames} frames until complete, {bytes} bytes allocated by a warm search");
    }

    /// <summary>Begin on a block not cached, then one overlay step per frame until the search ends; answers the frames.</summary>
    [Benchmark]
    public int FullSearch()
    {
        RoutePreviewBuildStatus status = Begin();
        int frames = 1;
        for (int n = 1; status == RoutePreviewBuildStatus.Pending; n++, frames++) status = Step(n);
        if (status != RoutePreviewBuildStatus.Complete) throw new InvalidOperationException("The search ended " + status);
        return frames;
    }

    /// <summary>One frame of the overlay: a new search with its first step, or the next step of the pending one.</summary>
    [Benchmark]
    public RoutePreviewBuildStatus OverlayFrame()
    {
        if (!_pending)
        {
            _frame = 0;
            return Begin();
        }
        RoutePreviewBuildStatus status = Step(++_frame);
        _pending = status == RoutePreviewBuildStatus.Pending;
        return status;
    }

    private RoutePreviewBuildStatus Begin()
    {
        // every search starts from nothing, as after a drag to a place not tried yet
        _path.RoutePreview.InvalidateCandidates(_path.RoutePreviewCheckpoints);
        RoutePreviewBuildStatus status = _path.BeginCandidateRoutePreview(_origin, LBlock, 0);
        if (status == RoutePreviewBuildStatus.Pending) status = _path.StepCandidateRoutePreview(FIRST_NODE_BUDGET, FIRST_ROUTE_BUDGET);
        _pending = status == RoutePreviewBuildStatus.Pending;
        return status;
    }

    /// <summary>Frame n of a pending search: 512 nodes up to frame 3, doubling every 4 frames to 4096.</summary>
    private RoutePreviewBuildStatus Step(int n)
    {
        int nodeBudget = n <= 3 ? 512 : n <= 7 ? 1024 : n <= 11 ? 2048 : 4096;
        int routeBudget = Math.Min(_path.CurrentRoutePreviewCount / 16 + n / 4 + 1, MAX_ROUTE_BUDGET);
        return _path.StepCandidateRoutePreview(nodeBudget, routeBudget);
    }

    /// <summary>The accepted block position whose wall cuts the most walkers' routes: the heaviest drag step.</summary>
    private void FindHeaviestOrigin()
    {
        for (int y = 0; y < _grid.Height; y++)
        {
            for (int x = 0; x < _grid.Width; x++)
            {
                var origin = new GridPosition(x, y);
                if (!_path.CanPlaceWall(origin, LBlock, 0)) continue;
                if (_path.BeginCandidateRoutePreview(origin, LBlock, 0) != RoutePreviewBuildStatus.Pending) continue;
                if (_path.StepCandidateRoutePreview(int.MaxValue, int.MaxValue) != RoutePreviewBuildStatus.Complete) continue;
                int affected = _path.RoutePreview.GetEntry(_path.RoutePreview.ActiveCandidateIndex).AffectedSlotCount;
                if (affected <= _affected) continue;
                _affected = affected;
                _origin = origin;
            }
        }
    }

    private static (string Name, IGridLocationData Level, Vector3 Origin) Largest()
    {
        (string, IGridLocationData, Vector3) best = ("", null!, default);
        foreach (string name in RoutingLevels.Names())
        {
            if (name == RoutingLevels.SYNTHETIC) continue;
            var (level, origin) = RoutingLevels.Get(name);
            if (best.Item2 == null || level.Width * level.Height > best.Item2.Width * best.Item2.Height) best = (name, level, origin);
        }
        return best;
    }
}
