/*
 * Checks how mobs are pooled, addressed and hurt. Two tests load a MobInfo directly and check its
 * damage and scaling sums; the others run a whole fixture and go through its spawner and mobs
 * controller. A mob is reached either by its index in the active list or by its slot, and a handle
 * pairs the slot with a version that changes on release. Fixture lays out a level on Field, and
 * Empty starts it and clears it, so a test's first spawn sits at active index 0.
 */
using System.Numerics;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Controllers;
using Bulwark.Game.GameData;
using Data;

namespace Bulwark.Game.Tests.Mobs;

public sealed class MobPoolTests
{
    /// <summary>
    /// The first string is the highest row, so the spawn marks sit at (0,8), (4,8), (8,8), (0,5)
    /// and (8,5), and the base fills x 3 to 4, y 0 to 1. Side counts and spawn indices asserted
    /// below depend on this layout.
    /// </summary>
    internal static readonly string[] Field =
    [
        "S...S...S",
        ".........",
        ".........",
        "S.......S",
        ".........",
        ".........",
        ".........",
        "...BB....",
        "...BB....",
    ];

    /// <summary>
    /// Returns a fixture that is not started yet. Without rows it falls back to a single Crawler.
    /// The one wave holds one mob of the first row, so further rows are known to the game data but
    /// never scheduled.
    /// </summary>
    internal static MobFixture Fixture(params MobData[] rows)
    {
        var f = new MobFixture(Field);
        if (rows.Length == 0) rows = [MobFixture.Mob("Crawler")];
        f.MobRows.AddRange(rows);
        return f.WithLevel(0f, MobFixture.Wave(1, rows[0].MobId!, 1));
    }

    /// <summary>Started, with the level's hidden preview mob cleared away.</summary>
    internal static MobFixture Empty(params MobData[] rows)
    {
        var f = Fixture(rows).Start();
        // Must follow Start, which creates the preview mob. If it stayed, Live(0) and
        // GetActiveSlot(0) would mean that mob and not the first one a test spawns.
        f.Spawner.ClearAll(true);
        return f;
    }

    /// <summary>
    /// The loss is the hit minus armour, minus the resist when the kinds match, with a floor of 1
    /// at the end. A hit of 20 against armour 2 and resist 5 costs 20 - 2 - 5 = 13 and leaves 87 of
    /// 100.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 10f, StatusEffectType.None, StatusEffectType.None, 0f, false, 1f)]      // armour never takes a hit below 1
    [InlineData(0.5f, 10f, StatusEffectType.Fire, StatusEffectType.Fire, 5f, false, 1f)]      // nor does a matching resist
    [InlineData(20f, 2f, StatusEffectType.Fire, StatusEffectType.Fire, 5f, false, 13f)]       // armour, then the resist
    [InlineData(20f, 2f, StatusEffectType.Cold, StatusEffectType.Fire, 5f, false, 18f)]       // another kind is not resisted
    [InlineData(20f, 2f, StatusEffectType.None, StatusEffectType.None, 5f, false, 18f)]       // a hit of kind None never is
    [InlineData(20f, 2f, StatusEffectType.Fire, StatusEffectType.Fire, 5f, true, 18f)]        // the row ignores its resist
    [InlineData(20f, 2f, StatusEffectType.Fire, StatusEffectType.Fire, 0f, false, 18f)]       // a resist of 0 is none
    [InlineData(0f, 0f, StatusEffectType.None, StatusEffectType.None, 0f, false, 1f)]         // a hit of 0 still takes 1
    public void DamageGoesThroughArmourThenTheMatchingResistAndNeverBelowOne(float damage, float armor, StatusEffectType kind,
        StatusEffectType resist, float resistAmount, bool ignore, float expectedLoss)
    {
        var info = new MobInfo();
        var row = MobFixture.Mob("M", hp: 100f, armor: armor, resist: resist, resistAmount: resistAmount, ignore: ignore);
        // The assertion counts down from 100, so the scaling row and the two multipliers of 1 have
        // to leave the row's hit points unchanged.
        info.Load(new MobHandle(0, 1), row, MobFixture.Scaling("L"), null, Vector3.Zero, 1f, 1f);
        info.TakeDamage(damage, kind);
        Assert.Equal(100f - expectedLoss, info.CurrentHP, 4);
    }

    [Fact]
    public void LoadingScalesTheRowByTheLevelAndTheWave()
    {
        var info = new MobInfo();
        var lpd = new LevelProgressionData("L", 10f, 2f, 1f, 3f, 2f, 1.5f, null, null, null, null);
        info.Load(new MobHandle(3, 4), MobFixture.Mob("M", hp: 40f, speed: 2f, damage: 4f, armor: 2f), lpd, null, Vector3.One, 0.5f, 1.5f);
        // The level's addend goes in before its factor. Hit points: (40 + 10) * 2 * 0.5 = 50,
        // where multiplying first would give 45. Armour: (2 + 1) * 3 = 9. Damage: (4 + 2) * 1.5 =
        // 9. Speed takes only the last argument: 2 * 1.5 = 3.
        Assert.Equal((50f, 3f, 9f, 9f), (info.CurrentHP, info.MoveSpeed, info.Damage, info.Armor));
    }

    [Fact]
    public void ADeathIsReportedOnceAndNeitherTheLaterDespawnNorAClearReportsAgain()
    {
        using var f = Empty();
        Assert.True(f.Spawner.TrySpawnMob("Crawler", 0, 1f, 1f));
        Assert.True(f.Spawner.TrySpawnMob("Crawler", 1, 1f, 1f));
        var reasons = new List<MobRemoveReason>();
        var first = f.Live(0);
        var second = f.Live(1);
        // Both mobs write to one list, so a single entry at the end proves that the first reported
        // its death once and that the second, cleared while alive, reported nothing.
        first.OnDeadOrDespawn += (_, r) => reasons.Add(r);
        second.OnDeadOrDespawn += (_, r) => reasons.Add(r);

        Assert.True(f.Mobs.TryTakeDamage(first.Handle, 1000f, StatusEffectType.None));
        // The dead mob has not been despawned yet, so it is its death and not a stale handle that
        // turns this hit down.
        Assert.False(f.Mobs.TryTakeDamage(first.Handle, 1000f, StatusEffectType.None));
        // A kill leaves the mob in the active list, so index 0 is still the dead one here.
        f.Spawner.Despawn(0);
        f.Spawner.ClearAll(true);

        Assert.Equal([MobRemoveReason.Dead], reasons);
        // Loot follows the death alone: the refused second hit, the despawn and the clear add no
        // drop.
        Assert.Single(f.Loot.Drops);
        Assert.Equal(0, f.Spawner.ActiveCount);
    }

    /// <summary>
    /// Releasing a slot moves its version on by one, which is what makes old handles fail. The test
    /// relies on the next spawn taking the slot just freed; otherwise the version it reads would
    /// belong to an unused slot.
    /// </summary>
    [Fact]
    public void AHandleGoesStaleWhenItsSlotIsReleasedAndTheVersionWrapSkipsZero()
    {
        using var f = Empty();
        Assert.True(f.Spawner.TrySpawnMob("Crawler", 0, 1f, 1f));
        var handle = f.Live(0).Handle;
        f.Spawner.Despawn(0);
        Assert.False(f.Spawner.IsLive(handle));
        Assert.False(f.Mobs.TryTakeDamage(handle, 5f, StatusEffectType.None));

        // One step past int.MaxValue wraps to int.MinValue, so versions run on through the
        // negative numbers.
        f.Spawner.SetVersionForTests(handle.Slot, int.MaxValue);
        Assert.True(f.Spawner.TrySpawnMob("Crawler", 0, 1f, 1f));
        f.Spawner.Despawn(0);
        Assert.Equal(int.MinValue, f.Spawner.GetVersion(handle.Slot));
        // From -1 the next version would be 0, which is skipped, so the release lands on 1.
        f.Spawner.SetVersionForTests(handle.Slot, -1);
        Assert.True(f.Spawner.TrySpawnMob("Crawler", 0, 1f, 1f));
        f.Spawner.Despawn(0);
        Assert.Equal(1, f.Spawner.GetVersion(handle.Slot));
    }

    /// <summary>
    /// TryTickReleaseTimer takes the frame time by reference and leaves in it what remains for
    /// moving. With a delay of 0.3 and frames of 0.2, the first frame leaves 0.1 to wait; the
    /// second uses that up and hands back 0.1.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.2f, 1, 0.1f)] // released in the second frame, moving 0.1 s of it
    [InlineData(0.2f, 0.2f, 0, 0f)]   // released exactly at the end of the first frame: moves from the next one
    public void AHiddenMobWaitsItsReleaseAndMovesWithTheOvershootOnly(float delay, float frame, int hiddenFrames, float overshoot)
    {
        using var f = Empty();
        Assert.True(f.Spawner.TrySpawnMob("Crawler", 0, delay, 1f, 1f));
        int slot = f.Spawner.GetActiveSlot(0);
        Assert.False(f.Spawner.GetView(slot)!.SceneObject.ActiveSelf);
        // A hidden mob holds a valid handle but cannot be hurt before its release.
        Assert.False(f.Mobs.TryTakeDamage(f.Live(0).Handle, 1f, StatusEffectType.None));

        float dt;
        for (int i = 0; i < hiddenFrames; i++)
        {
            // Refilled before each tick, because the tick overwrites it.
            dt = frame;
            Assert.False(f.Spawner.TryTickReleaseTimer(slot, ref dt));
            Assert.False(f.Spawner.IsReleased(slot));
        }
        dt = frame;
        // The result says whether there is time left to move, not whether the mob was released.
        // When the delay ends exactly with the frame it is false, yet the mob is out and visible
        // just the same.
        Assert.Equal(overshoot > 0f, f.Spawner.TryTickReleaseTimer(slot, ref dt));
        Assert.Equal(overshoot, dt, 4);
        Assert.True(f.Spawner.IsReleased(slot));
        Assert.True(f.Spawner.GetView(slot)!.SceneObject.ActiveSelf);
        dt = frame;
        Assert.True(f.Spawner.TryTickReleaseTimer(slot, ref dt));
        // Once the mob is released the timer passes the frame time through untouched.
        Assert.Equal(frame, dt);
    }

    [Fact]
    public void SpawnSidesCountCornersAsTopOrBottomAndTakeTheirPointsInTurn()
    {
        using var f = Empty();
        var s = f.Spawner;
        // Reading order: (0,8) (4,8) (8,8) on the top row, corners included; (0,5) left; (8,5) right.
        Assert.Equal((5, 1, 3, 1, 0), (s.GetSpawnPointCount(0), s.GetSpawnPointCount(1), s.GetSpawnPointCount(2), s.GetSpawnPointCount(3),
            s.GetSpawnPointCount(4)));
        // Side 4 exists but has no point on this field, while 5 lies past the last side; both are
        // answered with false and not an exception.
        Assert.False(s.HasSpawnPoint(4));
        Assert.False(s.HasSpawnPoint(5));
        var top = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            Assert.True(s.TryGetNextSpawnIndex(2, out int index));
            top.Add(index);
        }
        // The indices point into the list of all spawns and not into the side's own. The top side
        // owns 0, 1 and 2 and starts over after its last, while the only left spawn is number 3.
        Assert.Equal([0, 1, 2, 0], top);
        Assert.True(s.TryGetNextSpawnIndex(1, out int left));
        Assert.Equal(3, left);
        Assert.False(s.TryGetNextSpawnIndex(4, out _));
        Assert.False(s.TryGetNextSpawnIndex(9, out int none));
        // A refused request sets the index to -1, so it cannot be mistaken for spawn 0.
        Assert.Equal(-1, none);
    }

    [Fact]
    public void GrowingPastThePrewarmKeepsEveryLiveMobsAttackSlot()
    {
        using var f = Empty();
        var s = f.Spawner;
        int capacity = s.Capacity;
        while (s.FreeSlotCount > 0) Assert.True(s.TrySpawnMob("Crawler", 0, 1f, 1f));
        // The mob whose reservation is watched is spawned before the pool grows, so its slot data
        // has to survive the growth.
        int held = s.GetActiveSlot(0);
        var bounds = MobsController.GetBaseBounds(f.Grid);
        Assert.True(s.TryReserveBaseTarget(held, new Vector3(-1f, 0f, -1f), 0.64f, bounds, 3.24f, out _));
        // Taken before the extra spawn, to compare the whole reservation and not just whether one
        // exists.
        var before = s.GetBaseTargetState(held);

        Assert.True(s.TrySpawnMob("Crawler", 0, 1f, 1f));

        // With no slot free, the pool grows by the one slot the spawn needs.
        Assert.Equal(capacity + 1, s.Capacity);
        Assert.Equal(before, s.GetBaseTargetState(held));
        Assert.True(s.HasBaseTarget(held));
    }

    [Fact]
    public void ASpawnWithoutATemplateIsRefusedLoggedOnceAndReleasesItsFollower()
    {
        using var f = Empty(MobFixture.Mob("Crawler"), MobFixture.Mob("Ghost"));
        // Registering and releasing a follower shows which id comes up next. If a refused spawn
        // kept its follower, the registration further down would get another id.
        var handle = f.Paths.RegisterPathFollower(0);
        f.Paths.ReleasePathFollower(handle);

        // Ghost has a data row but no template, so this fails at a later step than Nobody and the
        // empty id, which have no row at all.
        Assert.False(f.Spawner.TrySpawnMob("Ghost", 0, 1f, 1f));
        Assert.False(f.Spawner.TrySpawnMob("Ghost", 0, 1f, 1f));
        Assert.False(f.Spawner.TrySpawnMob("Nobody", 0, 1f, 1f));
        Assert.False(f.Spawner.TrySpawnMob("", 0, 1f, 1f));

        // The follower the refused spawn registered was handed back: the next one reuses its slot.
        Assert.Equal(handle.Id, f.Paths.RegisterPathFollower(0).Id);
        var errors = f.Errors();
        // Assert.Single demands exactly one match, so the two refused Ghost spawns may log only
        // one error between them.
        Assert.Single(errors, e => e.Contains("Mob prefab 'Ghost' was not found in MobPrefabsConfig"));
        Assert.Single(errors, e => e.Contains("MobID 'Nobody' was not found in GameData"));
        Assert.Single(errors, e => e.Contains("MobID '' was not found in GameData"));
    }

    [Fact]
    public void AnAttackStartedDuringItsLungeListsTheSlotOnceAndItsNextMobDoesNotLunge()
    {
        using var f = Empty();
        var s = f.Spawner;
        Assert.True(s.TrySpawnMob("Crawler", 0, 1f, 1f));
        int slot = s.GetActiveSlot(0);
        // Starts a lunge, which TickAttacks then carries forward; the second call below arrives
        // while it is still running. Listing the slot twice would advance one lunge twice per
        // tick.
        s.AddActiveAttack(slot, new Vector3(5f, 0f, 5f));
        s.TickAttacks(0.1f);
        s.AddActiveAttack(slot, new Vector3(5f, 0f, 5f));
        Assert.Equal(1, s.ActiveAttackCount);

        Assert.True(f.Mobs.TryTakeDamage(f.Live(0).Handle, 1000f, StatusEffectType.None));
        s.Despawn(0);
        // The slot was released in mid lunge, so this tick must drop the entry without touching a
        // view that has gone back to the pool.
        var ex = Record.Exception(() => s.TickAttacks(0.1f));
        Assert.Null(ex);
        Assert.Equal(0, s.ActiveAttackCount);

        Assert.True(s.TrySpawnMob("Crawler", 0, 1f, 1f));
        var view = s.GetView(s.GetActiveSlot(0))!;
        s.TickAttacks(0.1f);
        // The new mob must stand at its rest position after a tick, with nothing left over from
        // the lunge its predecessor was killed in.
        Assert.Equal(view.AttackRootRestPosition, view.AttackRoot!.LocalPosition);
    }
}
