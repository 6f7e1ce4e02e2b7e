namespace Bulwark.Engine.Tweens;

/// <summary>
/// One tweenable property of a target type. Kept as a shared instance, it lets a tween start without a closure:
/// the tween holds the target and the property, nothing captured.
/// </summary>
public abstract class TweenProperty<TTarget, TValue> : ITweenValueAccess<TValue>
    where TTarget : class
    where TValue : struct
{
    public abstract TValue Get(TTarget target);

    public abstract void Set(TTarget target, TValue value);

    TValue ITweenValueAccess<TValue>.Get(object target) => Get((TTarget)target);

    void ITweenValueAccess<TValue>.Set(object target, TValue value) => Set((TTarget)target, value);
}
