/*
 * Times a single call to HeadlessHost.RunFrame on a populated world, comparing two ways of running
 * per-frame work. Setup runs for each InContainer value: true puts 50 Counter instances in a
 * container that ContainerFrameDriver links to the world, false puts a Ticker on each of the first
 * 50 scene objects. It then plays 60 frames, so first-frame work falls outside the measurement.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bulwark.Engine.Core;
using Bulwark.Engine.DI;
using Bulwark.Engine.Hosting;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;

namespace Bulwark.Bench;

/// <summary>
/// One whole headless frame over 1,000 scene objects and 50 tickables: container objects (Tick and LateTick) or
/// components with Update.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private World _world = null!;
    private HeadlessHost _host = null!;
    private Container? _container;
    private ContainerFrameDriver? _driver;

    [Params(true, false)]
    public bool InContainer { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _host = new HeadlessHost(_world);
        var root = new SceneObject("Root");
        for (int i = 0; i < 1000; i++)
        {
            // Every tenth object has no parent, which gives 100 top-level objects and 900 under
            // Root.
            var o = new SceneObject($"Object {i}", i % 10 == 0 ? null : root);
            // Integer division lays out rows of 40: object 85 lands at x 5, z 2.
            o.Transform.LocalPosition = new Vector3(i % 40, 0f, i / 40);
            if (i < 50 && !InContainer) o.AddComponent<Ticker>();
        }
        if (InContainer)
        {
            var builder = new ContainerBuilder();
            for (int i = 0; i < 50; i++) builder.RegisterInstanceWithInterfaces(new Counter());
            _container = builder.Build();
            _driver = new ContainerFrameDriver(_world, _container);
        }
        _host.RunFrames(60);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The driver was built on both the container and the world, so it goes first. It and the
        // container are null when InContainer is false.
        _driver?.Dispose();
        _container?.Dispose();
        _world.Dispose();
    }

    [Benchmark]
    public void EmptyFrame() => _host.RunFrame();

    private sealed class Counter : ITickable, ILateTickable
    {
        private int _ticks;

        public void Tick() => _ticks++;

        /// <summary>
        /// Undoes Tick, so the count returns to zero after a frame that calls both.
        /// </summary>
        public void LateTick() => _ticks--;
    }

    private sealed class Ticker : Component
    {
        private float _sum;

        protected internal override void Update() => _sum += Clock.DeltaTime;
    }
}
