namespace Bulwark.Engine.Platform;

/// <summary>The device's clocks: wall time, and a monotonic count since boot that changing the date does not move.</summary>
public interface IPlatformClock
{
    DateTime UtcNow { get; }

    DateTime LocalNow { get; }

    /// <summary>Milliseconds since the device booted, counting time spent suspended.</summary>
    long MillisecondsSinceBoot { get; }

    /// <summary>Differs after every reboot, so a stored <see cref="MillisecondsSinceBoot"/> can be checked before reuse.</summary>
    string BootId { get; }
}
