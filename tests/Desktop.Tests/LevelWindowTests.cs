/*
 * Starts the game on chosen levels and checks what comes out. Two levels are drawn in a virtual
 * display and their screenshots sorted into ground, wall and base pixels. Bad level arguments must
 * end in a nonzero exit code with a readable message, and levels 0 to 8 must each run a few
 * headless frames without failing.
 */
using StbImageSharp;

namespace Bulwark.Desktop.Tests;

/// <summary>Loads shipped levels through the real loader in a window and judges the screenshots.</summary>
public sealed class LevelWindowTests
{
    [SkippableTheory]
    [InlineData(0)]
    [InlineData(8)]
    public void LevelSceneShowsGroundWallsAndBase(int level)
    {
        var xvfb = GameProcess.FindOnPath("xvfb-run");
        // This ends the test by throwing when the tool is missing, so xvfb! below is never null.
        Skip.If(xvfb == null, "xvfb-run is not installed (Debian package xvfb), so no window can be opened.");

        var shot = Path.Combine(Path.GetTempPath(), $"bulwark-level-{level}-{Guid.NewGuid():N}.png");
        try
        {
            var (code, output, errors) = GameProcess.Run(
                ["--scene", "level", "--level", level.ToString(), "--frames", "20", "--screenshot", shot],
                xvfb!, "-a", "-s", "-screen 0 1280x1024x24");
            Assert.True(code == 0, $"exit code {code}\n{output}\n{errors}");

            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((540, 960), (image.Width, image.Height));
            int green = 0, grey = 0, blue = 0;
            for (int i = 0; i < image.Data.Length; i += 4)
            {
                int r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
                // The else chain puts a pixel in one class at most. For example, (60, 90, 200) is
                // blue because it beats both other channels by more than 60, while (180, 180, 190)
                // falls through to grey.
                if (g > r + 20 && g > b + 20) green++;          // ground
                else if (b > r + 60 && b > g + 60) blue++;      // the base
                else if (Math.Abs(r - g) < 12 && Math.Abs(g - b) < 20 && r > 120) grey++; // wall caps and faces
            }
            int pixels = image.Width * image.Height;
            // The minimums are shares of the 518,400 pixels: 103,680 for ground, 5,184 for walls
            // and 1,296 for the base.
            Assert.True(green > pixels / 5, $"ground covers too little: {green} of {pixels}");
            Assert.True(grey > pixels / 100, $"no walls to see: {grey}");
            Assert.True(blue > pixels / 400, $"no base to see: {blue}");
        }
        finally
        {
            File.Delete(shot);
        }
    }

    [Theory]
    [InlineData("9", "Location index must be between 0 and 8.")]
    [InlineData("x", "--level needs a level index, got 'x'.")]
    public void BadLevelIsAClearError(string level, string message)
    {
        var (code, output, errors) = GameProcess.Run(["--headless", "--frames", "2", "--scene", "level", "--level", level]);
        Assert.NotEqual(0, code);
        Assert.Contains(message, output + errors);
    }

    [Fact]
    public void EveryLevelRunsHeadless()
    {
        // The bound matches the range 0 to 8 in the error message expected above, so change both
        // when the number of levels changes. The first failing level ends the loop.
        for (int level = 0; level < 9; level++)
        {
            var (code, output, errors) = GameProcess.Run(["--headless", "--frames", "3", "--scene", "level", "--level", level.ToString()]);
            Assert.True(code == 0, $"level {level}: exit code {code}\n{output}\n{errors}");
        }
    }
}
