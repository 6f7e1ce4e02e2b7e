/*
 * Compares the mob controller's spatial queries with a plain loop over the same field. Setup
 * scatters mobs with a fixed seed, runs one mob frame so that the index is rebuilt over them, and
 * then copies the active mobs into an array for the loop. The queries all start from one point at
 * the middle of the grid, so their times can be compared.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bulwark.Game.Controllers;
using Bulwark.Game.GameData;

namespace Bulwark.Bench;

/// <summary>The target and area queries over 150 indexed mobs on the largest shipped level, beside a linear scan.</summary>
[MemoryDiagnoser]
public class MobQueryBench
{
    private MobBattle _battle = null!;
    private Vector3 _shooter;
    private Vector3 _to;
    private MobInfo[] _all = [];

    [GlobalSetup]
    public void Setup()
    {
        _battle = MobBattle.Start();
        _battle.Scatter(150, 23);
        _battle.MobFrame();
        var grid = _battle.Grid;
        _shooter = grid.GridToWorld(new Bulwark.Game.BattleGrid.GridPosition(grid.Width / 2, grid.Height / 2));
        // End of the swept query: a segment one unit long along X.
        _to = _shooter + new Vector3(1f, 0f, 0f);
        var spawner = _battle.Spawner;
        // Sized from ActiveCount and not 150, because the frame above also runs the schedule,
        // which can add mobs.
        _all = new MobInfo[spawner.ActiveCount];
        for (int i = 0; i < _all.Length; i++) _all[i] = spawner.GetInfo(spawner.GetActiveSlot(i));
    }

    /// <summary>
    /// The baseline: visits every copied mob and returns the closest live one, or null if none is
    /// in range. On a tie the earlier mob stays, since the comparison is strict.
    /// </summary>
    [Benchmark(Baseline = true)]
    public MobInfo? LinearNearest()
    {
        MobInfo? best = null;
        float bestD = float.MaxValue;
        for (int i = 0; i < _all.Length; i++)
        {
            var m = _all[i];
            if (m.IsDead) continue;
            float d = MobsController.GetSqrDistanceXZ(m.CachedPos, _shooter);
            // Distances are squared, so 9 means a range of 3. Offsets of 2 and 2 give 8 and pass;
            // 3 and 1 give 10 and fail.
            if (d <= 9f && d < bestD)
            {
                bestD = d;
                best = m;
            }
        }
        return best;
    }

    [Benchmark]
    public MobInfo? GetNearestToTower() => _battle.Mobs.GetNearestToTower(_shooter, 0f, 9f);

    [Benchmark]
    public MobInfo? GetMaxHP() => _battle.Mobs.GetMaxHP(_shooter, 0f, 9f);

    [Benchmark]
    public MobInfo? GetRandom() => _battle.Mobs.GetRandom(_shooter, 0f, 9f);

    [Benchmark]
    public bool TryGetSweptHit() => _battle.Mobs.TryGetSweptHit(_shooter, _to, 0.2f, out _, out _);

    // A damage of 0 still takes 1 HP; the field is large enough not to empty during a run of this op.
    [Benchmark]
    public void ApplyDamageInCircle() => _battle.Mobs.ApplyDamageInCircle(_shooter, 1.5f, 0f, StatusEffectType.None);

    [GlobalCleanup]
    public void Cleanup() => _battle.Dispose();
}
