/*
 * Checks the platform services against the real system: the boot clock against Linux proc files,
 * the device id through a preferences file on disk, and UDP and name lookup through the system's
 * network. Version trimming is tested on plain strings. Waits on the network are bounded by
 * timeouts, so a failure ends the test instead of hanging it.
 */
using System.Globalization;
using System.Net;
using Bulwark.Engine.IO;
using Bulwark.Engine.Platform;
using Bulwark.Engine.Tests.IO;

namespace Bulwark.Engine.Tests.Platform;

public class PlatformServicesTests
{
    [SkippableFact]
    public void BootClockAgreesWithTheKernelUptimeAndTheBootIdIsTheKernels()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/proc/uptime"), "needs the Linux proc files");
        var clock = new SystemPlatformClock();

        // The first field is the uptime in seconds, written with a decimal point, hence the
        // invariant culture.
        double uptimeMs = double.Parse(File.ReadAllText("/proc/uptime").Split(' ')[0], CultureInfo.InvariantCulture) * 1000;

        Assert.True(clock.IsUsingBootTime);
        // The file and the clock are read at different moments; two seconds either way absorbs the
        // delay.
        Assert.InRange(clock.MillisecondsSinceBoot, uptimeMs - 2000, uptimeMs + 2000);
        Assert.Equal(File.ReadAllText("/proc/sys/kernel/random/boot_id").Trim(), clock.BootId);
    }

    [Theory]
    [InlineData("0.1.0+4f2a9c1", "0.1.0")]
    [InlineData("1.2.3-beta+abc", "1.2.3-beta")]
    [InlineData("2.0.0", "2.0.0")]
    [InlineData(null, "3.4.5")]
    public void VersionDropsTheCommitSuffix(string? informational, string expected)
    {
        Assert.Equal(expected, AppInfo.TrimVersion(informational, new Version(3, 4, 5, 6)));
    }

    [Fact]
    public void DeviceIdIsMadeOnceAndKeptInThePreferences()
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.json");

        string first = new AppInfo(new Preferences(path)).DeviceId;
        // A new Preferences on the same path must read the id back from disk, so equality proves
        // that it was saved when first made.
        string second = new AppInfo(new Preferences(path)).DeviceId;

        Assert.True(Guid.TryParse(first, out _));
        Assert.Equal(first, second);
        Assert.Equal(first, new Preferences(path).GetString(AppInfo.DEVICE_ID_KEY));
    }

    [Fact]
    public async Task UdpRoundTripsOverLoopbackAndAReceiveGivesUpAfterItsTimeout()
    {
        var network = new SystemNetworkStatus();
        // Port 0 lets the system pick a free port, and LocalEndPoint then tells the actual one.
        using var server = network.OpenUdp(bindTo: new IPEndPoint(IPAddress.Loopback, 0));
        using var client = network.OpenUdp(bindTo: new IPEndPoint(IPAddress.Loopback, 0));
        var timeout = TimeSpan.FromSeconds(5);

        Assert.True(await client.TrySendAsync(new byte[] { 0x1B, 1, 2 }, server.LocalEndPoint, timeout));
        var request = await server.ReceiveAsync(timeout);
        Assert.Equal([0x1B, 1, 2], request!.Value.Data);
        Assert.True(await server.TrySendAsync(new byte[] { 0x1C }, request.Value.From, timeout));
        Assert.Equal([0x1C], (await client.ReceiveAsync(timeout))!.Value.Data);

        // Both datagrams have been consumed, so nothing is waiting and the timeout yields null,
        // not an exception.
        Assert.Null(await client.ReceiveAsync(TimeSpan.FromMilliseconds(50)));
    }

    [Fact]
    public async Task FailedNameLookupIsEmpty()
    {
        // The .invalid top-level domain is reserved and never resolves.
        var addresses = await new SystemNetworkStatus().ResolveAsync("no-such-host.invalid", TimeSpan.FromSeconds(5));

        Assert.Empty(addresses);
    }
}
