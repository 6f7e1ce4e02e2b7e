/*
 * Times the visual side of the mobs without running the mob controller's own tick. Setup scatters
 * the mobs, records their slots and shows the HP bars; Frame then advances the clock, triggers
 * effects and updates the animators through those slots. Since Frame neither spawns nor despawns,
 * the recorded slots stay valid.
 */
using BenchmarkDotNet.Attributes;

namespace Bulwark.Bench;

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
        // Slots 0 to 59 get bars, the same ones that blink or lunge in Frame.
        for (int i = 0; i < 60; i++) s.ShowHPBar(_slots[i]);
        Frame();
    }

    [Benchmark]
    public void Frame()
    {
        var s = _battle.Spawner;
        var clock = _battle.World.Clock;
        clock.Advance(MobBattle.FRAME);
        // Blinks and lunges are requested again each frame, so every measured frame has them to
        // process.
        for (int i = 0; i < 30; i++) s.BlinkMob(_slots[i]);
        for (int i = 30; i < 60; i++) s.AddActiveAttack(_slots[i], s.GetInfo(_slots[i]).CachedPos + System.Numerics.Vector3.UnitX);
        s.TickBlinks(clock.Time);
        s.TickHPBars(0f);
        s.TickAttacks(MobBattle.FRAME);
        for (int i = 0; i < _slots.Length; i++)
        {
            var view = s.GetView(_slots[i])!;
            // A view may lack either animator, hence the null checks.
            view._animator?.Update(MobBattle.FRAME);
            view._legsAnimator?.Update(MobBattle.FRAME);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _battle.Dispose();
}
