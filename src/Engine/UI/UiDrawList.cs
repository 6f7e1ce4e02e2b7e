using System.Numerics;
using Bulwark.Engine.Mathematics;
using Bulwark.Engine.Rendering;

namespace Bulwark.Engine.UI;

/// <summary>
/// The UI of one frame, flattened: vertices, indices and glyphs in draw order, cut into batches. Buffers are kept
/// between frames, so building it allocates nothing once warm. A backend draws it after the 3D view.
/// </summary>
public sealed class UiDrawList
{
    private UiVertex[] _vertices = new UiVertex[256];
    private int[] _indices = new int[384];
    private UiGlyph[] _glyphs = new UiGlyph[256];
    private UiDrawCommand[] _commands = new UiDrawCommand[32];

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public int GlyphCount { get; private set; }
    public int CommandCount { get; private set; }

    public ReadOnlySpan<UiVertex> Vertices => _vertices.AsSpan(0, VertexCount);
    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, IndexCount);
    public ReadOnlySpan<UiGlyph> Glyphs => _glyphs.AsSpan(0, GlyphCount);
    public ReadOnlySpan<UiDrawCommand> Commands => _commands.AsSpan(0, CommandCount);

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
        GlyphCount = 0;
        CommandCount = 0;
    }

    /// <summary>Appends a mesh transformed to world space, tinted and faded, merging with the last batch when it can.</summary>
    public void AddMesh(UiMesh mesh, in Matrix4x4 localToWorld, Color tint, Texture2D? texture, UiMaterial? material,
        bool hasClip, Rect clip, IUiCamera? camera, int sortingOrder)
    {
        if (mesh.IndexCount == 0) return;
        ref var cmd = ref Batch(UiDrawCommandKind.Triangles, texture, material, null, hasClip, clip, camera, sortingOrder, IndexCount);
        int baseVertex = VertexCount;
        var verts = mesh.Vertices;
        EnsureVertices(verts.Length);
        for (int i = 0; i < verts.Length; i++)
        {
            var v = verts[i];
            v.Position = Vector3.Transform(v.Position, localToWorld);
            v.Color = v.Color * tint;
            _vertices[VertexCount++] = v;
        }
        var idx = mesh.Indices;
        EnsureIndices(idx.Length);
        for (int i = 0; i < idx.Length; i++) _indices[IndexCount++] = baseVertex + idx[i];
        cmd.Count += idx.Length;
    }

    public void AddGlyph(in UiGlyph glyph, Font font, bool hasClip, Rect clip, IUiCamera? camera, int sortingOrder)
    {
        ref var cmd = ref Batch(UiDrawCommandKind.Glyphs, null, null, font, hasClip, clip, camera, sortingOrder, GlyphCount);
        if (GlyphCount == _glyphs.Length) Array.Resize(ref _glyphs, _glyphs.Length * 2);
        _glyphs[GlyphCount++] = glyph;
        cmd.Count++;
    }

    private ref UiDrawCommand Batch(UiDrawCommandKind kind, Texture2D? texture, UiMaterial? material, Font? font,
        bool hasClip, Rect clip, IUiCamera? camera, int sortingOrder, int start)
    {
        if (CommandCount > 0)
        {
            ref var last = ref _commands[CommandCount - 1];
            if (last.Kind == kind && ReferenceEquals(last.Texture, texture) && ReferenceEquals(last.Material, material)
                && ReferenceEquals(last.Font, font) && last.HasClip == hasClip && (!hasClip || last.Clip == clip)
                && ReferenceEquals(last.Camera, camera) && last.SortingOrder == sortingOrder)
                return ref last;
        }
        if (CommandCount == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        ref var cmd = ref _commands[CommandCount++];
        cmd = new UiDrawCommand
        {
            Kind = kind, Texture = texture, Material = material, Font = font, Start = start, Count = 0,
            HasClip = hasClip, Clip = clip, Camera = camera, SortingOrder = sortingOrder,
        };
        return ref cmd;
    }

    private void EnsureVertices(int extra)
    {
        if (VertexCount + extra <= _vertices.Length) return;
        Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, VertexCount + extra));
    }

    private void EnsureIndices(int extra)
    {
        if (IndexCount + extra <= _indices.Length) return;
        Array.Resize(ref _indices, Math.Max(_indices.Length * 2, IndexCount + extra));
    }
}
