/*
 * Starts the game once per scene and checks that it exits cleanly and draws something. Plain
 * scenes are judged here by image size and number of colours. Scenes with a language go through
 * SceneShot, which also searches the log for font and glyph complaints. Both tests skip themselves
 * when xvfb-run is not on the path, so the path is non-null afterwards.
 */
using StbImageSharp;

namespace Bulwark.Desktop.Tests;

/// <summary>Launches the built game in a real window under Xvfb and judges its screenshot.</summary>
public sealed class WindowTests
{
    [SkippableTheory]
    [InlineData("showcase")]
    [InlineData("cameras")]
    [InlineData("ui-canvas")]
    [InlineData("ui-controls")]
    [InlineData("tweens")]
    [InlineData("particles")]
    public void SceneScreenshotHasTheWindowSizeAndRealContent(string scene)
    {
        var xvfb = GameProcess.FindOnPath("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not installed (Debian package xvfb), so no window can be opened.");

        // The random part of the name keeps runs of the same scene from sharing a screenshot.
        var shot = Path.Combine(Path.GetTempPath(), $"bulwark-{scene}-{Guid.NewGuid():N}.png");
        try
        {
            var (code, output, errors) = GameProcess.Run(
                ["--scene", scene, "--frames", "60", "--screenshot", shot],
                xvfb!, "-a", "-s", "-screen 0 1280x1024x24");
            Assert.True(code == 0, $"exit code {code}\n{output}\n{errors}");
            // Checked before reading, so a missing file is reported with the game's own error
            // output instead of a file exception.
            Assert.True(File.Exists(shot), $"no screenshot was written\n{errors}");

            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((540, 960), (image.Width, image.Height));
            var colours = new HashSet<int>();
            for (int i = 0; i < image.Data.Length; i += 4) colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
            // A blank or flat frame has few distinct colours, so more than 200 stands for real
            // content.
            Assert.True(colours.Count > 200, $"the screenshot looks blank: {colours.Count} distinct colours");
        }
        finally
        {
            File.Delete(shot);
        }
    }

    [SkippableTheory]
    [InlineData("ui-components", "en")]
    [InlineData("ui-components", "ru")]
    [InlineData("panels", "ru")]
    public void UiShellScenesDrawTheirLanguageWithTheRealFont(string scene, string language)
    {
        var xvfb = GameProcess.FindOnPath("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not installed (Debian package xvfb), so no window can be opened.");

        SceneShot.AssertDrawsInItsLanguage(xvfb!, scene, language, 60);
    }
}
