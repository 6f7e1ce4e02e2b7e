/*
 * Builds the whole page once and leaves the motion to looping tweens, with no per-frame code here.
 * The clock is slowed first, so tweens marked unscaled keep real-time pace while the rest take
 * twice as long. The ease rows alternate between the two, and the badge, the fading panel and the
 * gauge sequence run unscaled.
 */
using System.Numerics;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Engine.Tweens;
using Bulwark.Engine.UI;

namespace Bulwark.Desktop.Scenes;

/// <summary>
/// Tweens: one row per ease sliding back and forth, a pulsing badge, a fading panel, a filling gauge and a looping
/// sequence, half of them on unscaled time while game time runs at half speed.
/// </summary>
internal static class TweensScene
{
    public const string NAME = "tweens";

    public static void Build(Scene scene)
    {
        scene.World.Clock.TimeScale = 0.5f;
        var canvas = UiKit.Backdrop("#14213D");
        var root = canvas.SceneObject;
        UiKit.Label(UiKit.Rect(root, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(1000f, 120f)).SceneObject,
            "Твины · tweens <size=36>(time scale 0.5)</size>", 56f);

        Ease[] eases = { Ease.Linear, Ease.InOutSine, Ease.OutCubic, Ease.OutQuad, Ease.InOutQuad, Ease.OutBack };
        for (int i = 0; i < eases.Length; i++)
        {
            // Rows hang from the top anchor, so lower rows have a more negative y: the first is at
            // -230 and the sixth at -980.
            float y = -230f - i * 150f;
            var track = UiKit.Rect(root, "Track " + eases[i], new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(960f, 12f)).SceneObject.AddComponent<Image>();
            track.Color = Color.FromHex("#33415C");
            var label = UiKit.Label(UiKit.Rect(root, "Name", new Vector2(0.5f, 1f), new Vector2(0f, y + 50f), new Vector2(960f, 60f)).SceneObject,
                eases[i] + (i % 2 == 1 ? "  · unscaled" : ""), 34f, TextAnchor.MiddleLeft);
            label.Color = new Color(1f, 1f, 1f, 0.7f);
            var dot = UiKit.Rect(root, "Dot " + eases[i], new Vector2(0.5f, 1f), new Vector2(-440f, y), new Vector2(70f, 70f)).SceneObject.AddComponent<Image>();
            dot.Sprite = UiKit.DotSprite;
            dot.Color = i % 2 == 0 ? UiKit.Teal : UiKit.Gold;
            // A 1.2 second slide takes 1.2 real seconds in odd rows and 2.4 in even ones. Yoyo
            // plays every second pass backwards, so the dot returns without a jump.
            dot.RectTransform.TweenAnchoredX(440f, 1.2f).SetEase(eases[i]).SetLoops(-1, LoopType.Yoyo).SetUnscaled(i % 2 == 1).SetLink(dot);
        }

        var badge = UiKit.Panel(root, "Badge", new Vector2(0.25f, 0f), new Vector2(0f, 380f), new Vector2(340f, 160f), UiKit.Coral);
        UiKit.Label(badge.SceneObject, "<b>Пульс</b>", 48f);
        badge.Transform.TweenScale(1.15f, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUnscaled();

        var fade = UiKit.Panel(root, "Fade", new Vector2(0.75f, 0f), new Vector2(0f, 380f), new Vector2(340f, 160f), UiKit.Teal);
        // The group's alpha covers the panel and its label together, so one tween fades both.
        var group = fade.SceneObject.AddComponent<CanvasGroup>();
        UiKit.Label(fade.SceneObject, "Исчезаю · fade", 40f);
        group.TweenAlpha(0.25f, 1f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo).SetUnscaled();

        var gauge = UiKit.Rect(root, "Gauge", new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(900f, 60f)).SceneObject.AddComponent<Image>();
        gauge.Type = ImageType.Filled;
        gauge.FillMethod = FillMethod.Horizontal;
        gauge.Color = UiKit.Gold;
        gauge.FillAmount = 0f;
        var marker = UiKit.Rect(root, "Marker", new Vector2(0.5f, 0f), new Vector2(-450f, 240f), new Vector2(50f, 50f)).SceneObject.AddComponent<Image>();
        marker.Sprite = UiKit.DotSprite;
        // One cycle lasts 2.3 seconds: 1.5 filling, 0.3 waiting, 0.5 emptying. Join runs the
        // marker beside the fill just appended, and its 900 units of travel match the gauge's
        // width, so it keeps to the fill's edge. The colour flips once a cycle, before emptying:
        // gold fills, teal empties and fills again, then gold returns. Both values end where they
        // began, so the loop restarts without a jump.
        Tweening.Sequence()
            .Append(gauge.TweenFillAmount(1f, 1.5f).SetEase(Ease.Linear))
            .Join(marker.RectTransform.TweenAnchoredX(450f, 1.5f).SetEase(Ease.Linear))
            .AppendInterval(0.3f)
            .AppendCallback(() => gauge.Color = gauge.Color == UiKit.Gold ? UiKit.Teal : UiKit.Gold)
            .Append(gauge.TweenFillAmount(0f, 0.5f))
            .Join(marker.RectTransform.TweenAnchoredX(-450f, 0.5f))
            .SetLoops(-1)
            .SetUnscaled()
            .SetLink(gauge);
    }
}
