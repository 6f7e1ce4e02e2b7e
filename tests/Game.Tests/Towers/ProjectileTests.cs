/*
 * Drives the real projectile controller frame by frame over fake mobs and checks where shots go,
 * when they test for hits and what they leave behind. Each test describes its weapons with Entry,
 * hands them to Field, which builds a TowerField around them, then shoots and calls Frame. A frame
 * lasts 1/30 second, so a speed of 30 moves a shot one unit per frame, and most expected positions
 * follow from that. Results are read from the logs of the fake mobs and audio and from the
 * controller's counters.
 */
using System.Numerics;
using Bulwark.Engine.Scene;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Controllers;
using Bulwark.Game.Controllers.Additionals;
using Bulwark.Game.GameData;
using Bulwark.Game.View;

namespace Bulwark.Game.Tests.Towers;

public sealed class ProjectileTests : IDisposable
{
    /// <summary>
    /// Kept so that Dispose can release the field; it stays null in a test that never calls Field.
    /// </summary>
    private TowerField? _field;

    public void Dispose() => _field?.Dispose();

    private static ProjectileView Projectile(Vector3 hitOffset = default)
    {
        var view = SceneObject.CreateDetached("P").AddComponent<ProjectileView>();
        // Together with the half size of a fake mob this gives a reach of 0.35 around the flight
        // path.
        view._hitRadius = 0.1f;
        view._hitOffset = hitOffset;
        return view;
    }

    /// <summary>
    /// The check distance and interval set how often a shot in flight tests for hits. A distance of
    /// 0 makes it test in each frame, and very large values leave only the test forced at the
    /// bounds.
    /// </summary>
    private static ProjectileConfigEntry Entry(string id, ProjectileMotionType motion, float speed, float checkDistance = 0.5f, float checkInterval = 0.05f,
        int prewarm = 2, bool impact = false) => new()
    {
        _weaponID = id,
        _projectilePrefab = Projectile(),
        _impactPrefab = impact ? SceneObject.CreateDetached("I").AddComponent<ProjectileEffectView>() : null,
        _motionType = motion,
        _speed = speed,
        _collisionCheckDistance = checkDistance,
        _collisionCheckMaxInterval = checkInterval,
        _prewarmCount = prewarm,
    };

    /// <summary>
    /// The entries have to be complete before this call, because the TowerField constructor already
    /// loads the configuration.
    /// </summary>
    private TowerField Field(params ProjectileConfigEntry[] entries) => _field = new TowerField(projectilesConfig: new ProjectilesConfig(entries));

    private static SingleTargetAttackType Single(FakeMobs mobs)
    {
        var attack = new SingleTargetAttackType();
        // The range of 0 to 50 spans the whole 12 by 12 grid.
        attack.SetTargetPriority(new TargetPriorityNone().SetSpatialQueries(mobs)).SetTowerRange(0f, 50f);
        attack.SetDependencies(mobs, mobs);
        return attack;
    }

    /// <summary>
    /// The second argument is the flight direction (1, 0, 2), used without normalising. An offset
    /// along z is laid along it and gives (1, 0, 2); an offset along x is laid to its right and
    /// gives (2, 0, -1).
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 2f)]
    [InlineData(1f, 0f, 2f, -1f)]
    public void TheHitOffsetTurnsWithTheShot(float dx, float dz, float x, float z)
        => Assert.Equal(new Vector3(x, 0f, z), ProjectileController.RotateOffset(new Vector3(dx, 0f, dz), new Vector3(1f, 0f, 2f)));

    [Fact]
    public void AMobBetweenTwoSparseTestsIsStillHitBecauseEachTestSweepsTheWholeStretch()
    {
        // One test per 3 units of flight at 30 units a second: a test every third frame.
        var field = Field(Entry("Gun", ProjectileMotionType.Flat, 30f, checkDistance: 3f, checkInterval: 10f));
        var target = field.Mobs.Add(new Vector3(5f, 0f, 11f));
        // Stands at z 2.5, between the positions after the second and third frame, so a test of
        // the end point at z 3 alone would miss it by 0.5 against a reach of 0.35.
        var passer = field.Mobs.Add(new Vector3(5f, 0f, 2.5f), hp: 500f);
        Assert.True(field.Projectiles.Shoot("Gun", Single(field.Mobs), target, 7f, StatusEffectType.Kinetic, new Vector3(5f, 0.5f, 0f), Vector3.UnitZ));

        field.Frame();
        field.Frame();
        Assert.Empty(field.Mobs.Sweeps);
        field.Frame();
        // The first test covers the three frames, and the mob standing in them is hit (not the one aimed at).
        Assert.Single(field.Mobs.Sweeps);
        Assert.Equal([(passer.Handle, 7f, StatusEffectType.Kinetic)], field.Mobs.Hits);
        Assert.Equal(0, field.Projectiles.ActiveProjectileCount);
    }

    [Fact]
    public void LeavingTheBoundsForcesOneLastTestThatCanStillHit()
    {
        // In four frames the shot covers 4 units in about 0.13 seconds, far below both limits of
        // 100, so neither can cause the sweep seen here.
        var field = Field(Entry("Gun", ProjectileMotionType.Flat, 30f, checkDistance: 100f, checkInterval: 100f));
        var mob = field.Mobs.Add(new Vector3(5f, 0f, 11.9f));
        Assert.True(field.Projectiles.Shoot("Gun", Single(field.Mobs), mob, 3f, StatusEffectType.Kinetic, new Vector3(5f, 0.5f, 9f), Vector3.UnitZ));
        // Bounds end at 11.5, plus the margin of 1: the third frame (z 12) is still inside, the fourth (z 13) is out.
        for (int i = 0; i < 3; i++) field.Frame();
        Assert.Empty(field.Mobs.Sweeps);
        field.Frame();
        // The sweep runs from z 9 to 13 and so passes the mob at 11.9, although the shot itself
        // has already left the bounds.
        Assert.Single(field.Mobs.Sweeps);
        Assert.Single(field.Mobs.Hits);
        Assert.Equal(0, field.Projectiles.ActiveProjectileCount);
    }

    [Fact]
    public void AFlatProjectileKeepsItsMuzzleHeight()
    {
        var field = Field(Entry("Gun", ProjectileMotionType.Flat, 10f));
        var mob = field.Mobs.Add(new Vector3(5f, 0f, 8f));
        // With the first mob gone the path is clear: the remaining one stands at z 30, and five
        // frames at speed 10 take the shot only from z 1 to about 2.7.
        field.Mobs.Active.Remove(mob);
        var late = field.Mobs.Add(new Vector3(5f, 0f, 30f));
        field.Projectiles.Shoot("Gun", Single(field.Mobs), late, 1f, StatusEffectType.Kinetic, new Vector3(5f, 1.3f, 1f), Vector3.UnitZ);
        for (int i = 0; i < 5; i++)
        {
            field.Frame();
            // Both mobs stand at height 0, so a shot that dipped towards its target would no
            // longer be at 1.3.
            Assert.Equal(1.3f, field.Projectiles.GetActiveProjectile(0).Position.Y);
        }
    }

    [Fact]
    public void AnArcShorterThanOneStepResolvesInItsFirstFrameOnTheCellTakenAtTheShot()
    {
        // Speed 60 gives a step of 2 units, longer than the way from the muzzle to the target
        // cell, so the flight ends within one frame.
        var field = Field(Entry("Shell", ProjectileMotionType.Arc, 60f, impact: true));
        var mortar = new MortarAttackType().SetCustomDependencies(field.Grid);
        mortar.SetTargetPriority(new TargetPriorityNone().SetSpatialQueries(field.Mobs)).SetTowerRange(0f, 9f);
        mortar.SetParameters(1f, 0f);
        mortar.SetDependencies(field.Mobs, field.Mobs);
        var mob = field.Mobs.Add(new Vector3(5.2f, 0.2f, 5.7f));
        Assert.True(field.Projectiles.Shoot("Shell", mortar, mob, 9f, StatusEffectType.Fire, new Vector3(5f, 1f, 5f), Vector3.UnitZ));
        // Moved after the shot, so a landing point read from the mob on arrival would show up as a
        // circle near (9, 9).
        mob.CachedPos = new Vector3(9f, 0.2f, 9f);

        field.Frame();
        Assert.Equal(0, field.Projectiles.ActiveProjectileCount);
        // The mob's position of (5.2, 5.7) falls in cell (5, 6). The circle lies on that cell's
        // centre, not on the mob's exact position, with the radius 1 from SetParameters and the
        // damage 9 from the shot.
        Assert.Equal([(field.Grid.GridToWorld(new GridPosition(5, 6)), 1f, 9f)], field.Mobs.Circles);
        // The mob is far outside the circle by now, and an arc shot does not follow it.
        Assert.Empty(field.Mobs.Hits);
        Assert.Equal(1, field.Projectiles.ActiveImpactCount);
    }

    [Fact]
    public void OnlyAWeaponWithAnImpactTemplatePlaysAnImpactAndItsSound()
    {
        var field = Field(Entry("Plain", ProjectileMotionType.Flat, 30f, checkDistance: 0f), Entry("Boom", ProjectileMotionType.Flat, 30f, checkDistance: 0f, impact: true));
        // Enough hit points to survive the first shot; a dead mob would be skipped by the second
        // one's sweep.
        var mob = field.Mobs.Add(new Vector3(5f, 0f, 3f), hp: 1000f);
        var attack = Single(field.Mobs);
        field.Projectiles.Shoot("Plain", attack, mob, 1f, StatusEffectType.Kinetic, new Vector3(5f, 0.5f, 2.5f), Vector3.UnitZ);
        field.Projectiles.Shoot("Boom", attack, mob, 1f, StatusEffectType.Kinetic, new Vector3(5f, 0.5f, 2.5f), Vector3.UnitZ);
        field.Frame();
        Assert.Equal(2, field.Mobs.Hits.Count);
        Assert.Equal(["impact Boom"], field.Audio.Played);
        Assert.Equal(1, field.Projectiles.ActiveImpactCount);
    }

    [Fact]
    public void RemovingTheMiddleOfThreeStepsEachProjectileOnce()
    {
        var field = Field(Entry("Slow", ProjectileMotionType.Flat, 3f, checkDistance: 0f), Entry("Fast", ProjectileMotionType.Flat, 3f));
        var far = field.Mobs.Add(new Vector3(1f, 0f, 11f));
        var farRight = field.Mobs.Add(new Vector3(9f, 0f, 11f));
        var near = field.Mobs.Add(new Vector3(5f, 0f, 1.05f));
        var attack = Single(field.Mobs);
        field.Projectiles.Shoot("Slow", attack, far, 1f, StatusEffectType.Kinetic, new Vector3(1f, 0.5f, 0f), Vector3.UnitZ);
        // One step of 0.1 takes this shot to z 1.0, well within reach of the mob at 1.05, so the
        // second of three records is removed while the controller is still stepping them.
        field.Projectiles.Shoot("Slow", attack, near, 1f, StatusEffectType.Kinetic, new Vector3(5f, 0.5f, 0.9f), Vector3.UnitZ);
        field.Projectiles.Shoot("Slow", attack, farRight, 1f, StatusEffectType.Kinetic, new Vector3(9f, 0.5f, 0f), Vector3.UnitZ);
        // The targets were needed only to fire; flat shots fly on without them.
        field.Mobs.Active.Remove(far);
        field.Mobs.Active.Remove(farRight);

        field.Frame();
        Assert.Equal(2, field.Projectiles.ActiveProjectileCount);
        // The last record moved into the middle's place after it had stepped: each moved exactly one step.
        for (int i = 0; i < 2; i++) Assert.Equal(0.1f, field.Projectiles.GetActiveProjectile(i).Position.Z, 4);
    }

    [Fact]
    public void AfterTheLevelCompletesEveryPoolIndexIsFree()
    {
        var field = Field(Entry("Gun", ProjectileMotionType.Flat, 5f, prewarm: 2, impact: true), Entry("Shell", ProjectileMotionType.Arc, 5f, impact: true));
        var mob = field.Mobs.Add(new Vector3(5f, 0f, 11f));
        var attack = Single(field.Mobs);
        // Four shots against a prewarm of two ask for more projectiles than the pool starts with,
        // so the check below is not limited to the prewarmed ones.
        for (int i = 0; i < 4; i++) field.Projectiles.Shoot("Gun", attack, mob, 1f, StatusEffectType.Kinetic, new Vector3(i, 0.5f, 0f), Vector3.UnitZ);
        field.Projectiles.Shoot("Shell", attack, mob, 1f, StatusEffectType.Kinetic, new Vector3(5f, 0.5f, 0f), Vector3.UnitZ);
        // At speed 5 a shot moves about 0.17 units in this frame and none reaches the mob, so the
        // level ends with shots still in flight.
        field.Frame();

        field.Projectiles.LevelCompleted();
        Assert.Equal(0, field.Projectiles.ActiveProjectileCount);
        foreach (var pool in field.Projectiles.Pools.Values)
        {
            // Free equal to total means that nothing is still lent out, however large the pool has
            // become.
            Assert.Equal(pool.ProjectileCount, pool.ProjectileFreeCount);
            Assert.Equal(pool.ImpactCount, pool.ImpactFreeCount);
        }
        // Once the level is completed a shot is refused, even for a configured weapon and a live
        // target.
        Assert.False(field.Projectiles.Shoot("Gun", attack, mob, 1f, StatusEffectType.Kinetic, Vector3.Zero, Vector3.UnitZ));
    }

    [Fact]
    public void AFlatProjectileWithArrivalHitsIsRefusedWhenTheConfigurationLoads()
    {
        var flat = Entry("Gun", ProjectileMotionType.Flat, 5f);
        // Set before Field is called, since the entry is judged while the field loads its
        // configuration.
        flat._hitType = ProjectileHitType.Arrival;
        var field = Field(flat);
        var mob = field.Mobs.Add(new Vector3(5f, 0f, 5f));
        Assert.False(field.Projectiles.Shoot("Gun", Single(field.Mobs), mob, 1f, StatusEffectType.Kinetic, Vector3.Zero, Vector3.UnitZ));
        // The refused entry leaves the weapon unknown, so the shot logs the lookup error checked
        // below; the other error is only counted.
        Assert.Equal(2, field.Errors().Length);
        Assert.Contains("Projectile config for weapon 'Gun' was not found.", field.Errors());
    }
}
