using System.Numerics;
using Bulwark.Engine.Rendering;

namespace Bulwark.Engine.UI;

/// <summary>
/// Hands a UI draw list to the frame's draw list: each triangle batch as a screen mesh (meshes pooled, and refilled
/// only when their contents changed, so nothing is allocated once warm and a backend re-uploads only what changed),
/// each run of glyphs of one size, colour and weight as one glyph-run item.
/// </summary>
internal sealed class UiDrawListContributor
{
    // Text sits with its vertical middle on the anchor; the baseline is this share of the size below the top.
    private const float ASCENT = 0.8f;

    private readonly List<PooledMesh> _meshes = new();
    private readonly GlyphRunBuffer _runs = new();

    /// <summary>False hands every glyph over as its own one-character text, the way runs are measured against.</summary>
    public bool DrawsGlyphRuns { get; set; } = true;

    private sealed class PooledMesh
    {
        public readonly Mesh Mesh = new("UI batch");
        public Vector3[] Positions = new Vector3[64];
        public Vector4[] Uvs = new Vector4[64];
        public Color[] Colors = new Color[64];
        public int[] Indices = new int[96];
        public int VertexCount = -1;
        public int IndexCount = -1;
    }

    public void Contribute(UiDrawList ui, DrawList list)
    {
        int meshIndex = 0;
        _runs.Clear();
        var commands = ui.Commands;
        var vertices = ui.Vertices;
        var indices = ui.Indices;
        var glyphs = ui.Glyphs;
        for (int c = 0; c < commands.Length; c++)
        {
            ref readonly var cmd = ref commands[c];
            var clip = cmd.HasClip ? new Vector4(cmd.Clip.X, cmd.Clip.Y, MathF.Max(cmd.Clip.Width, 0.001f), MathF.Max(cmd.Clip.Height, 0.001f)) : Vector4.Zero;
            if (cmd.Kind == UiDrawCommandKind.Triangles)
            {
                if (meshIndex == _meshes.Count) _meshes.Add(new PooledMesh());
                var pm = _meshes[meshIndex++];
                Fill(pm, vertices, indices.Slice(cmd.Start, cmd.Count));
                ref var item = ref list.Add(DrawItemKind.ScreenMesh, this);
                item.Queue = DrawQueue.Overlay;
                item.SortingOrder = cmd.SortingOrder;
                item.Mesh = pm.Mesh;
                item.Texture = cmd.Texture;
                item.Material = cmd.Material;
                item.ClipRect = clip;
                continue;
            }
            if (DrawsGlyphRuns)
            {
                AddRuns(list, glyphs.Slice(cmd.Start, cmd.Count), cmd.SortingOrder, clip);
                continue;
            }
            for (int g = cmd.Start; g < cmd.Start + cmd.Count; g++)
            {
                var glyph = glyphs[g];
                ref var item = ref list.Add(DrawItemKind.ScreenText, this);
                item.Queue = DrawQueue.Overlay;
                item.SortingOrder = cmd.SortingOrder;
                item.Text = GlyphStrings.Get(glyph.Codepoint);
                item.FontSize = glyph.Size;
                item.Alignment = TextAlignment.Left;
                item.Color = glyph.Color.Clamped();
                item.Rect = new Vector4(glyph.Position.X, glyph.Position.Y + glyph.Size * (ASCENT - 0.5f), 0f, 0f);
                item.ClipRect = clip;
                if (glyph.Bold)
                {
                    // A second pass a hair to the right reads as bold with any font.
                    ref var bold = ref list.Add(DrawItemKind.ScreenText, this);
                    bold = item;
                    bold.Rect.X += MathF.Max(1f, glyph.Size * 0.04f);
                }
            }
        }
    }

    private void AddRuns(DrawList list, ReadOnlySpan<UiGlyph> glyphs, int sortingOrder, Vector4 clip)
    {
        int start = 0;
        while (start < glyphs.Length)
        {
            var first = glyphs[start];
            int end = start + 1;
            while (end < glyphs.Length && glyphs[end].Size == first.Size && glyphs[end].Color == first.Color && glyphs[end].Bold == first.Bold) end++;
            int runStart = _runs.Count;
            for (int g = start; g < end; g++)
            {
                var glyph = glyphs[g];
                _runs.Add(glyph.Codepoint, new Vector2(glyph.Position.X, glyph.Position.Y + glyph.Size * ASCENT));
            }
            ref var item = ref list.Add(DrawItemKind.ScreenGlyphRun, this);
            item.Queue = DrawQueue.Overlay;
            item.SortingOrder = sortingOrder;
            item.Glyphs = _runs;
            item.GlyphStart = runStart;
            item.GlyphCount = end - start;
            item.FontSize = first.Size;
            item.Color = first.Color.Clamped();
            item.ClipRect = clip;
            if (first.Bold)
            {
                // A second pass a hair to the right reads as bold with any font.
                ref var bold = ref list.Add(DrawItemKind.ScreenGlyphRun, this);
                bold = item;
                bold.Rect.X = MathF.Max(1f, first.Size * 0.04f);
            }
            start = end;
        }
    }

    private static void Fill(PooledMesh pm, ReadOnlySpan<UiVertex> vertices, ReadOnlySpan<int> indices)
    {
        // Renumber the batch's vertices from 0; a batch's indices cover one contiguous range of the list.
        int lo = int.MaxValue, hi = -1;
        for (int i = 0; i < indices.Length; i++)
        {
            lo = Math.Min(lo, indices[i]);
            hi = Math.Max(hi, indices[i]);
        }
        int count = hi - lo + 1;
        if (pm.Positions.Length < count)
        {
            int n = Math.Max(count, pm.Positions.Length * 2);
            pm.Positions = new Vector3[n];
            pm.Uvs = new Vector4[n];
            pm.Colors = new Color[n];
        }
        if (pm.Indices.Length < indices.Length) pm.Indices = new int[Math.Max(indices.Length, pm.Indices.Length * 2)];
        bool changed = pm.VertexCount != count || pm.IndexCount != indices.Length;
        for (int i = 0; i < count; i++)
        {
            var v = vertices[lo + i];
            var uv = new Vector4(v.Uv.X, v.Uv.Y, 0f, 0f);
            if (!changed && pm.Positions[i] == v.Position && pm.Uvs[i] == uv && pm.Colors[i] == v.Color) continue;
            changed = true;
            pm.Positions[i] = v.Position;
            pm.Uvs[i] = uv;
            pm.Colors[i] = v.Color;
        }
        for (int i = 0; i < indices.Length; i++)
        {
            int index = indices[i] - lo;
            if (pm.Indices[i] == index) continue;
            changed = true;
            pm.Indices[i] = index;
        }
        // PERF: an unchanged batch keeps its mesh version, so the backend does not upload it again.
        if (!changed) return;
        pm.VertexCount = count;
        pm.IndexCount = indices.Length;
        pm.Mesh.SetVertices(pm.Positions, count);
        pm.Mesh.SetUv0(pm.Uvs);
        pm.Mesh.SetColors(pm.Colors);
        pm.Mesh.SetIndices(pm.Indices, indices.Length);
    }
}
