using System.Numerics;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;

namespace Bulwark.Engine.Tweens;

/// <summary>Tweens of common targets. Each starts from the value the target holds when the tween starts.</summary>
public static class TweenShortcuts
{
    public static Tween TweenLocalMove(this Transform t, Vector3 end, float duration)
        => Tweening.To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration);

    public static Tween TweenMove(this Transform t, Vector3 end, float duration)
        => Tweening.To(() => t.Position, v => t.Position = v, end, duration);

    public static Tween TweenScale(this Transform t, Vector3 end, float duration)
        => Tweening.To(() => t.LocalScale, v => t.LocalScale = v, end, duration);

    public static Tween TweenScale(this Transform t, float end, float duration) => t.TweenScale(new Vector3(end), duration);

    public static Tween TweenAnchoredPosition(this RectTransform t, Vector2 end, float duration)
        => Tweening.To(() => t.AnchoredPosition, v => t.AnchoredPosition = v, end, duration);

    public static Tween TweenAnchoredX(this RectTransform t, float end, float duration)
        => Tweening.To(() => t.AnchoredPosition.X, x => t.AnchoredPosition = new Vector2(x, t.AnchoredPosition.Y), end, duration);

    public static Tween TweenAnchoredY(this RectTransform t, float end, float duration)
        => Tweening.To(() => t.AnchoredPosition.Y, y => t.AnchoredPosition = new Vector2(t.AnchoredPosition.X, y), end, duration);

    public static Tween TweenAlpha(this CanvasGroup g, float end, float duration)
        => Tweening.To(() => g.Alpha, a => g.Alpha = a, end, duration);

    public static Tween TweenAlpha(this Graphic g, float end, float duration)
        => Tweening.To(() => g.Color.A, a => g.Color = g.Color with { A = a }, end, duration);

    public static Tween TweenColor(this Graphic g, Color end, float duration)
        => Tweening.To(() => g.Color, c => g.Color = c, end, duration);

    public static Tween TweenFillAmount(this Image image, float end, float duration)
        => Tweening.To(() => image.FillAmount, v => image.FillAmount = v, end, duration);
}
