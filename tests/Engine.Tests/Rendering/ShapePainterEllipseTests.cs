/*
 * Samples an ellipse's alpha along both axes: radii 16 and 6 around (20, 10) cover x 4 to 36 and y
 * 4 to 16, so 34 and 14 are filled while 38 and 18 stay clear.
 */
using System.Numerics;
using Bulwark.Engine.Rendering;

namespace Bulwark.Engine.Tests.Rendering;

public sealed class ShapePainterEllipseTests
{
    [Fact]
    public void AnEllipseFillsItsRadiiOnEachAxisAndNotBeyond()
    {
        var texture = new ShapePainter(40, 20).Ellipse(new Vector2(20, 10), new Vector2(16, 6), Color.White).ToTexture("E");
        byte Alpha(int x, int y) => texture.Pixels[(y * 40 + x) * 4 + 3];
        Assert.Equal(255, Alpha(20, 10));
        Assert.Equal(255, Alpha(34, 10));
        Assert.Equal(0, Alpha(38, 10));
        Assert.Equal(255, Alpha(20, 14));
        Assert.Equal(0, Alpha(20, 18));
        Assert.Throws<ArgumentOutOfRangeException>(() => new ShapePainter(4, 4).Ellipse(Vector2.One, new Vector2(0f, 2f), Color.White));
    }
}
