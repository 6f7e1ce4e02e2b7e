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

/// <summary>The wave schedule's frame in the middle of a wave of the largest shipped level.</summary>
[MemoryDiagnoser]
public class SpawnSchedulerBench
{
    private MobBattle _battle = null!;

    [GlobalSetup]
    public void Setup()
    {
        _battle = MobBattle.Start();
        for (int i = 0; i < 45; i++) _battle.MobFrame();
    }

    // Between batches: what a frame of a running wave costs the schedule.
    [Benchmark]
    public void Tick() => _battle.Mobs.Scheduler!.Tick(0.00001f);

    [GlobalCleanup]
    public void Cleanup() => _battle.Dispose();
}

/// <summary>
/// The views of 150 walking mobs with 30 blinking, 30 lunging and 60 HP bars shown: the pool's effect ticks and the
/// animators, one frame per op.
/// </summary>
[MemoryDiagnoser]
public class MobViewsBench
{
    private MobBattle _battle = null!;
    private int[] _slots = [];

    [GlobalSetup]
    public void Setup()
    {
        _battle = MobBattle.Start();
        _battle.Scatter(150, 5);
        var s = _battle.Spawner;
        _slots = new int[s.ActiveCount];
        for (int i = 0; i < _slots.Length; i++) _slots[i] = s.GetActiveSlot(i);
        for (int i = 0; i < 60; i++) s.ShowHPBar(_slots[i]);
        Frame();
    }

    [Benchmark]
    public void Frame()
    {
        var s = _battle.Spawner;
        var clock = _battle.World.Clock;
        clock.Advance(MobBattle.FRAME);
        for (int i = 0; i < 30; i++) s.BlinkMob(_slots[i]);
        for (int i = 30; i < 60; i++) s.AddActiveAttack(_slots[i], s.GetInfo(_slots[i]).CachedPos + System.Numerics.Vector3.UnitX);
        s.TickBlinks(clock.Time);
        s.TickHPBars(0f);
        s.TickAttacks(MobBattle.FRAME);
        for (int i = 0; i < _slots.Length; i++)
        {
            var view = s.GetView(_slots[i])!;
            view._animator?.Update(MobBattle.FRAME);
            view._legsAnimator?.Update(MobBattle.FRAME);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _battle.Dispose();
}
