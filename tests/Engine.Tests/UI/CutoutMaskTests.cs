/*
 * Checks that a CutoutMask laid over the screen leaves a hole at its target, in its mesh as well
 * as for raycasts, and that the hole follows the target.
 */
using System.Numerics;
using Bulwark.Engine.Events;
using Bulwark.Engine.UI;

namespace Bulwark.Engine.Tests.UI;

public sealed class CutoutMaskTests : UiFixture
{
    [Fact]
    public void TheHoleShowsAndPassesPointersToWhatIsBelow()
    {
        var es = MakeEventSystem();
        var canvas = MakeCanvas();
        var target = MakeGraphic<Image>(canvas.SceneObject, "target", new(300, 300), new(100, 100));
        var overlay = MakeGraphic<CutoutMask>(canvas.SceneObject, "overlay", new(540, 960), new(1080, 1920));
        overlay.Target = target.RectTransform;
        // A rectangular hole inside the overlay leaves four quads around it.
        Assert.Equal(4, overlay.Mesh.QuadCount);
        var hits = new List<RaycastResult>();
        es.RaycastAll(new Vector2(300, 300), hits);
        Assert.Equal("target", hits[0].SceneObject.Name);
        es.RaycastAll(new Vector2(600, 600), hits);
        Assert.Equal("overlay", hits[0].SceneObject.Name);
        target.RectTransform.AnchoredPosition = new Vector2(700, 700);
        Frames();
        Assert.True(overlay.TryGetHole(out var hole));
        // The hole is given in the overlay's local space, whose origin is its centre (540, 960).
        // The moved target starts at 700 - 50 = 650, so the minimum is (110, -310).
        Assert.Equal(new Vector2(-540 + 650, -960 + 650), hole.Min);
    }
}
