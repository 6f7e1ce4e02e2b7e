namespace Bulwark.Engine.Platform;

/// <summary>A clock that tests set and step by hand.</summary>
public sealed class ManualPlatformClock : IPlatformClock
{
    public DateTime UtcNow { get; set; } = new(2025, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>Local time is UTC shifted by this offset.</summary>
    public TimeSpan LocalOffset { get; set; }

    public DateTime LocalNow => DateTime.SpecifyKind(UtcNow + LocalOffset, DateTimeKind.Local);

    public long MillisecondsSinceBoot { get; set; } = 60_000;

    public string BootId { get; set; } = "00000000-0000-0000-0000-000000000001";

    /// <summary>Moves the wall clock and the boot clock on together.</summary>
    public void Advance(TimeSpan by)
    {
        UtcNow += by;
        MillisecondsSinceBoot += (long)by.TotalMilliseconds;
    }
}
