/*
 * Interpolates linearly without clamping, so an overshooting ease can pass the end.
 */
using System.Numerics;

namespace Bulwark.Engine.Tweens;

internal sealed class Vector2Tween : ValueTween<Vector2>
{
    protected override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
}
