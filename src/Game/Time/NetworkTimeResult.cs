namespace Bulwark.Game.Time;

/// <summary>The answer of one network-time query: a status and, on success, the server's UTC time.</summary>
public readonly record struct NetworkTimeResult(NetworkTimeStatus Status, DateTime UtcTime);
