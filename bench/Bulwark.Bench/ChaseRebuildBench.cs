using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bulwark.Engine.Core;
using Bulwark.Engine.Scene;
using Bulwark.Game.BattleGrid;

namespace Bulwark.Bench;

/// <summary>
/// One battle frame of the routing for 150 walkers chasing the hero on Level_06, the hero's anchor moving every
/// 10 frames. Each invocation is one frame, so the percentile columns give the frame-time distribution.
/// </summary>
[MemoryDiagnoser]
[MinColumn, MedianColumn, Q3Column, MaxColumn]
[InvocationCount(1)]
[IterationCount(400)]
[WarmupCount(40)]
public class ChaseRebuildBench
{
    private const string LEVEL = "Level_06";
    private const int WALKERS = 150;
    private const int FRAMES_PER_ANCHOR = 10;
    private const float STEP_DISTANCE = 0.1f;
    // A mob this close to the hero stops and fights instead of asking for a route.
    private const float ATTACK_RANGE = 0.5f;

    private readonly GridController _grid = new();
    private World _world = null!;
    private LevelPathController _path = null!;
    private LevelPathFollowerHandle[] _handles = [];
    private Vector3[] _positions = [];
    private Vector3[] _spawnPositions = [];
    private Vector3[] _heroPositions = [];
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        var (level, origin) = RoutingLevels.Get(LEVEL);
        _world = new World();
        _grid.Load(level, 1f, origin);
        _path = new LevelPathController(_grid, _grid);
        _path.SetClock(_world.Clock);
        _path.LoadCurrentLocation(SceneObject.CreateDetached("LevelRoot").Transform);
        _handles = new LevelPathFollowerHandle[WALKERS];
        _positions = new Vector3[WALKERS];
        for (int i = 0; i < WALKERS; i++)
        {
            int spawn = i % _grid.SpawnCount;
            _handles[i] = _path.RegisterPathFollower(spawn);
            _positions[i] = _path.MovePathFollower(_handles[i], _path.GetSpawnLocalPosition(spawn), (i % 30) * 0.4f).Position;
        }
        _spawnPositions = (Vector3[])_positions.Clone();
        _heroPositions = FindHeroPositions();

        // Warm every array, then check a whole anchor cycle allocates nothing.
        for (int i = 0; i < 100 * FRAMES_PER_ANCHOR; i++) Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 4 * FRAMES_PER_ANCHOR; i++) Frame();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"// {LEVEL}: {WALKERS} walkers, {_heroPositions.Length} hero spots, {bytes} bytes in 40 warm frames");
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public int Frame()
    {
        _world.Clock.Advance(1.0 / 30.0);
        int spot = _frame / FRAMES_PER_ANCHOR % _heroPositions.Length;
        // Every few anchor cycles the walkers start again from along their spawn routes.
        if (_frame % (FRAMES_PER_ANCHOR * _heroPositions.Length) == 0) Array.Copy(_spawnPositions, _positions, WALKERS);
        _frame++;
        Vector3 hero = _heroPositions[spot];
        int moved = 0;
        for (int i = 0; i < _handles.Length; i++)
        {
            float dx = _positions[i].X - hero.X;
            float dz = _positions[i].Z - hero.Z;
            if (dx * dx + dz * dz <= ATTACK_RANGE * ATTACK_RANGE) continue;
            if (!_path.TryMovePathFollowerToTarget(_handles[i], _positions[i], hero, STEP_DISTANCE, out LevelPathFollowerMoveResult result, out _))
                continue;
            _positions[i] = result.Position;
            moved++;
        }
        return moved;
    }

    /// <summary>Free cell centres around the middle of the level, a little off the nav nodes as a walking hero stands.</summary>
    private Vector3[] FindHeroPositions()
    {
        var spots = new List<Vector3>();
        int cx = _grid.Width / 2;
        int cy = _grid.Height / 2;
        for (int ring = 0; ring < 6 && spots.Count < 8; ring++)
        {
            for (int dy = -ring; dy <= ring && spots.Count < 8; dy++)
            {
                for (int dx = -ring; dx <= ring && spots.Count < 8; dx++)
                {
                    if (Math.Max(Math.Abs(dx), Math.Abs(dy)) != ring || ((dx + dy) & 1) != 0) continue;
                    var cell = new GridPosition(cx + dx * 2, cy + dy * 2);
                    if ((uint)cell.X >= (uint)_grid.Width || (uint)cell.Y >= (uint)_grid.Height) continue;
                    Vector3 p = _path.GetGridLocalPosition(cell) + new Vector3(0.13f, 0f, -0.07f);
                    if (_path.IsLocalPositionClear(p, 0) && _path.TryFindRouteAnchor(p, 0, out _)) spots.Add(p);
                }
            }
        }
        if (spots.Count < 2) throw new InvalidOperationException("No free spots for the hero on " + LEVEL);
        return [.. spots];
    }
}
