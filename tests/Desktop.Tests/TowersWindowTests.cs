/*
 * Runs the towers scene for 150 frames and sorts the screenshot's pixels into six colour classes,
 * each of which must reach its own minimum. The classes are broad channel ranges, so they tolerate
 * shading but depend on the scene's palette. Without xvfb-run the test is skipped, and the
 * screenshot is deleted whether or not the checks pass.
 */
using StbImageSharp;

namespace Bulwark.Desktop.Tests;

/// <summary>The towers scene in a real window: every tower colour, the range ring and the tracers are on screen.</summary>
public sealed class TowersWindowTests
{
    [SkippableFact]
    public void TheTowersSceneShowsEveryTowerTheRingAndShotsInTheAir()
    {
        var xvfb = GameProcess.FindOnPath("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not installed (Debian package xvfb), so no window can be opened.");

        var shot = Path.Combine(Path.GetTempPath(), $"bulwark-towers-{Guid.NewGuid():N}.png");
        try
        {
            var (code, output, errors) = GameProcess.Run(["--scene", "towers", "--frames", "150", "--screenshot", shot], xvfb!, "-a", "-s", "-screen 0 1280x1024x24");
            Assert.True(code == 0, $"exit code {code}\n{output}\n{errors}");

            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
            int orange = 0, olive = 0, brick = 0, electric = 0, ring = 0, tracer = 0;
            for (int i = 0; i < image.Data.Length; i += 4)
            {
                int r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
                // The order of the branches matters, because a pixel counts only for the first
                // range it fits. (200, 95, 50) fits both orange and brick and counts as orange; a
                // bright blue with red between 126 and 129 can fit both electric and ring and
                // counts as electric.
                if (r > 190 && g > 90 && g < 150 && b < 90) orange++;                            // big gun heads
                else if (r > 70 && r < 140 && g > r && g - r < 30 && b < 70) olive++;            // minigun bodies
                else if (r > 110 && r > g + 50 && g < 100 && b < 80) brick++;                    // mortar tubes
                else if (b > 200 && g > 150 && r < 130) electric++;                              // spinner coils
                else if (b > r + 15 && b > 150 && g > 175 && r > 125) ring++;                    // the range ring over the ground
                else if (r > 230 && g > 210 && b < 170) tracer++;                                // tracers, flashes and sparks
            }
            // Every threshold check reports all six counts, so one failure shows the whole colour
            // balance.
            string counts = $"orange {orange}, olive {olive}, brick {brick}, electric {electric}, ring {ring}, tracer {tracer}";
            Assert.True(orange > 150, counts);
            Assert.True(olive > 150, counts);
            Assert.True(brick > 400, counts);
            Assert.True(electric > 40, counts);
            Assert.True(ring > 3000, counts);
            Assert.True(tracer > 10, counts);
        }
        finally
        {
            File.Delete(shot);
        }
    }
}
