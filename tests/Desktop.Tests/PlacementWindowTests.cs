using StbImageSharp;

namespace Bulwark.Desktop.Tests;

/// <summary>The placement scene in real windows: the panel along the bottom, the placed L's caps and the held T's green tint.</summary>
public sealed class PlacementWindowTests
{
    // The panel's reference height on the 1920-pixel-tall canvas.
    private const float PANEL_SHARE = 262f / 1920f;

    private static ImageResult Shoot(int width, int height)
    {
        var xvfb = GameProcess.FindOnPath("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not installed (Debian package xvfb), so no window can be opened.");
        var folder = Path.Combine(Path.GetTempPath(), "bulwark-placement-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var shot = Path.Combine(folder, "placement.png");
        try
        {
            var (code, output, errors) = GameProcess.Run(
                ["--scene", "placement", "--level", "1", "--window", $"{width}x{height}", "--frames", "60", "--screenshot", shot, "--data", folder],
                xvfb!, "-a", "-s", "-screen 0 1280x1400x24");
            Assert.True(code == 0, $"exit code {code}\n{output}\n{errors}");
            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((width, height), (image.Width, image.Height));
            return image;
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    private static int Count(ImageResult image, Func<byte, byte, byte, bool> match)
    {
        int n = 0;
        for (int i = 0; i < image.Data.Length; i += 4)
            if (match(image.Data[i], image.Data[i + 1], image.Data[i + 2])) n++;
        return n;
    }

    /// <summary>The panel's share of the window height, from its gold rim found between the card list and the start button.</summary>
    private static float PanelShare(ImageResult image)
    {
        int w = image.Width, h = image.Height, x = (int)(w * 0.75f);
        for (int y = h - 1; y > h / 2; y--)
        {
            int i = (y * w + x) * 4;
            byte r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
            if (r > 150 && g > 120 && b < 130 && r > b + 60) return (h - y) / (float)h;
        }
        return 0f;
    }

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    public void ThePanelTheGreenTintAndTheCapsShowAtTheSameShareOfTheWindow(int width, int height)
    {
        var image = Shoot(width, height);
        Assert.Equal(PANEL_SHARE, PanelShare(image), 0.01f);
        int pixels = width * height;
        int green = Count(image, (r, g, b) => g > 200 && r < 70 && b < 70);
        int cap = Count(image, (r, g, b) => Math.Abs(r - 0xF0) < 45 && Math.Abs(g - 0x8A) < 45 && Math.Abs(b - 0x3C) < 45 && r > g + 40);
        // The held T covers four cells, the placed L shows four caps.
        Assert.True(green > pixels / 400, $"green tint pixels: {green}");
        Assert.True(cap > pixels / 2000, $"L cap pixels: {cap}");
    }
}
