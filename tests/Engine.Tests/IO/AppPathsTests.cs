/*
 * Tests how the data folder, the preferences file and the content root are chosen from
 * command-line arguments and environment variables. The environment is passed in as a lookup
 * function, so the path cases don't depend on the variables of the machine running them. Only the
 * last test touches the disk, inside a TempFolder.
 */
using Bulwark.Engine.IO;

namespace Bulwark.Engine.Tests.IO;

public class AppPathsTests
{
    /// <summary>
    /// The second row shows the XDG variables replacing the home defaults, and the third shows
    /// --data winning over XDG_DATA_HOME without moving the preferences. In the last row --data has
    /// no value, one variable is empty and the other is a relative path, so the home defaults apply
    /// again.
    /// </summary>
    public static TheoryData<string[], string?, string?, string, string> Cases => new()
    {
        // args, XDG_DATA_HOME, XDG_CONFIG_HOME, expected data folder, expected prefs file (relative to the test's base)
        { [], null, null, "home/.local/share/bulwark", "home/.config/bulwark/prefs.json" },
        { [], "xdg/data", "xdg/config", "xdg/data/bulwark", "xdg/config/bulwark/prefs.json" },
        { ["--data", "saves"], "xdg/data", null, "saves", "home/.config/bulwark/prefs.json" },
        { ["--headless", "--data"], "", "relative/config", "home/.local/share/bulwark", "home/.config/bulwark/prefs.json" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void FoldersFollowTheArgumentsAndTheXdgVariables(string[] args, string? dataHome, string? configHome, string data, string prefs)
    {
        string root = Path.Combine(Path.GetTempPath(), "paths-base");
        // Null, empty and "relative" values pass through unchanged, because they are the inputs
        // that must be ignored; the others are placed under root.
        string? Absolute(string? v) => v == null ? null : v.StartsWith("relative") || v.Length == 0 ? v : Path.Combine(root, v);
        string?[] resolvedArgs = [.. args.Select(a => a == "saves" ? Path.Combine(root, a) : a)];
        var env = new Dictionary<string, string?>
        {
            ["HOME"] = Path.Combine(root, "home"),
            ["XDG_DATA_HOME"] = Absolute(dataHome),
            ["XDG_CONFIG_HOME"] = Absolute(configHome),
        };

        var paths = AppPaths.FromArgs(resolvedArgs!, name => env.GetValueOrDefault(name));

        Assert.Equal(Path.Combine(root, data), paths.DataFolder);
        Assert.Equal(Path.Combine(root, prefs), paths.PreferencesPath);
    }

    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--content", "mods" }, "mods")]
    [InlineData(new[] { "--frames", "3", "--content" }, null)]
    public void ContentRootIsResourcesBesideTheBinaryUnlessGiven(string[] args, string? given)
    {
        // A given folder such as "mods" is resolved against the current directory, the default
        // against the binary's folder.
        string expected = Path.GetFullPath(given ?? Path.Combine(AppContext.BaseDirectory, ContentRoot.DEFAULT_FOLDER));

        Assert.Equal(expected, ContentRoot.Resolve(args));
    }

    [Fact]
    public void DataFolderIsCreatedOnDemand()
    {
        using var temp = new TempFolder();
        // Neither a nor b exists yet, so EnsureDataFolder has to create the parent too.
        var paths = AppPaths.FromArgs(["--data", temp.File("a/b")]);

        Assert.False(Directory.Exists(paths.DataFolder));
        Assert.True(Directory.Exists(paths.EnsureDataFolder()));
    }
}
