using System.Numerics;
using Bulwark.Engine.Rendering;
using static Raylib_cs.Raylib;

namespace Bulwark.Engine.Raylib;

/// <summary>
/// GPU copies of engine meshes, uploaded on first draw and again when the mesh's version moves; a mesh that keeps its
/// sizes and attributes is rewritten in place. Raylib indexes with 16 bits, so a larger mesh is split into chunks of at
/// most 65,535 vertices. UV0 goes to the texture coordinates (x, y) and, whole, to the tangent attribute, where custom
/// shaders read all four floats; UV1 goes to the second texture coordinates. A dynamic mesh gets one chunk with room to
/// spare: its buffers double when it outgrows them and never shrink, and in between only the counts drawn change.
/// </summary>
internal sealed unsafe class RaylibMeshCache : IDisposable
{
    private const int MAX_CHUNK_VERTICES = 65535;

    // Raylib's vertex buffer slots.
    private const int POSITIONS = 0, TEXCOORDS = 1, NORMALS = 2, COLORS = 3, TANGENTS = 4, TEXCOORDS2 = 5, INDICES = 6;

    private readonly List<Handle> _handles = new();

    public Raylib_cs.Mesh[] Get(Rendering.Mesh mesh)
    {
        if (mesh.BackendHandle is Handle h)
        {
            if (h.Version == mesh.Version) return h.Chunks;
            if (h.IsDynamic ? TryUpdateDynamic(h, mesh) : TryUpdateInPlace(h, mesh))
            {
                h.Version = mesh.Version;
                return h.Chunks;
            }
            Unload(h);
            _handles.Remove(h);
        }
        var previous = mesh.BackendHandle as Handle;
        var handle = mesh.IsDynamic && mesh.VertexCount <= MAX_CHUNK_VERTICES
            ? UploadDynamic(mesh, previous?.VertexCapacity ?? 0, previous?.IndexCapacity ?? 0)
            : new Handle(mesh.Version, Upload(mesh));
        mesh.BackendHandle = handle;
        _handles.Add(handle);
        return handle.Chunks;
    }

    public void Dispose()
    {
        foreach (var h in _handles) Unload(h);
        _handles.Clear();
    }

    private static void Unload(Handle h)
    {
        foreach (var c in h.Chunks) UnloadMesh(c);
    }

    private static Raylib_cs.Mesh[] Upload(Rendering.Mesh mesh)
    {
        var parts = MeshSplitter.Split(mesh.Indices, mesh.VertexCount, MAX_CHUNK_VERTICES);
        var result = new Raylib_cs.Mesh[parts.Count];
        for (int i = 0; i < parts.Count; i++)
        {
            var (vertices, indices) = parts[i];
            var m = Allocate(mesh, vertices.Length, indices.Length);
            Fill(mesh, vertices, indices, ref m);
            UploadMesh(ref m, true);
            result[i] = m;
        }
        return result;
    }

    /// <summary>One chunk with buffers at a capacity that doubles past the mesh's counts, drawn with the counts it has.</summary>
    private static Handle UploadDynamic(Rendering.Mesh mesh, int vertexCapacity, int indexCapacity)
    {
        int n = mesh.VertexCount, indexCount = mesh.IndexCount;
        vertexCapacity = Math.Min(Grow(vertexCapacity, n, 4), MAX_CHUNK_VERTICES);
        indexCapacity = Grow(indexCapacity, indexCount, 6);
        var m = Allocate(mesh, vertexCapacity, indexCapacity);
        m.VertexCount = n;
        Fill(mesh, ReadOnlySpan<int>.Empty, mesh.Indices, ref m);
        // The GPU buffers take their sizes from the counts at upload.
        m.VertexCount = vertexCapacity;
        m.TriangleCount = indexCapacity / 3;
        UploadMesh(ref m, true);
        m.VertexCount = n;
        m.TriangleCount = indexCount / 3;
        return new Handle(mesh.Version, [m]) { IsDynamic = true, VertexCapacity = vertexCapacity, IndexCapacity = indexCapacity };
    }

    private static int Grow(int capacity, int count, int least)
    {
        capacity = Math.Max(capacity, least);
        while (capacity < count) capacity *= 2;
        return capacity;
    }

    /// <summary>Rewrites a dynamic mesh that still fits its buffers: no allocation and no new buffers.</summary>
    private static bool TryUpdateDynamic(Handle h, Rendering.Mesh mesh)
    {
        ref var m = ref h.Chunks[0];
        int n = mesh.VertexCount, indexCount = mesh.IndexCount;
        if (n > h.VertexCapacity || indexCount > h.IndexCapacity) return false;
        if ((m.Colors != null) != (mesh.Colors.Length > 0) || (m.Tangents != null) != (mesh.Uv0.Length > 0) || (m.TexCoords2 != null) != (mesh.Uv1.Length > 0))
            return false;
        m.VertexCount = n;
        m.TriangleCount = indexCount / 3;
        if (n == 0 || indexCount == 0) return true;
        Fill(mesh, ReadOnlySpan<int>.Empty, mesh.Indices, ref m);
        UpdateMeshBuffer(m, POSITIONS, m.Vertices, n * 3 * sizeof(float), 0);
        UpdateMeshBuffer(m, TEXCOORDS, m.TexCoords, n * 2 * sizeof(float), 0);
        UpdateMeshBuffer(m, NORMALS, m.Normals, n * 3 * sizeof(float), 0);
        if (m.Colors != null) UpdateMeshBuffer(m, COLORS, m.Colors, n * 4, 0);
        if (m.Tangents != null) UpdateMeshBuffer(m, TANGENTS, m.Tangents, n * 4 * sizeof(float), 0);
        if (m.TexCoords2 != null) UpdateMeshBuffer(m, TEXCOORDS2, m.TexCoords2, n * 2 * sizeof(float), 0);
        UpdateMeshBuffer(m, INDICES, m.Indices, indexCount * sizeof(ushort), 0);
        return true;
    }

    /// <summary>Rewrites a one-chunk mesh whose counts and attributes are unchanged, without new GPU buffers.</summary>
    private static bool TryUpdateInPlace(Handle h, Rendering.Mesh mesh)
    {
        if (h.Chunks.Length != 1) return false;
        ref var m = ref h.Chunks[0];
        int n = mesh.VertexCount;
        if (m.VertexCount != n || m.TriangleCount * 3 != mesh.IndexCount || n > MAX_CHUNK_VERTICES) return false;
        if ((m.Colors != null) != (mesh.Colors.Length > 0) || (m.Tangents != null) != (mesh.Uv0.Length > 0) || (m.TexCoords2 != null) != (mesh.Uv1.Length > 0))
            return false;
        Fill(mesh, ReadOnlySpan<int>.Empty, mesh.Indices, ref m);
        UpdateMeshBuffer(m, POSITIONS, m.Vertices, n * 3 * sizeof(float), 0);
        UpdateMeshBuffer(m, TEXCOORDS, m.TexCoords, n * 2 * sizeof(float), 0);
        UpdateMeshBuffer(m, NORMALS, m.Normals, n * 3 * sizeof(float), 0);
        if (m.Colors != null) UpdateMeshBuffer(m, COLORS, m.Colors, n * 4, 0);
        if (m.Tangents != null) UpdateMeshBuffer(m, TANGENTS, m.Tangents, n * 4 * sizeof(float), 0);
        if (m.TexCoords2 != null) UpdateMeshBuffer(m, TEXCOORDS2, m.TexCoords2, n * 2 * sizeof(float), 0);
        UpdateMeshBuffer(m, INDICES, m.Indices, mesh.IndexCount * sizeof(ushort), 0);
        return true;
    }

    private static Raylib_cs.Mesh Allocate(Rendering.Mesh mesh, int n, int indexCount)
    {
        var m = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = indexCount / 3 };
        m.Vertices = (float*)MemAlloc((uint)(n * 3 * sizeof(float)));
        m.Normals = (float*)MemAlloc((uint)(n * 3 * sizeof(float)));
        m.TexCoords = (float*)MemAlloc((uint)(n * 2 * sizeof(float)));
        if (mesh.Uv0.Length > 0) m.Tangents = (float*)MemAlloc((uint)(n * 4 * sizeof(float)));
        if (mesh.Uv1.Length > 0) m.TexCoords2 = (float*)MemAlloc((uint)(n * 2 * sizeof(float)));
        if (mesh.Colors.Length > 0) m.Colors = (byte*)MemAlloc((uint)(n * 4));
        m.Indices = (ushort*)MemAlloc((uint)(indexCount * sizeof(ushort)));
        return m;
    }

    /// <summary>
    /// Writes the listed source vertices (all, in order, when the list is empty) into the chunk's arrays. Positions and
    /// normals cross into Raylib's space here.
    /// </summary>
    private static void Fill(Rendering.Mesh mesh, ReadOnlySpan<int> vertices, ReadOnlySpan<int> indices, ref Raylib_cs.Mesh m)
    {
        int n = m.VertexCount;
        var src = mesh.Vertices;
        var normals = mesh.Normals;
        var uv0 = mesh.Uv0;
        var uv1 = mesh.Uv1;
        var colors = mesh.Colors;
        for (int i = 0; i < n; i++)
        {
            int s = vertices.IsEmpty ? i : vertices[i];
            var p = RaylibSpace.ToRaylib(src[s]);
            var nn = RaylibSpace.ToRaylib(normals.Length > s ? normals[s] : Vector3.UnitY);
            m.Vertices[i * 3] = p.X;
            m.Vertices[i * 3 + 1] = p.Y;
            m.Vertices[i * 3 + 2] = p.Z;
            m.Normals[i * 3] = nn.X;
            m.Normals[i * 3 + 1] = nn.Y;
            m.Normals[i * 3 + 2] = nn.Z;
            var uv = uv0.Length > s ? uv0[s] : Vector4.Zero;
            m.TexCoords[i * 2] = uv.X;
            m.TexCoords[i * 2 + 1] = uv.Y;
            if (m.Tangents != null)
            {
                m.Tangents[i * 4] = uv.X;
                m.Tangents[i * 4 + 1] = uv.Y;
                m.Tangents[i * 4 + 2] = uv.Z;
                m.Tangents[i * 4 + 3] = uv.W;
            }
            if (m.TexCoords2 != null)
            {
                var uvb = uv1.Length > s ? uv1[s] : Vector2.Zero;
                m.TexCoords2[i * 2] = uvb.X;
                m.TexCoords2[i * 2 + 1] = uvb.Y;
            }
            if (m.Colors != null)
            {
                var (r, g, b, a) = (colors.Length > s ? colors[s] : Color.White).ToBytes();
                m.Colors[i * 4] = r;
                m.Colors[i * 4 + 1] = g;
                m.Colors[i * 4 + 2] = b;
                m.Colors[i * 4 + 3] = a;
            }
        }
        for (int i = 0; i < indices.Length; i++) m.Indices[i] = (ushort)indices[i];
    }

    private sealed class Handle(int version, Raylib_cs.Mesh[] chunks)
    {
        public int Version { get; set; } = version;
        public Raylib_cs.Mesh[] Chunks { get; } = chunks;
        public bool IsDynamic { get; init; }
        public int VertexCapacity { get; init; }
        public int IndexCapacity { get; init; }
    }
}
