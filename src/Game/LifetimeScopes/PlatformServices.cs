using Bulwark.Engine.IO;
using Bulwark.Engine.Platform;

namespace Bulwark.Game.LifetimeScopes;

/// <summary>The device services the composition root hands out: preferences, clocks, network, app facts and links.</summary>
public sealed class PlatformServices
{
    public required Preferences Preferences { get; init; }

    public required IPlatformClock Clock { get; init; }

    public required INetworkStatus Network { get; init; }

    public required IAppInfo AppInfo { get; init; }

    public required IUrlOpener UrlOpener { get; init; }

    /// <summary>The real device, with the network reachable when <paramref name="online"/> (off for headless runs).</summary>
    public static PlatformServices ForDevice(string preferencesPath, bool online)
    {
        var preferences = new Preferences(preferencesPath);
        return new PlatformServices
        {
            Preferences = preferences,
            Clock = new SystemPlatformClock(),
            Network = online ? new SystemNetworkStatus() : new ManualNetworkStatus { IsInternetReachable = false },
            AppInfo = new AppInfo(preferences),
            UrlOpener = new UrlOpener(),
        };
    }

    /// <summary>
    /// What a scene gets when its builder names none: preferences beside the save (in memory only without a folder),
    /// the real clock, no network and links that open nothing, so tests and tools never reach outside this machine.
    /// </summary>
    public static PlatformServices Offline(string dataFolder)
    {
        // Without a data folder (visual checks) nothing is written, not even into the working directory.
        var preferences = new Preferences(string.IsNullOrEmpty(dataFolder) ? "" : Path.Combine(dataFolder, AppPaths.PREFERENCES_FILE));
        return new PlatformServices
        {
            Preferences = preferences,
            Clock = new SystemPlatformClock(),
            Network = new ManualNetworkStatus { IsInternetReachable = false },
            AppInfo = new AppInfo(preferences),
            UrlOpener = new UrlOpener(static _ => false),
        };
    }
}
