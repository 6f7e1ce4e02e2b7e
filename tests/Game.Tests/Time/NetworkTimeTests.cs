/*
 * Checks the SNTP client in NTPUtilities against fake servers on loopback: which replies it
 * accepts, how it moves on to the next server, and how callers share a running query. Tests map
 * host names to loopback in a hand-set network status, bind that with the settings, and then
 * query. The binding is static, so GameTime is reset around each test. Two tests need no server
 * and check reply parsing and the reading of the server list directly.
 */
using System.Net;
using Bulwark.Engine.Platform;
using Bulwark.Game.Time;

namespace Bulwark.Game.Tests.Time;

public sealed class NetworkTimeTests : IDisposable
{
    private static readonly DateTime NEW_YEAR_2024_AND_A_HALF_SECOND = new(2024, 1, 1, 0, 0, 0, 500, DateTimeKind.Utc);

    private readonly ManualNetworkStatus _network = new();

    public NetworkTimeTests() => GameTime.ResetForTests();

    public void Dispose() => GameTime.ResetForTests();

    /// <summary>
    /// Needs at least one server, because the first one supplies the port for the whole binding.
    /// </summary>
    private void Serve(params (string Host, FakeSntpServer Server)[] servers)
    {
        // Every fake listens on its own loopback port; the settings' single port means one fake per query here.
        foreach (var (host, _) in servers) _network.Hosts[host] = [IPAddress.Loopback];
        NTPUtilities.Bind(_network, new NetworkTimeSettings { Servers = [.. servers.Select(s => s.Host)], Port = servers[0].Server.Port });
    }

    /// <summary>
    /// Apart from "valid", the rows are ways for a reply to be unusable, and each must end in an
    /// error. The names select the reply in the test's switch, where an unlisted name falls through
    /// to silence.
    /// </summary>
    public static TheoryData<string, bool> Replies => new()
    {
        { "valid", true },
        { "all zero", false },
        { "wrong nonce", false },
        { "stratum 0", false },
        { "leap indicator 3", false },
        { "client mode", false },
        { "short", false },
        { "silent", false },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public async Task OnlyAWellFormedReplyThatEchoesTheNonceSetsTheTime(string kind, bool accepted)
    {
        using var server = new FakeSntpServer(request => kind switch
        {
            "valid" => FakeSntpServer.Valid(request),
            "all zero" => new byte[48],
            "wrong nonce" => FakeSntpServer.Valid(request, echo: false),
            "stratum 0" => FakeSntpServer.Valid(request, stratum: 0),
            "leap indicator 3" => FakeSntpServer.Valid(request, leap: 3),
            "client mode" => FakeSntpServer.Valid(request, mode: 3),
            "short" => FakeSntpServer.Valid(request)[..40],
            _ => null,
        });
        Serve(("fake", server));

        // With no reply the query can end only by its timeout, so the silent case gets a short
        // one.
        var result = await NTPUtilities.GetNetworkTime(kind == "silent" ? 300 : 3000);

        Assert.Equal(accepted ? NetworkTimeStatus.Success : NetworkTimeStatus.Error, result.Status);
        if (accepted) Assert.Equal(NEW_YEAR_2024_AND_A_HALF_SECOND, result.UtcTime);
        // One call sends one request to a server even when the reply is refused; repeated tries
        // are up to the caller.
        Assert.Equal(1, server.Requests);
    }

    [Fact]
    public async Task AServerThatFailsIsSkippedForTheNextAndAllFailingGivesError()
    {
        using var good = new FakeSntpServer(request => FakeSntpServer.Valid(request));
        _network.Hosts["good"] = [IPAddress.Loopback];
        // "nowhere" resolves to nothing, so the query moves on to the server that answers.
        NTPUtilities.Bind(_network, new NetworkTimeSettings { Servers = ["nowhere", "good"], Port = good.Port });
        Assert.Equal(NetworkTimeStatus.Success, (await NTPUtilities.GetNetworkTime(3000)).Status);

        // Neither name has an address, so the list runs out and the result carries the default
        // time along with the error.
        NTPUtilities.Bind(_network, new NetworkTimeSettings { Servers = ["nowhere", "nowhere-else"], Port = good.Port });
        Assert.Equal(new NetworkTimeResult(NetworkTimeStatus.Error, default), await NTPUtilities.GetNetworkTime(3000));
    }

    [Fact]
    public async Task CallersShareTheRunningQueryAndALaterCallStartsANewOne()
    {
        var release = new TaskCompletionSource();
        using var server = new FakeSntpServer(request =>
        {
            // Holds the reply back so that the first query is still running when the second call
            // is made. The 5 second limit frees the server loop if the test fails before releasing
            // it.
            release.Task.Wait(TimeSpan.FromSeconds(5));
            return FakeSntpServer.Valid(request);
        });
        Serve(("fake", server));

        var first = NTPUtilities.GetNtpNow(3000);
        var second = NTPUtilities.GetNtpNow(3000);
        // The very same task is handed out, so the two callers cause one request.
        Assert.Same(first, second);
        release.SetResult();
        await first;

        var third = NTPUtilities.GetNtpNow(3000);
        Assert.NotSame(first, third);
        Assert.Equal(NetworkTimeStatus.Success, (await third).Status);
        // One request for the shared query and one for the third call, whose reply is not held
        // because the release stays set.
        Assert.Equal(2, server.Requests);
    }

    [Fact]
    public void TheTransmitTimeIsReadInMillisecondsSince1900()
    {
        var request = new byte[48];
        var reply = FakeSntpServer.Valid(request, FakeSntpServer.SECONDS_2024, 0x8000_0000);

        // 3,913,056,000 seconds and a fraction of one half give 3,913,056,000,500 ms, which needs
        // a long.
        Assert.True(NTPUtilities.TryReadReply(reply, request.AsSpan(40, 8), out long ms));
        Assert.Equal(NEW_YEAR_2024_AND_A_HALF_SECOND, new DateTime(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddMilliseconds(ms));
    }

    /// <summary>
    /// An unset variable leaves the four servers of the build. A variable that is set replaces
    /// them, even when it names none, and its entries are split at commas.
    /// </summary>
    [Theory]
    [InlineData(null, 4)]
    [InlineData("", 0)]
    [InlineData("a.example, b.example", 2)]
    public void TheEnvironmentReplacesTheBuildServersAndAnEmptyListTurnsNetworkTimeOff(string? variable, int expected)
    {
        var settings = NetworkTimeSettings.FromBuild(name => name == NetworkTimeSettings.SERVERS_VARIABLE ? variable : null);

        Assert.Equal(expected, settings.Servers.Count);
    }
}
