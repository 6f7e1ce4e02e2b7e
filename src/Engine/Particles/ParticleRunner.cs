using System.Runtime.CompilerServices;
using Bulwark.Engine.Core;
using Bulwark.Engine.Logging;

namespace Bulwark.Engine.Particles;

/// <summary>Steps every active particle system of a world once per frame, after the routines.</summary>
internal sealed class ParticleRunner : IFrameStep
{
    private static readonly ConditionalWeakTable<World, ParticleRunner> Runners = new();

    private readonly SwapBackSet<ParticleSystem> _systems = new();

    public static ParticleRunner Of(World world)
    {
        if (Runners.TryGetValue(world, out var runner)) return runner;
        runner = new ParticleRunner();
        Runners.Add(world, runner);
        world.AddStep(FrameStage.Animation, runner);
        return runner;
    }

    public void Add(ParticleSystem system) => _systems.Add(system);

    public void Remove(ParticleSystem system) => _systems.Remove(system);

    public void RunFrameStep(World world)
    {
        var clock = world.Clock;
        // Backwards, so a system removed during its own step swaps in one that already ran.
        for (int i = _systems.Count - 1; i >= 0; i--)
        {
            if (i >= _systems.Count) continue;
            var system = _systems[i];
            try { system.Simulate(system.UseUnscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime); }
            catch (Exception e) { EngineLog.Exception(e, system); }
        }
    }
}
