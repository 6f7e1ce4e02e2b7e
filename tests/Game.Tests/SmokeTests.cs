/*
 * Fails when the assembly that holds GameInfo cannot be loaded.
 */
namespace Bulwark.Game.Tests;

public class SmokeTests
{
    [Fact]
    public void GameAssemblyLoads() => Assert.NotNull(typeof(Bulwark.Game.GameInfo).Assembly);
}
