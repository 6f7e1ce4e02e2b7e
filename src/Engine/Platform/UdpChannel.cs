/*
 * Wraps a UdpClient so that a send or receive ends in a result instead of waiting forever. Each
 * call links the caller's token with its own time-out. Socket errors, cancellation, time-outs and
 * a disposed client all come back as false or null, so callers cannot tell them apart.
 */
using System.Net;
using System.Net.Sockets;

namespace Bulwark.Engine.Platform;

/// <summary>A <see cref="UdpClient"/> with every call bounded by a time-out.</summary>
public sealed class UdpChannel : IUdpChannel
{
    private readonly UdpClient _client;

    public UdpChannel(UdpClient client)
    {
        // The channel takes over the client: disposing the channel closes it.
        _client = client;
    }

    /// <summary>
    /// Needs a bound client, since an unbound socket has no local endpoint;
    /// SystemNetworkStatus.OpenUdp binds each one it creates.
    /// </summary>
    public IPEndPoint LocalEndPoint => (IPEndPoint)_client.Client.LocalEndPoint!;

    public async Task<bool> TrySendAsync(ReadOnlyMemory<byte> datagram, IPEndPoint to, TimeSpan timeout, CancellationToken cancellation = default)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        limit.CancelAfter(timeout);
        try
        {
            int sent = await _client.SendAsync(datagram, to, limit.Token).ConfigureAwait(false);
            // An empty datagram counts as sent, because 0 bytes sent equals its length of 0.
            return sent == datagram.Length;
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or ObjectDisposedException)
        {
            return false;
        }
    }

    public async Task<UdpDatagram?> ReceiveAsync(TimeSpan timeout, CancellationToken cancellation = default)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        limit.CancelAfter(timeout);
        try
        {
            var result = await _client.ReceiveAsync(limit.Token).ConfigureAwait(false);
            return new UdpDatagram(result.Buffer, result.RemoteEndPoint);
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or ObjectDisposedException)
        {
            return null;
        }
    }

    public void Dispose() => _client.Dispose();
}
