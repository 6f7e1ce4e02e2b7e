using System.Text.RegularExpressions;

namespace Bulwark.Desktop.Tests;

/// <summary>A dynamic mesh whose counts change every frame is rewritten in place by the Raylib backend.</summary>
public sealed class DynamicMeshWindowTests
{
    private static readonly Regex REPORT = new(@"dynamic-mesh frame (\d+): (\d+) bytes allocated", RegexOptions.Compiled);

    [SkippableFact]
    public void CountsThatChangeEveryFrameLeaveTheAllocationsFlat()
    {
        var xvfb = GameProcess.FindOnPath("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not installed (Debian package xvfb), so no window can be opened.");
        var shot = Path.Combine(Path.GetTempPath(), $"bulwark-dynamic-mesh-{Guid.NewGuid():N}.png");
        try
        {
            var (code, output, errors) = GameProcess.Run(
                ["--scene", "dynamic-mesh", "--frames", "125", "--screenshot", shot], xvfb!, "-a", "-s", "-screen 0 1280x1024x24");
            Assert.True(code == 0, $"exit code {code}\n{output}\n{errors}");

            var bytes = REPORT.Matches(output).Select(m => long.Parse(m.Groups[2].Value)).ToArray();
            Assert.Equal(5, bytes.Length); // frames 40, 60, ... 120
            // the buffers grow once when the mesh outgrows them (frame 40), and no frame after that allocates
            Assert.All(bytes[2..], b => Assert.Equal(bytes[1], b));
            Assert.True(bytes[^1] < 16 * 1024, $"{bytes[^1]} bytes over 100 frames of changing counts");
        }
        finally
        {
            File.Delete(shot);
        }
    }
}
