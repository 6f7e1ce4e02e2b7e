using StbImageSharp;

namespace Bulwark.Desktop.Tests;

/// <summary>The mobs scene in a real window: every kind's colours on screen, and the red HP fills.</summary>
public sealed class MobsWindowTests
{
    // Main colours of the kinds as drawn: Crawler, Runner, Brute, Spitter, Shellback, Warlord, Colossus.
    private static readonly (string Kind, int R, int G, int B)[] Kinds =
    [
        ("Crawler", 0x6D, 0xBE, 0x4B), ("Runner", 0xF2, 0xA3, 0x3A), ("Brute", 0x8A, 0x63, 0xC7), ("Spitter", 0x2F, 0xB3, 0xA8),
        ("Shellback", 0xB8, 0x79, 0x3F), ("Warlord", 0xC7, 0x3E, 0x3A), ("Colossus", 0x4D, 0x5B, 0x7C),
    ];

    [SkippableFact]
    public void EveryMobKindAndTheHpFillsShowOnScreen()
    {
        var xvfb = GameProcess.FindOnPath("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not installed (Debian package xvfb), so no window can be opened.");
        var shot = Path.Combine(Path.GetTempPath(), $"bulwark-mobs-{Guid.NewGuid():N}.png");
        try
        {
            var (code, output, errors) = GameProcess.Run(["--scene", "mobs", "--frames", "40", "--screenshot", shot], xvfb!, "-a", "-s",
                "-screen 0 1280x1024x24");
            Assert.True(code == 0, $"exit code {code}\n{output}\n{errors}");
            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
            var counts = new int[Kinds.Length];
            int hpFill = 0, white = 0;
            for (int i = 0; i < image.Data.Length; i += 4)
            {
                int r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
                for (int k = 0; k < Kinds.Length; k++)
                    if (Math.Abs(r - Kinds[k].R) + Math.Abs(g - Kinds[k].G) + Math.Abs(b - Kinds[k].B) < 40) counts[k]++;
                if (r > 240 && g > 240 && b > 240) white++;
                if (Math.Abs(r - 0xE5) < 16 && Math.Abs(g - 0x38) < 16 && Math.Abs(b - 0x3B) < 16) hpFill++;
            }
            // The crawler flashes white every 0.5 s; a frame may catch it mid-flash.
            Assert.True(counts[0] > 30 || white > 150, $"Crawler shows {counts[0]} pixels and the flash {white}");
            for (int k = 1; k < Kinds.Length; k++) Assert.True(counts[k] > 30, $"{Kinds[k].Kind} shows {counts[k]} pixels");
            // The base's bar and the wounded runner's.
            Assert.True(hpFill > 200, $"HP fills show {hpFill} pixels");
        }
        finally
        {
            File.Delete(shot);
        }
    }
}
