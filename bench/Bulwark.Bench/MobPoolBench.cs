using BenchmarkDotNet.Attributes;

namespace Bulwark.Bench;

/// <summary>
/// The mob pool on the largest shipped level, prewarmed for its schedule: a spawn-despawn cycle, a batch of 20, the
/// schedule's frame mid-wave, and the views of 150 walking mobs with blinks, lunges and HP bars.
/// </summary>
[MemoryDiagnoser]
public class MobPoolBench
{
    private MobBattle _battle = null!;

    [GlobalSetup]
    public void Setup()
    {
        _battle = MobBattle.Start();
        _battle.Spawner.ClearAll(true);
        // Warm every kind's views and the followers once.
        for (int i = 0; i < 20; i++) SpawnDespawn();
        Batch();
    }

    [Benchmark]
    public void SpawnDespawn()
    {
        var s = _battle.Spawner;
        s.TrySpawnMob("Crawler", 0, 1f, 1f);
        s.Despawn(s.ActiveCount - 1);
    }

    [Benchmark]
    public void Batch()
    {
        var s = _battle.Spawner;
        for (int i = 0; i < 20; i++) s.TrySpawnMob("Runner", i % _battle.Grid.SpawnCount, 1f, 1f);
        for (int i = s.ActiveCount - 1; i >= 0; i--) s.Despawn(i);
    }

    [GlobalCleanup]
    public void Cleanup() => _battle.Dispose();
}
