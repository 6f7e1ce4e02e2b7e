using System.Net;

namespace Bulwark.Engine.Platform;

/// <summary>A UDP socket whose sends and receives each give up after a time-out instead of hanging.</summary>
public interface IUdpChannel : IDisposable
{
    /// <summary>The local address the channel is bound to.</summary>
    IPEndPoint LocalEndPoint { get; }

    /// <summary>False when the send failed or did not finish in time.</summary>
    Task<bool> TrySendAsync(ReadOnlyMemory<byte> datagram, IPEndPoint to, TimeSpan timeout, CancellationToken cancellation = default);

    /// <summary>The next datagram, or null when none came in time or the socket failed.</summary>
    Task<UdpDatagram?> ReceiveAsync(TimeSpan timeout, CancellationToken cancellation = default);
}
