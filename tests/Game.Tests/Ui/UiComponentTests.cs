/*
 * Tests the custom UI components one by one: sliced fills, procedural gradients, invisible hit
 * areas, safe-area setters, progress bars and scroll events. Each case gets its own world and
 * canvas from the constructor, builds a small tree with UiBuilder, sets properties and compares
 * the resulting anchors, mesh colours or positions. Gradient tests share ColourAt, which finds a
 * mesh vertex by its corner, and AssertColor, which compares with tolerance. Only the scroll test
 * runs frames through a host.
 */
using System.Numerics;
using Bulwark.Engine.Core;
using Bulwark.Engine.Mathematics;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;
using Bulwark.Game.Components.UIGradient;
using Bulwark.Game.Components.Ui;
using Bulwark.Game.Templates;

namespace Bulwark.Game.Tests.Ui;

public sealed class UiComponentTests : IDisposable
{
    private readonly World _world = new();
    private readonly SceneObject _canvas;

    public UiComponentTests()
    {
        _canvas = SceneObject.CreateUI("Canvas");
        _canvas.AddComponent<Canvas>();
    }

    public void Dispose()
    {
        // The safe area is set on a static class, so an override left in place would leak into
        // later tests.
        ScreenMetrics.SetSafeArea(null);
        _world.Dispose();
    }

    /// <summary>
    /// The fill works through its anchors: 0.35 from the Left side gives anchors 0.65 to 1, which
    /// on the 400-wide track is 140 units starting 260 from its left edge. SizeDelta must be zero,
    /// as any extra size would break that share.
    /// </summary>
    [Theory]
    [InlineData(FillDirection.Right, 0f, 0f, 0.35f, 1f)]
    [InlineData(FillDirection.Left, 0.65f, 0f, 1f, 1f)]
    [InlineData(FillDirection.Up, 0f, 0f, 1f, 0.35f)]
    [InlineData(FillDirection.Down, 0f, 0.65f, 1f, 1f)]
    public void ASlicedFillTakesItsShareOfTheParentFromItsSide(FillDirection direction, float minX, float minY, float maxX, float maxY)
    {
        var parent = UiBuilder.Rect(_canvas, "Track", UiBuilder.Centre, Vector2.Zero, new Vector2(400f, 200f));
        var fill = SceneObject.CreateUI("Fill", parent.SceneObject).AddComponent<SlicedFilledImage>();
        fill.Sprite = UiSprites.Pill;
        fill.FillDirection = direction;

        fill.FillAmount = 0.35f;

        var rect = (RectTransform)fill.Transform;
        Assert.Equal(new Vector2(minX, minY), rect.AnchorMin);
        Assert.Equal(new Vector2(maxX, maxY), rect.AnchorMax);
        Assert.Equal(Vector2.Zero, rect.SizeDelta);
        Assert.Equal(ImageType.Sliced, fill.Image.Type);
        Assert.Equal(UiSprites.Pill, fill.Image.Sprite);
        // The parent's share: a Left fill of 0.35 covers the right 35 % of the track.
        var world = rect.GetWorldRect();
        var track = parent.GetWorldRect();
        Assert.Equal((maxX - minX) * track.Width, world.Width, 2);
        Assert.Equal(track.X + minX * track.Width, world.X, 2);
    }

    /// <summary>
    /// NaN needs its own handling, because an ordinary clamp passes it through; here it must be
    /// stored as 0. The multiplier has a lower bound as well, so 0 is raised to the minimum.
    /// </summary>
    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void ASlicedFillIsClamped(float requested, float stored)
    {
        var fill = SceneObject.CreateUI("Fill", _canvas).AddComponent<SlicedFilledImage>();
        fill.Sprite = UiSprites.Pill;
        fill.FillAmount = requested;
        Assert.Equal(stored, fill.FillAmount);
        fill.PixelsPerUnitMultiplier = 0f;
        Assert.Equal(SlicedFilledImage.MIN_PIXELS_PER_UNIT_MULTIPLIER, fill.Image.PixelsPerUnitMultiplier);
    }

    /// <summary>
    /// The end colours are the component's own defaults. At intensity 0.5, Override mixes halfway
    /// from the grey: red becomes (0.5 + 1) / 2 = 0.75 and the other channels 0.25. Multiply scales
    /// the grey instead, so a blue corner gives 0.5 blue. Intensity 3 clamps to 1 and -1 to 0,
    /// which leaves the grey untouched. An undefined blend mode also leaves the vertex colour
    /// alone, while an undefined gradient type yields white under Override.
    /// </summary>
    public static TheoryData<UIGradientType, UIGradientBlendMode, float, Color, Color> Gradients => new()
    {
        // type, blend, intensity (before its clamp), colour of the lower-left vertex, of the upper-right one; vertex colour is grey.
        { UIGradientType.Linear, UIGradientBlendMode.Override, 1f, new Color(1f, 0f, 0f), new Color(1f, 235f / 255f, 4f / 255f) },
        { UIGradientType.Linear, UIGradientBlendMode.Override, 3f, new Color(1f, 0f, 0f), new Color(1f, 235f / 255f, 4f / 255f) },
        { UIGradientType.Linear, UIGradientBlendMode.Override, 0.5f, new Color(0.75f, 0.25f, 0.25f), new Color(0.75f, 0.25f + 235f / 510f, 0.25f + 2f / 255f) },
        { UIGradientType.Corner, UIGradientBlendMode.Override, 1f, new Color(0f, 0f, 1f), new Color(1f, 235f / 255f, 4f / 255f) },
        { UIGradientType.Corner, UIGradientBlendMode.Multiply, 1f, new Color(0f, 0f, 0.5f), new Color(0.5f, 235f / 510f, 2f / 255f) },
        { UIGradientType.Linear, UIGradientBlendMode.Multiply, -1f, new Color(0.5f, 0.5f, 0.5f), new Color(0.5f, 0.5f, 0.5f) },
        { UIGradientType.Linear, (UIGradientBlendMode)7, 1f, new Color(0.5f, 0.5f, 0.5f), new Color(0.5f, 0.5f, 0.5f) },
        { (UIGradientType)9, UIGradientBlendMode.Override, 1f, Color.White, Color.White },
    };

    [Theory]
    [MemberData(nameof(Gradients))]
    public void AGradientColoursTheVerticesByTypeBlendAndIntensity(UIGradientType type, UIGradientBlendMode blend, float intensity, Color lowerLeft, Color upperRight)
    {
        var image = UiBuilder.Rect(_canvas, "Swatch", UiBuilder.Centre, Vector2.Zero, new Vector2(200f, 100f)).SceneObject.AddComponent<Image>();
        image.Color = new Color(0.5f, 0.5f, 0.5f);
        var gradient = image.SceneObject.AddComponent<UIGradientProcedural>();
        gradient.GradientType = type;
        gradient.BlendMode = blend;
        gradient.Intensity = intensity;
        Assert.InRange(gradient.Intensity, 0f, 1f);

        // Read after the colour, type, blend and intensity are set, so the mesh reflects all of
        // them.
        var mesh = image.Mesh;

        AssertColor(lowerLeft, ColourAt(mesh, image.RectTransform.Rect.Min));
        AssertColor(upperRight, ColourAt(mesh, image.RectTransform.Rect.Max));
    }

    /// <summary>
    /// Angles wrap into the range from 0 up to but excluding 360: -90 + 360 = 270, 450 - 360 = 90,
    /// and a full turn becomes 0. NaN has no place in the range and is stored as 0.
    /// </summary>
    [Theory]
    [InlineData(-90f, 270f)]
    [InlineData(450f, 90f)]
    [InlineData(360f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void AnAngleIsKeptBetweenZeroAndAFullTurn(float requested, float stored)
    {
        var gradient = SceneObject.CreateUI("Swatch", _canvas).AddComponent<UIGradientProcedural>();
        gradient.Angle = requested;
        Assert.Equal(stored, gradient.Angle);
    }

    [Fact]
    public void ATurnedLinearGradientRunsAcross()
    {
        var image = UiBuilder.Rect(_canvas, "Swatch", UiBuilder.Centre, Vector2.Zero, new Vector2(200f, 100f)).SceneObject.AddComponent<Image>();
        var gradient = image.SceneObject.AddComponent<UIGradientProcedural>();
        gradient.Angle = 90f;
        var rect = image.RectTransform.Rect;

        // Turned a quarter, the gradient's bottom colour sits on the left and its top colour on the right.
        AssertColor(gradient.LinearColor2, ColourAt(image.Mesh, new Vector2(rect.Min.X, rect.Min.Y)));
        // Both samples lie on the lower edge, so an unturned vertical gradient would give them the
        // same colour; only a horizontal run can tell them apart.
        AssertColor(gradient.LinearColor1, ColourAt(image.Mesh, new Vector2(rect.Max.X, rect.Min.Y)));
    }

    [Fact]
    public void ANonDrawingGraphicTakesTouchesAndDrawsNothing()
    {
        var graphic = UiBuilder.Rect(_canvas, "Hit", UiBuilder.Centre, Vector2.Zero, new Vector2(200f, 200f)).SceneObject.AddComponent<NonDrawingGraphic>();
        Assert.Equal(0, graphic.Mesh.VertexCount);
        // The point is the screen's centre, inside the 200 by 200 rectangle, so the hit succeeds
        // although the mesh has no vertices.
        Assert.True(graphic.Raycast(new Vector2(ScreenMetrics.Width / 2f, ScreenMetrics.Height / 2f), null));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(60f, 60f)]
    public void SafeAreaSettersMoveOutOfAndCoverTheTopInset(float inset, float expected)
    {
        // The safe area starts 20 above the bottom and ends inset below the top. Only the top gap
        // counts, so the bottom 20 must not show up in the offset. It is set before the setters
        // are added below.
        ScreenMetrics.SetSafeArea(new Rect(0f, 20f, ScreenMetrics.Width, ScreenMetrics.Height - 20f - inset));
        Assert.Equal(expected, SafeAreaSetter.GetTopOffset());

        var safe = UiBuilder.Fill(_canvas, "Safe");
        safe.SceneObject.AddComponent<SafeAreaSetter>();
        var above = UiBuilder.Fill(_canvas, "Above");
        above.SceneObject.AddComponent<AntiSafeAreaSetter>();

        // With an inset of 60 the safe rectangle is 60 shorter and moved down 30, which lowers its
        // top edge by 60 and keeps its bottom edge in place. The other one grows by 60 and moves
        // up 30, so it reaches over the inset.
        Assert.Equal(new Vector2(0f, -expected / 2f), safe.AnchoredPosition);
        Assert.Equal(-expected, safe.SizeDelta.Y);
        Assert.Equal(new Vector2(0f, expected / 2f), above.AnchoredPosition);
        Assert.Equal(expected, above.SizeDelta.Y);
    }

    [Fact]
    public void AProgressBarSetsItsFillCaptionAndIcon()
    {
        var bar = UiBuilder.ProgressBar(_canvas, "Bar", new Vector2(400f, 60f), UiStyle.BarFill, 0.5f);
        var icon = UiBuilder.Icon(bar.SceneObject, "Icon", UiSprites.Lock, 40f);
        bar.TargetImage = icon;
        bar.BarText = UiBuilder.Text(bar.SceneObject, "Caption", 30f);

        bar.SetBarValue(0.8f);
        bar.SetBarText("8/10");
        // A null sprite hides the icon's object; giving a sprite again must bring it back.
        bar.SetTargetImage(null);

        Assert.Equal(0.8f, bar.SlicedFill!.FillAmount);
        Assert.Equal("8/10", bar.BarText.Value);
        Assert.False(icon.SceneObject.ActiveSelf);
        bar.SetTargetImage(UiSprites.Check);
        Assert.True(icon.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AScrollViewReportsEveryFrameAfterItHasMovedItsContent()
    {
        var host = new Bulwark.Engine.Hosting.HeadlessHost(_world);
        var viewport = UiBuilder.Rect(_canvas, "Viewport", UiBuilder.Centre, Vector2.Zero, new Vector2(400f, 400f));
        var content = UiBuilder.Rect(viewport.SceneObject, "Content", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(400f, 1600f));
        var scroll = viewport.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;
        var events = viewport.SceneObject.AddComponent<EventsScrollRect>();
        var seen = new List<float>();
        // The position is recorded at the moment of the report. If the event fired before the
        // scroll view moved its content, the second entry would equal the first and miss the final
        // position.
        events.OnScrollRectLateUpdate.AddListener(() => seen.Add(content.AnchoredPosition.Y));
        host.RunFrame();
        // Set after a first frame at rest, so seen[0] is the baseline and seen[1] the moving
        // frame.
        scroll.Velocity = new Vector2(0f, 900f);

        host.RunFrame();

        Assert.Equal(2, seen.Count);
        // The report of the moving frame already sees the content where the scroll view put it.
        Assert.True(seen[1] > seen[0]);
        Assert.Equal(content.AnchoredPosition.Y, seen[1]);
    }

    private static Color ColourAt(UiMesh mesh, Vector2 corner)
    {
        var vertices = mesh.Vertices;
        // Positions are matched within 0.01 rather than exactly, and the first hit wins. A missing
        // corner throws, so a wrong mesh fails with its own message rather than as a colour
        // mismatch.
        for (int i = 0; i < vertices.Length; i++)
            if (Vector2.Distance(new Vector2(vertices[i].Position.X, vertices[i].Position.Y), corner) < 0.01f) return vertices[i].Color;
        throw new InvalidOperationException($"No vertex at {corner}.");
    }

    /// <summary>
    /// Three decimals absorb rounding from blending; alpha is not compared.
    /// </summary>
    private static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 3);
        Assert.Equal(expected.G, actual.G, 3);
        Assert.Equal(expected.B, actual.B, 3);
    }
}
