/*
 * Tests the mob controller's targeting queries, swept hits, area damage and attacks on the base
 * and hero. Field spawns a seeded crowd and records each living mob as a Shot, and Pick and
 * SegmentT work out the expected answers from those records by plain scanning, without the spatial
 * index. One and Attacker set up a single mob for exact edge cases. Queries read the spatial
 * index, so mobs are placed first and the index is rebuilt before anything is asked. The helpers
 * return a live fixture, which the calling test must dispose.
 */
using System.Numerics;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Controllers;
using Bulwark.Game.GameData;

namespace Bulwark.Game.Tests.Mobs;

public sealed class MobCombatTests
{
    /// <summary>
    /// A field of 20 by 14 cells, top row first: spawns in columns 0, 8 and 16 of row 13, and the
    /// base on columns 9-10 of rows 0-1.
    /// </summary>
    private static readonly string[] Big =
    [
        "S.......S.......S...",
        "....................",
        "....................",
        "....................",
        "....................",
        "....................",
        "....................",
        "....................",
        "....................",
        "....................",
        "....................",
        "....................",
        ".........BB.........",
        ".........BB.........",
    ];

    /// <summary>
    /// Order is the index in the spawner's active list and settles ties. The C and H values are the
    /// centre and half extents of the hit box on the XZ plane, in the space the queries use.
    /// </summary>
    private sealed record Shot(int Order, MobInfo Info, Vector3 Position, float CX, float CZ, float HX, float HZ);

    /// <summary>Random mobs on the field, some dead, indexed; the linear scan sees the same records.</summary>
    private static (MobFixture F, List<Shot> Mobs) Field(int seed, int count, bool turnedRoot)
    {
        var f = new MobFixture(Big);
        f.MobRows.Add(MobFixture.Mob("Crawler"));
        f.MobRows.Add(MobFixture.Mob("Colossus", hp: 300f));
        f.WithLevel(0f, MobFixture.Wave(1, "Crawler", 1, side: 2));
        if (turnedRoot)
        {
            // With the root turned and scaled, world and root-local coordinates differ, so a query
            // that mixes them up disagrees with the scan.
            f.Location.Root!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f);
            f.Location.Root.LocalScale = new Vector3(1.3f);
        }
        f.Start();
        // Empties the active list, so that the mob spawned in pass i of the loop below is found at
        // active index i.
        f.Spawner.ClearAll(true);
        var random = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            string id = random.Next(4) == 0 ? "Colossus" : "Crawler";
            Assert.True(f.Spawner.TrySpawnMob(id, 0, 1f, 1f));
            int slot = f.Spawner.GetActiveSlot(i);
            var p = new Vector3((float)random.NextDouble() * 19f, 0.2f, (float)random.NextDouble() * 13f);
            f.Spawner.SetPosition(slot, p);
            // Health is one of 10, 20, 30, 40 or 50, so a crowd of 60 is bound to contain ties and
            // the tie rule of GetMaxHP gets exercised.
            f.Spawner.GetInfo(slot).CurrentHP = random.Next(1, 6) * 10f;
        }
        // Flags every seventh mob dead but leaves it in the active list: of 60 mobs, indexes 0, 7
        // and so on to 56, nine in all. This comes before the rebuild, so the index meets dead
        // entries too.
        for (int i = 0; i < count; i += 7) f.Spawner.GetInfo(f.Spawner.GetActiveSlot(i)).IsDead = true;
        f.Mobs.SpatialIndex.Rebuild(f.Grid, f.Spawner, f.Spawner.MobsRoot);
        var root = f.Spawner.MobsRoot!;
        var list = new List<Shot>();
        for (int i = 0; i < f.Spawner.ActiveCount; i++)
        {
            var info = f.Live(i);
            // Skipped mobs still use up an index, so Order has gaps but keeps the spawner's order.
            if (info.IsDead) continue;
            info.ProjectileHitBounds!.GetWorldBoxBounds(out var c, out var h);
            if (turnedRoot)
            {
                // The bounds come in world space and are taken into the root's space. A turned box
                // is no longer aligned to the axes, so the new half extents add up the absolute
                // parts of all three turned axes. A turn of 0.6 rad alone makes 0.5 by 0.5 into
                // 0.5 * (0.825 + 0.565) = 0.695 each way.
                c = root.InverseTransformPoint(c);
                var a = root.InverseTransformVector(new Vector3(h.X, 0f, 0f));
                var b = root.InverseTransformVector(new Vector3(0f, h.Y, 0f));
                var d = root.InverseTransformVector(new Vector3(0f, 0f, h.Z));
                h = new Vector3(MathF.Abs(a.X) + MathF.Abs(b.X) + MathF.Abs(d.X), 0f, MathF.Abs(a.Z) + MathF.Abs(b.Z) + MathF.Abs(d.Z));
            }
            list.Add(new Shot(i, info, info.CachedPos, c.X, c.Z, h.X, h.Z));
        }
        return (f, list);
    }

    /// <summary>
    /// Squared distance with height left out; the min and max given to the range queries are
    /// squared as well.
    /// </summary>
    private static float D2(Vector3 a, Vector3 b) => MobsController.GetSqrDistanceXZ(a, b);

    /// <summary>
    /// Returns null for no candidates. Keys within 0.001 of the best count as equal and the lowest
    /// Order wins: health 50, 30, 50 at orders 2, 4, 5 gives the mob at order 2.
    /// </summary>
    private static MobInfo? Pick(IEnumerable<Shot> candidates, Func<Shot, float> key, bool largest)
    {
        var list = candidates.ToList();
        if (list.Count == 0) return null;
        float best = largest ? list.Max(key) : list.Min(key);
        return list.Where(s => MathF.Abs(key(s) - best) <= 0.001f).OrderBy(s => s.Order).First().Info;
    }

    /// <summary>
    /// Gives the fraction of the way from one point to the other at which the path enters the box
    /// widened by r on each side, or null for a miss. For a box spanning 4 to 6 on both axes, going
    /// from (0, 5) to (8, 5) with r = 0 enters at 4 / 8 = 0.5.
    /// </summary>
    private static float? SegmentT(Shot s, Vector3 from, Vector3 to, float r)
    {
        float minX = s.CX - s.HX - r, maxX = s.CX + s.HX + r, minZ = s.CZ - s.HZ - r, maxZ = s.CZ + s.HZ + r;
        if (from.X >= minX && from.X <= maxX && from.Z >= minZ && from.Z <= maxZ) return 0f;
        float dx = to.X - from.X, dz = to.Z - from.Z;
        // The inside test comes first, so a path shorter than 0.01 can still hit the box it starts
        // in, but no other.
        if (dx * dx + dz * dz <= 0.0001f) return null;
        float enter = 0f, exit = 1f;
        foreach (var (start, delta, min, max) in new[] { (from.X, dx, minX, maxX), (from.Z, dz, minZ, maxZ) })
        {
            // The path runs along this axis' edges and dividing by delta would blow up, so it
            // either stays between them throughout or misses.
            if (MathF.Abs(delta) <= 1e-6f)
            {
                if (start < min || start > max) return null;
                continue;
            }
            float t1 = (min - start) / delta, t2 = (max - start) / delta;
            // Starting from 0 and 1 keeps the overlap on the path itself: a box past the end gives
            // enter above 1, one behind the start gives exit below 0, and both end as a miss.
            enter = MathF.Max(enter, MathF.Min(t1, t2));
            exit = MathF.Min(exit, MathF.Max(t1, t2));
        }
        return enter <= exit ? enter : null;
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    public void EveryQueryAgreesWithALinearScan(int seed, bool turnedRoot)
    {
        var (f, mobs) = Field(seed, 60, turnedRoot);
        using var _ = f;
        var random = new Random(seed * 31);
        for (int q = 0; q < 80; q++)
        {
            // Reaches one unit beyond the area where mobs stand, so queries from outside it are
            // covered.
            var s = new Vector3((float)random.NextDouble() * 21f - 1f, 0f, (float)random.NextDouble() * 15f - 1f);
            float min = random.Next(3) == 0 ? (float)random.NextDouble() * 4f : 0f;
            // A squared range below 34, which is a radius of less than 5.9.
            float max = min + (float)random.NextDouble() * 30f;
            var inRange = mobs.Where(m => D2(m.Position, s) >= min && D2(m.Position, s) <= max).ToList();
            Assert.Same(Pick(inRange, m => D2(m.Position, s), false), f.Mobs.GetNearestToTower(s, min, max));
            Assert.Same(Pick(inRange, m => m.Info.CurrentHP, true), f.Mobs.GetMaxHP(s, min, max));
            Assert.Same(inRange.OrderBy(m => m.Order).FirstOrDefault()?.Info, f.Mobs.GetFirst(s, min, max));
            var random1 = f.Mobs.GetRandom(s, min, max);
            // The choice cannot be predicted, so it only has to be one of the mobs in range, and
            // null only when there are none.
            Assert.True(random1 == null ? inRange.Count == 0 : inRange.Any(m => m.Info == random1));

            var to = s + new Vector3((float)random.NextDouble() * 8f - 4f, 0f, (float)random.NextDouble() * 8f - 4f);
            float r = (float)random.NextDouble() * 0.5f;
            var hits = mobs.Select(m => (m, t: SegmentT(m, s, to, r))).Where(x => x.t != null).ToList();
            bool hit = f.Mobs.TryGetSweptHit(s, to, r, out var info, out var at);
            Assert.Equal(hits.Count > 0, hit);
            if (hit)
            {
                float bestT = hits.Min(x => x.t!.Value);
                // Mobs whose widened boxes hold the start point all enter at 0, so ties are common
                // and go to the lowest active index.
                var expected = hits.Where(x => MathF.Abs(x.t!.Value - bestT) < 0.001f).OrderBy(x => x.m.Order).First().m;
                Assert.Same(expected.Info, info);
                Assert.True(Vector3.Distance(s + (to - s) * bestT, at) < 0.01f);
            }
        }
        foreach (var m in mobs)
        {
            Assert.True(f.Mobs.TryGetPosition(m.Info.Handle, out var p));
            Assert.Equal(m.Position, p);
            // A range of 0 to 0 at the mob's own position must match, so both limits are
            // inclusive.
            Assert.True(f.Mobs.IsMobInRange(m.Info.Handle, m.Position, 0f, 0f));
        }
    }

    [Fact]
    public void StaleAndDeadHandlesAnswerNothingAndAnUnloadedIndexAnswersNone()
    {
        var (f, mobs) = Field(9, 12, false);
        using var fixture = f;
        var first = mobs[0].Info;
        var handle = first.Handle;
        // Health is at most 50 here, so this is sure to kill.
        Assert.True(f.Mobs.TryTakeDamage(handle, 1e6f, StatusEffectType.None));
        // Killed after the rebuild, as in a tower's tick: later queries of the frame skip it.
        Assert.False(f.Mobs.TryGetPosition(handle, out var none));
        Assert.Equal(Vector3.Zero, none);
        Assert.False(f.Mobs.IsMobInRange(handle, first.CachedPos, 0f, 100f));
        Assert.NotSame(first, f.Mobs.GetNearestToTower(first.CachedPos, 0f, 0.01f));
        // Another living mob may overlap this point, so a hit is allowed as long as it is not the
        // dead one.
        Assert.False(f.Mobs.TryGetSweptHit(first.CachedPos, first.CachedPos, 0f, out var swept, out _) && swept == first);
        Assert.False(f.Mobs.TryGetPosition(new MobHandle(9999, 1), out _));
        // The slot is in use by a living mob, but a version that does not match must be refused,
        // so an old handle cannot reach whoever holds the slot later.
        Assert.False(f.Mobs.TryGetPosition(mobs[1].Info.Handle with { Version = mobs[1].Info.Handle.Version + 1 }, out _));
        // The remaining mobs are still spawned; with the index empty, even ranges that cover the
        // field find none.
        f.Mobs.SpatialIndex.Clear();
        Assert.Null(f.Mobs.GetFirst(Vector3.Zero, 0f, 1e6f));
        Assert.False(f.Mobs.TryGetSweptHit(Vector3.Zero, new Vector3(20f, 0f, 20f), 1f, out _, out _));
    }

    /// <summary>
    /// Places one mob at an exact point, with 1000 health so that the damage tests cannot kill it,
    /// and rebuilds the index after the move.
    /// </summary>
    private static (MobFixture F, MobInfo Mob) One(Vector3 at)
    {
        var f = new MobFixture(Big);
        f.MobRows.Add(MobFixture.Mob("Crawler", hp: 1000f));
        f.WithLevel(0f, MobFixture.Wave(1, "Crawler", 1, side: 2)).Start();
        f.Spawner.ClearAll(true);
        Assert.True(f.Spawner.TrySpawnMob("Crawler", 0, 1f, 1f));
        f.Spawner.SetPosition(f.Spawner.GetActiveSlot(0), at);
        f.Mobs.SpatialIndex.Rebuild(f.Grid, f.Spawner, f.Spawner.MobsRoot);
        return (f, f.Live(0));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, true)]       // starting inside the widened box hits at once
    [InlineData(-2f, 0.515f, 2f, 0.515f, true)] // grazing the box's edge still hits
    [InlineData(-2f, 0.6f, 2f, 0.6f, false)]
    [InlineData(-2f, 0f, -2f, 0f, false)]    // no length, outside
    public void ASweptShotHitsFromInsideAndAtTheEdgeButNotFromStandingOutside(float x0, float z0, float x1, float z1, bool hits)
    {
        var center = new Vector3(5f, 0.2f, 5f);
        var (f, mob) = One(center);
        using var _ = f;
        mob.ProjectileHitBounds!.GetWorldBoxBounds(out var c, out var h);
        // The box size comes from the mob, so 0.515 in the test data is only a marker, replaced
        // here by the real offset of the widened box's edge. The 0.1 must equal the radius passed
        // to TryGetSweptHit. The row with 0.6 is a miss only while this edge stays below 0.6.
        float edge = c.Z + h.Z + 0.1f - center.Z;
        var from = center + new Vector3(x0, 0f, z0 == 0.515f ? edge : z0);
        var to = center + new Vector3(x1, 0f, z1 == 0.515f ? edge : z1);
        Assert.Equal(hits, f.Mobs.TryGetSweptHit(from, to, 0.1f, out var info, out var at));
        // A shot that starts inside reports its own start point, exactly.
        if (hits && x0 == 0f) Assert.Equal(from, at);
        if (hits) Assert.Same(mob, info);
    }

    [Fact]
    public void ACircleIsStrictAndAConeIncludesItsEdgeAndAWideConeIsACircle()
    {
        var (f, mob) = One(new Vector3(5f, 0.2f, 5f));
        using var _ = f;
        float hp = mob.CurrentHP;
        // The mob is exactly 1 away on the XZ plane, so radius 1 misses and 1.01 hits. The height
        // gap of 0.2 must not count: with it the squared distance would be 1.04, more than 1.01
        // squared.
        f.Mobs.ApplyDamageInCircle(new Vector3(4f, 0f, 5f), 1f, 10f, StatusEffectType.None);
        Assert.Equal(hp, mob.CurrentHP);
        f.Mobs.ApplyDamageInCircle(new Vector3(4f, 0f, 5f), 1.01f, 10f, StatusEffectType.None);
        Assert.Equal(hp - 10f, mob.CurrentHP);
        // The mob stands exactly at the cone's range of 2 and is still hit.
        f.Mobs.ApplyDamageInCone(new Vector3(3f, 0f, 5f), Vector3.UnitX, 10f, 2f, 10f, StatusEffectType.None);
        Assert.Equal(hp - 20f, mob.CurrentHP);
        f.Mobs.ApplyDamageInCone(new Vector3(3f, 0f, 5f), -Vector3.UnitX, 90f, 2f, 10f, StatusEffectType.None);
        Assert.Equal(hp - 20f, mob.CurrentHP);
        // The mob is directly behind the cone's direction, so only an angle that covers the full
        // circle reaches it.
        f.Mobs.ApplyDamageInCone(new Vector3(3f, 0f, 5f), -Vector3.UnitX, 180f, 2f, 10f, StatusEffectType.None);
        Assert.Equal(hp - 30f, mob.CurrentHP);
        f.Mobs.ApplyDamageInCone(new Vector3(3f, 0f, 5f), -Vector3.UnitX, 0f, 2f, 10f, StatusEffectType.None);
        Assert.Equal(hp - 30f, mob.CurrentHP);
        // An angle of 0 still hits a mob exactly on the axis; the call before, facing away, does
        // not.
        f.Mobs.ApplyDamageInCone(new Vector3(3f, 0f, 5f), Vector3.UnitX, 0f, 2f, 10f, StatusEffectType.None);
        Assert.Equal(hp - 40f, mob.CurrentHP);
    }

    /// <summary>A mob standing on a side slot of the base, attacking it.</summary>
    private static (MobFixture F, MobInfo Mob) Attacker(float fireRate, float attackRange = 0.8f)
    {
        var f = new MobFixture(Big);
        f.MobRows.Add(MobFixture.Mob("Crawler", hp: 1000f, fireRate: fireRate, attackRange: attackRange, damage: 3f));
        f.WithLevel(0f, MobFixture.Wave(1, "Crawler", 1, side: 2), MobFixture.Wave(2, "Crawler", 1, side: 2, delay: 1000f)).Start();
        f.Spawner.ClearAll(true);
        f.Mobs.StartBattle();
        // Cell (8, 1) touches base cell (9, 1) on its left. The mob is then moved to the cell's
        // own world position, so its distance to the base is the same in every run.
        Assert.True(f.Spawner.TrySpawnMobAtGridPosition("Crawler", new GridPosition(8, 1), 1f, 1f));
        int slot = f.Spawner.GetActiveSlot(0);
        f.Spawner.SetPosition(slot, f.Grid.GridToWorld(new GridPosition(8, 1)) + new Vector3(0f, 0.2f, 0f));
        return (f, f.Spawner.GetInfo(slot));
    }

    [Theory]
    [InlineData(2f, 3)] // at 0, 0.5 and 1.0 s
    [InlineData(0f, 2)] // once a second: at 0 and 1.0 s
    public void AMobOnItsSlotHitsTheBaseAtOnceAndThenAtItsFireRate(float fireRate, int hitsInOneSecond)
    {
        var (f, mob) = Attacker(fireRate);
        using var fixture = f;
        var hitFrames = new List<int>();
        // The 33 frames of 1/30 s leave room for a frame of drift per hit: at rate 2 the third hit
        // comes by frame 32 and a fourth not before frame 42. At rate 0 the second comes by frame
        // 31.
        for (int frame = 0; frame <= 32; frame++)
        {
            int before = f.Base.Hits.Count;
            f.Frames(1);
            if (f.Base.Hits.Count > before) hitFrames.Add(frame);
        }
        Assert.True(mob.IsAttackingBase);
        Assert.Equal(hitsInOneSecond, hitFrames.Count);
        // A frame of slack either way: the cooldown counts down in 1/30 s steps.
        float period = fireRate > 0f ? 1f / fireRate : 1f;
        for (int i = 1; i < hitFrames.Count; i++) Assert.InRange(hitFrames[i] - hitFrames[i - 1], period * 30f - 1f, period * 30f + 1f);
        Assert.Equal(3f, f.Base.Hits[0]);
    }

    [Fact]
    public void AMobThatFallsShortOfTheBaseLungesOnceAtATimeAndNeverHits()
    {
        // The range is 0.3 here, where the default of 0.8 reaches the base from the same spot.
        var (f, mob) = Attacker(1f, attackRange: 0.3f);
        using var _ = f;
        int slot = mob.Handle.Slot;
        f.Spawner.BeginBaseAttack(slot);
        for (int i = 0; i < 30; i++)
        {
            // Keep it standing where it is, attacking, as a mob held on a slot out of reach would.
            f.Spawner.BeginBaseAttack(slot);
            f.Mobs.SpatialIndex.Rebuild(f.Grid, f.Spawner, f.Spawner.MobsRoot);
            f.Frames(1);
            // The attack is requested again on each pass, and repeated requests must not pile up
            // several running attacks.
            Assert.True(f.Spawner.ActiveAttackCount <= 1);
        }
        Assert.Empty(f.Base.Hits);
    }

    [Fact]
    public void AMobInReachHitsTheHeroAttractedOrNot()
    {
        var (f, mob) = Attacker(1f);
        using var _ = f;
        // The base is released and unloaded, which leaves the hero, 0.5 away and within the range
        // of 0.8, as the target.
        f.Spawner.ReleaseBaseTarget(mob.Handle.Slot);
        mob.IsAttackingBase = false;
        f.Base.Loaded = false;
        f.Hero.Loaded = true;
        f.Hero.Position = mob.CachedPos + new Vector3(0.5f, 0f, 0f);
        f.Frames(1);
        Assert.Equal([3f], f.Hero.Hits);
        // The hit on the hero starts the mob's attack cooldown.
        Assert.True(mob.AttackCooldown > 0f);
    }
}
