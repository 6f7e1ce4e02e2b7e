using StbImageSharp;

namespace Bulwark.Desktop.Tests;

/// <summary>The hud scene in real windows of two sizes: the level fits inside, the joystick scales with the canvas.</summary>
public sealed class HudWindowTests
{
    // Where the scene holds its finger, as shares of the window (from the lower left), and the ring's reference size.
    private const float RING_X = 0.4f, RING_Y = 0.45f, RING_REFERENCE_SIZE = 300f;

    private static ImageResult Shoot(int width, int height, string level)
    {
        var xvfb = GameProcess.FindOnPath("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not installed (Debian package xvfb), so no window can be opened.");
        var folder = Path.Combine(Path.GetTempPath(), "bulwark-hud-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var shot = Path.Combine(folder, "hud.png");
        try
        {
            var (code, output, errors) = GameProcess.Run(
                ["--scene", "hud", "--level", level, "--window", $"{width}x{height}", "--frames", "20", "--screenshot", shot, "--data", folder],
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

    private static bool IsGround(byte[] d, int i) => d[i + 1] > d[i] + 20 && d[i + 1] > d[i + 2] + 20;

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    public void TheLevelsFrameLiesInsideTheWindowWithItsMarginShowing(int width, int height)
    {
        var image = Shoot(width, height, "2");
        int minX = width, maxX = -1, minY = height, maxY = -1;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                if (!IsGround(image.Data, (y * width + x) * 4)) continue;
                minX = Math.Min(minX, x);
                maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y);
                maxY = Math.Max(maxY, y);
            }
        }
        Assert.True(maxX > minX, "no ground to see");
        // The width decides in a portrait window: the margin shows left and right, a few percent of the window each.
        Assert.InRange(minX, width / 100, width / 10);
        Assert.InRange(width - 1 - maxX, width / 100, width / 10);
        Assert.True(minY > 0 && maxY < height - 1, $"the field runs off the window: rows {minY}..{maxY}");
    }

    [SkippableFact]
    public void TheKnobSitsAtTheSameShareOfTheRingAtBothSizes()
    {
        float small = KnobShare(Shoot(540, 960, "1"));
        float large = KnobShare(Shoot(720, 1280, "1"));
        Assert.InRange(small, 0.3f, 0.6f);
        Assert.Equal(small, large, 0.03f);
    }

    /// <summary>How far the knob's lit face sits from the ring's centre, as a share of the ring's radius.</summary>
    private static float KnobShare(ImageResult image)
    {
        int w = image.Width, h = image.Height;
        float scale = w / 1080f;
        float cx = w * RING_X, cy = h * (1f - RING_Y);
        float radius = RING_REFERENCE_SIZE * 0.5f * scale;
        double sx = 0, sy = 0;
        int n = 0;
        for (int y = (int)(cy - radius); y <= (int)(cy + radius); y++)
        {
            for (int x = (int)(cx - radius); x <= (int)(cx + radius); x++)
            {
                if ((x - cx) * (x - cx) + (y - cy) * (y - cy) > radius * radius) continue;
                int i = (y * w + x) * 4;
                var d = image.Data;
                if (d[i] < 200 || d[i + 1] < 200 || d[i + 2] < 180) continue;
                sx += x;
                sy += y;
                n++;
            }
        }
        Assert.True(n > 50, $"no knob inside the ring: {n} light pixels");
        float kx = (float)(sx / n) - cx, ky = cy - (float)(sy / n);
        Assert.True(kx > 0f && ky > 0f, $"the knob is not up and right of the centre: ({kx}, {ky})");
        return MathF.Sqrt(kx * kx + ky * ky) / radius;
    }
}
