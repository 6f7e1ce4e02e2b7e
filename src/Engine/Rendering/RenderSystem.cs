using System.Numerics;
using Bulwark.Engine.Core;

namespace Bulwark.Engine.Rendering;

/// <summary>
/// A world's cameras and renderers. In the Render stage it flattens them into <see cref="DrawList"/> and hands the
/// list to <see cref="Backend"/> (the null backend until a host sets one).
/// </summary>
public sealed class RenderSystem : IFrameStep
{
    private readonly World _world;
    private readonly List<Camera> _cameras = new();
    private readonly List<IDrawListContributor> _contributors = new();
    private readonly Dictionary<string, ShaderSource> _shaders = new(StringComparer.Ordinal);
    private readonly SwapBackSet<Renderer> _renderers = new(256);

    internal RenderSystem(World world)
    {
        _world = world;
        Materials = new Materials();
        DrawList = new DrawList(Materials, _shaders);
        world.AddStep(FrameStage.Render, this);
    }

    public IRenderBackend Backend { get; set; } = NullRenderBackend.Instance;

    public Materials Materials { get; }

    /// <summary>The list built this frame; valid until the next build.</summary>
    public DrawList DrawList { get; }

    /// <summary>The direction the lit shaders' light travels.</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.55f));

    public Color LightColor { get; set; } = new(0.72f, 0.7f, 0.66f);

    public Color AmbientColor { get; set; } = new(0.4f, 0.42f, 0.48f);

    public int RendererCount => _renderers.Count;

    public int CameraCount => _cameras.Count;

    /// <summary>The enabled camera with the lowest depth, or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            for (int i = 0; i < _cameras.Count; i++)
                if (best == null || _cameras[i].Depth < best.Depth) best = _cameras[i];
            return best;
        }
    }

    /// <summary>Makes a custom shader available to materials whose shader key is <paramref name="key"/>.</summary>
    public void RegisterShader(string key, ShaderSource source)
    {
        if (key is Material.LIT_SHADER or Material.UNLIT_SHADER or Material.GREYSCALE_SHADER)
            throw new ArgumentException($"'{key}' is a built-in shader and cannot be replaced.", nameof(key));
        _shaders[key] = source;
    }

    public void AddContributor(IDrawListContributor contributor)
    {
        if (!_contributors.Contains(contributor)) _contributors.Add(contributor);
    }

    public void RemoveContributor(IDrawListContributor contributor) => _contributors.Remove(contributor);

    void IFrameStep.RunFrameStep(World world)
    {
        Build();
        Backend.Render(DrawList, world.Screen);
    }

    /// <summary>Rebuilds and sorts the draw list from the enabled cameras, renderers and contributors.</summary>
    public DrawList Build()
    {
        var list = DrawList;
        list.Reset();
        list.LightDirection = LightDirection;
        list.LightColor = LightColor;
        list.AmbientColor = AmbientColor;
        list.Time = (float)_world.Clock.UnscaledTime;
        for (int i = 0; i < _cameras.Count; i++) list.AddCamera(_cameras[i].GetView());
        for (int i = 0; i < _renderers.Count; i++) _renderers[i].Collect(list);
        for (int i = 0; i < _contributors.Count; i++) _contributors[i].Contribute(list);
        list.Sort();
        return list;
    }

    internal void AddCamera(Camera camera)
    {
        if (camera._registryIndex >= 0) return;
        camera._registryIndex = _cameras.Count;
        _cameras.Add(camera);
    }

    internal void RemoveCamera(Camera camera)
    {
        if (camera._registryIndex < 0) return;
        _cameras.Remove(camera);
        camera._registryIndex = -1;
        for (int i = 0; i < _cameras.Count; i++) _cameras[i]._registryIndex = i;
    }

    internal void AddRenderer(Renderer renderer) => _renderers.Add(renderer);

    internal void RemoveRenderer(Renderer renderer) => _renderers.Remove(renderer);
}
