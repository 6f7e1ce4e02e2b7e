/*
 * Extension methods that pair a target with its shared TweenProperties instance and pass both to
 * Tweening.To, which rents a pooled tween from the current world's runner. The returned tween is
 * already active and needs no further call to run. A null target throws, and a negative duration
 * is treated as zero.
 */
using System.Numerics;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;

namespace Bulwark.Engine.Tweens;

/// <summary>Tweens of common targets, closure-free. Each starts from the value the target holds when the tween starts.</summary>
public static class TweenShortcuts
{
    public static Tween TweenLocalMove(this Transform t, Vector3 end, float duration) => Tweening.To(t, TweenProperties.LocalPosition, end, duration);

    public static Tween TweenMove(this Transform t, Vector3 end, float duration) => Tweening.To(t, TweenProperties.Position, end, duration);

    public static Tween TweenScale(this Transform t, Vector3 end, float duration) => Tweening.To(t, TweenProperties.LocalScale, end, duration);

    /// <summary>
    /// Spreads one number over the three axes, so 1.5 scales to (1.5, 1.5, 1.5).
    /// </summary>
    public static Tween TweenScale(this Transform t, float end, float duration) => t.TweenScale(new Vector3(end), duration);

    public static Tween TweenAnchoredPosition(this RectTransform t, Vector2 end, float duration)
        => Tweening.To(t, TweenProperties.AnchoredPosition, end, duration);

    /// <summary>
    /// Leaves Y untouched, so it can be combined with TweenAnchoredY but competes with
    /// TweenAnchoredPosition.
    /// </summary>
    public static Tween TweenAnchoredX(this RectTransform t, float end, float duration) => Tweening.To(t, TweenProperties.AnchoredX, end, duration);

    public static Tween TweenAnchoredY(this RectTransform t, float end, float duration) => Tweening.To(t, TweenProperties.AnchoredY, end, duration);

    public static Tween TweenAlpha(this CanvasGroup g, float end, float duration) => Tweening.To(g, TweenProperties.GroupAlpha, end, duration);

    public static Tween TweenAlpha(this Graphic g, float end, float duration) => Tweening.To(g, TweenProperties.GraphicAlpha, end, duration);

    /// <summary>
    /// Drives alpha along with the tint; pass the present alpha in the end colour to keep it.
    /// </summary>
    public static Tween TweenColor(this Graphic g, Color end, float duration) => Tweening.To(g, TweenProperties.GraphicColor, end, duration);

    public static Tween TweenFillAmount(this Image image, float end, float duration) => Tweening.To(image, TweenProperties.FillAmount, end, duration);
}
