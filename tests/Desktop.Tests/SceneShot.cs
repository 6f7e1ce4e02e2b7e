/*
 * Runs the game once under xvfb-run, then judges both the screenshot it saved and the text it
 * logged. A non-zero exit code fails first, before the image is read. The caller must already have
 * found xvfb-run, and gets the combined log back to search further.
 */
using StbImageSharp;

namespace Bulwark.Desktop.Tests;

/// <summary>Shoots one scene in a window in one language and checks it drew real content with the real font.</summary>
internal static class SceneShot
{
    /// <returns>The run's console output, for further checks.</returns>
    public static string AssertDrawsInItsLanguage(string xvfb, string scene, string language, int frames)
    {
        // The same folder is passed as --data, so the run begins with an empty data folder and one
        // recursive delete clears up after it.
        var folder = Path.Combine(Path.GetTempPath(), $"bulwark-{scene}-shot-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        var shot = Path.Combine(folder, "shot.png");
        try
        {
            var (code, output, errors) = GameProcess.Run(
                ["--scene", scene, "--frames", frames.ToString(), "--screenshot", shot, "--data", folder, "--lang", language],
                xvfb, "-a", "-s", "-screen 0 1280x1024x24");
            Assert.True(code == 0, $"exit code {code}\n{output}\n{errors}");
            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((540, 960), (image.Width, image.Height));
            var colours = new HashSet<int>();
            // Packs red, green and blue into one integer and ignores alpha: (255, 128, 0) becomes
            // 0xFF8000.
            for (int i = 0; i < image.Data.Length; i += 4) colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
            Assert.True(colours.Count > 200, $"the screenshot looks blank: {colours.Count} distinct colours");
            string log = output + errors;
            Assert.DoesNotContain("has no glyph", log);
            Assert.DoesNotContain("built-in font", log);
            Assert.DoesNotContain("not inserted properly", log);
            return log;
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
