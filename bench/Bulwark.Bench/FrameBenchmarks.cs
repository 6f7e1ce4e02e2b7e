using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bulwark.Engine.Core;
using Bulwark.Engine.Hosting;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;

namespace Bulwark.Bench;

/// <summary>One whole headless frame over a scene of plain objects and a few ticking components.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private World _world = null!;
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _host = new HeadlessHost(_world);
        var root = new SceneObject("Root");
        for (int i = 0; i < 1000; i++)
        {
            var o = new SceneObject($"Object {i}", i % 10 == 0 ? null : root);
            o.Transform.LocalPosition = new Vector3(i % 40, 0f, i / 40);
            if (i < 50) o.AddComponent<Ticker>();
        }
        _host.RunFrames(60);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void EmptyFrame() => _host.RunFrame();

    private sealed class Ticker : Component
    {
        private float _sum;

        protected internal override void Update() => _sum += Clock.DeltaTime;
    }
}
