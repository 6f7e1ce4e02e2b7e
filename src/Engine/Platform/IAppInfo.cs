namespace Bulwark.Engine.Platform;

/// <summary>Facts about this install of the game.</summary>
public interface IAppInfo
{
    /// <summary>The informational version without its commit suffix ("0.1.0").</summary>
    string Version { get; }

    /// <summary>A random id made on first use and kept in the preferences.</summary>
    string DeviceId { get; }
}
