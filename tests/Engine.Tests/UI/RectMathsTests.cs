/*
 * Checks how a RectTransform turns anchors, pivot, position and size into rects, and how canvas
 * scaling and the safe area affect the result. Expected values in Corners assume a 1080 by 1920
 * canvas; the tests that need another screen size set it before they make the canvas. No frames
 * are run, so the results must be right as soon as the properties are read. AssertNear absorbs
 * rounding.
 */
using System.Numerics;
using Bulwark.Engine.UI;

namespace Bulwark.Engine.Tests.UI;

public sealed class RectMathsTests : UiFixture
{
    /// <summary>
    /// The size is the anchor span times the parent size, plus the size delta. In the third case
    /// 1080 - 20 = 1060 wide, centred, gives x from 10 to 1070; in the last, anchors at 0.25 and
    /// 0.75 span 270 to 810 with no extra width.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2> Corners => new()
    {
        // anchorMin, anchorMax, pivot, anchored position, size delta -> world lower-left, upper-right
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), new(490, 935), new(590, 985) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(100, 50), new(10, 20), new(110, 70) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -40), new(10, 20), new(1070, 1900) },
        { Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(200, 100), new(870, 1810), new(1070, 1910) },
        { new(0, 1), Vector2.One, new(0.5f, 1), Vector2.Zero, new(0, 100), new(0, 1820), new(1080, 1920) },
        { new(0.25f, 0), new(0.75f, 0), new(0.5f, 0), new(0, 30), new(0, 60), new(270, 30), new(810, 90) },
    };

    [Theory]
    [MemberData(nameof(Corners))]
    public void WorldCornersFollowAnchorsPivotPositionAndSize(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Vector2 ll, Vector2 ur)
    {
        var canvas = MakeCanvas();
        var rt = MakeRect(canvas.SceneObject, "r", aMin, aMax, pivot, pos, size);
        Span<Vector3> c = stackalloc Vector3[4];
        // Fills the span clockwise from the lower left: lower left, upper left, upper right, lower
        // right.
        rt.GetWorldCorners(c);
        AssertNear(ll, c[0]);
        AssertNear(new Vector2(ll.X, ur.Y), c[1]);
        AssertNear(ur, c[2]);
        AssertNear(new Vector2(ur.X, ll.Y), c[3]);
    }

    /// <summary>
    /// A match of 0 uses the width ratio to 1080 and 1 the height ratio to 1920, as in 1080 / 1920
    /// = 0.5625. Values between blend them by powers: ratios 2 and 1 at 0.5 give the square root of
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(1080, 1080, 0f, 1f)]
    [InlineData(1080, 1080, 1f, 0.5625f)]
    [InlineData(2160, 1920, 0.5f, 1.41421f)]
    public void OverlayCanvasScalesFromTheReferenceResolution(int w, int h, float match, float expected)
    {
        ScreenMetrics.SetSize(w, h);
        var canvas = MakeCanvas();
        canvas.MatchWidthOrHeight = match;
        canvas.ApplyScale();
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        var r = canvas.RectTransform.GetWorldRect();
        // Whatever the scale, the canvas's world rect must cover the screen exactly in pixels.
        AssertNear(Vector2.Zero, new Vector3(r.Min, 0));
        AssertNear(new Vector2(w, h), new Vector3(r.Max, 0));
    }

    /// <summary>
    /// The canvas scale is 0.5 here, so the 100 by 50 rect covers 50 by 25 pixels around (270,
    /// 480). A screen X of 245 maps to (245 - 270) / 0.5 = -50. Points exactly on the edge count as
    /// inside, and a point outside still converts.
    /// </summary>
    [Theory]
    [InlineData(270f, 480f, 0f, 0f, true)]
    [InlineData(245f, 467.5f, -50f, -25f, true)]
    [InlineData(295f, 492.5f, 50f, 25f, true)]
    [InlineData(300f, 480f, 60f, 0f, false)]
    public void ScreenPointsMapToLocalPointsOnAScaledCanvas(float sx, float sy, float lx, float ly, bool inside)
    {
        ScreenMetrics.SetSize(540, 960);
        var canvas = MakeCanvas();
        var rt = MakeRect(canvas.SceneObject, "r", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50));
        var screen = new Vector2(sx, sy);
        Assert.True(rt.TryScreenToLocal(screen, out var local));
        Assert.Equal(lx, local.X, 3);
        Assert.Equal(ly, local.Y, 3);
        Assert.Equal(inside, rt.ContainsScreenPoint(screen));
    }

    [Fact]
    public void ChildrenFollowWhenTheParentResizesAndLocalMovesUpdateTheAnchoredPosition()
    {
        var canvas = MakeCanvas();
        var panel = MakeRect(canvas.SceneObject, "panel", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 200));
        var corner = MakeRect(panel.SceneObject, "corner", Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new(10, 10));
        // The local position runs from the panel's pivot, its centre, to the corner's pivot, so it
        // is half the panel's size.
        Assert.Equal(new Vector3(100, 100, 0), corner.LocalPosition);
        panel.SizeDelta = new Vector2(400, 300);
        Assert.Equal(new Vector3(200, 150, 0), corner.LocalPosition);
        corner.LocalPosition = new Vector3(190, 140, 0);
        // Works backwards from the local position: the anchor lies at (200, 150), so (190, 140) is
        // (-10, -10) away from it.
        Assert.Equal(new Vector2(-10, -10), corner.AnchoredPosition);
    }

    [Fact]
    public void SafeAreaFitsItsRectToTheSyntheticArea()
    {
        ScreenMetrics.SetSize(1080, 1920);
        ScreenMetrics.SetSafeArea(new Mathematics.Rect(0, 100, 1080, 1720));
        var canvas = MakeCanvas();
        var area = Bulwark.Engine.Scene.SceneObject.CreateUI("safe", canvas.SceneObject).AddComponent<SafeArea>();
        var r = area.SceneObject.RectTransform!.GetWorldRect();
        Assert.Equal(new Mathematics.Rect(0, 100, 1080, 1720), r);
    }

    /// <summary>
    /// Compares X and Y to within 0.01 and ignores Z.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector3 actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f, $"expected {expected}, got {actual}");
    }
}
