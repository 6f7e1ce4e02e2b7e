using System.Runtime.CompilerServices;
using Bulwark.Engine.Core;
using Bulwark.Engine.Logging;

namespace Bulwark.Engine.Particles;

/// <summary>Steps every active particle system of a world once per frame, after the routines.</summary>
internal sealed class ParticleRunner : IFrameStep
{
    private static readonly ConditionalWeakTable<World, ParticleRunner> Runners = new();

    private ParticleSystem?[] _systems = new ParticleSystem?[16];
    private int _count;

    public static ParticleRunner Of(World world)
    {
        if (Runners.TryGetValue(world, out var runner)) return runner;
        runner = new ParticleRunner();
        Runners.Add(world, runner);
        world.AddStep(FrameStage.Animation, runner);
        return runner;
    }

    public void Add(ParticleSystem system)
    {
        if (system._stepIndex >= 0) return;
        if (_count == _systems.Length) Array.Resize(ref _systems, _systems.Length * 2);
        system._stepIndex = _count;
        _systems[_count++] = system;
    }

    public void Remove(ParticleSystem system)
    {
        int i = system._stepIndex;
        if (i < 0 || i >= _count || !ReferenceEquals(_systems[i], system)) return;
        var moved = _systems[--_count]!;
        _systems[i] = moved;
        moved._stepIndex = i;
        _systems[_count] = null;
        system._stepIndex = -1;
    }

    public void RunFrameStep(World world)
    {
        var clock = world.Clock;
        // Backwards, so a system removed during its own step swaps in one that already ran.
        for (int i = _count - 1; i >= 0; i--)
        {
            if (i >= _count) continue;
            var system = _systems[i]!;
            try { system.Simulate(system.UseUnscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime); }
            catch (Exception e) { EngineLog.Exception(e, system); }
        }
    }
}
