using Bulwark.Engine.IO;

namespace Bulwark.Bench;

/// <summary>The files a benchmark stands on: the checkout's shipped resources and a throwaway save folder.</summary>
internal static class BenchFiles
{
    /// <summary>The checkout's root, found by walking up from the benchmark's binaries to the solution file.</summary>
    public static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Bulwark.sln"))) return dir.FullName;
        throw new InvalidOperationException("Bulwark.sln not found above the benchmark.");
    }

    /// <summary>Points the resource store at the shipped assets, so the benchmark loads what the game loads.</summary>
    public static void UseShippedResources() =>
        Resources.Store = new FileResourceStore(Path.Combine(RepoRoot(), "assets", "Resources"));

    /// <summary>A new, empty folder under the temp folder, named <paramref name="prefix"/> and a fresh id.</summary>
    public static string CreateTempFolder(string prefix)
    {
        string folder = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>Deletes the folder, shrugging off a file the OS still holds: a leftover temp folder harms nothing.</summary>
    public static void DeleteQuietly(string folder)
    {
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
    }
}
