/*
 * Blends two floats linearly; a t above 1 overshoots b.
 */
namespace Bulwark.Engine.Tweens;

internal sealed class FloatTween : ValueTween<float>
{
    protected override float Lerp(float a, float b, float t) => a + (b - a) * t;
}
