namespace Bulwark.Engine.Core;

/// <summary>
/// The one write access to a clock's time scale, held by the object that claimed it. Disposing it releases the claim
/// (the scale keeps its last value).
/// </summary>
public sealed class TimeScaleWriter : IDisposable
{
    private readonly Clock _clock;

    internal TimeScaleWriter(Clock clock, object owner)
    {
        _clock = clock;
        Owner = owner;
    }

    public object Owner { get; }

    /// <summary>False once released; a released writer refuses writes.</summary>
    public bool IsHeld { get; private set; } = true;

    internal string OwnerName => NameOf(Owner);

    /// <summary>The clock's time scale; a finite value of 0 or more.</summary>
    public float TimeScale
    {
        get => _clock.TimeScale;
        set
        {
            if (!IsHeld)
                throw new InvalidOperationException($"The time-scale claim of {OwnerName} was released; claim it again to write.");
            _clock.SetTimeScale(value);
        }
    }

    public void Dispose()
    {
        if (!IsHeld) return;
        IsHeld = false;
        _clock.Release(this);
    }

    internal static string NameOf(object owner) => owner.GetType().Name;
}
