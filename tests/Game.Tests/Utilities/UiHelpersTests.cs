/*
 * Exercises the UI helper methods against real scene objects: layout refresh, delayed refresh,
 * tinting, grayscale and canvas-relative positions. Small factory methods build a canvas, centred
 * rectangles and a self-sizing list, and the tests then read back the resulting sizes, colours and
 * positions. Time moves only when a test steps the world, so the immediate refresh can be told
 * apart from the delayed one.
 */
using System.Numerics;
using Bulwark.Engine.Core;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;
using Bulwark.Game.Utilities;

namespace Bulwark.Game.Tests.Utilities;

public sealed class UiHelpersTests : IDisposable
{
    private const double FRAME = 1.0 / 30.0;

    private readonly World _world = new();

    /// <summary>
    /// These helpers hold static state, so it is reset both before and after each test, keeping
    /// leftovers from leaking in either direction.
    /// </summary>
    public UiHelpersTests()
    {
        ScreenMetrics.ResetForTests();
        LayoutRebuilder.ResetForTests();
        CodeUtilities.ResetForTests();
    }

    public void Dispose()
    {
        _world.Dispose();
        ScreenMetrics.ResetForTests();
        LayoutRebuilder.ResetForTests();
        CodeUtilities.ResetForTests();
    }

    private static Canvas MakeCanvas() => SceneObject.CreateUI("Canvas").AddComponent<Canvas>();

    /// <summary>
    /// With both anchors and the pivot at the centre, the anchored position is the offset from the
    /// parent's centre and the size delta is the actual size.
    /// </summary>
    private static RectTransform MakeRect(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var rt = SceneObject.CreateUI(name, parent).RectTransform!;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A list sized by its fitter, with an inactive nested fitter and one row hidden.</summary>
    private static (RectTransform List, RectTransform HiddenRow) MakeList(SceneObject parent)
    {
        // The starting height of 10 matches none of the heights expected later, so a refresh that
        // did nothing would be noticed.
        var list = MakeRect(parent, "List", Vector2.Zero, new Vector2(200, 10));
        list.SceneObject.AddComponent<VerticalLayoutGroup>();
        list.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        MakeRect(list.SceneObject, "Row0", Vector2.Zero, new Vector2(100, 50));
        var hidden = MakeRect(list.SceneObject, "Row1", Vector2.Zero, new Vector2(100, 50));
        hidden.SceneObject.SetActive(false);
        return (list, hidden);
    }

    [Fact]
    public void RefreshLayout_sizes_the_fitters_at_once_without_waiting_for_a_frame()
    {
        var (list, hidden) = MakeList(MakeCanvas().SceneObject);
        CodeUtilities.RefreshLayout(list);
        // Only the visible 50-high row counts; once the hidden one is shown, the height becomes 50
        // + 50 = 100.
        Assert.Equal(50f, list.Rect.Height);

        hidden.SceneObject.SetActive(true);
        CodeUtilities.RefreshLayout(list);
        Assert.Equal(100f, list.Rect.Height);

        // A null target must be accepted without throwing.
        CodeUtilities.RefreshLayout(null);
    }

    [Fact]
    public void DelayedRefreshLayout_waits_unscaled_time_and_can_be_cancelled()
    {
        var (list, _) = MakeList(MakeCanvas().SceneObject);
        // Stopping scaled time proves that the delay runs on the unscaled clock; on scaled time it
        // would never end.
        _world.Clock.TimeScale = 0f;
        using var cancel = new CancellationTokenSource();
        var delayed = CodeUtilities.DelayedRefreshLayout(list, 500, CancellationToken.None);
        var cancelled = CodeUtilities.DelayedRefreshLayout(list, 500, cancel.Token);

        // Fourteen frames of 1/30 s make about 467 ms, just short of the 500 ms delay. The three
        // after the cancellation bring it to about 567 ms, so one task completes and the other
        // ends cancelled.
        for (int i = 0; i < 14; i++) _world.Step(FRAME);
        Assert.False(delayed.IsCompleted);
        cancel.Cancel();
        for (int i = 0; i < 3; i++) _world.Step(FRAME);

        Assert.True(delayed.IsCompletedSuccessfully);
        Assert.True(cancelled.IsCanceled);
        Assert.Equal(50f, list.Rect.Height);
    }

    [Fact]
    public void Tint_and_grayscale_set_the_graphic_colour_and_material()
    {
        var image = MakeRect(MakeCanvas().SceneObject, "Icon", Vector2.Zero, new Vector2(10, 10)).SceneObject.AddComponent<Image>();
        image.Color = new Color(0.2f, 0.3f, 0.4f);

        CodeUtilities.SetTintAlpha(image, 0.25f);
        // The tint replaces the old colour with white at the given alpha, so the earlier 0.2, 0.3,
        // 0.4 is lost.
        Assert.Equal(new Color(1f, 1f, 1f, 0.25f), image.Color);

        CodeUtilities.SetGrayscale(image, true);
        Assert.Same(CodeUtilities.GrayscaleMat, image.Material);
        Assert.Equal(Material.GREYSCALE_SHADER, image.Material!.ShaderKey);
        CodeUtilities.SetGrayscale(image, false);
        Assert.Null(image.Material);
    }

    [Fact]
    public void Canvas_relative_position_is_the_offset_inside_the_canvas_and_zero_without_one()
    {
        var canvas = MakeCanvas();
        var panel = MakeRect(canvas.SceneObject, "Panel", new Vector2(100, -40), new Vector2(300, 300));
        var icon = MakeRect(panel.SceneObject, "Icon", new Vector2(10, 20), new Vector2(10, 10));

        var position = CodeUtilities.GetCanvasRelativePosition(icon);

        // Offsets add up through the parents: 100 + 10 = 110 across and -40 + 20 = -20 vertically.
        Assert.Equal(110f, position.X, 3);
        Assert.Equal(-20f, position.Y, 3);
        Assert.Equal(Vector2.Zero, CodeUtilities.GetCanvasRelativePosition(SceneObject.CreateUI("Loose").RectTransform!));
    }
}
