namespace Bulwark.Engine.Tweens;

/// <summary>Reads and writes a tweened value on an untyped target; implemented by <see cref="TweenProperty{TTarget, TValue}"/>.</summary>
internal interface ITweenValueAccess<T>
{
    T Get(object target);
    void Set(object target, T value);
}
