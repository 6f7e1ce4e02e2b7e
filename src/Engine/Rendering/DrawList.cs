using System.Numerics;

namespace Bulwark.Engine.Rendering;

/// <summary>
/// The frame flattened for the backend: the cameras by depth, then every item in drawing order (opaque world items near
/// to far, blended world items far to near, then screen items by sorting order). Its arrays are kept between frames,
/// so building it allocates nothing once they are large enough. Contributors append with <see cref="Add"/>.
/// </summary>
public sealed class DrawList
{
    private const int SEQUENCE_BITS = 20;
    private const int DEPTH_BITS = 26;
    private const int ORDER_BITS = 16;
    private const ulong DEPTH_MAX = (1UL << DEPTH_BITS) - 1;

    private DrawItem[] _items = new DrawItem[256];
    private ulong[] _keys = new ulong[256];
    private int[] _order = new int[256];
    private CameraView[] _cameras = new CameraView[4];
    private int _count;
    private int _lastCount;
    private int _cameraCount;
    private bool _sorted;

    private readonly Dictionary<string, ShaderSource> _shaders;

    internal DrawList(Materials materials, Dictionary<string, ShaderSource> shaders)
    {
        _shaders = shaders;
        DefaultMaterial = materials.Default;
        SpriteMaterial = materials.White;
    }

    public int Count => _count;

    public int CameraCount => _cameraCount;

    /// <summary>Lit shaders' light: the direction it travels, in world space.</summary>
    public Vector3 LightDirection { get; internal set; }

    public Color LightColor { get; internal set; }

    public Color AmbientColor { get; internal set; }

    /// <summary>Unscaled seconds since start, for shaders that animate.</summary>
    public float Time { get; internal set; }

    /// <summary>The source of a custom shader registered under <paramref name="key"/>.</summary>
    public bool TryGetShader(string key, out ShaderSource source) => _shaders.TryGetValue(key, out source!);

    /// <summary>Used by mesh renderers without a material.</summary>
    public Material DefaultMaterial { get; }

    /// <summary>Used by sprites without a material: unlit white.</summary>
    public Material SpriteMaterial { get; }

    public ref readonly CameraView GetCamera(int index)
    {
        if ((uint)index >= (uint)_cameraCount) throw new ArgumentOutOfRangeException(nameof(index));
        return ref _cameras[index];
    }

    public bool HasCamera => _cameraCount > 0;

    /// <summary>The item at a position in drawing order (after sorting).</summary>
    public ref readonly DrawItem this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref _items[_sorted ? _order[index] : index];
        }
    }

    /// <summary>Appends a cleared item and returns it to fill in place.</summary>
    public ref DrawItem Add(DrawItemKind kind, object? source)
    {
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
            Array.Resize(ref _keys, _items.Length);
            Array.Resize(ref _order, _items.Length);
        }
        _sorted = false;
        ref var item = ref _items[_count++];
        item = default;
        item.Kind = kind;
        item.Source = source;
        item.Color = Color.White;
        item.UvRect = new Vector4(0, 0, 1, 1);
        return ref item;
    }

    internal void AddCamera(in CameraView view)
    {
        if (_cameraCount == _cameras.Length) Array.Resize(ref _cameras, _cameras.Length * 2);
        int i = _cameraCount++;
        while (i > 0 && _cameras[i - 1].Depth > view.Depth)
        {
            _cameras[i] = _cameras[i - 1];
            i--;
        }
        _cameras[i] = view;
    }

    internal void Reset()
    {
        // Add overwrites each slot it hands out, so only the cameras are cleared here; see Sort for the items' tail.
        Array.Clear(_cameras, 0, _cameraCount);
        _count = 0;
        _cameraCount = 0;
        _sorted = false;
    }

    /// <summary>Puts the items in drawing order, measuring depth from the main (first) camera.</summary>
    internal void Sort()
    {
        // Drop last frame's surplus items so they keep no destroyed object alive.
        if (_lastCount > _count) Array.Clear(_items, _count, _lastCount - _count);
        _lastCount = _count;

        var origin = Vector3.Zero;
        var forward = Vector3.UnitZ;
        float far = 1000f;
        if (_cameraCount > 0)
        {
            origin = _cameras[0].Position;
            forward = _cameras[0].Forward;
            far = MathF.Max(_cameras[0].FarClipPlane, 1e-3f);
        }
        for (int i = 0; i < _count; i++)
        {
            ref var item = ref _items[i];
            ulong depthBits = 0;
            if (item.Queue != DrawQueue.Overlay)
            {
                item.Depth = Vector3.Dot(item.Transform.Translation - origin, forward);
                depthBits = (ulong)(Math.Clamp(item.Depth / far, 0f, 1f) * DEPTH_MAX);
                if (item.Queue == DrawQueue.Transparent) depthBits = DEPTH_MAX - depthBits;
            }
            ulong order = (ulong)(Math.Clamp(item.SortingOrder, short.MinValue, short.MaxValue) - short.MinValue);
            _keys[i] = ((ulong)item.Queue << (ORDER_BITS + DEPTH_BITS + SEQUENCE_BITS))
                | (order << (DEPTH_BITS + SEQUENCE_BITS))
                | (depthBits << SEQUENCE_BITS)
                | (uint)Math.Min(i, (1 << SEQUENCE_BITS) - 1);
            _order[i] = i;
        }
        Array.Sort(_keys, _order, 0, _count);
        _sorted = true;
    }
}
