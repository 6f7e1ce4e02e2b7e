/*
 * Supplies the accessors that let a tween read and write engine objects without capturing
 * delegates. Each nested class pairs a Get and a Set for one property, and its single instance is
 * held in a static field. TweenRunner.To hands that instance and the target to a pooled
 * ValueTween, which calls Get once when the tween first runs and Set on each update after that.
 * The instances keep no state of their own, so many tweens can use one at the same time.
 */
using System.Numerics;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;

namespace Bulwark.Engine.Tweens;

/// <summary>The engine's tweenable properties, shared instances for closure-free tweens.</summary>
public static class TweenProperties
{
    /// <summary>
    /// The value type of a property must be float, Vector2, Vector3 or Color, because TweenRunner
    /// throws NotSupportedException when asked to rent a tween for another type.
    /// </summary>
    public static readonly TweenProperty<Transform, Vector3> LocalPosition = new LocalPositionProperty();
    public static readonly TweenProperty<Transform, Vector3> Position = new PositionProperty();
    public static readonly TweenProperty<Transform, Vector3> LocalScale = new LocalScaleProperty();
    public static readonly TweenProperty<RectTransform, Vector2> AnchoredPosition = new AnchoredPositionProperty();
    public static readonly TweenProperty<RectTransform, float> AnchoredX = new AnchoredXProperty();
    public static readonly TweenProperty<RectTransform, float> AnchoredY = new AnchoredYProperty();
    public static readonly TweenProperty<CanvasGroup, float> GroupAlpha = new GroupAlphaProperty();
    public static readonly TweenProperty<Graphic, float> GraphicAlpha = new GraphicAlphaProperty();
    public static readonly TweenProperty<Graphic, Color> GraphicColor = new GraphicColorProperty();
    public static readonly TweenProperty<Image, float> FillAmount = new FillAmountProperty();

    private sealed class LocalPositionProperty : TweenProperty<Transform, Vector3>
    {
        public override Vector3 Get(Transform target) => target.LocalPosition;
        public override void Set(Transform target, Vector3 value) => target.LocalPosition = value;
    }

    private sealed class PositionProperty : TweenProperty<Transform, Vector3>
    {
        public override Vector3 Get(Transform target) => target.Position;
        public override void Set(Transform target, Vector3 value) => target.Position = value;
    }

    private sealed class LocalScaleProperty : TweenProperty<Transform, Vector3>
    {
        public override Vector3 Get(Transform target) => target.LocalScale;
        public override void Set(Transform target, Vector3 value) => target.LocalScale = value;
    }

    private sealed class AnchoredPositionProperty : TweenProperty<RectTransform, Vector2>
    {
        public override Vector2 Get(RectTransform target) => target.AnchoredPosition;
        public override void Set(RectTransform target, Vector2 value) => target.AnchoredPosition = value;
    }

    private sealed class AnchoredXProperty : TweenProperty<RectTransform, float>
    {
        public override float Get(RectTransform target) => target.AnchoredPosition.X;
        /// <summary>
        /// Replaces X in a copy of the current position and assigns the whole vector back: (10, 20)
        /// with value 50 becomes (50, 20). Y is re-read on each write, so an AnchoredY tween can
        /// run on the same target.
        /// </summary>
        public override void Set(RectTransform target, float value) => target.AnchoredPosition = target.AnchoredPosition with { X = value };
    }

    private sealed class AnchoredYProperty : TweenProperty<RectTransform, float>
    {
        public override float Get(RectTransform target) => target.AnchoredPosition.Y;
        /// <summary>
        /// Keeps the X found at the time of the write, the mirror of AnchoredX.
        /// </summary>
        public override void Set(RectTransform target, float value) => target.AnchoredPosition = target.AnchoredPosition with { Y = value };
    }

    private sealed class GroupAlphaProperty : TweenProperty<CanvasGroup, float>
    {
        public override float Get(CanvasGroup target) => target.Alpha;
        /// <summary>
        /// Sets this group's own factor only. ChainAlpha multiplies it with the enclosing groups,
        /// so 0.5 inside a group at 0.5 shows as 0.25.
        /// </summary>
        public override void Set(CanvasGroup target, float value) => target.Alpha = value;
    }

    private sealed class GraphicAlphaProperty : TweenProperty<Graphic, float>
    {
        public override float Get(Graphic target) => target.Color.A;
        /// <summary>
        /// Keeps the other channels as they are now, so a fade leaves the tint alone.
        /// </summary>
        public override void Set(Graphic target, float value) => target.Color = target.Color with { A = value };
    }

    private sealed class GraphicColorProperty : TweenProperty<Graphic, Color>
    {
        public override Color Get(Graphic target) => target.Color;
        /// <summary>
        /// Overwrites alpha too, so when a GraphicAlpha tween runs on the same target, whichever
        /// writes later in the pass decides the alpha.
        /// </summary>
        public override void Set(Graphic target, Color value) => target.Color = value;
    }

    private sealed class FillAmountProperty : TweenProperty<Image, float>
    {
        public override float Get(Image target) => target.FillAmount;
        public override void Set(Image target, float value) => target.FillAmount = value;
    }
}
