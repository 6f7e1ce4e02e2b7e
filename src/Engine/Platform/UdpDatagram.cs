using System.Net;

namespace Bulwark.Engine.Platform;

/// <summary>One received datagram and its sender.</summary>
public readonly record struct UdpDatagram(byte[] Data, IPEndPoint From);
