using System.Numerics;
using Bulwark.Engine.Rendering;

namespace Bulwark.Engine.Raylib;

/// <summary>
/// A screen mesh's triangles already in Raylib's space (window pixels from the top-left, tinted byte colours, UVs),
/// made again only when the mesh, its tint, its pixel transform or the window height changed; an unchanged UI batch
/// is handed to the GPU batch without converting a vertex.
/// </summary>
internal sealed class ScreenMeshVertices
{
    private int _version = -1;
    private Rendering.Color _tint;
    private Matrix4x4 _transform;
    private float _screenHeight = -1f;

    public Vector2[] Positions = [];
    public Vector2[] Uvs = [];
    public (byte R, byte G, byte B, byte A)[] Colors = [];
    public int Count;

    public void Update(Rendering.Mesh mesh, in DrawItem item, float screenHeight)
    {
        var transform = item.HasScreenTransform ? item.Transform : default;
        if (_version == mesh.Version && _tint == item.Color && _transform == transform && _screenHeight == screenHeight) return;
        _version = mesh.Version;
        _tint = item.Color;
        _transform = transform;
        _screenHeight = screenHeight;
        var positions = mesh.Vertices;
        var colors = mesh.Colors;
        var uvs = mesh.Uv0;
        var indices = mesh.Indices;
        Count = indices.Length;
        if (Positions.Length < Count)
        {
            Positions = new Vector2[Count];
            Uvs = new Vector2[Count];
            Colors = new (byte, byte, byte, byte)[Count];
        }
        for (int i = 0; i < Count; i++)
        {
            int v = indices[i];
            var c = (colors.Length > v ? colors[v] * item.Color : item.Color).ToBytes();
            Colors[i] = (c.R, c.G, c.B, c.A);
            var uv = uvs.Length > v ? uvs[v] : Vector4.Zero;
            Uvs[i] = new Vector2(uv.X, uv.Y);
            var p = item.HasScreenTransform ? Vector3.Transform(positions[v], item.Transform) : positions[v];
            Positions[i] = RaylibSpace.ToRaylibScreen(new Vector2(p.X, p.Y), screenHeight);
        }
    }
}
