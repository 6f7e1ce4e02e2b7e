/*
 * Checks how towers choose targets and turn shots into hits. AttackTypeFactory builds an attack
 * strategy with a target priority from a tower's data row; the strategy then finds a target,
 * checks that it is still usable, creates an impact context and later resolves it. One fake mob
 * set stands behind both mob dependencies and records the queries and hits it receives. A loaded
 * grid supplies the cell centres for mortars.
 */
using System.Numerics;
using Bulwark.Engine.Logging;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Controllers.Additionals;
using Bulwark.Game.GameData;
using Bulwark.Game.Tests.BattleGrid;
using Data;

namespace Bulwark.Game.Tests.Towers;

public sealed class AttackTypeTests : IDisposable
{
    private readonly CaptureLogSink _log = new();
    private readonly IDisposable _sink;
    private readonly FakeMobs _mobs = new();
    private readonly GridController _grid = new();

    public AttackTypeTests()
    {
        _sink = EngineLog.AddSink(_log);
        // Loaded up front because mortar strategies turn a mob's position into a grid cell.
        _grid.Load(new TestLocation(10, 10, new GridRect(0, 0, 2, 2)), 1f);
    }

    public void Dispose() => _sink.Dispose();

    /// <summary>
    /// Builds a tower row in which tests vary the attack, the priority, the range and the two
    /// parameters; the rest stays fixed.
    /// </summary>
    private static TowerData Row(TowerAttackType attack, TowerTargetPriorityType priority, float min = 0f, float max = 3f, float p1 = 0f, float p2 = 0f)
        => new("T", 10, StatusEffectType.Kinetic, 1f, min, max, priority, false, attack, p1, p2);

    /// <summary>
    /// Rows with a message expect an exception, the others a pair of types. The casts to 9 and 7
    /// are values the factory does not know, and they get a different message from known but
    /// unsupported ones such as Line.
    /// </summary>
    [Theory]
    [InlineData(TowerAttackType.SingleTarget, TowerTargetPriorityType.None, typeof(SingleTargetAttackType), typeof(TargetPriorityNone), null)]
    [InlineData(TowerAttackType.Mortar, TowerTargetPriorityType.NearestToTower, typeof(MortarAttackType), typeof(TargetPriorityNearestToTower), null)]
    [InlineData(TowerAttackType.Cone, TowerTargetPriorityType.MaxHP, typeof(ConeAttackType), typeof(TargetPriorityMaxHP), null)]
    [InlineData(TowerAttackType.SingleTarget, TowerTargetPriorityType.Random, typeof(SingleTargetAttackType), typeof(TargetPriorityRandom), null)]
    [InlineData(TowerAttackType.SingleTarget, TowerTargetPriorityType.NearestToBase, null, null, "TowerTargetPriorityType.NearestToBase is not completed!")]
    [InlineData(TowerAttackType.Line, TowerTargetPriorityType.None, null, null, "TowerAttackType.Line  is not completed!")]
    [InlineData((TowerAttackType)9, TowerTargetPriorityType.None, null, null, "Unknown TowerAttackType 9.")]
    [InlineData(TowerAttackType.Cone, (TowerTargetPriorityType)7, null, null, "Unknown TowerTargetPriorityType 7.")]
    public void TheFactoryBuildsEachStrategyOrRefusesWithItsMessage(TowerAttackType attack, TowerTargetPriorityType priority, Type? attackType, Type? priorityType, string? message)
    {
        if (message != null)
        {
            var e = Assert.ThrowsAny<Exception>(() => AttackTypeFactory.CreateAttackType(Row(attack, priority), _mobs, _mobs, _grid));
            // Compares the beginning only, since an exception may add its own text after the
            // message.
            Assert.StartsWith(message, e.Message);
            return;
        }
        var built = AttackTypeFactory.CreateAttackType(Row(attack, priority, -1f, 3f, 1.25f, 2f), _mobs, _mobs, _grid)!;
        Assert.IsType(attackType!, built);
        Assert.IsType(priorityType!, built.Priority);
        // Both bounds squared as given: a minimum of -1 acts as 1.
        Assert.Equal(1f, built.Priority!.MinRangeSqr);
        Assert.Equal(9f, built.Priority.MaxRangeSqr);
        Assert.Equal((1.25f, 2f), (built.Param1, built.Param2));
    }

    [Fact]
    public void AChainTowerBuildsNothingAndLogsThatChainIsNotCompleted()
    {
        // Unlike Line, Chain does not throw: it logs one error and returns null, so callers must
        // be ready for a missing strategy.
        Assert.Null(AttackTypeFactory.CreateAttackType(Row(TowerAttackType.Chain, TowerTargetPriorityType.None), _mobs, _mobs, _grid));
        Assert.Equal(["TowerAttackType.Chain is not completed!"], _log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));
    }

    [Theory]
    [InlineData(TowerTargetPriorityType.None, "GetFirst")]
    [InlineData(TowerTargetPriorityType.NearestToTower, "GetNearestToTower")]
    [InlineData(TowerTargetPriorityType.MaxHP, "GetMaxHP")]
    [InlineData(TowerTargetPriorityType.Random, "GetRandom")]
    public void EachPriorityAsksItsOwnQueryWithTheSquaredRangeFromTheStartPoint(TowerTargetPriorityType type, string query)
    {
        var attack = AttackTypeFactory.CreateAttackType(Row(TowerAttackType.SingleTarget, type, 1f, 2f), _mobs, _mobs, _grid)!;
        attack.SetStartPos(new Vector3(5f, 0f, 5f));
        // Measured from the start point, 1.5 squared is 2.25, between the squared bounds 1 and 4.
        // The next mob, at 0.25, is too close. With a single candidate left, all four priorities
        // must return the same mob.
        var inside = _mobs.Add(new Vector3(6.5f, 0.2f, 5f));
        _mobs.Add(new Vector3(5.5f, 0.2f, 5f));

        Assert.Same(inside, attack.GetTarget());
        // The range goes out already squared, 1 and 2 becoming 1 and 4, and one GetTarget call
        // makes exactly one query.
        Assert.Equal([(query, 1f, 4f)], _mobs.Queries);
    }

    [Fact]
    public void TheTargetCheckDropsNullDeadAndOutOfRangeMobsAndKeepsBoundaryOnes()
    {
        var attack = AttackTypeFactory.CreateAttackType(Row(TowerAttackType.SingleTarget, TowerTargetPriorityType.None, 1f, 2f), _mobs, _mobs, _grid)!;
        attack.SetStartPos(Vector3.Zero);
        // Squared distances from the origin are 1 here, 4 for atMax and 0.25 for inner, against
        // bounds of 1 and 4 that are both inclusive.
        var atMin = _mobs.Add(new Vector3(1f, 0f, 0f));
        var atMax = _mobs.Add(new Vector3(0f, 0f, 2f));
        var inner = _mobs.Add(new Vector3(0.5f, 0f, 0f));
        // At 2.25 this mob is within range, so only its death can rule it out.
        var dead = _mobs.Add(new Vector3(1.5f, 0f, 0f));
        dead.IsDead = true;

        Assert.False(attack.CheckTargetIsActual(null));
        Assert.True(attack.CheckTargetIsActual(atMin));
        Assert.True(attack.CheckTargetIsActual(atMax));
        Assert.False(attack.CheckTargetIsActual(inner));
        Assert.False(attack.CheckTargetIsActual(dead));
    }

    [Fact]
    public void AnImpactUnderTheMuzzleAimsAlongTheFallbackAndAVerticalFallbackFiresNothing()
    {
        // Built by hand instead of through the factory, so the priority, dependencies and
        // parameters must all be set before use.
        var attack = new SingleTargetAttackType().SetTargetPriority(new TargetPriorityNone().SetSpatialQueries(_mobs));
        attack.SetDependencies(_mobs, _mobs);
        attack.SetParameters(3f, 4f);
        // Only 0.005 away from the muzzle on the ground plane, too little to give a direction. The
        // height difference of 1.3 does not count.
        var mob = _mobs.Add(new Vector3(2.005f, 0.2f, 3f));
        var shoot = new Vector3(2f, 1.5f, 3f);

        Assert.True(attack.TryCreateImpact(mob, 12f, StatusEffectType.Fire, shoot, new Vector3(3f, 5f, 4f), out var context));
        // The fallback loses its height and is normalized: (3, 0, 4) / 5 = (0.6, 0, 0.8).
        Assert.True(Vector3.Distance(new Vector3(0.6f, 0f, 0.8f), context.Direction) < 0.01f);
        Assert.Equal(new AttackImpactContext(12f, StatusEffectType.Fire, shoot, context.Direction, mob.CachedPos, 3f, 4f), context);

        // Flattening a vertical fallback leaves nothing to aim along, so the shot is refused and
        // the context is cleared to its default.
        Assert.False(attack.TryCreateImpact(mob, 12f, StatusEffectType.Fire, shoot, Vector3.UnitY, out context));
        Assert.Equal(default, context);
    }

    [Fact]
    public void ADeadSingleTargetTakesNothingWhileAMortarStillHitsItsCellCentre()
    {
        var single = AttackTypeFactory.CreateAttackType(Row(TowerAttackType.SingleTarget, TowerTargetPriorityType.None), _mobs, _mobs, _grid)!;
        var mortar = AttackTypeFactory.CreateAttackType(Row(TowerAttackType.Mortar, TowerTargetPriorityType.None, 0f, 9f, 1.25f), _mobs, _mobs, _grid)!;
        // Off the cell centre on purpose, to tell the mob's own position from the landing point.
        var mob = _mobs.Add(new Vector3(3.4f, 0.2f, 4.6f), hp: 200f);

        Assert.True(mortar.TryGetImpactPosition(mob, out var landing));
        // 3.4 goes to 3 and 4.6 to 5, so the nearest cell is taken; cutting off the fraction would
        // give 4.
        Assert.Equal(_grid.GridToWorld(new GridPosition(3, 5)), landing);
        Assert.True(single.TryCreateImpact(mob, 10f, StatusEffectType.Kinetic, Vector3.Zero, Vector3.UnitZ, out var shot));
        Assert.True(mortar.TryCreateImpact(mob, 10f, StatusEffectType.Fire, Vector3.Zero, Vector3.UnitZ, out var shell));
        Assert.False(single.TryCreateImpact(null, 10f, StatusEffectType.Kinetic, Vector3.Zero, Vector3.UnitZ, out _));

        // The mob dies between firing and impact, after both contexts were created.
        mob.IsDead = true;
        single.ResolveImpact(mob, ref shot);
        Assert.Empty(_mobs.Hits);
        // The shell needs no target any more: its context carries the landing point, the damage of
        // 10 and the first parameter, 1.25, which together make up the recorded circle.
        mortar.ResolveImpact(null, ref shell);
        Assert.Equal([(landing, 1.25f, 10f)], _mobs.Circles);
    }
}
