/*
 * Checks the game's command line in two ways. What needs the built game runs as a child process
 * through GameProcess.Run, and is judged by its exit code, its output and the files it leaves.
 * Option parsing and failure reporting call DesktopOptions.TryParse or Program.Run inside the test
 * process, with string writers in place of the console. Runs that write data get a folder with a
 * fresh name, removed in a finally block.
 */
using Bulwark.Engine.Hosting;

namespace Bulwark.Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void HeadlessRunOfTheBuiltGameExitsCleanly()
    {
        var (code, output, errors) = GameProcess.Run(["--headless", "--frames", "30"]);
        Assert.True(code == 0, $"exit code {code}\n{output}\n{errors}");
    }

    [Fact]
    public void HeadlessRunWritesItsLogIntoTheDataFolder()
    {
        // Only the name is made here; the folder itself is left for the game to create.
        string data = Path.Combine(Path.GetTempPath(), "bulwark-data-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, output, errors) = GameProcess.Run(["--headless", "--frames", "2", "--data", data]);
            Assert.True(code == 0, $"exit code {code}\n{output}\n{errors}");
            Assert.True(File.Exists(Path.Combine(data, Program.LOG_FILE)));
        }
        finally
        {
            // If the run failed before creating the folder, an unchecked Delete would throw and
            // hide the real failure.
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    [Fact]
    public void MainSceneBuildsTheCompositionRootHeadless()
    {
        string data = Path.Combine(Path.GetTempPath(), "bulwark-main-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, output, errors) = GameProcess.Run(["--headless", "--frames", "30", "--scene", "MainScene", "--data", data]);
            Assert.True(code == 0, $"exit code {code}\n{output}\n{errors}");
            // Collaborators that later features provide (the hero) are logged as missing and skipped; nothing else may fail.
            foreach (var line in errors.Split('\n'))
                if (line.StartsWith("[error]", StringComparison.Ordinal))
                    Assert.StartsWith("[error] Failed to late inject dependency of type ", line);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    [Fact]
    public void ListScenesPrintsOneNamePerLine()
    {
        var (code, output, _) = GameProcess.Run(["--list-scenes"]);
        Assert.Equal(0, code);
        // Whole trimmed lines are compared, so "showcase" must stand alone on its line, whatever
        // the line ending.
        Assert.Contains("showcase", output.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// The first string of a row is the expected message and the rest become the arguments. The
    /// window sizes cover a missing height, a zero, a negative and a too large number.
    /// </summary>
    [Theory]
    [InlineData("Unknown scene 'nowhere'", "--headless", "--frames", "1", "--scene", "nowhere")]
    [InlineData("--frames needs a positive whole number", "--headless", "--frames", "0")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--headless needs --frames", "--headless")]
    [InlineData("--screenshot needs --frames", "--screenshot", "a.png")]
    [InlineData("--seed needs a whole number", "--headless", "--frames", "1", "--seed", "x")]
    [InlineData("Unknown option '--fast'", "--fast")]
    [InlineData("--window needs a size WIDTHxHEIGHT", "--window", "540")]
    [InlineData("--window needs a size WIDTHxHEIGHT", "--window", "0x960")]
    [InlineData("--window needs a size WIDTHxHEIGHT", "--window", "540x-960")]
    [InlineData("--window needs a size WIDTHxHEIGHT", "--window", "99999x960")]
    [InlineData("--lang needs en or ru, got 'fr'", "--lang", "fr")]
    public void BadCommandLinesExitWithUsageCodeAndSayWhy(string message, params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(Program.EXIT_USAGE, Program.Run(args, output, errors));
        // Only a part of the error text has to match, so the words around the message may change
        // without breaking a row.
        Assert.Contains(message, errors.ToString());
    }

    [Fact]
    public void OptionsPassThroughTheirValues()
    {
        // The seed of -7 shows that a value may begin with a dash without being read as an option,
        // and "Noto Sans" that a value keeps its space.
        Assert.True(DesktopOptions.TryParse(["--seed", "-7", "--content", "c", "--data", "d", "--font", "Noto Sans", "--scene", "showcase", "--lang", "ru"], out var o, out _));
        Assert.Equal((-7, "c", "d", "Noto Sans", "showcase", "ru"), (o.Seed, o.Content, o.Data, o.Font, o.Scene, o.Language));
        Assert.True(DesktopOptions.TryParse(["--window", "720x1280"], out var sized, out _));
        Assert.Equal((720, 1280), sized.Window);
    }

    [Fact]
    public void AFailureOutsideTheFrameGuardsExitsNonZeroWithTheExceptionText()
    {
        // The scene's builder throws, so the failure comes while the scene is set up. Program.Run
        // has to turn it into an exit code: an exception that escaped would fail the test before
        // the asserts.
        var scenes = new VisualScenes();
        scenes.Add("broken", _ => throw new InvalidOperationException("the builder broke"));
        var errors = new StringWriter();
        int code = Program.Run(["--headless", "--frames", "5", "--scene", "broken"], new StringWriter(), errors, scenes);
        Assert.Equal(Program.EXIT_FAILED, code);
        Assert.Contains("the builder broke", errors.ToString());
    }
}
