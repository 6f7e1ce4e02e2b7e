/*
 * Runs the game as a separate headless process and judges it by its exit code and error lines.
 * Each test gets its own throwaway data folder from InFreshFolder, so a save written in one run
 * can't reach another. StrayErrors filters the error output first; one test then expects nothing
 * left, the other exactly one line that mentions the save.
 */
namespace Bulwark.Desktop.Tests;

/// <summary>The built game started as a player starts it: no scene named, or over a damaged save.</summary>
public sealed class GameStartTests
{
    /// <summary>Error lines other than the notices of pieces not in the game yet (the hero and its loot).</summary>
    private static string[] StrayErrors(string errors) => errors.Split('\n')
        .Where(l => l.StartsWith("[error]", StringComparison.Ordinal) && !l.StartsWith("[error] Failed to late inject dependency of type ", StringComparison.Ordinal))
        .ToArray();

    private static void InFreshFolder(Action<string> body)
    {
        string data = Path.Combine(Path.GetTempPath(), "bulwark-start-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        // The folder goes even when an assertion throws, so the body must read all it needs from
        // it, such as save.dat.bad, before it returns.
        try { body(data); }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void WithNoSceneTheGameItselfRunsHeadlessAndExitsCleanlyWithNothingLogged()
    {
        InFreshFolder(data =>
        {
            var (code, output, errors) = GameProcess.Run(["--headless", "--frames", "120", "--data", data]);
            Assert.True(code == 0, $"exit code {code}\n{output}\n{errors}");
            Assert.Empty(StrayErrors(errors));
        });
    }

    [Fact]
    public void ADamagedSaveStartsFromDefaultsWithOneErrorAndKeepsTheDamagedFile()
    {
        InFreshFolder(data =>
        {
            // The fixed seed gives the same 300 bytes on each run of a given runtime, and the
            // array is kept to compare with save.dat.bad.
            var garbage = new byte[300];
            new Random(5).NextBytes(garbage);
            File.WriteAllBytes(Path.Combine(data, "save.dat"), garbage);

            var (code, output, errors) = GameProcess.Run(["--headless", "--frames", "60", "--scene", "MainScene", "--data", data]);

            Assert.True(code == 0, $"exit code {code}\n{output}\n{errors}");
            var stray = StrayErrors(errors);
            Assert.True(stray.Length == 1, string.Join("\n", stray));
            Assert.Contains("save", stray[0], StringComparison.OrdinalIgnoreCase);
            Assert.Equal(garbage, File.ReadAllBytes(Path.Combine(data, "save.dat.bad")));
        });
    }
}
