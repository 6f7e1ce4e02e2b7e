/*
 * Compares the target priorities, running on the real mob controller, with simple scans that are
 * easy to verify by reading. The test loads a real location, spawns mobs from a fixed random seed,
 * kills some of them and then asks both sides the same 300 random questions. None, NearestToTower
 * and MaxHP must return the very same mob object as the scan, ties included. Random has no single
 * right answer, so its pick is only checked for being valid. No tick runs between the kills and
 * the queries, so both sides judge the same state.
 */
using System.Numerics;
using Bulwark.Engine.DI;
using Bulwark.Engine.IO;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Controllers;
using Bulwark.Game.Controllers.Additionals;
using Bulwark.Game.GameData;
using Bulwark.Game.Locations;
using Bulwark.Game.Scenes;
using Bulwark.Game.Tests.LifetimeScopes;

namespace Bulwark.Game.Tests.Towers;

/// <summary>Each target priority over the real mob index against a plain scan of the mob pool's active list.</summary>
public sealed class TargetPriorityOracleTests : ScopeFixture
{
    [Fact]
    public void EveryPriorityPicksWhatAScanOfTheActiveMobsPicks()
    {
        // Set before the scene loads, so that whatever loading reads comes from the repository's
        // own assets.
        Resources.Store = new FileResourceStore(Path.Combine(DataTool.RepoPaths.Root, "assets", "Resources"));
        MobsController? mobs = null;
        IGridQuery? grid = null;
        World.Scenes.Register("Oracle", new MainSceneBuilder("")
        {
            OnContainerReady = resolver =>
            {
                // Runs inside the Load call below, which is why both variables can be used as
                // non-null right after it.
                resolver.Resolve<ILocationLoader>().Load(3);
                mobs = resolver.Resolve<MobsController>();
                grid = resolver.Resolve<IGridQuery>();
            },
        });
        World.Scenes.Load("Oracle");
        mobs!.StartBattle();

        // Standing mobs on cell centres with a few hit-point levels, so equal distances and equal hit points are common.
        var random = new Random(17);
        var spawner = mobs.Spawner!;
        for (int i = 0; i < 70; i++)
            Assert.True(spawner.TrySpawnMobAtGridPosition("Crawler", new GridPosition(random.Next(grid!.Width), random.Next(grid.Height)), 1 + random.Next(3), 0f));
        World.Clock.Advance(1f / 30f);
        mobs.Tick();
        // The wave that the start button began spawns hidden mobs too; only released ones are targets.
        var active = new List<MobInfo>();
        for (int i = 0; i < spawner.ActiveCount; i++)
        {
            int slot = spawner.GetActiveSlot(i);
            if (spawner.IsReleased(slot)) active.Add(spawner.GetInfo(slot));
        }
        // Kills every ninth mob but keeps it in the list, so a priority that still returned dead
        // mobs would disagree with the scan.
        for (int i = 0; i < active.Count; i += 9) mobs.TryTakeDamage(active[i].Handle, 1e9f, StatusEffectType.None);
        Assert.Contains(active, m => m.IsDead);

        // The scans take squared bounds. Nearest negates the squared distance, so that Best, which
        // looks for the highest score, finds the smallest distance.
        var priorities = new (TowerTargetPriorityType Type, Func<List<MobInfo>, Vector3, float, float, MobInfo?> Scan)[]
        {
            (TowerTargetPriorityType.None, (list, s, min, max) => list.FirstOrDefault(m => Qualifies(m, s, min, max))),
            (TowerTargetPriorityType.NearestToTower, (list, s, min, max) => Best(list, s, min, max, m => -Sqr(m, s))),
            (TowerTargetPriorityType.MaxHP, (list, s, min, max) => Best(list, s, min, max, m => m.CurrentHP)),
        };
        int found = 0;
        for (int q = 0; q < 300; q++)
        {
            // Steps of half a cell put the point on cell centres or midway between them, where
            // several mobs are often equally far away.
            var s = grid!.GridToWorld(new GridPosition(0, 0)) + new Vector3(random.Next(grid.Width * 2) * 0.5f, 0f, random.Next(grid.Height * 2) * 0.5f);
            // The minimum runs from -2 to 2 and the maximum from 0 to 6. A negative minimum acts
            // by its square, so -1.5 excludes the same mobs as 1.5; a minimum of 2 with a maximum
            // of 1 leaves no mob at all, and both sides must return null.
            float min = random.Next(-4, 5) * 0.5f, max = random.Next(0, 13) * 0.5f;
            foreach (var (type, scan) in priorities)
            {
                var priority = AttackTypeFactory.CreateTargetPriority(type, mobs);
                priority.SetRange(min, max);
                var expected = scan(active, s, min * min, max * max);
                var actual = priority.GetTarget(s);
                // Compares references, because another mob with the same distance or hit points
                // would still be the wrong choice.
                Assert.True(ReferenceEquals(expected, actual), $"{type} at {s}, range {min}..{max}: expected {Describe(active, expected, s)}, got {Describe(active, actual, s)}");
                if (expected != null) found++;
            }
            var randomPick = AttackTypeFactory.CreateTargetPriority(TowerTargetPriorityType.Random, mobs);
            randomPick.SetRange(min, max);
            var pick = randomPick.GetTarget(s);
            bool any = active.Any(m => Qualifies(m, s, min * min, max * max));
            // Must find a mob exactly when one qualifies, so neither a missed target nor an
            // invented one passes.
            Assert.Equal(any, pick != null);
            if (pick != null) Assert.True(Qualifies(pick, s, min * min, max * max));
        }
        // Two nulls also count as agreement, so without a minimum of real finds, out of at most
        // 900, the test could pass while comparing nothing.
        Assert.True(found > 200, "too few queries found a mob: " + found);
    }

    private static string Describe(List<MobInfo> list, MobInfo? m, Vector3 s)
        => m == null ? "none" : $"#{list.IndexOf(m)} at {m.CachedPos} d2 {Sqr(m, s)} hp {m.CurrentHP}";

    private static float Sqr(MobInfo m, Vector3 s) => (m.CachedPos.X - s.X) * (m.CachedPos.X - s.X) + (m.CachedPos.Z - s.Z) * (m.CachedPos.Z - s.Z);

    /// <summary>
    /// Both bounds are inclusive, so a maximum of 0 still accepts a mob standing exactly on the
    /// point.
    /// </summary>
    private static bool Qualifies(MobInfo m, Vector3 s, float minSqr, float maxSqr) => !m.IsDead && Sqr(m, s) >= minSqr && Sqr(m, s) <= maxSqr;

    // The highest score; equal scores go to the earlier mob of the active list.
    private static MobInfo? Best(List<MobInfo> list, Vector3 s, float minSqr, float maxSqr, Func<MobInfo, float> score)
    {
        MobInfo? best = null;
        foreach (var m in list)
            if (Qualifies(m, s, minSqr, maxSqr) && (best == null || score(m) > score(best) + 0.001f)) best = m;
        return best;
    }
}
