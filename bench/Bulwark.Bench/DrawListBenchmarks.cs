/*
 * Times rebuilding the draw list for a fixed crowd of renderers seen by one camera. Setup lays out
 * the scene, keeps the sprite transforms as movers and builds the list ten times to warm it up.
 * Each measured call shifts the movers and builds again, so the order from the previous frame
 * cannot simply be kept.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bulwark.Engine.Core;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;

namespace Bulwark.Bench;

/// <summary>Flattening 2,000 renderers (meshes and billboard sprites, some moving) into a sorted draw list.</summary>
[MemoryDiagnoser]
public class DrawListBenchmarks
{
    private World _world = null!;
    private Transform[] _movers = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        var cam = new SceneObject("Camera");
        cam.Transform.Position = new Vector3(20f, 30f, -20f);
        cam.Transform.LookAt(new Vector3(20f, 0f, 25f));
        cam.AddComponent<Camera>();
        var sprite = Sprite.Create(ShapeTextures.Circle("Dot", 16, Color.White, Color.Black, 2f), 16f);
        var movers = new List<Transform>();
        for (int i = 0; i < 2000; i++)
        {
            var o = new SceneObject($"R{i}");
            // Fills a grid 50 wide and 40 deep: object 123 stands at X 23, Z 2.
            o.Transform.Position = new Vector3(i % 50, 0f, i / 50);
            // Every fourth object is a sprite, giving 500 sprites and 1,500 meshes.
            if (i % 4 == 0)
            {
                var s = o.AddComponent<SpriteRenderer>();
                s.Sprite = sprite;
                s.FaceCamera = true;
                movers.Add(o.Transform);
            }
            else
            {
                var m = o.AddComponent<MeshRenderer>();
                m.SetShape(i % 3 == 0 ? PrimitiveShape.Sphere : PrimitiveShape.Box);
                m.Color = new Color(i % 7 / 7f, 0.5f, 0.5f);
            }
        }
        _movers = movers.ToArray();
        for (int i = 0; i < 10; i++) _world.Rendering.Build();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public int BuildDrawList()
    {
        // Moving the sprites changes the far-to-near order every frame.
        float dz = (_frame++ & 1) == 0 ? 0.5f : -0.5f;
        // Neighbouring movers step in opposite directions and the sign flips each frame, so after
        // two frames each is back in place and the scene never drifts.
        for (int i = 0; i < _movers.Length; i++) _movers[i].LocalPosition += new Vector3(0f, 0f, i % 2 == 0 ? dz : -dz);
        return _world.Rendering.Build().Count;
    }
}
