/*
 * Plays the siege scene for 70 frames with a fixed level and seed, then counts pixels in its
 * screenshot. A first pass finds the box around the bar's red fill; a second searches only near
 * that box for mob, fill and delayed-loss colours. The second pass needs the first one's box, so a
 * missing bar fails before it starts. Without xvfb-run the test is skipped.
 */
using StbImageSharp;

namespace Bulwark.Desktop.Tests;

/// <summary>The siege scene in a real window: mobs crowd the base and its bar shows a fill and a delayed loss.</summary>
public sealed class SiegeWindowTests
{
    [SkippableFact]
    public void MobsCrowdTheBaseAndItsBarShowsTheFillAndTheDelayedLoss()
    {
        var xvfb = GameProcess.FindOnPath("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not installed (Debian package xvfb), so no window can be opened.");
        var shot = Path.Combine(Path.GetTempPath(), $"bulwark-siege-{Guid.NewGuid():N}.png");
        try
        {
            var (code, output, errors) = GameProcess.Run(["--scene", "siege", "--level", "1", "--seed", "7", "--frames", "70", "--screenshot", shot], xvfb!, "-a",
                "-s", "-screen 0 1280x1024x24");
            Assert.True(code == 0, $"exit code {code}\n{output}\n{errors}");
            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
            int w = image.Width, h = image.Height;
            // The base's bar: its red fill, just above the keep.
            int minX = w, minY = h, maxX = -1, maxY = -1;
            for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                int r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
                // Each channel may be off by up to 15, so red passes from 214 to 244.
                if (Math.Abs(r - 0xE5) < 16 && Math.Abs(g - 0x38) < 16 && Math.Abs(b - 0x3B) < 16)
                {
                    minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                    minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
                }
            }
            // The box began inside out (minX = w, maxX = -1), so it fails here when no pixel
            // matched, and also when the matches fill a single column.
            Assert.True(maxX > minX, "no base bar to see");
            int mob = 0, fill = 0, delayed = 0;
            var crawler = MobsWindowTests.Variants(0x6DBE4B, 0xB8E986, 0x2F5E22);
            // The margins are clamped to the image so the pixel index stays in range: with minY at
            // 30 the scan starts at row 0, not -30.
            for (int y = Math.Max(0, minY - 60); y < Math.Min(h, maxY + 160); y++)
            for (int x = Math.Max(0, minX - 80); x < Math.Min(w, maxX + 80); x++)
            {
                int i = (y * w + x) * 4;
                int r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
                if (MobsWindowTests.IsKind(crawler, r, g, b, 30)) mob++;
                if (Math.Abs(r - 0xE5) < 16 && Math.Abs(g - 0x38) < 16 && Math.Abs(b - 0x3B) < 16) fill++;
                if (Math.Abs(r - 0xF6) < 12 && Math.Abs(g - 0xE3) < 12 && Math.Abs(b - 0xC8) < 12) delayed++;
            }
            Assert.True(mob > 200, $"mob pixels around the base: {mob}");
            Assert.True(fill > 40, $"bar fill pixels: {fill}");
            Assert.True(delayed > 30, $"delayed-loss pixels: {delayed}");
        }
        finally
        {
            File.Delete(shot);
        }
    }
}
