/*
 * Times a container running Tick and then LateTick over 50 counters that only change an integer,
 * so the passes themselves make up nearly all of the cost.
 */
using BenchmarkDotNet.Attributes;
using Bulwark.Engine.DI;

namespace Bulwark.Bench;

/// <summary>One frame's Tick and LateTick passes over 50 container objects; the passes must allocate nothing.</summary>
[MemoryDiagnoser]
public class ContainerTickBench
{
    private const int COUNT = 50;
    private Container _container = null!;

    [GlobalSetup]
    public void Setup()
    {
        var builder = new ContainerBuilder();
        for (int i = 0; i < COUNT; i++) builder.RegisterInstanceWithInterfaces(new Counter());
        _container = builder.Build();
    }

    [GlobalCleanup]
    public void Cleanup() => _container.Dispose();

    [Benchmark]
    public void Frame()
    {
        _container.Tick();
        _container.LateTick();
    }

    private sealed class Counter : ITickable, ILateTickable
    {
        private int _ticks;

        public void Tick() => _ticks++;

        /// <summary>
        /// Undoes Tick, so the count returns to 0 after each frame however many are run.
        /// </summary>
        public void LateTick() => _ticks--;
    }
}
