/*
 * Turns a tween's linear progress into eased progress with one closed formula per ease, holding no
 * state and leaving t unclamped.
 */
using Bulwark.Engine.Animation;

namespace Bulwark.Engine.Tweens;

/// <summary>Ease functions over a normalised time in [0, 1].</summary>
public static class Easing
{
    public static float Evaluate(Ease ease, float t, AnimationCurve? curve = null)
    {
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            // Two mirrored parabolas that meet at the midpoint: both give 0.5 at t = 0.5, so there
            // is no jump.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - 4f * (1f - t) * (1f - t) * (1f - t);
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.OutBack:
            {
                const float C1 = 1.70158f, C3 = C1 + 1f;
                float u = t - 1f;
                // Starts at 0 and ends at 1 but passes the target on the way: t = 0.5 already
                // gives about 1.09.
                return 1f + C3 * u * u * u + C1 * u * u;
            }
            // Without a curve the ease falls back to linear.
            case Ease.Curve: return curve == null ? t : curve.Evaluate(t);
            default: return t;
        }
    }
}
