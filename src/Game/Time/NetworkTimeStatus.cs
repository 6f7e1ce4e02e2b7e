namespace Bulwark.Game.Time;

/// <summary>How one network-time query ended.</summary>
public enum NetworkTimeStatus
{
    Error = 0,
    SocketException = 1,
    Success = 2,
}
