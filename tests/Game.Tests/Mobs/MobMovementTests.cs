/*
 * Checks how mobs walk to the base, share out the slots around it, jump, chase the hero and stand
 * still when time stops. Battle starts a fight on an empty field, Spawn puts a crawler on a chosen
 * cell, and the tests step frames and read the result from the spawner by slot index. Forced route
 * failures, deferrals, jumps and call counts come from the fixture's ScriptedPaths. Distances are
 * in tiles of size 1, measured from cell centres to the base's edge.
 */
using System.Numerics;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Controllers;
using Bulwark.Game.GameData;

namespace Bulwark.Game.Tests.Mobs;

public sealed class MobMovementTests
{
    /// <summary>
    /// Nine cells wide and 16 high, with the last row at y = 0. The base covers x 3 to 4 and y 2 to
    /// 3, and the spawn is at (4, 15). Twelve cells surround the base: eight along its sides and
    /// four at its corners.
    /// </summary>
    internal static readonly string[] Field =
    [
        "....S....",
        ".........",
        ".........",
        ".........",
        ".........",
        ".........",
        ".........",
        ".........",
        ".........",
        ".........",
        ".........",
        ".........",
        "...BB....",
        "...BB....",
        ".........",
        ".........",
    ];

    private static MobFixture Battle(float attackRange = 0.6f, float speed = 2f, float agro = 0f)
    {
        var f = new MobFixture(Field);
        f.MobRows.Add(MobFixture.Mob("Crawler", hp: 100f, speed: speed, attackRange: attackRange, agroRange: agro, fireRate: 1f));
        // The second wave waits 10,000 s, so killing the mobs on the field does not win the level
        // and end the battle during a test.
        f.WithLevel(0f, MobFixture.Wave(1, "Crawler", 1, side: 2), MobFixture.Wave(2, "Crawler", 1, side: 2, delay: 1e4f)).Start();
        // Removes the preview mob that the load created, leaving only the mobs a test spawns; the
        // kill test depends on this when it counts 11 left out of 12. It has to happen before the
        // battle starts.
        f.Spawner.ClearAll(true);
        f.Mobs.StartBattle();
        return f;
    }

    private static int Spawn(MobFixture f, int x, int y)
    {
        Assert.True(f.Spawner.TrySpawnMobAtGridPosition("Crawler", new GridPosition(x, y), 1f, 1f));
        // Relies on a new mob being placed at the end of the active list. The returned value is
        // the slot, which the spawner's queries take, not the list index.
        return f.Spawner.GetActiveSlot(f.Spawner.ActiveCount - 1);
    }

    private static List<int> Ring(MobFixture f) => Enumerable.Range(0, f.Spawner.ActiveCount).Select(f.Spawner.GetActiveSlot).ToList();

    /// <summary>
    /// Twelve mobs compete for the twelve cells around the base. A reach of 0.6 covers the side
    /// distance of 0.5 but not the corner distance of √(0.5² + 0.5²) ≈ 0.707, so eight attack and
    /// four wait; a reach of 0.175 covers neither.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 8)]     // side cells lie 0.5 from the base: in reach; corners (0.707) are waiting slots
    [InlineData(0.175f, 0)]   // the default reach never gets a slot within reach: all wait
    public void MobsAttackFromTheSideSlotsAndWaitOnTheCorners(float range, int attackers)
    {
        using var f = Battle(range);
        int[] xs = [1, 2, 5, 6, 7, 1, 2, 5, 6, 7, 3, 4];
        // Fills twelve different cells: five at y 6, five at y 7 and two at y 8. The 240 frames
        // that follow are 8 s, enough for 16 tiles at speed 2.
        for (int i = 0; i < 12; i++) Spawn(f, xs[i], i < 5 ? 6 : i < 10 ? 7 : 8);
        f.Frames(240);
        var slots = Ring(f);
        Assert.Equal(attackers, slots.Count(s => f.Spawner.GetInfo(s).IsAttackingBase));
        Assert.Equal(12, slots.Count(s => f.Spawner.HasBaseTarget(s) && f.Spawner.IsBaseTargetReached(s)));
        var cells = slots.Select(s => f.Grid.WorldToGrid(f.Spawner.GetInfo(s).CachedPos)).ToHashSet();
        // Twelve different cells show that no two mobs ended up standing on the same one.
        Assert.Equal(12, cells.Count);
        if (attackers > 0) Assert.NotEmpty(f.Base.Hits);
        else Assert.Empty(f.Base.Hits);
    }

    /// <summary>
    /// Killing one of the eight attackers leaves seven and four waiting mobs. Two seconds later
    /// eight attack again, so one of those waiting has taken the freed side slot.
    /// </summary>
    [Fact]
    public void AWaitingMobMovesUpWhenASlotWithinReachFrees()
    {
        using var f = Battle();
        int[] xs = [1, 2, 5, 6, 7, 1, 2, 5, 6, 7, 3, 4];
        for (int i = 0; i < 12; i++) Spawn(f, xs[i], i < 5 ? 6 : i < 10 ? 7 : 8);
        f.Frames(240);
        var attacker = Ring(f).First(s => f.Spawner.GetInfo(s).IsAttackingBase);
        Assert.True(f.Mobs.TryTakeDamage(f.Spawner.GetInfo(attacker).Handle, 1e6f, StatusEffectType.None));
        f.Frames(60);
        Assert.Equal(11, f.Spawner.ActiveCount);
        Assert.Equal(8, Ring(f).Count(s => f.Spawner.GetInfo(s).IsAttackingBase));
    }

    [Theory]
    [InlineData(10, false)] // 6.5 tiles from the base's edge
    [InlineData(9, true)]   // 5.5 tiles: within 6.175
    public void AMobLooksForASlotOnlyWithinTheReserveRange(int y, bool reserves)
    {
        // At this speed a mob covers about 0.0003 tiles in the frame, so the distance tested is
        // the one it was spawned at. For y = 10 the cell centre is at 10.5 and the base's edge at
        // 4, which gives 6.5.
        using var f = Battle(speed: 0.01f);
        int slot = Spawn(f, 4, y);
        f.Frames(1);
        Assert.Equal(reserves, f.Spawner.HasBaseTarget(slot));
    }

    [Fact]
    public void AMobFarFromTheBaseWalksItsRouteEveryFrame()
    {
        using var f = Battle();
        int slot = Spawn(f, 4, 14);
        var positions = new List<Vector3>();
        for (int i = 0; i < 5; i++)
        {
            f.Frames(1);
            positions.Add(f.Spawner.GetInfo(slot).CachedPos);
        }
        // A frame at speed 2 covers about 0.067 tiles. Comparing each pair of neighbours catches a
        // single skipped frame, which a check of the total distance could miss.
        for (int i = 1; i < positions.Count; i++) Assert.True(Vector3.Distance(positions[i], positions[i - 1]) > 0.03f);
    }

    [Fact]
    public void AJumpPlaysAsAHalfSecondGlideDuringWhichTheMobNeitherMovesNorFights()
    {
        using var f = Battle();
        int slot = Spawn(f, 4, 14);
        f.Frames(1);
        // The info object is kept across the frames and read again later, so it shows the mob's
        // live state, not a snapshot.
        var info = f.Spawner.GetInfo(slot);
        var target = info.CachedPos + new Vector3(1f, 0f, -1f);
        f.Scripted.TeleportNext = target;
        f.Frames(1);
        var start = info.CachedPos;
        Assert.True(info.IsTeleporting);
        int steps = f.Scripted.RouteSteps;
        // Ten of the glide's 15 frames. The logical position and the route step count must stay as
        // they were while the view is somewhere along the way; the five further frames below
        // complete the half second.
        f.Frames(10);
        Assert.Equal(start, info.CachedPos);
        Assert.Equal(steps, f.Scripted.RouteSteps);
        var view = f.Spawner.GetView(slot)!.Transform.LocalPosition;
        Assert.NotEqual(start, view);
        f.Frames(5);
        // The glide is over and the mob walks on from where it landed.
        Assert.False(info.IsTeleporting);
        Assert.True(Vector3.Distance(target, info.CachedPos) < 0.15f);
    }

    [Fact]
    public void TwoMobsNeverShareASlot()
    {
        // Both mobs are in range and choose within the same frame, so the second choice has to see
        // the reservation made by the first.
        using var f = Battle();
        int a = Spawn(f, 2, 6), b = Spawn(f, 6, 6);
        f.Frames(1);
        Assert.NotEqual(f.Spawner.GetBaseTargetState(a).TargetSlot, f.Spawner.GetBaseTargetState(b).TargetSlot);
    }

    [Fact]
    public void AWallOnAHeldSlotFreesItAtTheNextCheck()
    {
        using var f = Battle();
        int slot = Spawn(f, 4, 6);
        f.Frames(1);
        int target = f.Spawner.GetBaseTargetState(slot).TargetSlot;
        var cell = f.Spawner.GetBaseTargetSlot(target).GridPosition;
        // Puts a one-cell wall on the reserved slot's cell. On the next frame the slot must have
        // no occupant, shown as -1, and the mob must no longer point at it.
        Assert.True(f.Grid.PlaceWall(cell, new GridShape([new GridPosition(0, 0)], 1), 0));
        f.Frames(1);
        Assert.Equal(-1, f.Spawner.GetBaseTargetSlot(target).Occupant);
        Assert.NotEqual(target, f.Spawner.GetBaseTargetState(slot).TargetSlot);
    }

    [Fact]
    public void ADeferredSlotRouteTakesARouteStepAndARejectedSlotIsSkipped()
    {
        using var f = Battle();
        int slot = Spawn(f, 4, 6);
        // A deferred route is not a refusal: the mob takes one ordinary route step in that frame,
        // so it keeps moving while the slot route is pending.
        f.Scripted.DeferTargetRoute = true;
        var before = f.Spawner.GetInfo(slot).CachedPos;
        int steps = f.Scripted.RouteSteps;
        f.Frames(1);
        Assert.Equal(steps + 1, f.Scripted.RouteSteps);
        Assert.NotEqual(before, f.Spawner.GetInfo(slot).CachedPos);

        f.Scripted.DeferTargetRoute = false;
        f.Scripted.FailTargetRoute = true;
        int held = f.Spawner.GetBaseTargetState(slot).TargetSlot;
        f.Frames(1);
        // The failed slot is let go and the reservation after the route step passes it over for another.
        var state = f.Spawner.GetBaseTargetState(slot);
        Assert.NotEqual(held, state.TargetSlot);
        Assert.True(state.TargetSlot >= 0);
        Assert.Equal(-1, f.Spawner.GetBaseTargetSlot(held).Occupant);
    }

    [Fact]
    public void AnAttractedMobRebuildsItsRouteWhenTheHeroDiesAndVanishesSilentlyWhenItCannot()
    {
        using var f = Battle(agro: 3f);
        int a = Spawn(f, 2, 10), b = Spawn(f, 6, 10);
        f.Hero.Loaded = true;
        // The hero stands two cells across and one up from both mobs, a distance of √5 ≈ 2.24,
        // which lies within the aggro range of 3.
        f.Hero.Position = f.Grid.GridToWorld(new GridPosition(4, 11));
        f.Frames(2);
        Assert.True(f.Spawner.GetInfo(a).IsAttracted);
        Assert.True(f.Spawner.GetInfo(b).IsAttracted);

        f.Hero.Loaded = false;
        f.Frames(1);
        Assert.False(f.Spawner.GetInfo(a).IsAttracted);
        Assert.Equal(2, f.Spawner.ActiveCount);

        // The mobs are attracted again first, because the rebuild is asked for when a mob loses
        // the hero. With the rebuild failing both are removed, and the empty loot list shows that
        // this does not count as a kill.
        f.Hero.Loaded = true;
        f.Frames(2);
        f.Hero.Loaded = false;
        f.Scripted.FailRebuild = true;
        f.Frames(1);
        Assert.Equal(0, f.Spawner.ActiveCount);
        Assert.Empty(f.Loot.Drops);
    }

    [Fact]
    // Every follower call retires a running route-preview search; a frozen battle must leave the preview to finish.
    public void WhileTimeIsStoppedMobsMakeNoFollowerCall()
    {
        using var f = Battle();
        for (int i = 0; i < 4; i++) Spawn(f, 2 + i, 8);
        f.Frames(10);
        f.World.Clock.ClaimTimeScale(this).TimeScale = 0f;
        // Taken after time has stopped, so the calls made during the ten moving frames are left
        // out. The counter covers all follower methods, so a release or rebuild would fail the
        // test as surely as a step.
        int calls = f.Scripted.Calls;
        f.Frames(30);
        Assert.Equal(calls, f.Scripted.Calls);
    }
}
