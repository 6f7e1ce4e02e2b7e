namespace Bulwark.Engine.Core;

/// <summary>
/// The frame clock. Battle code reads the scaled values, overlays and panels the unscaled ones.
/// Only the frame loop advances it; tests advance it through <see cref="World.Step"/>.
/// </summary>
public sealed class Clock
{
    /// <summary>A long hitch (a debugger stop, a slow load) counts as at most a third of a second.</summary>
    public const float MAX_DELTA = 1f / 3f;

    private float _timeScale = 1f;

    public int FrameCount { get; private set; }

    /// <summary>Scaled seconds since start.</summary>
    public float Time { get; private set; }

    public double TimeAsDouble { get; private set; }

    public double UnscaledTime { get; private set; }

    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be a finite value of 0 or more.");
            _timeScale = value;
        }
    }

    /// <summary>Advances one frame by <paramref name="realSeconds"/> of wall time, capped at <see cref="MAX_DELTA"/>.</summary>
    public void Advance(double realSeconds)
    {
        if (!(realSeconds >= 0)) realSeconds = 0;
        float unscaled = (float)Math.Min(realSeconds, MAX_DELTA);
        UnscaledDeltaTime = unscaled;
        DeltaTime = unscaled * _timeScale;
        UnscaledTime += unscaled;
        TimeAsDouble += DeltaTime;
        Time = (float)TimeAsDouble;
        FrameCount++;
    }
}
