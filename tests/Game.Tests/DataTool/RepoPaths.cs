/*
 * Anchors the tests' file paths to one root, looked up once, so they do not depend on the working
 * directory.
 */
namespace Bulwark.Game.Tests.DataTool;

/// <summary>The repository the tests run from, found by walking up to Bulwark.sln.</summary>
internal static class RepoPaths
{
    public static readonly string Root = Find();

    public static string GameData => Path.Combine(Root, "assets", "Resources", "Data", "gameData.bytes");

    public static string LocData => Path.Combine(Root, "assets", "Resources", "Data", "locData.bytes");

    private static string Find()
    {
        // Parent is null at the top of the drive, which ends the climb.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Bulwark.sln"))) return dir.FullName;
        }
        throw new InvalidOperationException("Bulwark.sln not found above the test binaries.");
    }
}
