namespace Bulwark.Game.Controllers.Analytics;

/// <summary>
/// What the analytics and attribution services would report about this player. The desktop has neither service,
/// so every value is absent and the events carry their documented fallbacks.
/// </summary>
public sealed record AnalyticsIdentity(string? UserPseudoId = null, long? SessionId = null, string? Campaign = null, string? Country = null)
{
    public static AnalyticsIdentity None { get; } = new();
}
