/*
 * Checks how the tutorial blocker lays out its four curtains and its arrow around a hole on a 1080
 * by 1920 canvas. xUnit builds a new instance for each case, so the constructor makes a fresh
 * world, canvas and blocker, and Dispose tears them down. The tests call Show or BlockOnly, then
 * read the resulting geometry straight from the blocker's members, with Target supplying the hole.
 */
using System.Numerics;
using Bulwark.Engine.Core;
using Bulwark.Engine.Mathematics;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;
using Bulwark.Game.Templates;
using Bulwark.Game.View.UI;
using Bulwark.Game.View.UI.Tutorial;

namespace Bulwark.Game.Tests.Tutorials;

public sealed class TutorialOverlayTests : IDisposable
{
    private readonly World _world = new();
    private readonly SceneObject _canvas;
    private readonly TutorialUIBlocker _blocker;

    public TutorialOverlayTests()
    {
        // Panel state is held statically and outlives a test instance, so it is reset here and
        // again in Dispose to keep cases independent.
        PanelManager.ResetForTests();
        _world.Screen.SetSize(1080, 1920);
        _canvas = SceneObject.CreateUI("Canvas");
        _canvas.AddComponent<Canvas>();
        _blocker = SceneObject.Instantiate(TutorialTemplates.CreateBlocker(), _canvas.Transform);
        _world.Step(1.0 / 30.0);
    }

    public void Dispose()
    {
        PanelManager.ResetForTests();
        _world.Dispose();
    }

    private RectTransform Target(float x, float y, float width, float height)
    {
        // Placed by its lower-left corner in canvas pixels, as the curtains measure from the canvas's edges.
        var rect = UiBuilder.Rect(_canvas, "Target", Vector2.Zero, new Vector2(x, y), new Vector2(width, height));
        rect.Pivot = Vector2.Zero;
        return rect;
    }

    private static Rect Covered(RectTransform curtain) => curtain.GetWorldRect();

    /// <summary>
    /// For the first hole, top is 1920 - (800 + 100) = 1020 and right is 1080 - (400 + 200) = 480.
    /// A hole starting at x = -100 is cut at the canvas edge, so left is 0, not negative, and right
    /// is 1080 - 200 = 880.
    /// </summary>
    [Theory]
    [InlineData(400f, 800f, 200f, 100f, 1020f, 800f, 400f, 480f)]
    [InlineData(0f, 0f, 300f, 150f, 1770f, 0f, 0f, 780f)]
    [InlineData(880f, 1820f, 200f, 100f, 0f, 1820f, 880f, 0f)]
    [InlineData(-100f, 500f, 300f, 200f, 1220f, 500f, 0f, 880f)]
    [InlineData(500f, 900f, 0f, 120f, 900f, 900f, 500f, 580f)]
    public void TheCurtainsCoverEverythingButTheHoleWithoutOverlapping(float x, float y, float width, float height,
        float top, float bottom, float left, float right)
    {
        _blocker.Show(Target(x, y, width, height), 0f, hideArrow: true);

        Assert.Equal(top, Covered(_blocker._topCurtain!).Height, 2);
        Assert.Equal(bottom, Covered(_blocker._bottomCurtain!).Height, 2);
        Assert.Equal(left, Covered(_blocker._leftCurtain!).Width, 2);
        Assert.Equal(right, Covered(_blocker._rightCurtain!).Width, 2);
        // The side curtains fill only the band between the top and bottom ones.
        Assert.Equal(1920f - top - bottom, Covered(_blocker._leftCurtain!).Height, 2);
        Assert.Equal(bottom, Covered(_blocker._rightCurtain!).Y, 2);
        Assert.Equal(1080f, Covered(_blocker._topCurtain!).Width, 2);
    }

    [Fact]
    public void BlockOnlyCoversTheWholeCanvasWithTheTopCurtain()
    {
        _blocker.BlockOnly();

        Assert.Equal(new Rect(0f, 0f, 1080f, 1920f), Covered(_blocker._topCurtain!));
        Assert.Equal(0f, Covered(_blocker._bottomCurtain!).Height, 2);
        Assert.Equal(0f, Covered(_blocker._leftCurtain!).Width, 2);
        Assert.False(_blocker._arrowContainer!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The hole's centre is x = 500 and its lower edge y = 800. The row's 700 lies 100 below that
    /// edge and the assertion adds 50 back, so the arrow's Position must be 750.
    /// </summary>
    [Theory]
    [InlineData(0f, 500f, 800f - 50f - 50f)]
    public void AtAngleZeroTheArrowSitsCentredBelowTheHole(float angle, float expectedX, float expectedTipY)
    {
        _blocker.Show(Target(400f, 800f, 200f, 100f), angle, hideArrow: false);

        var tip = _blocker._arrow!.Position;
        Assert.Equal(expectedX, tip.X, 2);
        Assert.Equal(expectedTipY + 50f, tip.Y, 2);
        Assert.True(_blocker._arrow.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AtTheDefaultAngleTheArrowSitsBelowAndRightOfTheHoleAndAZeroWidthHoleKeepsItsPlace()
    {
        _blocker.Show(Target(400f, 800f, 200f, 100f), 35f, hideArrow: false);
        var tip = _blocker._arrow!.Position;
        Assert.True(tip.X > 500f && tip.Y < 800f, $"arrow at {tip}");

        // The horizontal offset left by the first Show, tip.X - 500, must carry over to the
        // zero-width hole at x = 300 even though angle 0 is passed, so the order of the two calls
        // matters.
        _blocker.Show(Target(300f, 300f, 0f, 100f), 0f, hideArrow: false);

        Assert.True(_blocker._arrowContainer!.SceneObject.ActiveSelf);
        Assert.Equal(tip.X - 500f + 300f, _blocker._arrow.Position.X, 2);
    }
}
