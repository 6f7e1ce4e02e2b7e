/*
 * Answers SNTP requests over UDP on loopback, so tests can drive the time client without a real
 * server. The constructor starts a background loop that receives a datagram, counts it, passes its
 * bytes to the test's callback and sends back what the callback returns. Dispose ends the loop by
 * cancelling its token and closing the socket.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace Bulwark.Game.Tests.Time;

/// <summary>A time server on loopback whose replies each test shapes from the request.</summary>
internal sealed class FakeSntpServer : IDisposable
{
    /// <summary>
    /// Seconds from the start of 1900, where SNTP time begins, to the start of 2024 in UTC.
    /// </summary>
    public const uint SECONDS_2024 = 3_913_056_000;

    /// <summary>
    /// Port 0 makes the system pick a free port, which Port then reads back.
    /// </summary>
    private readonly UdpClient _socket = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<byte[], byte[]?> _reply;
    private int _requests;

    /// <param name="reply">The datagram to send back for a request, or null to stay silent.</param>
    public FakeSntpServer(Func<byte[], byte[]?> reply)
    {
        _reply = reply;
        _ = Serve();
    }

    public int Port => ((IPEndPoint)_socket.Client.LocalEndPoint!).Port;

    public int Requests => Volatile.Read(ref _requests);

    /// <summary>A well-formed reply: server mode, stratum 2, the request's nonce echoed, the given transmit time.</summary>
    public static byte[] Valid(byte[] request, uint seconds = SECONDS_2024, uint fraction = 0x8000_0000, int leap = 0, int mode = 4, int stratum = 2, bool echo = true)
    {
        var reply = new byte[48];
        // Leap takes the top two bits, version 4 the next three and mode the low three: the
        // defaults give 0x24, leap 3 gives 0xE4.
        reply[0] = (byte)((leap << 6) | (4 << 3) | mode);
        reply[1] = (byte)stratum;
        if (echo) request.AsSpan(40, 8).CopyTo(reply.AsSpan(24, 8));
        BinaryPrimitives.WriteUInt32BigEndian(reply.AsSpan(40, 4), seconds);
        BinaryPrimitives.WriteUInt32BigEndian(reply.AsSpan(44, 4), fraction);
        return reply;
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            UdpReceiveResult request;
            try
            {
                request = await _socket.ReceiveAsync(_stop.Token);
            }
            catch (Exception)
            {
                return;
            }
            // Counted before the callback runs, so requests left unanswered count too.
            Interlocked.Increment(ref _requests);
            var answer = _reply(request.Buffer);
            if (answer == null) continue;
            try
            {
                await _socket.SendAsync(answer, request.RemoteEndPoint, _stop.Token);
            }
            catch (Exception)
            {
                return;
            }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _socket.Dispose();
    }
}
