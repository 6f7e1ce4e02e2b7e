using System.Net;
using System.Net.Sockets;

namespace Bulwark.Engine.Platform;

/// <summary>What the game needs of the network: a reachability guess, name lookup and UDP for network time.</summary>
public interface INetworkStatus
{
    /// <summary>True when some network interface other than loopback is up.</summary>
    bool IsInternetReachable { get; }

    /// <summary>The host's addresses, or an empty array when the lookup failed or took too long.</summary>
    Task<IPAddress[]> ResolveAsync(string host, TimeSpan timeout, CancellationToken cancellation = default);

    /// <summary>A UDP socket bound to <paramref name="bindTo"/> (any port when null).</summary>
    IUdpChannel OpenUdp(AddressFamily family = AddressFamily.InterNetwork, IPEndPoint? bindTo = null);
}
