/*
 * Runs the desktop entry point without arguments and expects exit code 0.
 */
namespace Bulwark.Desktop.Tests;

public class SmokeTests
{
    [Fact]
    public void DesktopAssemblyLoads() => Assert.Equal(0, Bulwark.Desktop.Program.Main([]));
}
