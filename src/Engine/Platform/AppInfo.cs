/*
 * Reports the running build's version and a per-install id. The version is read once, in the
 * constructor, while the id is looked up in the preferences on first access and then held in
 * memory. An unusable stored id is replaced and saved at once, so that later runs can find the
 * same one.
 */
using System.Reflection;
using Bulwark.Engine.IO;

namespace Bulwark.Engine.Platform;

/// <summary>The version from the entry assembly and a device id kept under "deviceId" in the preferences.</summary>
public sealed class AppInfo : IAppInfo
{
    public const string DEVICE_ID_KEY = "deviceId";

    private readonly Preferences _preferences;
    private string? _deviceId;

    public AppInfo(Preferences preferences, Assembly? entryAssembly = null)
    {
        _preferences = preferences;
        Version = ReadVersion(entryAssembly ?? Assembly.GetEntryAssembly());
    }

    public string Version { get; }

    public string DeviceId => _deviceId ??= LoadOrCreateDeviceId();

    /// <summary>"1.2.3+abcdef" -> "1.2.3"; the assembly version when there is no informational one.</summary>
    public static string TrimVersion(string? informational, Version? fallback)
    {
        if (!string.IsNullOrWhiteSpace(informational))
        {
            int plus = informational.IndexOf('+');
            return (plus >= 0 ? informational[..plus] : informational).Trim();
        }
        return fallback == null ? "0.0.0" : fallback.ToString(3);
    }

    private static string ReadVersion(Assembly? assembly)
    {
        if (assembly == null) return "0.0.0";
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        return TrimVersion(informational, assembly.GetName().Version);
    }

    private string LoadOrCreateDeviceId()
    {
        string stored = _preferences.GetString(DEVICE_ID_KEY);
        // Text that is not a Guid, null included, fails to parse and leads to a new id; a valid
        // one is returned exactly as stored, without reformatting.
        if (Guid.TryParse(stored, out _)) return stored;
        string id = Guid.NewGuid().ToString("D");
        _preferences.SetString(DEVICE_ID_KEY, id);
        _preferences.Save();
        return id;
    }
}
