/*
 * Checks what dead mobs leave behind: an experience sphere, chests for elite rewards, and their
 * way from popping up through waiting to flying to the hero. LootFixture loads level 1 and stages
 * deaths through Kill, which places a mob relative to the hero and calls the drop directly. Tests
 * then advance time and read the active pieces by index, along with the hero's experience and the
 * recorded rewards. Indexes shift as pieces are collected, so a piece is looked up again after a
 * wait.
 */
using System.Numerics;
using Bulwark.Game.Controllers;
using Bulwark.Game.Templates;
using Bulwark.Game.View;

namespace Bulwark.Game.Tests.Hero;

public sealed class LootTests
{
    /// <summary>
    /// Invulnerability is switched off so that a test can kill the hero at any moment, and rewards
    /// are recorded instead of opening a choice.
    /// </summary>
    private sealed class LootFixture : HeroFixture
    {
        public LootFixture() : base(data => Edit<Data.BasicData>(data, b => b.HeroBasicParams!.InvulnerabilityTime = 0f), typeof(RecordingRewards))
        {
            Levels.Load(1);
        }

        public LootController Loot => Get<LootController>();

        public RecordingRewards Rewards => Get<RecordingRewards>();

        /// <summary>A mob that died at the hero's offset, dropping its loot.</summary>
        public void Kill(Vector3 offset, int xp = 1, params string[] rewards)
        {
            // The offset is taken from where the hero stands now, which decides whether the loot
            // lands inside the pickup radius. Marking the mob dead by hand spares the test a real
            // fight.
            var mob = Mobs.Add(Hero.LocalPosition + offset, 1f, "Test", rewards);
            mob.Data!.XPValue = xp;
            mob.IsDead = true;
            Loot.DropLootOnMobDeath(mob);
        }

        public int Count(LootType type)
        {
            int n = 0;
            for (int i = 0; i < Loot.ActiveCount; i++) if (Loot.GetActive(i).View.LootType == type) n++;
            return n;
        }
    }

    /// <summary>
    /// Reward names are matched by exact case: of ChestEliteMob, ChestLevelUp and chesteliteMob
    /// only the first drops a chest. The sphere appears even with 0 experience and no rewards.
    /// </summary>
    [Theory]
    [InlineData(new[] { "ChestEliteMob", "ChestEliteMob" }, 2)]
    [InlineData(new[] { "ChestEliteMob", "ChestLevelUp", "chesteliteMob" }, 1)]
    [InlineData(new string[0], 0)]
    public void EveryDeadMobDropsOneSphereAndOneChestPerEliteReward(string[] rewards, int chests)
    {
        using var f = new LootFixture();
        f.Kill(new Vector3(4f, 0f, 0f), xp: 0, rewards);
        Assert.Equal(1, f.Count(LootType.XPSphere));
        Assert.Equal(chests, f.Count(LootType.LootChest));
        Assert.All(Enumerable.Range(0, f.Loot.ActiveCount), i => Assert.Equal(LootController.ActiveLootState.Drop, f.Loot.GetActive(i).State));
    }

    [Fact]
    public void APiecePopsUpAndLandsAfterTwiceItsRiseTime()
    {
        using var f = new LootFixture();
        f.Kill(new Vector3(4f, 0f, 0f));
        var view = f.Loot.GetActive(0).View;
        // A piece thrown up at speed v rises for v / g and falls for as long, so it lands after 2v
        // / g with g = 9.81.
        float landing = 2f * LootController.START_MOVE / 9.81f;
        f.Frames(3);
        Assert.True(view.Transform.LocalPosition.Y > 0.1f);
        // Counting the three frames above, this stops just short of the landing; the next wait
        // crosses it, and the height must then be exactly 0.
        f.Seconds(landing - 0.15f);
        Assert.Equal(LootController.ActiveLootState.Drop, f.Loot.GetActive(0).State);
        f.Seconds(0.2f);
        Assert.Equal(LootController.ActiveLootState.Wait, f.Loot.GetActive(0).State);
        Assert.Equal(0f, view.Transform.LocalPosition.Y);
    }

    /// <summary>
    /// The two distances sit on either side of a radius of 1.2. One second is enough to land, fly
    /// and arrive, so a piece within reach is gone by then and its 1 experience credited.
    /// </summary>
    [Theory]
    [InlineData(1.19f, true)]
    [InlineData(1.201f, false)]
    public void OnlyAPieceStrictlyInsideThePickupRadiusFliesToTheHero(float distance, bool flies)
    {
        using var f = new LootFixture();
        f.Kill(new Vector3(0f, 0f, distance));
        f.Seconds(1f);
        Assert.Equal(flies ? 0 : 1, f.Loot.ActiveCount);
        if (flies) Assert.Equal(1f, f.Hero.XP);
    }

    [Fact]
    public void ChestsQueueAChoiceAndSpheresGiveTheirExperience()
    {
        using var f = new LootFixture();
        f.Kill(new Vector3(0.5f, 0f, 0f), xp: 3, "ChestEliteMob");
        f.Seconds(1f);
        Assert.Equal(0, f.Loot.ActiveCount);
        Assert.Equal(3f, f.Hero.XP);
        Assert.Equal(["ChestEliteMob"], f.Rewards.Collected);
    }

    [Fact]
    public void ADeadHeroPicksNothingUpButAPieceInFlightStillArrives()
    {
        using var f = new LootFixture();
        f.Kill(new Vector3(0.9f, 0f, 0f), xp: 2);
        // Long enough for the piece to land and start its flight, but too short for it to arrive.
        f.Seconds(0.55f);
        Assert.Equal(LootController.ActiveLootState.Collect, f.Loot.GetActive(0).State);
        f.Hero.DealDamage(10000f);
        // Dropped within easy reach of a hero who is already dead, so it has to stay in Wait. The
        // earlier piece arrives meanwhile, which leaves this one at index 0.
        f.Kill(new Vector3(0.3f, 0f, 0f), xp: 5);
        f.Seconds(1f);
        Assert.Equal(1, f.Loot.ActiveCount);
        Assert.Equal(LootController.ActiveLootState.Wait, f.Loot.GetActive(0).State);
    }

    [Fact]
    public void WhilePausedWaitingPiecesTurnToFlyingWithoutMoving()
    {
        using var f = new LootFixture();
        f.Kill(new Vector3(0.5f, 0f, 0f));
        f.Seconds(0.6f);
        var hero = f.Hero.LocalPosition;
        f.Kill(new Vector3(3f, 0f, 0f));
        f.Seconds(0.6f);
        var piece = f.Loot.GetActive(0);
        var at = piece.View.Transform.LocalPosition;
        f.Hero.MoveToLocalPosition(at);
        // Stops partway through the half-second glide towards the piece, before the frames of zero
        // time begin. Those may change the piece's state but give it no distance to travel.
        f.Seconds(0.3f);
        f.Frames(5, 0f);
        Assert.Equal(LootController.ActiveLootState.Collect, f.Loot.GetActive(0).State);
        Assert.Equal(at, f.Loot.GetActive(0).View.Transform.LocalPosition);
    }

    /// <summary>
    /// Each cycle drops five spheres and five chests out of reach and unloads while they are still
    /// in the air. A piece that wasn't returned would force the next cycle to create another, and
    /// the counts would drift from those of the first cycle.
    /// </summary>
    [Fact]
    public void UnloadingGivesEveryPieceBackSoThePoolsStayTheSameSize()
    {
        using var f = new LootFixture();
        (int, int, int, int) first = default;
        for (int cycle = 0; cycle < 20; cycle++)
        {
            for (int i = 0; i < 5; i++) f.Kill(new Vector3(3f + i, 0f, 2f), 1, "ChestEliteMob");
            f.Frames(2);
            f.Levels.Unload();
            Assert.Equal(0, f.Loot.ActiveCount);
            if (cycle == 0) first = f.Loot.PoolCounts;
            Assert.Equal(first, f.Loot.PoolCounts);
            f.Levels.Load(1);
        }
        Assert.Equal((5, 5, 5, 5), first);
    }

    [Fact]
    public void AfterTheLevelEndsPiecesStayWhereTheyAre()
    {
        using var f = new LootFixture();
        f.Kill(new Vector3(0.5f, 0f, 0f));
        // The level ends while the piece is still rising, so any further update would show as a
        // changed height or as experience gained.
        f.Frames(2);
        var y = f.Loot.GetActive(0).View.Transform.LocalPosition.Y;
        f.Get<LootController>().LevelCompleted();
        f.Seconds(1f);
        Assert.Equal(y, f.Loot.GetActive(0).View.Transform.LocalPosition.Y);
        Assert.Equal(0f, f.Hero.XP);
    }
}
