/*
 * Checks that a level load stops before its listeners are told when the path controller refuses
 * the map. A LocationController is given one level, and a listener writes each call it gets to a
 * list. A reachable map must leave the path controller loaded and one entry in the list; a sealed
 * spawn must throw, leave the list empty and leave the paths not loaded.
 */
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Locations;
using Bulwark.Game.Tests.Locations;

namespace Bulwark.Game.Tests.BattleGrid;

public class LevelPathLocationTests
{
    [Theory]
    [InlineData(true, "...S..", "......", "......", "..BB..", "..BB..", "......")]
    [InlineData(false, "#S#...", "#.#...", "###...", "......", "..BB..", "..BB..")]
    public void ALevelWhoseSpawnsCannotReachTheBaseFailsBeforeAnyListenerHearsOfIt(bool reachable, params string[] map)
    {
        using var f = new LocationFixture();
        var path = new LevelPathController(f.Grid, f.Grid);
        var controller = new LocationController(f.Grid, f.Grid, f.Grid, path, f.Collision, f.Collision)
        {
            ConfigSource = () => new LocationsConfig([f.Entry(TestMaps.Texture("level", map))]),
        };
        var heard = new List<string>();
        controller.SetLevelLoads([new Listener(heard)]);
        controller.Initialize();

        if (reachable)
        {
            controller.Load(0);
            path.EnsureLoaded();
            // The whole list is compared, so a second call or an unload during the first load
            // would fail here too.
            Assert.Equal(["loaded"], heard);
            return;
        }
        var error = Assert.Throws<InvalidOperationException>(() => controller.Load(0));
        Assert.Equal("Battle grid does not contain a valid route from all spawn points to the base.", error.Message);
        Assert.Empty(heard);
        Assert.Throws<InvalidOperationException>(path.EnsureLoaded);
    }

    private sealed class Listener(List<string> heard) : ILevelLoad
    {
        public void LevelLoaded() => heard.Add("loaded");
        public void LevelCompleted() => heard.Add("completed");
        public void LevelUnloaded() => heard.Add("unloaded");
    }
}
