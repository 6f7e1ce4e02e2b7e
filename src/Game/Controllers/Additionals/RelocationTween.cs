using System.Numerics;
using Bulwark.Engine.Scene;
using Bulwark.Engine.Tweens;

namespace Bulwark.Game.Controllers.Additionals;

/// <summary>The short glide that moves the hero off a placed wall and carries teleporting mobs.</summary>
public static class RelocationTween
{
    public const float DURATION = 0.5f;

    /// <summary>Moves the transform's world position; runs on scaled time, so a paused game holds it.</summary>
    public static Tween MoveWorld(Transform transform, Vector3 position) =>
        transform.TweenMove(position, DURATION).SetEase(Ease.InOutSine);

    public static Tween MoveLocal(Transform transform, Vector3 position) =>
        transform.TweenLocalMove(position, DURATION).SetEase(Ease.InOutSine);
}
