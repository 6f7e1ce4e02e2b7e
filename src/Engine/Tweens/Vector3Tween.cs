/*
 * Interpolates all three components by the same unclamped factor.
 */
using System.Numerics;

namespace Bulwark.Engine.Tweens;

internal sealed class Vector3Tween : ValueTween<Vector3>
{
    protected override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
}
