using System.Reflection;

namespace Bulwark.Game.Time;

/// <summary>
/// Which time servers to ask, on which port, and how long to wait. The default servers come from the build's
/// "NtpServers" assembly setting; the environment variable can replace them, and an empty list turns network time off.
/// </summary>
public sealed class NetworkTimeSettings
{
    public const string SERVERS_VARIABLE = "BULWARK_NTP_SERVERS";
    public const string SERVERS_METADATA = "NtpServers";
    public const int DEFAULT_PORT = 123;

    public IReadOnlyList<string> Servers { get; init; } = [];

    public int Port { get; init; } = DEFAULT_PORT;

    /// <summary>The pause between two tries of one synchronisation.</summary>
    public TimeSpan RetryDelay { get; init; } = TimeSpan.FromSeconds(3);

    /// <summary>The pause between two synchronisations while the game runs.</summary>
    public TimeSpan PeriodicInterval { get; init; } = TimeSpan.FromMinutes(5);

    public static NetworkTimeSettings Disabled { get; } = new();

    /// <summary>The build's servers, unless the environment names others (or none).</summary>
    public static NetworkTimeSettings FromBuild(Func<string, string?>? environment = null)
    {
        string? fromEnvironment = (environment ?? Environment.GetEnvironmentVariable)(SERVERS_VARIABLE);
        string? list = fromEnvironment ?? typeof(NetworkTimeSettings).Assembly
            .GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == SERVERS_METADATA)?.Value;
        return new NetworkTimeSettings { Servers = ParseList(list) };
    }

    internal static string[] ParseList(string? list) =>
        string.IsNullOrWhiteSpace(list) ? [] : list.Split([',', ';', ' '], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
