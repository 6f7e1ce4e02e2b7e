/*
 * Checks the meshes that Image generates for linear, radial and nine-sliced types, and when they
 * are rebuilt. MakeImage supplies a 100 by 100 image, so local positions run from -50 to 50 on
 * both axes. Reading Mesh is what triggers a pending rebuild, so the tests set properties first
 * and then read it. Bounds reduces a mesh to its extents, and TopTint is a modifier used to see
 * that modifiers run on the built mesh.
 */
using System.Numerics;
using Bulwark.Engine.Mathematics;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.UI;

namespace Bulwark.Engine.Tests.UI;

public sealed class ImageTests : UiFixture
{
    private Image MakeImage()
    {
        var canvas = MakeCanvas();
        var image = MakeGraphic<Image>(canvas.SceneObject, "img", new Vector2(500, 500), new Vector2(100, 100));
        image.Type = ImageType.Filled;
        return image;
    }

    /// <summary>
    /// Starts from the opposite extremes so that the first vertex replaces them. A mesh without
    /// vertices would return those extremes unchanged.
    /// </summary>
    private static (Vector2 Min, Vector2 Max, Vector2 UvMin, Vector2 UvMax) Bounds(UiMesh mesh)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var uvMin = new Vector2(float.MaxValue);
        var uvMax = new Vector2(float.MinValue);
        foreach (var v in mesh.Vertices)
        {
            var p = new Vector2(v.Position.X, v.Position.Y);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
            uvMin = Vector2.Min(uvMin, v.Uv);
            uvMax = Vector2.Max(uvMax, v.Uv);
        }
        return (min, max, uvMin, uvMax);
    }

    /// <summary>
    /// A quarter of 100 units is 25, so origin 0 covers -50 to -25 and origin 1 covers 25 to 50.
    /// The texture coordinates are cut by the same share, which means the image is revealed and not
    /// squeezed.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, -50f, -50f, -25f, 50f, 0f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Horizontal, 1, 25f, -50f, 50f, 50f, 0.75f, 0f, 1f, 1f)]
    [InlineData(FillMethod.Vertical, 0, -50f, -50f, 50f, -25f, 0f, 0f, 1f, 0.25f)]
    [InlineData(FillMethod.Vertical, 1, -50f, 25f, 50f, 50f, 0f, 0.75f, 1f, 1f)]
    public void LinearFillsGrowFromTheirOrigin(FillMethod method, int origin, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        var image = MakeImage();
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = 0.25f;
        var b = Bounds(image.Mesh);
        Assert.Equal(new Vector2(x0, y0), b.Min);
        Assert.Equal(new Vector2(x1, y1), b.Max);
        Assert.Equal(new Vector2(u0, v0), b.UvMin);
        Assert.Equal(new Vector2(u1, v1), b.UvMax);
    }

    [Theory]
    [InlineData(FillMethod.Radial360, 0.25f)]
    [InlineData(FillMethod.Radial360, 0.6f)]
    [InlineData(FillMethod.Radial180, 0.5f)]
    [InlineData(FillMethod.Radial90, 0.5f)]
    [InlineData(FillMethod.Radial360, 0f)]
    public void RadialFillsCoverTheirShareOfTheRect(FillMethod method, float amount)
    {
        var image = MakeImage();
        image.FillMethod = method;
        image.FillAmount = amount;
        var mesh = image.Mesh;
        // Sums half the cross product of each triangle, which is its signed area. The full square
        // is 10000, so a Radial360 fill of 0.25 gives 2500, and a fill of 0 adds nothing.
        float area = 0f;
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            var a = v[idx[i]].Position;
            var b = v[idx[i + 1]].Position;
            var c = v[idx[i + 2]].Position;
            float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            // The small negative allowance lets triangles of no area pass despite rounding.
            Assert.True(cross >= -1e-3f, "triangles wind counter-clockwise");
            area += cross / 2f;
        }
        // A sweep through a square is not linear in area for partial radial fills, except at quarter steps and halves.
        if (method == FillMethod.Radial360 && amount == 0.6f) Assert.InRange(area, 5000f, 7500f);
        else Assert.Equal(10000f * amount, area, 1);
    }

    [Fact]
    public void NineSlicedKeepsBordersAndCanDropTheCentre()
    {
        var tex = new Texture2D("t", 64, 64, TextureFormat.RGBA32, new byte[64 * 64 * 4]);
        var image = MakeImage();
        image.Type = ImageType.Sliced;
        image.Sprite = new Sprite("s", tex, new Vector4(0, 0, 64, 64), new Vector2(0.5f), 100f, new Vector4(16, 16, 16, 16));
        Assert.Equal(9, image.Mesh.QuadCount);
        // Three columns share their inner edges, so nine quads have just four distinct X values.
        var xs = image.Mesh.Vertices.ToArray().Select(p => p.Position.X).Distinct().Order().ToArray();
        // The 16 pixel border maps to 16 units here: -50 + 16 = -34.
        Assert.Equal(new[] { -50f, -34f, 34f, 50f }, xs);
        // Doubling the multiplier halves the border to 8 units, so the inner edges move to -42 and
        // 42.
        image.PixelsPerUnitMultiplier = 2f;
        xs = image.Mesh.Vertices.ToArray().Select(p => p.Position.X).Distinct().Order().ToArray();
        Assert.Equal(new[] { -50f, -42f, 42f, 50f }, xs);
        image.FillCenter = false;
        Assert.Equal(8, image.Mesh.QuadCount);
    }

    [Fact]
    public void MeshesRebuildOnlyWhenDirtyAndModifiersRunOnTheResult()
    {
        var image = MakeImage();
        image.Type = ImageType.Simple;
        // Read only to force the first build, so that the counter below starts from a clean mesh.
        _ = image.Mesh;
        int built = image.RebuildCount;
        _ = image.Mesh;
        Assert.Equal(built, image.RebuildCount);
        var tint = image.SceneObject.AddComponent<TopTint>();
        // Adding a modifier must mark the mesh dirty at once, yet the rebuild waits until Mesh is
        // read.
        Assert.True(image.IsVerticesDirty);
        var mesh = image.Mesh;
        Assert.Equal(built + 1, image.RebuildCount);
        // A simple image is one quad, and two of its four corners lie above the centre.
        Assert.Equal(2, mesh.Vertices.ToArray().Count(v => v.Color == Color.Red));
        image.RectTransform.SizeDelta = new Vector2(10, 10);
        _ = image.Mesh;
        Assert.Equal(built + 2, image.RebuildCount);
        // Disabling the modifier must also cause a rebuild, otherwise the red corners would remain
        // in the old mesh.
        tint.Enabled = false;
        Assert.DoesNotContain(image.Mesh.Vertices.ToArray(), v => v.Color == Color.Red);
    }

    private sealed class TopTint : MeshModifier
    {
        public override void ModifyMesh(UiMesh mesh)
        {
            for (int i = 0; i < mesh.VertexCount; i++)
            {
                var v = mesh.GetVertex(i);
                // Positions are local to the centre of the rect, so a Y above 0 means the upper
                // half.
                if (v.Position.Y > 0f) v.Color = Color.Red;
                mesh.SetVertex(i, v);
            }
        }
    }
}
