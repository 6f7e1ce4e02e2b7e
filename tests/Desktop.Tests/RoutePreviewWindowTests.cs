/*
 * Compares screenshots of the route overlay as masks of cream pixels. CreamMask runs one scene for
 * a given number of frames and marks the cream pixels inside the ground's bounding box; Count and
 * Differing turn masks into numbers. Comparing the two scenes at the same frame isolates the ghost
 * block's effect, and comparing one scene at two frames isolates the animation.
 */
using StbImageSharp;

namespace Bulwark.Desktop.Tests;

/// <summary>The route-preview overlay on a shipped level with four spawns, judged from screenshots.</summary>
public sealed class RoutePreviewWindowTests
{
    private const string LEVEL = "5";

    [SkippableFact]
    public void TheOverlayDrawsCreamRoutesOverTheGridThatMoveAndChangeWithTheGhostBlock()
    {
        var xvfb = GameProcess.FindOnPath("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not installed (Debian package xvfb), so no window can be opened.");

        bool[] current = CreamMask(xvfb!, "route-preview-current", 40);
        bool[] candidate = CreamMask(xvfb!, "route-preview", 40);
        // Only the frame count differs from the previous shot, so a difference between the two
        // comes from movement.
        bool[] later = CreamMask(xvfb!, "route-preview", 48);

        int pixels = current.Length;
        Assert.True(Count(current) > 1000, $"current routes: {Count(current)} cream pixels");
        Assert.True(Count(candidate) > 1000, $"candidate routes: {Count(candidate)} cream pixels");
        Assert.True(Differing(current, candidate) > 1000, $"the ghost block changed only {Differing(current, candidate)} of {pixels} pixels");
        Assert.True(Differing(candidate, later) > 1000, $"eight frames moved the arrows over only {Differing(candidate, later)} pixels");
    }

    /// <summary>The overlay's cream, only where it lies over the grid (within the box of the green ground).</summary>
    private static bool[] CreamMask(string xvfb, string scene, int frames)
    {
        var shot = Path.Combine(Path.GetTempPath(), $"bulwark-{scene}-{frames}-{Guid.NewGuid():N}.png");
        try
        {
            var (code, output, errors) = GameProcess.Run(
                ["--scene", scene, "--level", LEVEL, "--frames", frames.ToString(), "--screenshot", shot], xvfb, "-a", "-s", "-screen 0 1280x1024x24");
            Assert.True(code == 0, $"{scene}: exit code {code}\n{output}\n{errors}");
            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
            int w = image.Width, n = w * image.Height;
            var mask = new bool[n];
            int minX = w, maxX = -1, minY = image.Height, maxY = -1;
            for (int p = 0; p < n; p++)
            {
                int r = image.Data[p * 4], g = image.Data[p * 4 + 1], b = image.Data[p * 4 + 2];
                // A pixel like (240, 225, 190) passes with a red-blue gap of 50; pure white fails
                // because its blue is above 225.
                mask[p] = r >= 215 && g >= 200 && b >= 140 && b <= 225 && r - b >= 25;
                if (g <= r + 20 || g <= b + 20) continue;
                // Only green pixels stretch the box. The index splits into column p % w and row p
                // / w: at width 540, p = 1000 is column 460, row 1.
                minX = Math.Min(minX, p % w); maxX = Math.Max(maxX, p % w);
                minY = Math.Min(minY, p / w); maxY = Math.Max(maxY, p / w);
            }
            // This needs a second pass because the box is known only after the first. With no
            // green pixel maxX stays -1, so the whole mask is cleared and the count assertions
            // fail.
            for (int p = 0; p < n; p++)
                if (p % w < minX || p % w > maxX || p / w < minY || p / w > maxY) mask[p] = false;
            return mask;
        }
        finally
        {
            File.Delete(shot);
        }
    }

    private static int Count(bool[] mask) => mask.Count(m => m);

    /// <summary>
    /// Both masks must have the same length. A moved arrow counts twice, once where it left and
    /// once where it arrived.
    /// </summary>
    private static int Differing(bool[] a, bool[] b)
    {
        int n = 0;
        for (int i = 0; i < a.Length; i++)
            if (a[i] != b[i]) n++;
        return n;
    }
}
