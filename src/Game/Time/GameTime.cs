/*
 * Computes the current time as a stored UTC base plus the monotonic milliseconds elapsed since
 * that base was taken. Bind supplies the services and must come before InitializeAsync, which
 * loads the saved base or takes one from the platform clock, then synchronises and starts a
 * periodic loop. Each successful synchronisation goes through SaveCurrentUtc, which replaces the
 * base, stores it and drops the cached value. Now reads through ComputeNow and caches the result
 * per frame, so all readers within a frame see the same instant unless the base changes.
 */
using System.Globalization;
using Bulwark.Engine.Core;
using Bulwark.Engine.IO;
using Bulwark.Engine.Platform;
using Bulwark.Game.Utilities;

namespace Bulwark.Game.Time;

/// <summary>
/// The game's UTC clock: a base instant plus the monotonic time since the base was taken, so moving the device's
/// date does not move it. Network time rebases it; the base survives restarts within one boot of the device.
/// </summary>
public static class GameTime
{
    public const string KEY_LAST_UTC = "GT_LastSavedUtc";
    public const string KEY_LAST_MONO_MS = "GT_LastMonoMs";
    // The monotonic count restarts with the device, so a stored one is only comparable within the same boot.
    public const string KEY_BOOT_ID = "GT_BootId";

    private const int SYNC_TIMEOUT_MS = 3000;
    private const int MIN_TRUSTED_YEAR = 2023;
    /// <summary>
    /// Compared with a retry index that starts at 0: indexes 0, 1 and 2 wait and try again, index 3
    /// gives up, so one pass makes at most four queries.
    /// </summary>
    private const int MAX_TRIES_INDEX = 2;

    private static readonly object _monotonicLock = new();

    private static GameTimestamp _cachedNow;
    /// <summary>
    /// -1 marks the cache as stale, since it matches no real frame number.
    /// </summary>
    private static int _cachedFrame = -1;
    /// <summary>
    /// UTC ticks of the base, paired with _syncMonoMs, the monotonic reading at that same instant;
    /// 0 means no base has been set.
    /// </summary>
    private static long _baseUtcTicks;
    private static long _syncMonoMs;
    private static bool _isInitialized;

    private static Clock? _frameClock;
    private static IPlatformClock _platform = new SystemPlatformClock();
    private static Preferences? _preferences;
    private static INetworkStatus? _network;

    /// <summary>When set, the clock gives the device's local time and never synchronises.</summary>
    public static bool UseLocalTime { get; set; }

    /// <summary>The current instant, computed at most once per engine frame.</summary>
    public static GameTimestamp Now
    {
        get
        {
            // Without a frame clock there is nothing to key the cache on, so every read computes
            // afresh.
            if (_frameClock == null) return ComputeNow();
            int frame = _frameClock.FrameCount;
            if (_cachedFrame != frame)
            {
                _cachedNow = ComputeNow();
                _cachedFrame = frame;
            }
            return _cachedNow;
        }
    }

    /// <summary>The services the clock reads; the bootstrap controller hands them over from the container.</summary>
    public static void Bind(Clock? frameClock, IPlatformClock platform, Preferences? preferences, INetworkStatus? network, NetworkTimeSettings settings)
    {
        _frameClock = frameClock;
        _platform = platform;
        _preferences = preferences;
        _network = network;
        // The cached value may come from the previous clock, whose frame number could equal the
        // new one's.
        _cachedFrame = -1;
        NTPUtilities.Bind(network, settings);
    }

    /// <summary>Sets up the base and starts network synchronisation; the base is in place before the first await.</summary>
    public static async Task InitializeAsync(CancellationToken cancellation)
    {
        // A repeated call only refreshes the cached value, so it does not start a second periodic
        // loop.
        if (_isInitialized)
        {
            RefreshNow();
            return;
        }
        // A base must exist before the first await, because Now can be read while the network
        // query is still running.
        if (!TryLoadCachedTime()) SaveCurrentUtc(_platform.UtcNow, NowMs());
        _isInitialized = true;
        if (UseLocalTime)
        {
            RefreshNow();
            return;
        }
        await SyncTimeWithNtp(cancellation, 0);
        // Not awaited, since the loop runs until cancellation; awaiting it would keep this method
        // from finishing.
        _ = StartPeriodicSyncAsync(NTPUtilities.Settings.PeriodicInterval, cancellation);
        RefreshNow();
    }

    /// <summary>Rebases the clock on <paramref name="utcNow"/> taken at <paramref name="monoMs"/> and stores the base.</summary>
    public static void SaveCurrentUtc(DateTime utcNow, long monoMs)
    {
        Interlocked.Exchange(ref _baseUtcTicks, utcNow.Ticks);
        Interlocked.Exchange(ref _syncMonoMs, monoMs);
        if (_preferences is { } preferences)
        {
            // Relabels the ticks as UTC without shifting them, whatever kind was passed in; the
            // "o" format keeps all seven fractional digits, so the exact ticks survive a restart.
            preferences.SetString(KEY_LAST_UTC, new DateTime(utcNow.Ticks, DateTimeKind.Utc).ToString("o", CultureInfo.InvariantCulture));
            preferences.SetString(KEY_LAST_MONO_MS, monoMs.ToString(CultureInfo.InvariantCulture));
            preferences.SetString(KEY_BOOT_ID, _platform.BootId);
            preferences.Save();
        }
        // Makes the next read of Now use the new base even within the current frame.
        _cachedFrame = -1;
    }

    internal static async Task SyncTimeWithNtp(CancellationToken cancellation, int retry)
    {
        try
        {
            // Being offline or having no servers ends this pass without a retry; the periodic loop
            // tries again after its interval.
            if (_network is not { IsInternetReachable: true } || NTPUtilities.Settings.Servers.Count == 0) return;
            var result = await NTPUtilities.GetNtpNow(SYNC_TIMEOUT_MS);
            // The query takes no token, so a cancellation during it is noticed here, before the
            // base is touched.
            cancellation.ThrowIfCancellationRequested();
            // The year must be later than the constant, so 2024 is the first one accepted; this
            // rejects a reply with an implausibly old date.
            if (result.Status == NetworkTimeStatus.Success && result.UtcTime.Year > MIN_TRUSTED_YEAR)
            {
                // The monotonic reading is taken right after the reply, so the time spent waiting
                // for the network is not counted as elapsed.
                SaveCurrentUtc(result.UtcTime, NowMs());
                Log.L(string.Format(CultureInfo.InvariantCulture, "Time synchronized to {0:dd.MM.yyyy H:mm:ss} UTC", result.UtcTime), false);
                return;
            }
            if (retry > MAX_TRIES_INDEX)
            {
                Log.W("Failed to sync time after multiple attempts", true);
                return;
            }
            await Task.Delay(NTPUtilities.Settings.RetryDelay, cancellation);
            // The nested call catches its own exceptions, so a cancelled pass returns normally to
            // InitializeAsync; the periodic loop then ends at its own token check.
            await SyncTimeWithNtp(cancellation, retry + 1);
        }
        catch (OperationCanceledException)
        {
            // the scene ended; nothing to report
        }
        catch (Exception e)
        {
            Log.E(string.Format(CultureInfo.InvariantCulture, "NTP sync exception: {0}", e), true);
        }
    }

    private static async Task StartPeriodicSyncAsync(TimeSpan interval, CancellationToken cancellation)
    {
        while (!cancellation.IsCancellationRequested)
        {
            try
            {
                // Waits first, because InitializeAsync has just finished a synchronisation.
                await Task.Delay(interval, cancellation);
                await SyncTimeWithNtp(cancellation, 0);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            catch (Exception)
            {
                // one failed pass must not end the resynchronisation
            }
        }
    }

    private static bool TryLoadCachedTime()
    {
        if (_preferences is not { } preferences) return false;
        if (!preferences.HasKey(KEY_LAST_UTC) || !preferences.HasKey(KEY_LAST_MONO_MS)) return false;
        // After a reboot the monotonic count has restarted, so the stored pair no longer measures
        // elapsed time and is refused.
        if (preferences.GetString(KEY_BOOT_ID) != _platform.BootId) return false;
        if (!DateTime.TryParseExact(preferences.GetString(KEY_LAST_UTC), "o", CultureInfo.InvariantCulture,
                DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var baseUtc)) return false;
        if (!long.TryParse(preferences.GetString(KEY_LAST_MONO_MS), NumberStyles.Integer, CultureInfo.InvariantCulture, out long monoMs)) return false;
        // Written only once both values have parsed, so a failed load leaves the current base as
        // it was.
        Interlocked.Exchange(ref _baseUtcTicks, baseUtc.Ticks);
        Interlocked.Exchange(ref _syncMonoMs, monoMs);
        return true;
    }

    private static GameTimestamp ComputeNow()
    {
        if (UseLocalTime) return new GameTimestamp(_platform.LocalNow);
        long baseTicks = Interlocked.Read(ref _baseUtcTicks);
        // No base yet, as when Now is read before initialisation: fall back to the platform's own
        // UTC time.
        if (baseTicks == 0) return new GameTimestamp(_platform.UtcNow);
        long sync = Interlocked.Read(ref _syncMonoMs);
        long now = NowMs();
        long elapsed = now - sync;
        // The monotonic count is below the stored one, so the base is re-anchored to the present
        // reading; time then runs on from the base instead of going behind it.
        if (elapsed < 0)
        {
            Interlocked.Exchange(ref _syncMonoMs, now);
            elapsed = 0;
        }
        // With a base of 12:00:00 taken at 5,000 ms and a reading of 65,000 ms, 60,000 ms have
        // passed and the result is 12:01:00.
        return new GameTimestamp(baseTicks + elapsed * TimeSpan.TicksPerMillisecond);
    }

    private static void RefreshNow()
    {
        _cachedNow = ComputeNow();
        // Tags the value with the current frame so Now reuses it; without a frame clock the cache
        // stays stale.
        _cachedFrame = _frameClock?.FrameCount ?? -1;
    }

    private static long NowMs()
    {
        // Platform readings are taken one at a time, so callers on different threads do not enter
        // the clock together.
        lock (_monotonicLock) return _platform.MillisecondsSinceBoot;
    }

    internal static void ResetForTests()
    {
        UseLocalTime = false;
        _cachedNow = default;
        _cachedFrame = -1;
        _baseUtcTicks = 0;
        _syncMonoMs = 0;
        _isInitialized = false;
        _frameClock = null;
        _platform = new SystemPlatformClock();
        _preferences = null;
        _network = null;
        NTPUtilities.ResetForTests();
    }
}
