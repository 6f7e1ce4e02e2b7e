/*
 * Tests how a dropdown option scrolls a label too wide for its row, and how it behaves outside the
 * visible list. Option builds a canvas, a list and one row with a stretched label, and attaches
 * the item to the row. Run then advances the world at 30 frames a second, and the tests read the
 * resulting Offset.
 */
using System.Numerics;
using Bulwark.Engine.Core;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;
using Bulwark.Game.Cheats.View;

namespace Bulwark.Game.Tests.Cheats;

public sealed class CheatsDropdownItemTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    private CheatsDropdownItem Option(string label, Vector2 rowPosition, out Text text)
    {
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var list = SceneObject.CreateUI("List", canvas).RectTransform!;
        // The list is 160 units high and acts as the viewport, so a row moved by 400 lies wholly
        // outside it.
        list.SizeDelta = new Vector2(300f, 160f);
        var row = SceneObject.CreateUI("Item", list.SceneObject).RectTransform!;
        row.SizeDelta = new Vector2(300f, 80f);
        row.AnchoredPosition = rowPosition;
        var labelObject = SceneObject.CreateUI("Label", row.SceneObject);
        labelObject.RectTransform!.Stretch();
        text = labelObject.AddComponent<Text>();
        text.FontSize = 40f;
        text.Value = label;
        CheatsDropdownItem.Attach(0, row, text);
        return row.SceneObject.GetComponent<CheatsDropdownItem>()!;
    }

    private void Run(float seconds)
    {
        // The cast drops any part frame, so the simulated time can be slightly shorter than asked.
        for (int i = 0; i < (int)(seconds * 30f); i++) _world.Step(1.0 / 30.0);
    }

    [Fact]
    public void ALongLabelWaitsSlidesToItsEndWaitsAndSlidesBack()
    {
        var item = Option("Spawn selected wave forever and ever", Vector2.Zero, out var text);
        // The overflow is the distance to slide; it must be positive or the item would have
        // nothing to do.
        float overflow = text.PreferredWidth - ((RectTransform)text.Transform).Rect.Width;
        Assert.True(overflow > 0f);

        Run(0.9f);
        Assert.Equal(0f, item.Offset);
        // Time now totals 1.1 s plus the slide, so the first wait must end between 0.9 s and about
        // 1.1 s. The slide stops at minus the overflow.
        Run(0.2f + overflow / item._showSpeed);
        Assert.Equal(-overflow, item.Offset, 0.01f);
        Run(0.8f);
        Assert.Equal(-overflow, item.Offset, 0.01f);
        Run(0.3f + overflow / item._hideSpeed);
        Assert.Equal(0f, item.Offset, 0.01f);
    }

    [Fact]
    public void AShortLabelStaysAndAnOptionOutsideTheViewportSitsOneUnitLeft()
    {
        var fits = Option("30", Vector2.Zero, out _);
        var outside = Option("Spawn selected wave forever and ever", new Vector2(0f, 400f), out _);

        Run(3f);

        Assert.True(fits.IsVisible);
        Assert.Equal(0f, fits.Offset);
        Assert.False(outside.IsVisible);
        Assert.Equal(-1f, outside.Offset);
    }
}
