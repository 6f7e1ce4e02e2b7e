/*
 * Checks how GameTime picks its base time at start-up and moves on from it. Each test sets up a
 * hand-driven device clock, network status and preferences file, binds them to the static
 * GameTime, awaits InitializeAsync and then reads Now. The base can come from the stored
 * preferences, the device date or a fake time server. Because GameTime is static, it is reset
 * before and after each test, and a test must bind its fakes before it initializes.
 */
using System.Net;
using Bulwark.Engine.Core;
using Bulwark.Engine.IO;
using Bulwark.Engine.Logging;
using Bulwark.Engine.Platform;
using Bulwark.Game.Time;

namespace Bulwark.Game.Tests.Time;

public sealed class GameTimeTests : IDisposable
{
    private static readonly DateTime DEVICE_UTC = new(2025, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "bulwark-time-" + Guid.NewGuid().ToString("N"));
    private readonly Clock _frames = new();
    /// <summary>
    /// The starting point for the expected values: 10 seconds since boot, in boot "boot-a". Stored
    /// bases are judged against these two.
    /// </summary>
    private readonly ManualPlatformClock _device = new() { UtcNow = DEVICE_UTC, MillisecondsSinceBoot = 10_000, BootId = "boot-a" };
    /// <summary>
    /// Offline unless a test says otherwise; the tests that expect an exchange must switch this on.
    /// </summary>
    private readonly ManualNetworkStatus _network = new() { IsInternetReachable = false };
    private readonly Preferences _preferences;

    public GameTimeTests()
    {
        GameTime.ResetForTests();
        Directory.CreateDirectory(_folder);
        // A folder of its own per test keeps stored bases from leaking from one test into another.
        _preferences = new Preferences(Path.Combine(_folder, "prefs.json"));
    }

    public void Dispose()
    {
        GameTime.ResetForTests();
        Directory.Delete(_folder, true);
    }

    private void Bind(NetworkTimeSettings? settings = null) =>
        GameTime.Bind(_frames, _device, _preferences, _network, settings ?? NetworkTimeSettings.Disabled);

    /// <summary>
    /// Writes the three values that make up a stored base. They must be in place before
    /// InitializeAsync, which decides whether to keep them. The "o" format keeps the full precision
    /// and the UTC mark.
    /// </summary>
    private void StoreBase(DateTime utc, long monoMs, string bootId)
    {
        _preferences.SetString(GameTime.KEY_LAST_UTC, utc.ToString("o"));
        _preferences.SetString(GameTime.KEY_LAST_MONO_MS, monoMs.ToString());
        _preferences.SetString(GameTime.KEY_BOOT_ID, bootId);
    }

    [Fact]
    public async Task TheClockIsReadOncePerFrameAndMovesWithTheMonotonicCountNotTheDeviceDate()
    {
        Bind();
        await GameTime.InitializeAsync(CancellationToken.None);
        var first = GameTime.Now;

        _device.MillisecondsSinceBoot += 1500;
        _device.UtcNow = DEVICE_UTC.AddDays(3); // the player moves the date
        // No frame has passed, so the reading taken earlier still stands although both device
        // values have moved.
        Assert.Equal(first, GameTime.Now);

        _frames.Advance(1 / 30.0);
        // The 1500 ms come from the count since boot. Had the device date been used, the result
        // would be three days ahead; had the frame length been used, about 33 ms.
        Assert.Equal(DEVICE_UTC.AddMilliseconds(1500), GameTime.Now.UtcTime);
    }

    [Fact]
    public async Task AStoredBaseOfThisBootIsKeptAndAnOlderMonotonicCountRestartsFromTheBase()
    {
        var stored = new DateTime(2025, 5, 1, 8, 0, 0, DateTimeKind.Utc);
        // The stored count of 50,000 lies above the device's 10,000, so the elapsed time would be
        // -40 seconds. The clock must not run backwards: it starts at the stored time itself and
        // counts on from the current 10,000.
        StoreBase(stored, monoMs: 50_000, bootId: "boot-a");
        Bind();

        await GameTime.InitializeAsync(CancellationToken.None);

        Assert.Equal(stored, GameTime.Now.UtcTime);
        _device.MillisecondsSinceBoot += 2000;
        _frames.Advance(1 / 30.0);
        Assert.Equal(stored.AddSeconds(2), GameTime.Now.UtcTime);
    }

    [Fact]
    public async Task ABaseStoredInAnotherBootIsReplacedByTheDeviceTime()
    {
        // The count of 5,000 is below the device's 10,000 and would pass for 5 seconds elapsed.
        // The differing boot id alone rules the base out, since counts of two boots cannot be
        // compared.
        StoreBase(new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc), monoMs: 5_000, bootId: "boot-old");
        Bind();

        await GameTime.InitializeAsync(CancellationToken.None);

        Assert.Equal(DEVICE_UTC, GameTime.Now.UtcTime);
        // The replacement is also written back, all three values together, so that the next start
        // finds a base of this boot.
        Assert.Equal("boot-a", _preferences.GetString(GameTime.KEY_BOOT_ID));
        Assert.Equal("10000", _preferences.GetString(GameTime.KEY_LAST_MONO_MS));
        Assert.Equal("2025-06-01T12:00:00.0000000Z", _preferences.GetString(GameTime.KEY_LAST_UTC));
    }

    /// <summary>
    /// Each row spoils one value and leaves the other readable, so one bad value is enough to drop
    /// the whole base.
    /// </summary>
    [Theory]
    [InlineData("not a date", "10")]
    [InlineData("2025-05-01T08:00:00.0000000Z", "ten")]
    public async Task AStoredValueThatDoesNotParseCountsAsAbsent(string utc, string mono)
    {
        _preferences.SetString(GameTime.KEY_LAST_UTC, utc);
        _preferences.SetString(GameTime.KEY_LAST_MONO_MS, mono);
        // The boot id matches, which leaves the failed parse as the reason for falling back to the
        // device time.
        _preferences.SetString(GameTime.KEY_BOOT_ID, "boot-a");
        Bind();

        await GameTime.InitializeAsync(CancellationToken.None);

        Assert.Equal(DEVICE_UTC, GameTime.Now.UtcTime);
    }

    [Fact]
    public async Task NetworkTimeRebasesTheClockAndIsLogged()
    {
        using var server = new FakeSntpServer(request => FakeSntpServer.Valid(request));
        _network.IsInternetReachable = true;
        _network.Hosts["fake"] = [IPAddress.Loopback];
        var log = new CaptureLogSink();
        using var sink = EngineLog.AddSink(log);
        // The hour-long interval keeps a periodic sync from adding requests or log entries while
        // the test runs; cancelling the token afterwards stops the background work.
        Bind(new NetworkTimeSettings { Servers = ["fake"], Port = server.Port, PeriodicInterval = TimeSpan.FromHours(1) });
        using var stop = new CancellationTokenSource();

        await GameTime.InitializeAsync(stop.Token);
        stop.Cancel();

        // The fake's default fraction is half a second, hence the 500 ms. The log line below drops
        // it and prints the hour without a leading zero.
        Assert.Equal(new DateTime(2024, 1, 1, 0, 0, 0, 500, DateTimeKind.Utc), GameTime.Now.UtcTime);
        Assert.Contains(log.Entries, e => e.Message == "Time synchronized to 01.01.2024 0:00:00 UTC");
    }

    [Fact]
    public async Task FourFailedTriesGiveOneWarningAndTheDeviceClockGoesOn()
    {
        // A reply of 48 zero bytes has the right length but is refused, so the tries fail on
        // content and not on a timeout. The 1 ms retry delay keeps the test short.
        using var server = new FakeSntpServer(request => new byte[48]);
        _network.IsInternetReachable = true;
        _network.Hosts["fake"] = [IPAddress.Loopback];
        var log = new CaptureLogSink();
        using var sink = EngineLog.AddSink(log);
        Bind(new NetworkTimeSettings { Servers = ["fake"], Port = server.Port, RetryDelay = TimeSpan.FromMilliseconds(1), PeriodicInterval = TimeSpan.FromHours(1) });
        using var stop = new CancellationTokenSource();

        await GameTime.InitializeAsync(stop.Token);
        stop.Cancel();

        Assert.Equal(4, server.Requests);
        Assert.Single(log.Entries, e => e.Message == "Failed to sync time after multiple attempts");
        Assert.Equal(DEVICE_UTC, GameTime.Now.UtcTime);
    }

    [Fact]
    public async Task OfflineNoExchangeIsTried()
    {
        using var server = new FakeSntpServer(request => FakeSntpServer.Valid(request));
        // The host resolves and the server would answer, so zero requests can be put down to the
        // unreachable status alone.
        _network.Hosts["fake"] = [IPAddress.Loopback];
        Bind(new NetworkTimeSettings { Servers = ["fake"], Port = server.Port });
        using var stop = new CancellationTokenSource();

        await GameTime.InitializeAsync(stop.Token);
        stop.Cancel();

        Assert.Equal(0, server.Requests);
        Assert.Equal(DEVICE_UTC, GameTime.Now.UtcTime);
    }

    [Fact]
    public void TimestampsOrderAndPrintInTheGameForm()
    {
        var a = new GameTimestamp(new DateTime(2024, 3, 5, 7, 8, 9, DateTimeKind.Utc));
        var b = a.AddSeconds(90);

        Assert.True(a < b && b >= a && a != b);
        Assert.Equal(90, a.SecondsUntil(b), 3);
        // The sign follows the direction: from b back to a is -90 seconds, and -90 / 3600 = -0.025
        // hours.
        Assert.Equal(-0.025, b.HoursUntil(a), 6);
        Assert.Equal("05.03.2024 7:08:09", a.ToString());
        Assert.False(default(GameTimestamp).HasValue);
    }
}
