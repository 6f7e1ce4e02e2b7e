using System.Numerics;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;

namespace Bulwark.Desktop.Scenes;

/// <summary>
/// A dynamic mesh whose counts change every frame, as the route preview's moving arrows do: a row of bars that grows
/// and shrinks. It reports how much the frames after the first ones allocated, which the backend keeps at nothing by
/// rewriting the mesh's buffers in place.
/// </summary>
internal static class DynamicMeshScene
{
    public const string NAME = "dynamic-mesh";

    public static void Build(Scene scene)
    {
        var cameraObject = new SceneObject("Top Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.IsOrthographic = true;
        camera.OrthographicSize = 5f;
        camera.BackgroundColor = Color.FromHex("#263238");
        cameraObject.Transform.Position = new Vector3(0f, 20f, 0f);
        cameraObject.Transform.Rotation = Engine.Mathematics.MathX.Euler(90f, 0f, 0f);

        var renderer = new SceneObject("Bars").AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material("Bars", Material.UNLIT_SHADER) { Color = Color.FromHex("#FFF1CC") };
        renderer.SceneObject.AddComponent<Bars>().Renderer = renderer;
    }

    private sealed class Bars : Component
    {
        private const int MAX_BARS = 24;
        private const int MEASURE_FROM = 20;

        private readonly Vector3[] _vertices = new Vector3[MAX_BARS * 4];
        private readonly Vector4[] _uv0 = new Vector4[MAX_BARS * 4];
        private readonly Vector2[] _uv1 = new Vector2[MAX_BARS * 4];
        private readonly int[] _indices = new int[MAX_BARS * 6];
        private readonly Mesh _mesh = new("Bars") { IsDynamic = true };
        private const int REPORT_EVERY = 20;

        private long _allocatedAtStart;
        private long _allocatedByReports;
        private int _frame;

        public MeshRenderer? Renderer { get; set; }

        protected override void Start()
        {
            for (int b = 0; b < MAX_BARS; b++)
            {
                float x = -2.4f + b * 0.2f;
                _vertices[b * 4] = new Vector3(x, 0f, 1f);
                _vertices[b * 4 + 1] = new Vector3(x + 0.14f, 0f, 1f);
                _vertices[b * 4 + 2] = new Vector3(x + 0.14f, 0f, -1f);
                _vertices[b * 4 + 3] = new Vector3(x, 0f, -1f);
                int[] quad = [0, 1, 2, 0, 2, 3];
                for (int k = 0; k < 6; k++) _indices[b * 6 + k] = b * 4 + quad[k];
            }
            Renderer!.Mesh = _mesh;
        }

        protected override void Update()
        {
            // 9 bars on even frames and 16 on odd ones, then a slow growth, so counts change on every frame
            int bars = Math.Min(MAX_BARS, (_frame % 2 == 0 ? 9 : 16) + _frame / 40);
            _mesh.Clear();
            _mesh.SetVertices(_vertices, bars * 4);
            _mesh.SetUv0(_uv0);
            _mesh.SetUv1(_uv1);
            _mesh.SetIndices(_indices, bars * 6);
            _mesh.RecalculateBounds();
            if (_frame == MEASURE_FROM) _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
            else if (_frame > MEASURE_FROM && _frame % REPORT_EVERY == 0) Report();
            _frame++;
        }

        /// <summary>Prints the bytes the frames allocated since the first measured one, leaving out the reports themselves.</summary>
        private void Report()
        {
            long now = GC.GetAllocatedBytesForCurrentThread();
            long frames = now - _allocatedAtStart - _allocatedByReports;
            Console.WriteLine($"dynamic-mesh frame {_frame}: {frames} bytes allocated since frame {MEASURE_FROM}");
            _allocatedByReports += GC.GetAllocatedBytesForCurrentThread() - now;
        }
    }
}
