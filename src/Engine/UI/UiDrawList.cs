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

    // PERF: a world canvas projects every vertex; its camera's matrix and viewport are worked out once per list.
    private Camera? _projectionCamera;
    private ScreenProjection _projection;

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
        _projectionCamera = null;
    }

    private Vector3 Project(IUiCamera camera, Vector3 world)
    {
        if (camera is not Camera c) return camera.WorldToScreenPoint(world);
        if (!ReferenceEquals(c, _projectionCamera))
        {
            _projectionCamera = c;
            _projection = new ScreenProjection(c);
        }
        return _projection.WorldToScreenPoint(world);
    }

    /// <summary>
    /// Appends a mesh moved to window pixels (through <paramref name="camera"/> for a world-space canvas), tinted and
    /// faded, merging with the last batch when it can. A mesh partly behind the camera is left out.
    /// </summary>
    public void AddMesh(UiMesh mesh, in Matrix4x4 localToWorld, Color tint, Texture2D? texture, Material? material,
        bool hasClip, Rect clip, IUiCamera? camera, int sortingOrder)
    {
        if (mesh.IndexCount == 0) return;
        var verts = mesh.Vertices;
        EnsureVertices(verts.Length);
        int baseVertex = VertexCount;
        for (int i = 0; i < verts.Length; i++)
        {
            var v = verts[i];
            v.Position = Vector3.Transform(v.Position, localToWorld);
            if (camera != null)
            {
                var sp = Project(camera, v.Position);
                if (sp.Z <= 0f)
                {
                    VertexCount = baseVertex;
                    return;
                }
                v.Position = new Vector3(sp.X, sp.Y, 0f);
            }
            v.Color = v.Color * tint;
            _vertices[VertexCount++] = v;
        }
        // World rects mean nothing on the screen of a tilted canvas, so world-space canvases draw unclipped.
        if (camera != null) hasClip = false;
        ref var cmd = ref Batch(UiDrawCommandKind.Triangles, texture, material, null, hasClip, clip, null, sortingOrder, IndexCount);
        var idx = mesh.Indices;
        EnsureIndices(idx.Length);
        for (int i = 0; i < idx.Length; i++) _indices[IndexCount++] = baseVertex + idx[i];
        cmd.Count += idx.Length;
    }

    /// <summary>Appends a glyph placed in world space, moved to window pixels like <see cref="AddMesh"/>.</summary>
    public void AddGlyph(UiGlyph glyph, in Vector3 worldUp, Font font, bool hasClip, Rect clip, IUiCamera? camera, int sortingOrder)
    {
        if (camera != null)
        {
            var a = Project(camera, glyph.Position);
            var b = Project(camera, glyph.Position + worldUp * glyph.Size);
            if (a.Z <= 0f || b.Z <= 0f) return;
            glyph.Position = new Vector3(a.X, a.Y, 0f);
            glyph.Size = Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
            hasClip = false;
        }
        ref var cmd = ref Batch(UiDrawCommandKind.Glyphs, null, null, font, hasClip, clip, null, sortingOrder, GlyphCount);
        if (GlyphCount == _glyphs.Length) Array.Resize(ref _glyphs, _glyphs.Length * 2);
        _glyphs[GlyphCount++] = glyph;
        cmd.Count++;
    }

    private ref UiDrawCommand Batch(UiDrawCommandKind kind, Texture2D? texture, Material? material, Font? font,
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
