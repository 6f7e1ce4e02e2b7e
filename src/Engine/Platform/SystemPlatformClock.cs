using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Bulwark.Engine.Platform;

/// <summary>The real clocks: CLOCK_BOOTTIME and the kernel's boot id on Linux, a stopwatch and a per-process id elsewhere.</summary>
public sealed partial class SystemPlatformClock : IPlatformClock
{
    private const int CLOCK_BOOTTIME = 7;
    private const string BOOT_ID_FILE = "/proc/sys/kernel/random/boot_id";

    private readonly bool _hasBootTime = OperatingSystem.IsLinux() && Environment.Is64BitProcess && TryReadBootTime(out _);
    private readonly Lazy<string> _bootId = new(ReadBootId);

    /// <summary>False when the stopwatch stands in for CLOCK_BOOTTIME.</summary>
    internal bool IsUsingBootTime => _hasBootTime;

    public DateTime UtcNow => DateTime.UtcNow;

    public DateTime LocalNow => DateTime.Now;

    public long MillisecondsSinceBoot =>
        _hasBootTime && TryReadBootTime(out long ms) ? ms : Stopwatch.GetTimestamp() * 1000 / Stopwatch.Frequency;

    public string BootId => _bootId.Value;

    private static bool TryReadBootTime(out long milliseconds)
    {
        if (ClockGetTime(CLOCK_BOOTTIME, out var ts) != 0)
        {
            milliseconds = 0;
            return false;
        }
        milliseconds = ts.Seconds * 1000 + ts.Nanoseconds / 1_000_000;
        return true;
    }

    private static string ReadBootId()
    {
        try
        {
            if (OperatingSystem.IsLinux() && File.Exists(BOOT_ID_FILE))
            {
                string id = File.ReadAllText(BOOT_ID_FILE).Trim();
                if (id.Length > 0) return id;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // fall through to the per-process id
        }
        // Without a kernel id every start counts as a new boot, which only costs a resync.
        return Guid.NewGuid().ToString("D");
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clockId, out Timespec time);

    // 64-bit Linux layout: two longs.
    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
