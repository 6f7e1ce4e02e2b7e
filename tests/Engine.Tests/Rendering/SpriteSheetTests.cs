/*
 * Checks that SpriteSheet.Strip cuts 120 by 20 pixels into four 30 pixel frames sharing one
 * texture, and that 100 pixels per unit turns a frame into 0.3 by 0.2 units.
 */
using System.Numerics;
using Bulwark.Engine.Rendering;

namespace Bulwark.Engine.Tests.Rendering;

public sealed class SpriteSheetTests
{
    [Fact]
    public void AStripIsCutIntoEqualFramesLeftToRightOnTheOneTexture()
    {
        var texture = new ShapePainter(120, 20).Circle(new Vector2(10, 10), 8, Color.White).ToTexture("Legs");
        var frames = SpriteSheet.Strip(texture, 4, new Vector2(0.5f, 0f), 100f);
        Assert.Equal(4, frames.Length);
        for (int i = 0; i < 4; i++)
        {
            Assert.Same(texture, frames[i].Texture);
            Assert.Equal(new Vector4(i * 30, 0, 30, 20), frames[i].Rect);
            Assert.Equal(new Vector2(0.5f, 0f), frames[i].Pivot);
        }
        Assert.Equal(new Vector2(0.3f, 0.2f), frames[0].Size);
    }

    /// <summary>
    /// Zero frames has no width to give, and 120 / 7 is not a whole number of pixels; both must
    /// throw rather than round.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    public void AStripThatDoesNotSplitEvenlyIsRefused(int frames)
    {
        var texture = new ShapePainter(120, 20).ToTexture("Legs");
        Assert.Throws<ArgumentOutOfRangeException>(() => SpriteSheet.Strip(texture, frames, Vector2.Zero));
    }
}
