/*
 * Collects the triangles of one graphic in two growing arrays, one of vertices and one of indices
 * into it. Clear starts a rebuild; AddRect goes through AddQuad, which goes through AddVertex and
 * AddTriangle, so growth happens only in those last two. The two counts mark the live part of each
 * array, and the spans expose just that part.
 */
using System.Numerics;
using Bulwark.Engine.Rendering;

namespace Bulwark.Engine.UI;

/// <summary>The triangles of one graphic. Buffers grow and are kept, so rebuilding allocates nothing once warm.</summary>
public sealed class UiMesh
{
    private UiVertex[] _vertices = new UiVertex[16];
    private int[] _indices = new int[24];

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    /// <summary>
    /// A span taken before an AddVertex that grows the buffer still shows the old array, so take it
    /// again after adding.
    /// </summary>
    public ReadOnlySpan<UiVertex> Vertices => _vertices.AsSpan(0, VertexCount);

    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, IndexCount);

    /// <summary>
    /// Meaningful only for meshes built from quads, at six indices each.
    /// </summary>
    public int QuadCount => IndexCount / 6;

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
    }

    public UiVertex GetVertex(int index) => _vertices[index];

    public void SetVertex(int index, UiVertex vertex) => _vertices[index] = vertex;

    public int AddVertex(UiVertex v)
    {
        if (VertexCount == _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        _vertices[VertexCount] = v;
        return VertexCount++;
    }

    public void AddTriangle(int a, int b, int c)
    {
        // One doubling is enough, as the array starts at 24 and three indices are added at a time.
        if (IndexCount + 3 > _indices.Length) Array.Resize(ref _indices, _indices.Length * 2);
        _indices[IndexCount++] = a;
        _indices[IndexCount++] = b;
        _indices[IndexCount++] = c;
    }

    /// <summary>Adds a quad from its lower-left, upper-left, upper-right and lower-right corners.</summary>
    public void AddQuad(UiVertex ll, UiVertex ul, UiVertex ur, UiVertex lr)
    {
        int i = AddVertex(ll);
        AddVertex(ul);
        AddVertex(ur);
        AddVertex(lr);
        // Both triangles share the ll to ur diagonal and wind the same way: in an empty mesh the
        // indices are 0, 1, 2 and 2, 3, 0.
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i + 2, i + 3, i);
    }

    /// <summary>An axis-aligned quad from <paramref name="min"/> to <paramref name="max"/> with matching UVs.</summary>
    public void AddRect(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        AddQuad(
            new UiVertex(min, color, uvMin),
            new UiVertex(new Vector2(min.X, max.Y), color, new Vector2(uvMin.X, uvMax.Y)),
            new UiVertex(max, color, uvMax),
            new UiVertex(new Vector2(max.X, min.Y), color, new Vector2(uvMax.X, uvMin.Y)));
    }
}
