using System.Numerics;
using Bulwark.Engine.Rendering;
using static Raylib_cs.Raylib;

namespace Bulwark.Engine.Raylib;

/// <summary>
/// GPU copies of engine meshes, uploaded on first draw and again when the mesh's version moves. Raylib indexes with
/// 16 bits, so a larger mesh is split into chunks of at most 65,535 vertices. UV0 goes to the texture coordinates
/// (x, y) and, whole, to the tangent attribute, where custom shaders read all four floats; UV1 goes to the second
/// texture coordinates.
/// </summary>
internal sealed unsafe class RaylibMeshCache : IDisposable
{
    private const int MAX_CHUNK_VERTICES = 65535;

    private readonly List<Handle> _handles = new();

    public Raylib_cs.Mesh[] Get(Rendering.Mesh mesh)
    {
        if (mesh.BackendHandle is Handle h && h.Version == mesh.Version) return h.Chunks;
        if (mesh.BackendHandle is Handle old)
        {
            Unload(old);
            _handles.Remove(old);
        }
        var handle = new Handle(mesh.Version, Upload(mesh));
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
        for (int i = 0; i < parts.Count; i++) result[i] = Build(mesh, parts[i].Vertices, parts[i].Indices);
        return result;
    }

    /// <summary>One Raylib mesh from the listed source vertices; positions and normals cross into Raylib's space here.</summary>
    private static Raylib_cs.Mesh Build(Rendering.Mesh mesh, int[] vertices, int[] indices)
    {
        int n = vertices.Length;
        var src = mesh.Vertices;
        var normals = mesh.Normals;
        var uv0 = mesh.Uv0;
        var uv1 = mesh.Uv1;
        var colors = mesh.Colors;
        var m = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = indices.Length / 3 };
        m.Vertices = (float*)MemAlloc((uint)(n * 3 * sizeof(float)));
        m.Normals = (float*)MemAlloc((uint)(n * 3 * sizeof(float)));
        m.TexCoords = (float*)MemAlloc((uint)(n * 2 * sizeof(float)));
        for (int i = 0; i < n; i++)
        {
            int s = vertices[i];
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
        }
        if (uv0.Length > 0)
        {
            m.Tangents = (float*)MemAlloc((uint)(n * 4 * sizeof(float)));
            for (int i = 0; i < n; i++)
            {
                var uv = uv0[vertices[i]];
                m.Tangents[i * 4] = uv.X;
                m.Tangents[i * 4 + 1] = uv.Y;
                m.Tangents[i * 4 + 2] = uv.Z;
                m.Tangents[i * 4 + 3] = uv.W;
            }
        }
        if (uv1.Length > 0)
        {
            m.TexCoords2 = (float*)MemAlloc((uint)(n * 2 * sizeof(float)));
            for (int i = 0; i < n; i++)
            {
                var uv = uv1[vertices[i]];
                m.TexCoords2[i * 2] = uv.X;
                m.TexCoords2[i * 2 + 1] = uv.Y;
            }
        }
        if (colors.Length > 0)
        {
            m.Colors = (byte*)MemAlloc((uint)(n * 4));
            for (int i = 0; i < n; i++)
            {
                var (r, g, b, a) = colors[vertices[i]].ToBytes();
                m.Colors[i * 4] = r;
                m.Colors[i * 4 + 1] = g;
                m.Colors[i * 4 + 2] = b;
                m.Colors[i * 4 + 3] = a;
            }
        }
        m.Indices = (ushort*)MemAlloc((uint)(indices.Length * sizeof(ushort)));
        for (int i = 0; i < indices.Length; i++) m.Indices[i] = (ushort)indices[i];
        UploadMesh(ref m, false);
        return m;
    }

    private sealed class Handle(int version, Raylib_cs.Mesh[] chunks)
    {
        public int Version { get; } = version;
        public Raylib_cs.Mesh[] Chunks { get; } = chunks;
    }
}
