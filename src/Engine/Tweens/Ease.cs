namespace Bulwark.Engine.Tweens;

/// <summary>The easing of a tween. <see cref="Curve"/> reads an AnimationCurve set with SetEase(curve).</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutSine,
    OutBack,
    Curve,
}
