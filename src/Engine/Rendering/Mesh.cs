using System.Numerics;
using Bulwark.Engine.Mathematics;

namespace Bulwark.Engine.Rendering;

/// <summary>
/// Triangles in local space: positions, normals, a 4-float first UV channel, a 2-float second one, vertex colours and
/// indices (three per triangle, front faces clockwise as seen in the left-handed world). Every change bumps
/// <see cref="Version"/>, so the backend uploads only when it moves; it splits meshes past its own index limit.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector4[] _uv0 = [];
    private Vector2[] _uv1 = [];
    private Color[] _colors = [];
    private int[] _indices = [];
    private int _vertexCount;
    private int _indexCount;
    private Bounds _bounds;

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Bumped on every change; the backend re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Counts that change often, such as moving arrows: the backend keeps its buffers at a capacity that doubles and
    /// never shrinks, and rewrites them in place while the mesh fits.
    /// </summary>
    public bool IsDynamic { get; set; }

    /// <summary>A built-in shape shared by every renderer; never changed.</summary>
    public bool IsReadOnly { get; internal set; }

    public int VertexCount => _vertexCount;

    public int IndexCount => _indexCount;

    public ReadOnlySpan<Vector3> Vertices => _vertices.AsSpan(0, _vertexCount);

    /// <summary>Empty, or one per vertex.</summary>
    public ReadOnlySpan<Vector3> Normals => _normals.AsSpan(0, Math.Min(_normals.Length, _vertexCount));

    public ReadOnlySpan<Vector4> Uv0 => _uv0.AsSpan(0, Math.Min(_uv0.Length, _vertexCount));

    public ReadOnlySpan<Vector2> Uv1 => _uv1.AsSpan(0, Math.Min(_uv1.Length, _vertexCount));

    public ReadOnlySpan<Color> Colors => _colors.AsSpan(0, Math.Min(_colors.Length, _vertexCount));

    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, _indexCount);

    /// <summary>Local bounds: explicit when set, otherwise recalculated by <see cref="RecalculateBounds"/>.</summary>
    public Bounds Bounds
    {
        get => _bounds;
        set
        {
            _bounds = value;
            Version++;
        }
    }

    /// <summary>Takes the first <paramref name="count"/> vertices of the array (all when -1); the array is kept, not copied.</summary>
    public void SetVertices(Vector3[] vertices, int count = -1)
    {
        CheckWritable();
        _vertices = vertices;
        _vertexCount = count < 0 ? vertices.Length : Math.Min(count, vertices.Length);
        Version++;
    }

    public void SetNormals(Vector3[] normals) { CheckWritable(); _normals = normals; Version++; }

    public void SetUv0(Vector4[] uv) { CheckWritable(); _uv0 = uv; Version++; }

    public void SetUv1(Vector2[] uv) { CheckWritable(); _uv1 = uv; Version++; }

    public void SetColors(Color[] colors) { CheckWritable(); _colors = colors; Version++; }

    /// <summary>Takes the first <paramref name="count"/> indices (all when -1); each must name a vertex.</summary>
    public void SetIndices(int[] indices, int count = -1)
    {
        CheckWritable();
        int n = count < 0 ? indices.Length : Math.Min(count, indices.Length);
        if (n % 3 != 0) throw new ArgumentException($"Mesh '{Name}': {n} indices is not a whole number of triangles.", nameof(indices));
        _indices = indices;
        _indexCount = n;
        Version++;
    }

    /// <summary>Marks the arrays as changed in place.</summary>
    public void MarkChanged()
    {
        CheckWritable();
        Version++;
    }

    public void Clear()
    {
        CheckWritable();
        _vertexCount = 0;
        _indexCount = 0;
        _bounds = default;
        Version++;
    }

    public void RecalculateBounds()
    {
        if (_vertexCount == 0)
        {
            Bounds = default;
            return;
        }
        var min = _vertices[0];
        var max = min;
        for (int i = 1; i < _vertexCount; i++)
        {
            min = Vector3.Min(min, _vertices[i]);
            max = Vector3.Max(max, _vertices[i]);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals from the triangles (clockwise front faces).</summary>
    public void RecalculateNormals()
    {
        CheckWritable();
        if (_normals.Length < _vertexCount) _normals = new Vector3[_vertexCount];
        Array.Clear(_normals, 0, _vertexCount);
        for (int i = 0; i + 2 < _indexCount; i += 3)
        {
            int a = _indices[i], b = _indices[i + 1], c = _indices[i + 2];
            var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            _normals[a] += n;
            _normals[b] += n;
            _normals[c] += n;
        }
        for (int i = 0; i < _vertexCount; i++)
        {
            float len = _normals[i].Length();
            _normals[i] = len > 0 ? _normals[i] / len : Vector3.UnitY;
        }
        Version++;
    }

    /// <summary>Backend-owned GPU buffers; the engine never reads it.</summary>
    internal object? BackendHandle { get; set; }

    private void CheckWritable()
    {
        if (IsReadOnly) throw new InvalidOperationException($"Mesh '{Name}' is a shared built-in shape: make your own mesh to change it.");
    }

    public override string ToString() => $"{Name} ({_vertexCount} vertices, {_indexCount / 3} triangles)";
}
