using StbImageSharp;

namespace Bulwark.Desktop.Tests;

/// <summary>
/// The whole game's screens in real windows, in English and Russian: the hub, a battle mid-wave with a block held over
/// the field, the reward choice, and the win and defeat banners. Each shot shows something and differs clearly from the others.
/// </summary>
public sealed class BattleScreenshotTests
{
    private const int WIDTH = 540, HEIGHT = 960;

    // Scene and frames: the battle scene drags its block after 200 frames, and the endings show their banner then.
    private static readonly (string Scene, int Frames)[] Screens = [("hub", 30), ("battle", 260), ("battle-reward", 30), ("battle-won", 215), ("battle-lost", 215)];

    private static byte[] Shoot(string scene, int frames, string language)
    {
        var xvfb = GameProcess.FindOnPath("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not installed (Debian package xvfb), so no window can be opened.");
        var folder = Path.Combine(Path.GetTempPath(), "bulwark-screens-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var shot = Path.Combine(folder, scene + ".png");
        try
        {
            var (code, output, errors) = GameProcess.Run(
                ["--scene", scene, "--lang", language, "--frames", frames.ToString(), "--screenshot", shot, "--data", folder, "--seed", "7"],
                xvfb!, "-a", "-s", "-screen 0 1280x1024x24");
            Assert.True(code == 0, $"{scene}: exit code {code}\n{output}\n{errors}");
            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((WIDTH, HEIGHT), (image.Width, image.Height));
            return image.Data;
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>Share of pixels whose colour differs by more than a little between two shots.</summary>
    private static double Difference(byte[] a, byte[] b)
    {
        int differing = 0;
        for (int i = 0; i < a.Length; i += 4)
            if (Math.Abs(a[i] - b[i]) + Math.Abs(a[i + 1] - b[i + 1]) + Math.Abs(a[i + 2] - b[i + 2]) > 60) differing++;
        return differing / (a.Length / 4.0);
    }

    /// <summary>Distinct colours, coarsely binned: a blank or one-colour frame has very few.</summary>
    private static int Colours(byte[] data)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < data.Length; i += 4) seen.Add((data[i] >> 4) << 8 | (data[i + 1] >> 4) << 4 | data[i + 2] >> 4);
        return seen.Count;
    }

    [SkippableTheory]
    [InlineData("en")]
    [InlineData("ru")]
    public void EveryScreenOfAWholeGameShowsSomethingAndDiffersFromTheOthers(string language)
    {
        var shots = Screens.Select(s => (s.Scene, Data: Shoot(s.Scene, s.Frames, language))).ToArray();
        foreach (var (scene, data) in shots) Assert.True(Colours(data) > 40, $"{scene} ({language}) looks blank");
        for (int i = 0; i < shots.Length; i++)
            for (int j = i + 1; j < shots.Length; j++)
            {
                double d = Difference(shots[i].Data, shots[j].Data);
                Assert.True(d > 0.01, $"{shots[i].Scene} and {shots[j].Scene} ({language}) differ in only {d:P2} of the pixels");
            }
    }
}
