namespace Bulwark.Game.OtherSDKs;

/// <summary>
/// The analytics service's identifiers. The desktop has no such service: it answers at once with none, so the
/// loading scene never waits for them and events carry empty identifiers.
/// </summary>
public static class AnalyticsSdkInit
{
    public static string UserPseudoID { get; private set; } = "";

    public static long GASessionID { get; private set; }

    public static bool HasGASessionID { get; private set; }

    /// <summary>True when the service has answered its identifier requests.</summary>
    public static bool HasIDsComplete => true;
}
