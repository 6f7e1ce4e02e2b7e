/*
 * Paints small textures with ShapePainter and ShapeTextures and reads single pixels back through
 * At, choosing points well inside or outside each shape so that edge smoothing cannot sway the
 * result. The last test leaves painting aside and steps a World to follow a SpriteRenderer's alpha
 * tween.
 */
using System.Numerics;
using Bulwark.Engine.Core;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Engine.Tweens;

namespace Bulwark.Engine.Tests.Rendering;

public sealed class ShapePainterTests
{
    private static (byte R, byte G, byte B, byte A) At(Texture2D t, int x, int y)
    {
        int i = (y * t.Width + x) * 4;
        return (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2], t.Pixels[i + 3]);
    }

    [Fact]
    public void LaterLayersCoverEarlierOnesAndOutlinesSitOnTheEdge()
    {
        var t = new ShapePainter(64, 64)
            .Circle(new Vector2(32f), 30f, Color.Red, Color.Blue, 4f)
            .Capsule(new Vector2(32f, 8f), new Vector2(32f, 56f), 3f, Color.Green)
            .ToTexture("t");

        // The capsule was added last and hides the disc at the centre. Pixel 20 is 12 from the
        // centre, past the capsule's radius of 3, so the fill shows; pixel 3 lies about 29 out,
        // within the 4 wide outline that ends at radius 30.
        Assert.Equal((0, 255, 0, 255), At(t, 32, 32));
        Assert.Equal((255, 0, 0, 255), At(t, 20, 32));
        Assert.Equal((0, 0, 255, 255), At(t, 3, 32));
        Assert.Equal(0, At(t, 0, 0).A);
    }

    [Fact]
    public void APolygonFillsItsInsideInEitherWindingAndAnArcOnlyItsSweep()
    {
        Vector2[] square = [new(8f, 8f), new(56f, 8f), new(56f, 56f), new(8f, 56f)];
        var cw = new ShapePainter(64, 64).Polygon([.. square.Reverse()], Color.White).ToTexture("cw");
        var ccw = new ShapePainter(64, 64).Polygon(square, Color.White).ToTexture("ccw");
        Assert.Equal(cw.Pixels, ccw.Pixels);
        Assert.Equal(255, At(ccw, 32, 32).A);
        Assert.Equal(0, At(ccw, 4, 32).A);

        // A quarter arc from +x to +y: the band at the top, nothing at the bottom.
        var arc = new ShapePainter(64, 64).Arc(new Vector2(32f), 20f, 6f, 0f, 90f, Color.White).ToTexture("arc");
        // The first two samples lie at the arc's radius of 20, straight above and straight below
        // the centre. The third is the centre itself, which a filled wedge would cover.
        Assert.Equal(255, At(arc, 32, 52).A);
        Assert.Equal(0, At(arc, 32, 12).A);
        Assert.Equal(0, At(arc, 32, 32).A);
    }

    [Fact]
    public void ARingIsHollowWithItsBandAtTheEdge()
    {
        var ring = ShapeTextures.Ring("ring", 64, 8f, Color.White, Color.White, 0f);
        Assert.Equal(0, At(ring, 32, 32).A);
        Assert.Equal(255, At(ring, 5, 32).A);
        Assert.Equal(0, At(ring, 0, 0).A);
    }

    [Fact]
    public void ARenderersAlphaTweensOnUnscaledTimeWhileTheGameIsPaused()
    {
        using var world = new World();
        var renderer = new SceneObject("s").AddComponent<SpriteRenderer>();
        renderer.Color = Color.Red.WithAlpha(0f);
        renderer.TweenAlpha(0.8f, 1f).SetEase(Ease.Linear).SetUnscaled();
        world.Clock.TimeScale = 0f;
        for (int i = 0; i < 5; i++) world.Step(0.1);
        // Five steps of 0.1 s are half of the 1 s tween, so alpha is half of 0.8 although scaled
        // time stands still. Red must stay 1 because the tween may touch alpha alone.
        Assert.Equal(0.4f, renderer.Color.A, 3);
        Assert.Equal(1f, renderer.Color.R);
    }
}
