namespace Bulwark.Engine.Core;

/// <summary>What a routine can yield. Yielding null waits for the next frame.</summary>
public abstract class RoutineWait
{
    internal abstract bool IsDone(Clock clock, ref double mark);
}

/// <summary>Factories for routine waits.</summary>
public static class Wait
{
    /// <summary>Waits the given seconds of scaled time (nothing passes while the game is paused).</summary>
    public static RoutineWait Seconds(float seconds) => new ScaledSeconds(seconds);

    /// <summary>Waits the given seconds of unscaled time.</summary>
    public static RoutineWait UnscaledSeconds(float seconds) => new UnscaledSecondsWait(seconds);

    /// <summary>Waits until the condition holds; it is checked once per frame.</summary>
    public static RoutineWait Until(Func<bool> condition) => new UntilWait(condition);

    /// <summary>Waits for the next frame (the same as yielding null).</summary>
    public static RoutineWait? NextFrame => null;

    private sealed class ScaledSeconds(float seconds) : RoutineWait
    {
        internal override bool IsDone(Clock clock, ref double mark)
        {
            if (double.IsNaN(mark)) mark = clock.TimeAsDouble + seconds;
            return clock.TimeAsDouble >= mark;
        }
    }

    private sealed class UnscaledSecondsWait(float seconds) : RoutineWait
    {
        internal override bool IsDone(Clock clock, ref double mark)
        {
            if (double.IsNaN(mark)) mark = clock.UnscaledTime + seconds;
            return clock.UnscaledTime >= mark;
        }
    }

    private sealed class UntilWait(Func<bool> condition) : RoutineWait
    {
        internal override bool IsDone(Clock clock, ref double mark) => condition();
    }
}
