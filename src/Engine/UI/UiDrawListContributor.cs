using System.Numerics;
using Bulwark.Engine.Rendering;

namespace Bulwark.Engine.UI;

/// <summary>
/// Hands a UI draw list to the frame's draw list: each triangle batch as a screen mesh (meshes pooled and refilled,
/// so nothing is allocated once warm), each glyph as a one-character screen text.
/// </summary>
internal sealed class UiDrawListContributor
{
    // Text sits with its vertical middle on the anchor; the baseline is this share of the size below the top.
    private const float ASCENT = 0.8f;

    private readonly List<PooledMesh> _meshes = new();

    private sealed class PooledMesh
    {
        public readonly Mesh Mesh = new("UI batch");
        public Vector3[] Positions = new Vector3[64];
        public Vector4[] Uvs = new Vector4[64];
        public Color[] Colors = new Color[64];
        public int[] Indices = new int[96];
    }

    public void Contribute(UiDrawList ui, DrawList list)
    {
        int meshIndex = 0;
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
        for (int i = 0; i < count; i++)
        {
            var v = vertices[lo + i];
            pm.Positions[i] = v.Position;
            pm.Uvs[i] = new Vector4(v.Uv.X, v.Uv.Y, 0f, 0f);
            pm.Colors[i] = v.Color;
        }
        for (int i = 0; i < indices.Length; i++) pm.Indices[i] = indices[i] - lo;
        pm.Mesh.SetVertices(pm.Positions, count);
        pm.Mesh.SetUv0(pm.Uvs);
        pm.Mesh.SetColors(pm.Colors);
        pm.Mesh.SetIndices(pm.Indices, indices.Length);
    }
}
