using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Bulwark.Bench;

/// <summary>
/// One mob frame (movement, combat, blinks, HP bars, lunges and the index rebuild) on the largest shipped level, over
/// a field recorded mid-battle: most mobs walking, a ring on the base slots attacking a base that cannot fall.
/// </summary>
[MemoryDiagnoser]
public class MobFrameBench
{
    private MobBattle _battle = null!;
    private List<(string ID, Vector3 Position)> _field = null!;

    [Params(150, 300)]
    public int Mobs { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _battle = MobBattle.Start();
        // The field plus what the schedule adds while it runs.
        _battle.Warm(Mobs + 260);
        _battle.Scatter(Mobs, 17);
        _battle.HoldSchedule();
        // Play a few seconds so the ring forms and the mix settles, then record it.
        for (int i = 0; i < 150; i++) _battle.MobFrame();
        _field = new List<(string, Vector3)>();
        var spawner = _battle.Spawner;
        for (int i = 0; i < spawner.ActiveCount; i++)
        {
            var info = spawner.GetInfo(spawner.GetActiveSlot(i));
            _field.Add((info.Data!.MobId!, info.CachedPos));
        }
    }

    [IterationSetup]
    public void Restore()
    {
        _battle.Restore(_field);
        // Warm the restored field: slots re-reserved, views shown, lunges under way.
        for (int i = 0; i < 10; i++) _battle.MobFrame();
    }

    [Benchmark]
    [InvocationCount(128)]
    public void MobFrame() => _battle.MobFrame();

    [GlobalCleanup]
    public void Cleanup() => _battle.Dispose();
}
