/*
 * Answers network questions from the operating system and turns expected failures into plain
 * results: not reachable, or an empty address list. It keeps no state, so each query asks the
 * system again. Sockets are handed out wrapped in a UdpChannel, which the caller must dispose.
 */
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Bulwark.Engine.Platform;

/// <summary>The real network, over the system's interfaces, resolver and sockets.</summary>
public sealed class SystemNetworkStatus : INetworkStatus
{
    public bool IsInternetReachable
    {
        get
        {
            try
            {
                foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
                {
                    if (nic.OperationalStatus == OperationalStatus.Up && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                        return true;
                }
            }
            catch (NetworkInformationException)
            {
                // no answer from the system counts as offline
            }
            return false;
        }
    }

    public async Task<IPAddress[]> ResolveAsync(string host, TimeSpan timeout, CancellationToken cancellation = default)
    {
        // The caller's token and the time-out feed one source, so either ends the lookup, and both
        // give an empty array rather than an exception.
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        limit.CancelAfter(timeout);
        try
        {
            return await Dns.GetHostAddressesAsync(host, limit.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or ArgumentException)
        {
            return [];
        }
    }

    public IUdpChannel OpenUdp(AddressFamily family = AddressFamily.InterNetwork, IPEndPoint? bindTo = null)
    {
        var any = family == AddressFamily.InterNetworkV6 ? IPAddress.IPv6Any : IPAddress.Any;
        // Port 0 lets the system choose a free port. When bindTo is given, its own address family
        // decides and the family argument has no effect.
        return new UdpChannel(new UdpClient(bindTo ?? new IPEndPoint(any, 0)));
    }
}
