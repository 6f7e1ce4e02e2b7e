/*
 * Tests how pointer input becomes UI events: which graphics a ray hits, when a press is a click or
 * a drag, and what is kept per pointer. A test builds a canvas, places probes on it, queues input
 * through Pointers, and calls Frames to let the event system process it. The probes write to the
 * shared _log, so one assertion covers the order of events across objects. The event system and
 * the canvas must exist before Frames runs.
 */
using System.Numerics;
using Bulwark.Engine.Events;
using Bulwark.Engine.Scene;
using Bulwark.Engine.Tests.UI;
using Bulwark.Engine.UI;

namespace Bulwark.Engine.Tests.Events;

public sealed class EventSystemTests : UiFixture
{
    private readonly List<string> _log = new();

    /// <summary>
    /// Puts an Image and a probe on the same object: the Image gives the ray something to hit, and
    /// the probe receives the events that follow. Replacing its Log with _log joins it to the
    /// common sequence.
    /// </summary>
    private EventProbe Probe(SceneObject parent, string name, Vector2 centre, Vector2 size)
    {
        var g = MakeGraphic<Image>(parent, name, centre, size);
        var probe = g.SceneObject.AddComponent<EventProbe>();
        probe.Log = _log;
        return probe;
    }

    /// <summary>
    /// The ray at (450, 550) lies inside the 200 by 200 squares centred on (500, 500), which span
    /// 400 to 600, and outside the one at (100, 100). Zero alpha does not stop a hit, but
    /// RaycastTarget = false does. Within a canvas the later sibling comes first, so lowB precedes
    /// lowA.
    /// </summary>
    [Fact]
    public void RaycastAllListsTopmostFirstBySortOrderThenHierarchy()
    {
        var es = MakeEventSystem();
        var high = MakeCanvas("High", sortingOrder: 5);
        var low = MakeCanvas("Low", sortingOrder: 0);
        MakeGraphic<Image>(low.SceneObject, "lowA", new(500, 500), new(200, 200));
        MakeGraphic<Image>(low.SceneObject, "lowB", new(500, 500), new(200, 200));
        var hidden = MakeGraphic<Image>(high.SceneObject, "transparent", new(500, 500), new(200, 200));
        hidden.Color = new Bulwark.Engine.Rendering.Color(1, 1, 1, 0);
        MakeGraphic<Image>(high.SceneObject, "noTarget", new(500, 500), new(200, 200)).RaycastTarget = false;
        MakeGraphic<RaycastGraphic>(high.SceneObject, "elsewhere", new(100, 100), new(50, 50));
        var results = new List<RaycastResult>();
        es.RaycastAll(new Vector2(450, 550), results);
        Assert.Equal(new[] { "transparent", "lowB", "lowA" }, results.Select(r => r.SceneObject.Name));

        var group = low.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        // The same list is passed again without clearing it, so this also checks that RaycastAll
        // drops the earlier results.
        es.RaycastAll(new Vector2(450, 550), results);
        Assert.Equal(new[] { "transparent" }, results.Select(r => r.SceneObject.Name));
    }

    [Fact]
    public void APressThatStaysInsideTheThresholdIsAClick()
    {
        MakeEventSystem();
        var canvas = MakeCanvas();
        Probe(canvas.SceneObject, "a", new(500, 500), new(200, 200));
        Pointers.Press(1, new(500, 500));
        Frames();
        // Nine pixels is short of the drag threshold, so the release still counts as a click.
        Pointers.Move(1, new(509, 500));
        Frames();
        Pointers.Release(1);
        Frames();
        // The press is delivered before the hover in the first frame, and the exit comes last
        // because the released pointer no longer hovers over anything.
        Assert.Equal(new[] { "a:down", "a:init", "a:enter", "a:up", "a:click", "a:exit" }, _log);
    }

    /// <summary>
    /// The threshold scales with the screen: at width 1080 it lies between 9 and 11 pixels, at
    /// width 540 between 4 and 6.
    /// </summary>
    [Theory]
    [InlineData(1080, 9f, false)]
    [InlineData(1080, 11f, true)]
    [InlineData(540, 4f, false)]
    [InlineData(540, 6f, true)]
    public void DragsBeginPastTheThresholdInReferencePixels(int width, float move, bool drags)
    {
        ScreenMetrics.SetSize(width, width * 16 / 9);
        MakeEventSystem();
        var canvas = MakeCanvas();
        Probe(canvas.SceneObject, "a", new(500, 500), new(400, 400));
        // Scaling the start point keeps the press on the probe's centre at both screen widths.
        var start = new Vector2(500, 500) * canvas.ScaleFactor;
        Pointers.Press(1, start);
        Frames();
        Pointers.Move(1, start + new Vector2(move, 0));
        Frames();
        Assert.Equal(drags, _log.Contains("a:begin"));
        Assert.Equal(drags, _log.Contains("a:drag"));
    }

    [Fact]
    public void ThePressedObjectKeepsItsDragAcrossBlockersAndNothingElseIsClicked()
    {
        MakeEventSystem();
        var canvas = MakeCanvas();
        Probe(canvas.SceneObject, "item", new(200, 200), new(100, 100));
        Probe(canvas.SceneObject, "blocker", new(600, 200), new(300, 300));
        Pointers.Press(3, new(200, 200));
        Frames();
        // At x = 240 the pointer has passed the threshold but is still over the item, which spans
        // 150 to 250. The next move lands on the blocker, which gets the hover while the item
        // keeps the drag.
        Pointers.Move(3, new(240, 200));
        Frames();
        Pointers.Move(3, new(600, 200));
        Frames();
        Pointers.Release(3);
        Frames();
        Assert.Equal(new[]
        {
            "item:down", "item:init", "item:enter",
            "item:begin", "item:drag",
            "item:exit", "blocker:enter", "item:drag",
            "item:up", "item:end", "blocker:exit",
        }, _log);
    }

    [Fact]
    public void EachPointerHasItsOwnStateAndHoverQuery()
    {
        var es = MakeEventSystem();
        var canvas = MakeCanvas();
        Probe(canvas.SceneObject, "a", new(200, 200), new(100, 100));
        Probe(canvas.SceneObject, "b", new(600, 200), new(100, 100));
        Pointers.Press(1, new(200, 200));
        Pointers.Press(2, new(900, 900));
        Pointers.Move(SyntheticPointerSource.MOUSE_ID, new(600, 200));
        Frames();
        Assert.True(es.IsPointerOverUI(1));
        Assert.False(es.IsPointerOverUI(2));
        Assert.True(es.IsPointerOverUI(0));
        Assert.False(es.IsPointerOverUI(7));
        // Pointer 2 first went down over nothing and is pressed again here with no release
        // between, so the PressPosition checked at the end must come from the newer press.
        Pointers.Press(2, new(600, 200));
        Pointers.Release(1);
        Frames();
        Assert.Contains("a:click", _log);
        Assert.Contains("b:down", _log);
        // A released pointer's data can still be read in the frame of its release, with IsPressed
        // false, and is gone one frame later.
        Assert.False(es.GetPointerData(1)!.IsPressed);
        Frames();
        Assert.Null(es.GetPointerData(1));
        Assert.Equal(new Vector2(600, 200), es.GetPointerData(2)!.PressPosition);
    }

    [Fact]
    public void TheEventSystemIsFoundOrCreatedByName()
    {
        var es = EventSystem.FindOrCreate();
        Assert.Equal(EventSystem.OBJECT_NAME, es.SceneObject.Name);
        Assert.Same(es, EventSystem.FindOrCreate());
        Assert.Same(es, EventSystem.Current);
    }
}
