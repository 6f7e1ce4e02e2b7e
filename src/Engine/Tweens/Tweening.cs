using System.Numerics;
using Bulwark.Engine.Core;
using Bulwark.Engine.Rendering;

namespace Bulwark.Engine.Tweens;

/// <summary>
/// Makes tweens in the current world. A tween starts with the next tween update, reads its start value then, and ends
/// itself on completion. The default ease is <see cref="Ease.OutQuad"/>.
/// </summary>
public static class Tweening
{
    public static TweenRunner Runner => TweenRunner.Of(World.Current);

    /// <summary>Tweens a property of a target without a closure; see <see cref="TweenRunner.To{TTarget, TValue}"/>.</summary>
    public static Tween To<TTarget, TValue>(TTarget target, TweenProperty<TTarget, TValue> property, TValue end, float duration)
        where TTarget : class
        where TValue : struct
        => Runner.To(target, property, end, duration);

    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration)
    {
        var core = Runner.Rent<FloatTween>();
        core.Setup(getter, setter, end, duration);
        return new Tween(core);
    }

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
    {
        var core = Runner.Rent<Vector2Tween>();
        core.Setup(getter, setter, end, duration);
        return new Tween(core);
    }

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    {
        var core = Runner.Rent<Vector3Tween>();
        core.Setup(getter, setter, end, duration);
        return new Tween(core);
    }

    public static Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration)
    {
        var core = Runner.Rent<ColorTween>();
        core.Setup(getter, setter, end, duration);
        return new Tween(core);
    }

    /// <summary>A value from <paramref name="from"/> to <paramref name="to"/> handed to <paramref name="onValue"/>.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> onValue)
    {
        var core = Runner.Rent<FloatTween>();
        core.Setup(static () => 0f, onValue, to, duration);
        core.StartValue = from;
        core.HasExplicitStart = true;
        return new Tween(core);
    }

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/>.</summary>
    public static Tween DelayedCall(float seconds, Action callback)
    {
        var sequence = Sequence().AppendInterval(seconds).AppendCallback(callback);
        return sequence;
    }

    public static Sequence Sequence() => new(Runner.Rent<SequenceCore>());
}
