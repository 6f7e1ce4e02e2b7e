/*
 * Blends two colours linearly, channel by channel with alpha included, without clamping t.
 */
using Bulwark.Engine.Rendering;

namespace Bulwark.Engine.Tweens;

internal sealed class ColorTween : ValueTween<Color>
{
    protected override Color Lerp(Color a, Color b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
