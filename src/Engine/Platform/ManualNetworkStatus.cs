using System.Net;
using System.Net.Sockets;

namespace Bulwark.Engine.Platform;

/// <summary>
/// A network that tests script: reachability and name lookups are set by hand, while UDP uses real sockets
/// so a client can talk to a loopback server.
/// </summary>
public sealed class ManualNetworkStatus : INetworkStatus
{
    private readonly SystemNetworkStatus _sockets = new();

    public bool IsInternetReachable { get; set; } = true;

    /// <summary>Answers for <see cref="ResolveAsync"/>; an unknown host resolves to nothing.</summary>
    public Dictionary<string, IPAddress[]> Hosts { get; } = new(StringComparer.OrdinalIgnoreCase);

    public Task<IPAddress[]> ResolveAsync(string host, TimeSpan timeout, CancellationToken cancellation = default) =>
        Task.FromResult(Hosts.TryGetValue(host, out var addresses) ? addresses : []);

    public IUdpChannel OpenUdp(AddressFamily family = AddressFamily.InterNetwork, IPEndPoint? bindTo = null) =>
        _sockets.OpenUdp(family, bindTo);
}
