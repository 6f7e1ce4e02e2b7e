namespace Bulwark.Desktop.Tests;

/// <summary>With no scene named the game itself starts: headless it goes straight into the main scene and plays.</summary>
public sealed class DefaultStartTests
{
    [Fact]
    public void HeadlessWithNoSceneRunsTheGameAndExitsCleanly()
    {
        string data = Path.Combine(Path.GetTempPath(), "bulwark-default-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, output, errors) = GameProcess.Run(["--headless", "--frames", "90", "--data", data]);
            Assert.True(code == 0, $"exit code {code}\n{output}\n{errors}");
            // A first start plays the tutorial level, and the hub saves its energy on the way.
            Assert.True(File.Exists(Path.Combine(data, "save.dat")), output + errors);
            foreach (var line in (output + "\n" + errors).Split('\n'))
                if (line.StartsWith("[error]", StringComparison.Ordinal))
                    Assert.StartsWith("[error] Failed to late inject dependency of type ", line);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }
}
