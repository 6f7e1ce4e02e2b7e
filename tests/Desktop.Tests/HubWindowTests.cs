using StbImageSharp;

namespace Bulwark.Desktop.Tests;

/// <summary>The hub and its settings popup in a real window, in both languages: real content, every glyph found.</summary>
public sealed class HubWindowTests
{
    [SkippableTheory]
    [InlineData("hub", "en")]
    [InlineData("hub", "ru")]
    [InlineData("hub-settings", "en")]
    [InlineData("hub-settings", "ru")]
    [InlineData("hub-result", "ru")]
    public void TheHubScenesDrawRealContentInTheirLanguage(string scene, string language)
    {
        var xvfb = GameProcess.FindOnPath("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not installed (Debian package xvfb), so no window can be opened.");
        var folder = Path.Combine(Path.GetTempPath(), "bulwark-hub-shot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var shot = Path.Combine(folder, "hub.png");
        try
        {
            var (code, output, errors) = GameProcess.Run(
                ["--scene", scene, "--frames", "30", "--screenshot", shot, "--data", folder, "--lang", language],
                xvfb!, "-a", "-s", "-screen 0 1280x1024x24");
            Assert.True(code == 0, $"exit code {code}\n{output}\n{errors}");
            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((540, 960), (image.Width, image.Height));
            var colours = new HashSet<int>();
            for (int i = 0; i < image.Data.Length; i += 4) colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
            Assert.True(colours.Count > 200, $"the screenshot looks blank: {colours.Count} distinct colours");
            string log = output + errors;
            Assert.DoesNotContain("has no glyph", log);
            Assert.DoesNotContain("built-in font", log);
            Assert.DoesNotContain("not inserted properly", log);
            Assert.DoesNotContain("[error]", log.Replace("[error] Failed to late inject dependency", ""));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
