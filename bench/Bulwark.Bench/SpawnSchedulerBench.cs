using BenchmarkDotNet.Attributes;

namespace Bulwark.Bench;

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
