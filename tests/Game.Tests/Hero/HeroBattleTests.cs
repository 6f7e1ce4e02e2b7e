/*
 * Runs the hero against the game's own MobsController, which WithRealMobs keeps in place of
 * TestMobs, and follows one kill from spawn through loot to experience.
 */
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Controllers;

namespace Bulwark.Game.Tests.Hero;

/// <summary>The hero among the game's own mobs: what it kills drops loot, and the loot feeds its experience.</summary>
public sealed class HeroBattleTests
{
    private sealed class BattleFixture : HeroFixture
    {
        protected override bool WithRealMobs => true;
    }

    [Fact]
    public void AMobTheHeroKillsDropsASphereThatTheHeroPicksUp()
    {
        using var f = new BattleFixture();
        f.Levels.Load(1);
        var mobs = f.Get<MobsController>();
        mobs.StartBattle();
        var hero = f.Grid.WorldToGrid(f.Hero.LocalPosition);
        Assert.True(mobs.Spawner!.TrySpawnMobAtGridPosition("Crawler", new GridPosition(hero.X + 1, hero.Y + 1), 0.2f, 0f));

        // At 30 frames a second this is 6 frames, in which the mob must die and drop loot; the
        // next 45 must suffice to collect it.
        f.Seconds(0.2f);
        Assert.True(f.Get<LootController>().ActiveCount >= 1);
        f.Seconds(1.5f);
        Assert.Equal(0, f.Get<LootController>().ActiveCount);
        Assert.True(f.Hero.XP >= 1f, $"xp {f.Hero.XP}");
    }
}
