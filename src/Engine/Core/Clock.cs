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
    private TimeScaleWriter? _timeScaleWriter;

    public int FrameCount { get; private set; }

    /// <summary>Scaled seconds since start.</summary>
    public float Time { get; private set; }

    public double TimeAsDouble { get; private set; }

    public double UnscaledTime { get; private set; }

    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>
    /// Multiplier from unscaled to scaled time. Free to set until an owner claims it with <see cref="ClaimTimeScale"/>;
    /// after that only the owner's writer may change it.
    /// </summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (_timeScaleWriter != null)
                throw new InvalidOperationException(
                    $"Clock.TimeScale is owned by {_timeScaleWriter.OwnerName}; write it through that owner's TimeScaleWriter.");
            SetTimeScale(value);
        }
    }

    /// <summary>The owner of <see cref="TimeScale"/>, or null while nobody has claimed it.</summary>
    public object? TimeScaleOwner => _timeScaleWriter?.Owner;

    /// <summary>
    /// Makes <paramref name="owner"/> the one writer of <see cref="TimeScale"/>. Claiming again with the same owner
    /// returns the same writer; any other owner is refused until the writer is released.
    /// </summary>
    public TimeScaleWriter ClaimTimeScale(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (_timeScaleWriter != null)
        {
            if (ReferenceEquals(_timeScaleWriter.Owner, owner)) return _timeScaleWriter;
            throw new InvalidOperationException(
                $"Clock.TimeScale is already owned by {_timeScaleWriter.OwnerName}; {TimeScaleWriter.NameOf(owner)} cannot claim it too.");
        }
        _timeScaleWriter = new TimeScaleWriter(this, owner);
        return _timeScaleWriter;
    }

    internal void Release(TimeScaleWriter writer)
    {
        if (ReferenceEquals(_timeScaleWriter, writer)) _timeScaleWriter = null;
    }

    internal void SetTimeScale(float value)
    {
        if (!(value >= 0f) || float.IsInfinity(value))
            throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be a finite value of 0 or more.");
        _timeScale = value;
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
