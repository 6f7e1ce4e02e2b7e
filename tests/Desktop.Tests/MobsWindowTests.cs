using StbImageSharp;

namespace Bulwark.Desktop.Tests;

/// <summary>The mobs scene in a real window: every kind's colours on screen, and the red HP fills.</summary>
public sealed class MobsWindowTests
{
    // Main colours of the kinds as drawn: Crawler, Runner, Brute, Spitter, Shellback, Warlord, Colossus.
    // Main, accent and dark colours of the kinds as drawn: Crawler, Runner, Brute, Spitter, Shellback, Warlord, Colossus.
    private static readonly (string Kind, int Main, int Accent, int Dark)[] Kinds =
    [
        ("Crawler", 0x6DBE4B, 0xB8E986, 0x2F5E22), ("Runner", 0xF2A33A, 0xFFD98A, 0x8A4B12), ("Brute", 0x8A63C7, 0xC9B2F0, 0x3E2A63),
        ("Spitter", 0x2FB3A8, 0xB6F4D4, 0x145B55), ("Shellback", 0xB8793F, 0xE8C27A, 0x5C3A1A), ("Warlord", 0xC73E3A, 0xEFE6CC, 0x5E1414),
        ("Colossus", 0x4D5B7C, 0x8C9BC2, 0x1F2538),
    ];

    /// <summary>The body colours of a kind's three variants: its main colour, shifted toward its accent and its dark.</summary>
    internal static (int R, int G, int B)[] Variants(int main, int accent, int dark)
    {
        static (float, float, float) Rgb(int c) => ((c >> 16) & 255, (c >> 8) & 255, c & 255);
        var (mr, mg, mb) = Rgb(main);
        var (ar, ag, ab) = Rgb(accent);
        var (dr, dg, db) = Rgb(dark);
        return
        [
            ((int)mr, (int)mg, (int)mb),
            ((int)(mr + (ar - mr) * 0.18f), (int)(mg + (ag - mg) * 0.18f), (int)(mb + (ab - mb) * 0.18f)),
            ((int)(mr + (dr - mr) * 0.15f), (int)(mg + (dg - mg) * 0.15f), (int)(mb + (db - mb) * 0.15f)),
        ];
    }

    internal static bool IsKind((int R, int G, int B)[] variants, int r, int g, int b, int tolerance)
    {
        foreach (var v in variants)
            if (Math.Abs(r - v.R) + Math.Abs(g - v.G) + Math.Abs(b - v.B) < tolerance) return true;
        return false;
    }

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
            var variants = Kinds.Select(k => Variants(k.Main, k.Accent, k.Dark)).ToArray();
            int hpFill = 0, white = 0;
            for (int i = 0; i < image.Data.Length; i += 4)
            {
                int r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
                for (int k = 0; k < Kinds.Length; k++)
                    if (IsKind(variants[k], r, g, b, 30)) counts[k]++;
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
