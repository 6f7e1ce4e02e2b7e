/*
 * Checks sprite and screen quads, mesh splitting, the built-in meshes and hex colours against
 * values worked out by hand. The sprite tests hand a DrawItem to SpriteGeometry, which fills a
 * vertex buffer owned by the caller, and then compare single corners. SpriteItem and View give
 * them a common starting point, so a test changes just the transform, flags or camera it is about.
 */
using System.Numerics;
using Bulwark.Engine.Rendering;

namespace Bulwark.Engine.Tests.Rendering;

public sealed class GeometryTests
{
    private static CameraView View => new() { Right = Vector3.UnitX, Up = Vector3.UnitY, Forward = Vector3.UnitZ };

    /// <summary>
    /// Rect packs width and height in X and Y and the pivot in Z and W. This sprite is 2 by 1 with
    /// its pivot at the middle of the bottom edge, so unmoved it spans x -1 to 1 and y 0 to 1.
    /// </summary>
    private static DrawItem SpriteItem(Matrix4x4 transform, DrawFlags flags = DrawFlags.None) => new()
    {
        Kind = DrawItemKind.WorldSprite,
        Flags = flags,
        Transform = transform,
        UvRect = new Vector4(0f, 0f, 1f, 1f),
        Rect = new Vector4(2f, 1f, 0.5f, 0f),
        Border = new Vector4(0.25f, 0.25f, 0.25f, 0.25f),
        UvBorder = new Vector4(0.1f, 0.1f, 0.1f, 0.1f),
    };

    [Fact]
    public void SimpleSpriteSitsOnItsPivotAndFlipsAboutIt()
    {
        Span<SpriteVertex> v = stackalloc SpriteVertex[SpriteGeometry.MAX_VERTICES];
        var at = Matrix4x4.CreateTranslation(10f, 0f, 0f);
        Assert.Equal(4, SpriteGeometry.BuildWorldSprite(SpriteItem(at), View, v));
        Assert.Equal(new Vector3(9f, 0f, 0f), v[0].Position);
        Assert.Equal(new Vector3(11f, 1f, 0f), v[2].Position);
        Assert.Equal(new Vector2(0f, 0f), v[0].Uv);

        // FlipX and a negative x scale both mirror: the lower-left corner now carries the right edge's texture.
        SpriteGeometry.BuildWorldSprite(SpriteItem(at, DrawFlags.FlipX), View, v);
        Assert.Equal((new Vector3(11f, 0f, 0f), new Vector2(0f, 0f)), (v[0].Position, v[0].Uv));
        // The scale acts before the move: corner -1 becomes +1 and lands at 11. Swapping the
        // factors would mirror the translation as well and give -9.
        SpriteGeometry.BuildWorldSprite(SpriteItem(Matrix4x4.CreateScale(-1f, 1f, 1f) * at, DrawFlags.Billboard), View, v);
        Assert.Equal(new Vector3(11f, 0f, 0f), v[0].Position);
    }

    [Fact]
    public void BillboardTurnsToTheCameraAndSlicedSpriteKeepsItsBorders()
    {
        Span<SpriteVertex> v = stackalloc SpriteVertex[SpriteGeometry.MAX_VERTICES];
        var turned = Matrix4x4.CreateRotationY(1.2f);
        // A billboard takes its axes from the camera, so corner -1 goes to -1 * -Z, which is z =
        // 1, and the object's own turn of 1.2 radians leaves no trace.
        var camera = new CameraView { Right = -Vector3.UnitZ, Up = Vector3.UnitY };
        SpriteGeometry.BuildWorldSprite(SpriteItem(turned, DrawFlags.Billboard), camera, v);
        Assert.Equal(new Vector3(0f, 0f, 1f), v[0].Position);

        int n = SpriteGeometry.BuildWorldSprite(SpriteItem(Matrix4x4.Identity, DrawFlags.Sliced), View, v);
        // Slicing makes a 3 by 3 grid of quads, 9 * 4 = 36 vertices. Vertex 2 is the upper-right
        // corner of its piece, hence -1 + 0.25 and 0 + 0.25 below.
        Assert.Equal(36, n);
        // The first quad is the lower-left corner piece: a border wide in space, a border wide in texture.
        Assert.Equal(new Vector3(-0.75f, 0.25f, 0f), v[2].Position);
        Assert.Equal(new Vector2(0.1f, 0.1f), v[2].Uv);
    }

    [Fact]
    public void ScreenQuadCornersArePixelsAndFollowAnOptionalPixelTransform()
    {
        Span<SpriteVertex> v = stackalloc SpriteVertex[SpriteGeometry.MAX_VERTICES];
        var item = new DrawItem { Kind = DrawItemKind.ScreenQuad, Rect = new Vector4(10f, 20f, 100f, 50f), UvRect = new Vector4(0f, 0f, 1f, 1f) };
        Assert.False(item.HasScreenTransform);
        SpriteGeometry.BuildScreenQuad(item, v);
        Assert.Equal((new Vector3(10f, 20f, 0f), new Vector3(110f, 70f, 0f)), (v[0].Position, v[2].Position));

        // A quarter turn about the rect's lower-left corner stands it up to the left.
        item.Transform = Matrix4x4.CreateTranslation(-10f, -20f, 0f) * Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(10f, 20f, 0f);
        SpriteGeometry.BuildScreenQuad(item, v);
        // Vertex 1 is the lower-right corner (110, 20): (100, 0) from the turning point, (0, 100)
        // after the turn, (10, 120) once moved back. The float sine and cosine are inexact, hence
        // the tolerance.
        Assert.True(Vector3.Distance(new Vector3(10f, 120f, 0f), v[1].Position) < 1e-3f, v[1].Position.ToString());
    }

    [Theory]
    [InlineData(10, 3)]
    [InlineData(300, 6)]
    [InlineData(1000, 3)]
    public void LargeMeshesSplitIntoChunksOfWholeTriangles(int triangles, int maxVertices)
    {
        // A strip: triangle t uses vertices t, t+1, t+2.
        var indices = new int[triangles * 3];
        for (int t = 0; t < triangles; t++) (indices[t * 3], indices[t * 3 + 1], indices[t * 3 + 2]) = (t, t + 1, t + 2);
        var chunks = MeshSplitter.Split(indices, triangles + 2, maxVertices);
        var seen = new List<(int, int, int)>();
        foreach (var (vertices, local) in chunks)
        {
            Assert.InRange(vertices.Length, 3, maxVertices);
            Assert.Equal(0, local.Length % 3);
            // Local indices point into the chunk's vertex list, which holds source vertex numbers.
            // Mapping back through it lets the last loop demand that no triangle is lost,
            // repeated, reordered or rewound.
            for (int i = 0; i < local.Length; i += 3) seen.Add((vertices[local[i]], vertices[local[i + 1]], vertices[local[i + 2]]));
        }
        Assert.Equal(triangles, seen.Count);
        for (int t = 0; t < triangles; t++) Assert.Equal((t, t + 1, t + 2), seen[t]);
    }

    [Fact]
    public void BuiltInShapesAreClosedUnitSizedAndFaceOutward()
    {
        foreach (var mesh in new[] { PrimitiveMeshes.Box, PrimitiveMeshes.Cylinder, PrimitiveMeshes.Sphere })
        {
            Assert.Equal(Vector3.One, mesh.Bounds.Size);
            var p = mesh.Vertices;
            var ix = mesh.Indices;
            for (int i = 0; i < ix.Length; i += 3)
            {
                // The shapes are convex around the origin, so an outward normal has a positive dot
                // product with the triangle's centre. A triangle without area gives 0 and fails as
                // well.
                var normal = Vector3.Cross(p[ix[i + 1]] - p[ix[i]], p[ix[i + 2]] - p[ix[i]]);
                var centre = (p[ix[i]] + p[ix[i + 1]] + p[ix[i + 2]]) / 3f;
                Assert.True(Vector3.Dot(normal, centre) > 0f, $"{mesh.Name} triangle {i / 3} faces inward");
            }
        }
        Assert.Throws<InvalidOperationException>(() => PrimitiveMeshes.Box.MarkChanged());
    }

    /// <summary>
    /// The hash is optional and letter case is free. Without alpha digits alpha is 1; with eight
    /// digits it comes last, and hex 80 is 128, hence 128 / 255.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 1f, 128 / 255f, 0f, 1f)]
    [InlineData("ff800080", 1f, 128 / 255f, 0f, 128 / 255f)]
    [InlineData("#fff", 1f, 1f, 1f, 1f)]
    public void HexColoursParse(string hex, float r, float g, float b, float a)
        => Assert.Equal(new Color(r, g, b, a), Color.FromHex(hex));

    [Theory]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#GG0000")]
    public void BadHexColoursAreRefused(string hex)
    {
        Assert.False(Color.TryParseHex(hex, out _));
        Assert.Throws<FormatException>(() => Color.FromHex(hex));
    }
}
