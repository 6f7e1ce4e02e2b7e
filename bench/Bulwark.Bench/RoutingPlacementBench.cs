using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bulwark.Engine.Scene;
using Bulwark.Game.BattleGrid;

namespace Bulwark.Bench;

/// <summary>
/// Wall placement on the largest shipped level: the drag-step check for a new and for a repeated query, and the
/// confirm that rebuilds every spawn and follower route.
/// </summary>
public static class RoutingPlacementBench
{
    private static readonly GridShape Single = new([new GridPosition(0, 0)], 1);
    private static readonly GridShape LBlock = new([new GridPosition(0, 0), new GridPosition(1, 0), new GridPosition(2, 0), new GridPosition(2, 1)], 4);

    /// <summary>The shipped level with the most cells, loaded with its routes.</summary>
    private sealed class Level
    {
        public readonly IGridLocationData Data;
        public readonly Vector3 Origin;
        public readonly string Name;
        public readonly GridController Grid = new();
        public readonly LevelPathController Path;
        public readonly Transform Root = SceneObject.CreateDetached("LevelRoot").Transform;

        public Level()
        {
            Name = "";
            Data = null!;
            foreach (string name in RoutingLevels.Names())
            {
                if (name == RoutingLevels.SYNTHETIC) continue;
                var (data, origin) = RoutingLevels.Get(name);
                if (Data != null && data.Width * data.Height <= Data.Width * Data.Height) continue;
                (Name, Data, Origin) = (name, data, origin);
            }
            Path = new LevelPathController(Grid, Grid);
            Reload(0);
        }

        /// <summary>A fresh grid and routes, with followers spread along the spawn routes.</summary>
        public void Reload(int followers)
        {
            Grid.Load(Data, 1f, Origin);
            Path.LoadCurrentLocation(Root);
            for (int i = 0; i < followers; i++)
            {
                int spawn = i % Grid.SpawnCount;
                LevelPathFollowerHandle handle = Path.RegisterPathFollower(spawn);
                Path.MovePathFollower(handle, Path.GetSpawnLocalPosition(spawn), (i % 24) * 0.5f);
            }
        }

        /// <summary>Accepted origins for the shape, from the middle rows outward.</summary>
        public IEnumerable<GridPosition> AcceptedOrigins(GridShape shape)
        {
            int height = Grid.Height;
            for (int k = 0; k < height; k++)
            {
                int y = height / 2 + ((k & 1) == 0 ? k / 2 : -(k + 1) / 2);
                if (y < 0 || y >= height) continue;
                for (int x = 0; x < Grid.Width; x++)
                {
                    var origin = new GridPosition(x, y);
                    if (Path.CanPlaceWall(origin, shape, 0)) yield return origin;
                }
            }
        }
    }

    /// <summary>The drag-step check; a new query costs one reachability walk, a repeated one nothing.</summary>
    [MemoryDiagnoser]
    public class Queries
    {
        private Level _level = null!;
        private GridPosition _a;
        private GridPosition _b;
        private bool _flip;

        [GlobalSetup]
        public void Setup()
        {
            _level = new Level();
            using IEnumerator<GridPosition> origins = _level.AcceptedOrigins(Single).GetEnumerator();
            if (!origins.MoveNext()) throw new InvalidOperationException("No accepted wall cell on " + _level.Name);
            _a = origins.Current;
            if (!origins.MoveNext()) throw new InvalidOperationException("Only one accepted wall cell on " + _level.Name);
            _b = origins.Current;
            Console.WriteLine($"// level {_level.Name} {_level.Grid.Width}x{_level.Grid.Height}, cells {_a} and {_b}");
        }

        /// <summary>Alternates two cells, so the one-entry cache never holds the query.</summary>
        [Benchmark]
        public bool CanPlaceWallNewQuery()
        {
            _flip = !_flip;
            return _level.Path.CanPlaceWall(_flip ? _a : _b, Single, 0);
        }

        [Benchmark]
        public bool CanPlaceWallRepeatedQuery() => _level.Path.CanPlaceWall(_a, Single, 0);
    }

    /// <summary>
    /// The confirm: candidate field, every spawn route and every follower route staged, then committed. Each
    /// invocation places the block on a freshly loaded level.
    /// </summary>
    [MemoryDiagnoser]
    [InvocationCount(1)]
    [IterationCount(30)]
    // One confirm per iteration, so the warmup must be long enough for the optimising compiler to take over.
    [WarmupCount(60)]
    public class Placement
    {
        private Level _level = null!;
        private GridPosition _origin;

        [Params(0, 50, 150)]
        public int Followers { get; set; }

        [GlobalSetup]
        public void Setup()
        {
            _level = new Level();
            _level.Reload(Followers);
            bool found = false;
            foreach (GridPosition origin in _level.AcceptedOrigins(LBlock))
            {
                // A refused confirm changes nothing, so the search can go on in place.
                if (!_level.Path.TryPlaceWall(origin, LBlock, 0)) continue;
                _origin = origin;
                found = true;
                break;
            }
            if (!found) throw new InvalidOperationException("No block position is accepted on " + _level.Name);
            Console.WriteLine($"// level {_level.Name}, block at {_origin}, {Followers} followers");
        }

        [IterationSetup]
        public void Reload() => _level.Reload(Followers);

        [Benchmark]
        public bool TryPlaceWall()
        {
            if (!_level.Path.TryPlaceWall(_origin, LBlock, 0)) throw new InvalidOperationException("The block was refused.");
            return true;
        }
    }
}
