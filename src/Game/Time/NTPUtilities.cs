using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Bulwark.Engine.Platform;

namespace Bulwark.Game.Time;

/// <summary>
/// One SNTP exchange at a time over UDP, asking the configured servers in order. Replies must echo the request's
/// nonce and come from a synchronised server, so a stray or spoofed datagram never sets the clock.
/// </summary>
public static class NTPUtilities
{
    public const int PACKET_SIZE = 48;

    private const byte CLIENT_REQUEST = 0x23; // leap indicator 0, version 4, mode 3 (client)
    private const int MODE_SERVER = 4;
    private const int LEAP_UNSYNCHRONISED = 3;
    private const int ORIGINATE_OFFSET = 24;
    private const int TRANSMIT_OFFSET = 40;
    private const long MIN_PLAUSIBLE_MS = 1_000_000;

    private static readonly DateTime NTP_EPOCH = new(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private static Task<NetworkTimeResult>? _workingTask;
    private static INetworkStatus? _network;
    private static NetworkTimeSettings _settings = NetworkTimeSettings.Disabled;

    /// <summary>The network and servers every later query uses.</summary>
    internal static void Bind(INetworkStatus? network, NetworkTimeSettings settings)
    {
        _network = network;
        _settings = settings;
    }

    internal static NetworkTimeSettings Settings => _settings;

    /// <summary>The query now running, or a new one: concurrent callers share one exchange.</summary>
    public static Task<NetworkTimeResult> GetNtpNow(int singleTimeout)
    {
        if (_workingTask is { IsCompleted: false } running) return running;
        var task = RunShared(singleTimeout);
        // A query that ended synchronously has already cleared the slot; keep it cleared.
        _workingTask = task.IsCompleted ? null : task;
        return task;
    }

    private static async Task<NetworkTimeResult> RunShared(int singleTimeout)
    {
        try
        {
            return await GetNetworkTime(singleTimeout);
        }
        finally
        {
            _workingTask = null;
        }
    }

    /// <summary>One query: each server in turn until one gives a plausible, matching reply.</summary>
    public static async Task<NetworkTimeResult> GetNetworkTime(int timeout)
    {
        var network = _network;
        var settings = _settings;
        if (network == null) return new NetworkTimeResult(NetworkTimeStatus.Error, default);
        var limit = TimeSpan.FromMilliseconds(Math.Max(1, timeout));
        foreach (string server in settings.Servers)
        {
            try
            {
                long ms = await QueryServer(network, server, settings.Port, limit);
                if (ms >= MIN_PLAUSIBLE_MS) return new NetworkTimeResult(NetworkTimeStatus.Success, NTP_EPOCH.AddMilliseconds(ms));
            }
            catch (Exception e) when (e is SocketException or OperationCanceledException)
            {
                // this server is unusable; the next one may answer
            }
        }
        return new NetworkTimeResult(NetworkTimeStatus.Error, default);
    }

    /// <summary>Milliseconds since 1900 from one server, or 0 when it gave no acceptable answer within the one deadline.</summary>
    private static async Task<long> QueryServer(INetworkStatus network, string server, int port, TimeSpan limit)
    {
        using var deadline = new CancellationTokenSource(limit);
        IPAddress[] addresses = await network.ResolveAsync(server, limit, deadline.Token);
        IPAddress? address = PickAddress(addresses);
        if (address == null || deadline.IsCancellationRequested) return 0;

        using IUdpChannel channel = network.OpenUdp(address.AddressFamily);
        var request = new byte[PACKET_SIZE];
        request[0] = CLIENT_REQUEST;
        // The nonce stands in the transmit timestamp; a true server copies it into its originate timestamp.
        RandomNumberGenerator.Fill(request.AsSpan(TRANSMIT_OFFSET, 8));
        var endPoint = new IPEndPoint(address, port);
        if (!await channel.TrySendAsync(request, endPoint, limit, deadline.Token)) return 0;

        UdpDatagram? reply = await channel.ReceiveAsync(limit, deadline.Token);
        if (reply is not { } datagram || !datagram.From.Equals(endPoint)) return 0;
        return TryReadReply(datagram.Data, request.AsSpan(TRANSMIT_OFFSET, 8), out long ms) ? ms : 0;
    }

    /// <summary>Checks a reply against the request's nonce and reads the server's transmit time.</summary>
    internal static bool TryReadReply(ReadOnlySpan<byte> reply, ReadOnlySpan<byte> nonce, out long milliseconds)
    {
        milliseconds = 0;
        if (reply.Length < PACKET_SIZE) return false;
        int leap = reply[0] >> 6;
        int mode = reply[0] & 0x7;
        int stratum = reply[1];
        if (leap == LEAP_UNSYNCHRONISED || mode != MODE_SERVER || stratum < 1 || stratum > 15) return false;
        if (!reply.Slice(ORIGINATE_OFFSET, 8).SequenceEqual(nonce)) return false;
        ulong seconds = BinaryPrimitives.ReadUInt32BigEndian(reply.Slice(TRANSMIT_OFFSET, 4));
        ulong fraction = BinaryPrimitives.ReadUInt32BigEndian(reply.Slice(TRANSMIT_OFFSET + 4, 4));
        milliseconds = (long)(seconds * 1000 + fraction * 1000 / 0x1_0000_0000UL);
        return true;
    }

    private static IPAddress? PickAddress(IPAddress[] addresses)
    {
        foreach (var a in addresses)
            if (a.AddressFamily == AddressFamily.InterNetwork) return a;
        foreach (var a in addresses)
            if (a.AddressFamily == AddressFamily.InterNetworkV6) return a;
        return null;
    }

    internal static void ResetForTests()
    {
        _workingTask = null;
        _network = null;
        _settings = NetworkTimeSettings.Disabled;
    }
}
