/*
 * Measures a gradient component's ModifyMesh in isolation, called directly on the mesh of the
 * sliced image it is attached to, with no world step or canvas rebuild in the timing.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bulwark.Engine.Core;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;
using Bulwark.Game.Components.UIGradient;
using Bulwark.Game.Templates;

namespace Bulwark.Bench;

/// <summary>The gradient effect over a nine-sliced button's vertices; it runs on every rebuild and must allocate nothing.</summary>
[MemoryDiagnoser]
public class UiGradientBench
{
    private World _world = null!;
    private UIGradientProcedural _gradient = null!;
    private UiMesh _mesh = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var image = UiBuilder.Sliced(canvas, "Swatch", new Vector2(300f, 120f), UiSprites.Button, UiStyle.Primary);
        _gradient = image.SceneObject.AddComponent<UIGradientProcedural>();
        _gradient.GradientType = UIGradientType.Corner;
        _gradient.Angle = 30f;
        _mesh = image.Mesh;
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    /// <summary>
    /// Every invocation receives the same mesh instance, taken once in Setup and not rebuilt in
    /// between, so only the effect's own work is timed.
    /// </summary>
    [Benchmark]
    public void ModifyMesh() => _gradient.ModifyMesh(_mesh);
}
