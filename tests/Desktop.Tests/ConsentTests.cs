/*
 * Runs the main scene headless in a fresh data folder, with no step that gives consent, and checks
 * that the run leaves a log but no analytics file.
 */
namespace Bulwark.Desktop.Tests;

/// <summary>The built game records no analytics event before the player has accepted the consent popup.</summary>
public sealed class ConsentTests
{
    [Fact]
    public void AHeadlessGameWithoutConsentWritesNoEventsFile()
    {
        var data = Path.Combine(Path.GetTempPath(), "bulwark-consent-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, output, errors) = GameProcess.Run(["--headless", "--frames", "30", "--scene", "MainScene", "--data", data]);

            Assert.True(code == 0, $"exit code {code}\n{output}\n{errors}");
            // A missing analytics file proves something only if the game ran and wrote to this
            // folder, so the log is checked first.
            Assert.True(File.Exists(Path.Combine(data, "log.txt")), "the run wrote no log, so it did not start");
            Assert.False(File.Exists(Path.Combine(data, "analytics.jsonl")), "an event was recorded before consent");
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }
}
