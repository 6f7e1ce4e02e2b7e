/*
 * Gives UI tests a fresh world and short helpers for canvases, rects, graphics and frames. The
 * constructor resets static screen and layout state, so a test does not inherit it from the one
 * before. Objects are created through static calls that take no world, and tests find them again
 * through World.
 */
using System.Numerics;
using Bulwark.Engine.Core;
using Bulwark.Engine.Events;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;

namespace Bulwark.Engine.Tests.UI;

/// <summary>A world with a window size, an overlay canvas and an event system fed by synthetic pointers.</summary>
public class UiFixture : IDisposable
{
    public const double FRAME = 1.0 / 30.0;

    protected readonly World World = new();
    protected readonly SyntheticPointerSource Pointers = new();

    protected UiFixture()
    {
        ScreenMetrics.ResetForTests();
        LayoutRebuilder.ResetForTests();
    }

    public virtual void Dispose()
    {
        World.Dispose();
        ScreenMetrics.ResetForTests();
    }

    protected Canvas MakeCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var canvas = SceneObject.CreateUI(name).AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        // Scaled at once, so tests can read geometry without stepping a frame first.
        canvas.ApplyScale();
        return canvas;
    }

    protected EventSystem MakeEventSystem()
    {
        var es = EventSystem.FindOrCreate();
        // An event system that already exists is reused, but its input now comes from Pointers.
        es.InputSource = Pointers;
        return es;
    }

    protected static RectTransform MakeRect(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rt = SceneObject.CreateUI(name, parent).RectTransform!;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    protected static T MakeGraphic<T>(SceneObject parent, string name, Vector2 centre, Vector2 size) where T : Graphic, new()
    {
        var half = new Vector2(0.5f);
        // Both anchors at zero and a middle pivot make the position the graphic's centre, measured
        // from the parent's lower left corner.
        var rt = MakeRect(parent, name, Vector2.Zero, Vector2.Zero, half, centre, size);
        return rt.SceneObject.AddComponent<T>();
    }

    protected void Frames(int n = 1)
    {
        // Fixed steps keep timing repeatable: Frames(3) advances the world by 0.1 seconds.
        for (int i = 0; i < n; i++) World.Step(FRAME);
    }
}
