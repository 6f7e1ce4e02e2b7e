/*
 * Holds the endpoints of a tween and turns a time into a written value: find the position in the
 * loop, ease it, interpolate, write, notify. Values travel either through Access and Target or
 * through Getter and Setter, depending on which Setup ran.
 */
namespace Bulwark.Engine.Tweens;

/// <summary>A tween of one value through a getter and a setter; the start is read when the tween first runs.</summary>
internal abstract class ValueTween<T> : TweenCore where T : struct
{
    internal Func<T>? Getter;
    internal Action<T>? Setter;

    // The closure-free form: a shared property and the target it reads and writes.
    internal ITweenValueAccess<T>? Access;
    internal object? Target;
    internal T StartValue;
    internal T EndValue;
    /// <summary>
    /// Makes EnsureStarted keep the StartValue already assigned and skip the read, as
    /// Tweening.Value needs.
    /// </summary>
    internal bool HasExplicitStart;
    internal bool IsFrom;

    protected abstract T Lerp(T a, T b, float t);

    internal void Setup(object target, ITweenValueAccess<T> access, T end, float duration)
    {
        Target = target;
        Access = access;
        EndValue = end;
        Duration = Math.Max(0f, duration);
    }

    internal void Setup(Func<T> getter, Action<T> setter, T end, float duration)
    {
        Getter = getter;
        Setter = setter;
        EndValue = end;
        Duration = Math.Max(0f, duration);
    }

    private void EnsureStarted()
    {
        if (Started) return;
        Started = true;
        if (HasExplicitStart) return;
        var current = Access != null ? Access.Get(Target!) : Getter!();
        if (IsFrom)
        {
            // Swaps the ends: a target at 10 with end value 0 runs from 0 to 10.
            StartValue = EndValue;
            EndValue = current;
        }
        else StartValue = current;
    }

    internal override void SetPosition(float t)
    {
        EnsureStarted();
        LoopPosition(t, out float local, out bool reversed);
        // Avoids dividing by zero; a zero-length tween lands on its end, or on its start when
        // reversed.
        float k = Duration <= 0f ? 1f : local / Duration;
        if (reversed) k = 1f - k;
        float eased = Easing.Evaluate(Ease, k, Curve);
        Write(Lerp(StartValue, EndValue, eased));
        Invoke(OnUpdateCallback);
    }

    internal override void Rewind()
    {
        // Before the first run no start value has been read, so there is nothing to restore.
        if (!Started) return;
        Write(Lerp(StartValue, EndValue, Easing.Evaluate(Ease, 0f, Curve)));
    }

    private void Write(T value)
    {
        if (Access != null) Access.Set(Target!, value);
        else Setter!(value);
    }

    /// <summary>
    /// Drops the references so a pooled tween keeps no target or closure alive.
    /// </summary>
    internal override void ResetForPool()
    {
        base.ResetForPool();
        Getter = null;
        Setter = null;
        Access = null;
        Target = null;
        StartValue = default;
        EndValue = default;
        HasExplicitStart = false;
        IsFrom = false;
    }
}
