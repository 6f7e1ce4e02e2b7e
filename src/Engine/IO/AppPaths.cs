namespace Bulwark.Engine.IO;

/// <summary>
/// The folders the game uses: the content root, the data folder ($XDG_DATA_HOME/bulwark, "--data DIR" overrides)
/// and the preferences file ($XDG_CONFIG_HOME/bulwark/prefs.json).
/// </summary>
public sealed class AppPaths
{
    public const string DATA_OPTION = "--data";
    public const string APP_FOLDER = "bulwark";
    public const string PREFERENCES_FILE = "prefs.json";

    public AppPaths(string contentRoot, string dataFolder, string preferencesPath)
    {
        ContentRoot = contentRoot;
        DataFolder = dataFolder;
        PreferencesPath = preferencesPath;
    }

    public string ContentRoot { get; }

    /// <summary>Saves and the log file live here; see <see cref="EnsureDataFolder"/>.</summary>
    public string DataFolder { get; }

    public string PreferencesPath { get; }

    /// <summary>Paths for these host arguments. <paramref name="environment"/> replaces the process environment in tests.</summary>
    public static AppPaths FromArgs(IReadOnlyList<string> args, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string? data = HostArgs.ValueOf(args, DATA_OPTION);
        string dataFolder = data != null
            ? Path.GetFullPath(data)
            : Path.Combine(XdgBase(environment, "XDG_DATA_HOME", ".local/share"), APP_FOLDER);
        string prefs = Path.Combine(XdgBase(environment, "XDG_CONFIG_HOME", ".config"), APP_FOLDER, PREFERENCES_FILE);
        return new AppPaths(IO.ContentRoot.Resolve(args), dataFolder, prefs);
    }

    /// <summary>Creates the data folder when it is missing and returns its path.</summary>
    public string EnsureDataFolder()
    {
        Directory.CreateDirectory(DataFolder);
        return DataFolder;
    }

    private static string XdgBase(Func<string, string?> environment, string variable, string homeRelative)
    {
        // A relative value is invalid for XDG variables and is ignored, as the base-directory rules say.
        string? value = environment(variable);
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value)) return value;
        string? home = environment("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, homeRelative);
    }
}
