/*
 * Exercises towers on a battle grid through TowerField, a helper that owns the grid, mobs,
 * projectiles and tower controller. A test places towers, adds mobs by hand, advances the game
 * with Frame, then reads state back from the tower, its view, the recorded hits or the logged
 * errors. Most tests share the _field of their instance; those that need altered tower data build
 * their own field and dispose of it themselves. Since nothing moves between Frame calls, the
 * number and order of those calls decide what a timing or targeting test proves.
 */
using System.Numerics;
using Bulwark.Engine.Mathematics;
using Bulwark.Engine.Rendering;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Controllers;
using Bulwark.Game.GameData;
using Data;

namespace Bulwark.Game.Tests.Towers;

public sealed class TowerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no tower, mob or logged
    /// error carries over from one case to the next.
    /// </summary>
    private readonly TowerField _field = new();

    public void Dispose() => _field.Dispose();

    [Theory]
    [InlineData(1, 0, 10f)]
    [InlineData(2, 1, 15f)]
    [InlineData(3, 2, 20f)]
    [InlineData(3, 5, 20f)]
    public void UpgradesRaiseDamageByTheMultiplierUpToTheCap(int level, int upgrades, float damage)
    {
        // The last two arguments are the level cap, 3, and the damage multiplier, 0.5. Each
        // upgrade adds half of the base damage: 10, 15, 20. Compounding would give 22.5 at level
        // 3, so the 20 in the data pins the additive rule.
        var tower = new TowerBehaviour("T", new TowerParameters(1f, 10f, StatusEffectType.Kinetic, false), new Bulwark.Game.Controllers.Additionals.SingleTargetAttackType(), null, null, 3, 0.5f);
        // In the row with five upgrades the last three calls come after the cap is reached and
        // must change neither level nor damage.
        for (int i = 0; i < upgrades; i++) tower.Upgrade();
        Assert.Equal(level, tower.BattleLevel);
        Assert.Equal(damage, tower.Damage);
        Assert.Equal(level == 3, tower.IsMaxBattleLevel);
    }

    [Fact]
    public void ANewTowerFiresInItsFirstAimedFrameThenWaitsStrictlyForItsTimer()
    {
        var spinner = _field.Place("Spinner", new GridPosition(5, 5), TowerField.Single);
        // The high hp keeps the mob alive as a target for the second shot.
        var mob = _field.Mobs.Add(_field.Grid.GridToWorld(new GridPosition(6, 5)) + new Vector3(0f, 0.2f, 0f), hp: 1000f);

        _field.Frame();
        Assert.Single(_field.Mobs.Hits);
        // The shot's feedback: the ring pulse starts out toward the spinner's range.
        var pulse = spinner.View!._pulse!;
        Assert.True(pulse.IsPlaying);
        float start = pulse.Transform.LocalScale.X;
        // This steps the world alone, which moves the pulse but not the shot timer. Were the 0.1 s
        // counted there, the second shot would come about three frames early and break the count
        // below.
        _field.World.Step(0.1);
        Assert.True(pulse.Transform.LocalScale.X > start * 2f, $"{start} -> {pulse.Transform.LocalScale.X}");
        Assert.Equal(mob.Handle, _field.Mobs.Hits[0].Handle);

        // 1.5 shots a second: 0.6667 s. Twenty frames leave the timer just above 0; the next brings it below.
        for (int i = 0; i < 19; i++) _field.Frame();
        // Nineteen frames of 1/30 s make 0.633 s, still short of the 0.6667 s between shots.
        Assert.Single(_field.Mobs.Hits);
        _field.Frame();
        _field.Frame();
        // Exactly two hits: the frame that takes the timer below zero fires one shot.
        Assert.Equal(2, _field.Mobs.Hits.Count);
    }

    [Fact]
    public void ATargetThatDiesOrLeavesIsReplacedInTheSameFrame()
    {
        var tower = _field.Place("MiniGun", new GridPosition(5, 5), TowerField.Single);
        var first = _field.Mobs.Add(_field.Grid.GridToWorld(new GridPosition(5, 7)), hp: 1000f);
        var second = _field.Mobs.Add(_field.Grid.GridToWorld(new GridPosition(5, 8)), hp: 1000f);
        _field.Frame();
        Assert.Same(first, tower.Target);

        // The mob is only flagged dead and stays in the mob list, so the tower has to notice the
        // flag itself and choose again within the next single frame.
        first.IsDead = true;
        _field.Frame();
        Assert.Same(second, tower.Target);

        // Six cells away on both axes puts the current target out of reach. The third mob is added
        // before the frame runs, so losing the old target and finding the new one must happen in
        // the same update.
        second.CachedPos = _field.Grid.GridToWorld(new GridPosition(11, 11));
        var third = _field.Mobs.Add(_field.Grid.GridToWorld(new GridPosition(4, 5)), hp: 1000f);
        _field.Frame();
        Assert.Same(third, tower.Target);
    }

    [Fact]
    public void ATowerThatUpdatesItsTargetChoosesAgainAfterEveryShot()
    {
        // The mortar picks the nearest mob; after its shot the nearer newcomer is chosen, not the old target kept.
        var tower = _field.Place("Mortar", new GridPosition(4, 4), TowerField.TwoByTwo);
        var far = _field.Mobs.Add(_field.Grid.GridToWorld(new GridPosition(4, 9)), hp: 1000f);
        // Runs until the mortar has launched its first projectile. The limit of 40 frames turns a
        // mortar that never fires into a failed assertion instead of an endless loop.
        for (int i = 0; i < 40 && _field.Projectiles.ActiveProjectileCount == 0; i++) _field.Frame();
        Assert.Equal(1, _field.Projectiles.ActiveProjectileCount);
        // The target is dropped in the frame of the shot, which is what makes the tower choose
        // afresh in the next one.
        Assert.Null(tower.Target);
        var near = _field.Mobs.Add(_field.Grid.GridToWorld(new GridPosition(4, 7)), hp: 1000f);
        _field.Frame();
        Assert.Same(near, tower.Target);
        // The old mob is still alive and was never moved, so only a new choice by distance
        // explains the change of target.
        Assert.NotSame(far, tower.Target);
    }

    [Fact]
    public void AFrameOfZeroTimeStillFiresATowerWhoseTimerIsBelowZero()
    {
        _field.Place("Spinner", new GridPosition(5, 5), TowerField.Single);
        // With no mob on the field nothing can be shot, and this frame takes the timer below zero.
        _field.Frame();
        _field.Mobs.Add(_field.Grid.GridToWorld(new GridPosition(5, 6)));
        // No time passes here, so the shot depends on the timer's sign alone and not on the timer
        // crossing zero during the frame.
        _field.Frame(0f);
        Assert.Single(_field.Mobs.Hits);
    }

    [Fact]
    public void AShotThatCannotLaunchRetriesEveryFrameAndLogsTheMissingWeaponOnce()
    {
        var data = TowerField.ShippedTowers();
        data[0] = new TowerData("Railgun", 10, StatusEffectType.Kinetic, 1f, 0f, 5f, TowerTargetPriorityType.None, false, TowerAttackType.SingleTarget, 0, 0);
        // A tower with views and data but no projectile entry.
        var config = Bulwark.Game.Templates.TowerTemplates.CreateTowersConfig();
        // The views are borrowed from another tower's entry so that placing succeeds and only the
        // launch fails.
        config._towers = [new TowerPrefabEntry("Railgun", "X", config.Towers[1].Prefabs)];
        using var field = new TowerField(data, towersConfig: config);
        var tower = field.Place("Railgun", new GridPosition(5, 5), TowerField.Single);
        field.Mobs.Add(field.Grid.GridToWorld(new GridPosition(5, 8)));
        for (int i = 0; i < 5; i++) field.Frame();
        // A failed launch must not reload the timer. It stays below zero, so the tower tries again
        // in each of the five frames.
        Assert.True(tower.ShootTimer < 0f);
        // The whole error list is compared, so a second copy of the message from a later retry
        // would fail the test.
        Assert.Equal(["Projectile config for weapon 'Railgun' was not found."], field.Errors());
    }

    [Theory]
    [InlineData(4f, true)]
    [InlineData(6f, false)]
    public void TheBarrelIsAimedWithinFiveDegreesEvenWhenTheRotationsHaveOppositeSigns(float degreesOff, bool aimed)
    {
        var tower = _field.Place("MiniGun", new GridPosition(5, 5), TowerField.Single);
        var view = tower.View!;
        var barrel = view.RotatingBarrel!;
        // Wanted: straight up the grid. The barrel is set off by the angle, stored with the other sign.
        var target = barrel.Position + new Vector3(0f, 0f, 3f);
        var off = MathX.AngleAxis(degreesOff, Vector3.UnitY);
        // A quaternion and its negation describe the same rotation. For 4 degrees the dot product
        // of the two rotations is about -0.9994 here; read without its sign removed, that would
        // mean 356 degrees and the barrel would never count as aimed.
        barrel.Rotation = new Quaternion(-off.X, -off.Y, -off.Z, -off.W);
        Assert.Equal(aimed, view.RotateBarrel(target, 0f));
    }

    [Fact]
    public void ATowerAtOneTurnHasItsViewTurnedAQuarterAboutUpAndItsCellsToMatch()
    {
        var tower = _field.Place("BigGun", new GridPosition(5, 5), TowerField.OneByTwo, turns: 1);
        var view = tower.View!;
        Assert.True(MathX.Approximately(MathX.AngleAxis(90f, Vector3.UnitY), view.Transform.LocalRotation));
        // The view's second cell (0, 1) lands on the grid cell the shape turned to.
        var turned = Vector3.Transform(new Vector3(view.GetCell(1).X, 0f, view.GetCell(1).Y), view.Transform.LocalRotation);
        // A quarter turn about up carries +Z onto +X, so the offset (0, 1) becomes (1, 0) and the
        // cell goes from (5, 5) to (6, 5). View and grid must turn the same way, or the tower
        // would be drawn over cells it does not own.
        var cell = _field.Grid.WorldToGrid(view.Transform.LocalPosition + turned);
        Assert.Equal(new GridPosition(6, 5), cell);
        Assert.True(_field.Towers.TryGetTower(new GridPosition(6, 5), out var found));
        Assert.Same(tower, found);
        // The turned shape covers two cells in x and one in y, and range is measured from the
        // middle of that rectangle, not from the origin cell.
        Assert.Equal(_field.Grid.GridRectCenterToWorld(new GridRect(5, 5, 2, 1)), tower.RangeCenter);
    }

    /// <summary>
    /// Columns are tower id, drop cell, shape, turns and the expected answer. The rows rely on the
    /// three BigGuns that the test below places at (2, 2), (3, 2) and (2, 4), each two cells tall.
    /// </summary>
    public static TheoryData<string, int, int, GridShape, int, bool> UpgradeCases() => new()
    {
        // Exactly on the BigGun at (2, 2)-(2, 3).
        { "BigGun", 2, 2, TowerField.OneByTwo, 0, true },
        // Straddling it and the BigGun above it.
        { "BigGun", 2, 3, TowerField.OneByTwo, 0, false },
        // Turned across both towers.
        { "BigGun", 2, 2, TowerField.OneByTwo, 1, false },
        // A one-cell drop on a two-cell tower.
        { "BigGun", 2, 2, TowerField.Single, 0, false },
        // Another kind.
        { "MiniGun", 2, 2, TowerField.OneByTwo, 0, false },
        // Off the grid.
        { "BigGun", -1, 2, TowerField.OneByTwo, 0, false },
    };

    [Theory]
    [MemberData(nameof(UpgradeCases))]
    public void AnUpgradeDropMustLieExactlyOnOneTowerOfTheSameKind(string id, int x, int y, GridShape shape, int turns, bool expected)
    {
        var target = _field.Place("BigGun", new GridPosition(2, 2), TowerField.OneByTwo);
        var neighbour = _field.Place("BigGun", new GridPosition(3, 2), TowerField.OneByTwo);
        _field.Place("BigGun", new GridPosition(2, 4), TowerField.OneByTwo);

        Assert.Equal(expected, _field.Towers.CanUpgradeTower(new GridPosition(x, y), shape, turns, id, null, Color.Green));
        // The check also drives the preview: the target is tinted when the drop is accepted and
        // left alone when it is refused.
        Assert.Equal(expected, target.IsTinted);
        // Called for refused drops as well, because UpgradeTower has to apply the same rule itself
        // and not depend on the earlier check.
        _field.Towers.UpgradeTower(new GridPosition(x, y), shape, turns, id);
        Assert.Equal(expected ? 2 : 1, target.BattleLevel);
        // The turned drop covers (2, 2) and (3, 2), so it touches the neighbour too; neither tower
        // may gain a level from it.
        Assert.Equal(1, neighbour.BattleLevel);
    }

    [Fact]
    public void ATowerAtItsCapTakesNoTintAndNoUpgrade()
    {
        var tower = _field.Place("Mortar", new GridPosition(4, 4), TowerField.TwoByTwo);
        // A placed tower starts at level 1, so two upgrades bring it to the cap of 3.
        _field.Towers.UpgradeTower(new GridPosition(4, 4), TowerField.TwoByTwo, 0, "Mortar");
        _field.Towers.UpgradeTower(new GridPosition(4, 4), TowerField.TwoByTwo, 0, "Mortar");
        // Taken once the cap is reached: the refused third upgrade must leave this same view in
        // place.
        var view = tower.View;
        Assert.False(_field.Towers.CanUpgradeTower(new GridPosition(4, 4), TowerField.TwoByTwo, 0, "Mortar", null, Color.Green));
        _field.Towers.UpgradeTower(new GridPosition(4, 4), TowerField.TwoByTwo, 0, "Mortar");
        Assert.Equal(3, tower.BattleLevel);
        Assert.Same(view, tower.View);
    }

    [Fact]
    public void TheUpgradeArrowPoolKeepsItsSizeOverFiftyDrags()
    {
        for (int x = 0; x < 3; x++) _field.Place("MiniGun", new GridPosition(x, 0), TowerField.Single);
        _field.Place("Spinner", new GridPosition(5, 0), TowerField.Single);
        for (int i = 0; i < 50; i++)
        {
            _field.Towers.SetUpgradable("MiniGun");
            // Goes straight from one kind to another without clearing, so the three MiniGun arrows
            // have to be handed back before the Spinner takes its one.
            _field.Towers.SetUpgradable("Spinner");
            _field.Towers.SetUpgradable(null);
        }
        // Three is the largest number of arrows shown at once. Arrows lost on a switch would make
        // the count grow over the fifty rounds, and arrows still out would lower the free count.
        Assert.Equal(3, _field.Towers.UpgradeArrowsPool!.Count);
        Assert.Equal(3, _field.Towers.UpgradeArrowsPool.FreeCount);
        Assert.False(_field.Towers.IsUpgradeActive);
    }

    [Fact]
    public void ARefusedTowerMapsNoCellAndNamesItsID()
    {
        var data = TowerField.ShippedTowers();
        data[1] = new TowerData("MiniGun", 5, StatusEffectType.Kinetic, 4f, 0f, 3.5f, TowerTargetPriorityType.NearestToBase, false, TowerAttackType.SingleTarget, 0, 0);
        data = [.. data, new TowerData("Chainer", 5, StatusEffectType.Electric, 1f, 0f, 3f, TowerTargetPriorityType.None, false, TowerAttackType.Chain, 0, 0)];
        using var field = new TowerField(data);

        Assert.False(field.Towers.PlaceTower(new GridPosition(1, 1), TowerField.Single, 0, "MiniGun"));
        Assert.False(field.Towers.PlaceTower(new GridPosition(1, 1), TowerField.Single, 0, "Nope"));
        Assert.False(field.Towers.PlaceTower(new GridPosition(1, 1), TowerField.Single, 0, "Chainer"));
        field.Place("Spinner", new GridPosition(3, 3), TowerField.Single);
        // The shape covers (3, 2) and (3, 3), and the Spinner already holds the second cell.
        Assert.False(field.Towers.PlaceTower(new GridPosition(3, 2), TowerField.OneByTwo, 0, "BigGun"));
        // The second cell would be (11, 12), past the edge of the grid.
        Assert.False(field.Towers.PlaceTower(new GridPosition(11, 11), TowerField.OneByTwo, 0, "BigGun"));

        Assert.Equal(1, field.Towers.InstalledTowersCount);
        Assert.False(field.Towers.TryGetTower(new GridPosition(1, 1), out _));
        // The free half of the overlapping drop must stay unmapped: a refusal leaves no partial
        // footprint behind.
        Assert.False(field.Towers.TryGetTower(new GridPosition(3, 2), out _));
        var errors = field.Errors();
        // One error for each of the five refused placements; the Spinner adds none.
        Assert.Equal(5, errors.Length);
        Assert.Contains("Tower 'Chainer' was not placed: TowerAttackType.Chain is not completed!", errors);
        Assert.Contains("Tower 'MiniGun' was not placed: TowerTargetPriorityType.NearestToBase is not completed!", errors);
        Assert.Contains(errors, e => e.StartsWith("Tower 'Nope' was not placed", StringComparison.Ordinal));
        Assert.Equal(2, errors.Count(e => e.StartsWith("Tower 'BigGun' was not placed", StringComparison.Ordinal)));
    }

    [Fact]
    public void UnloadingReturnsEveryViewAndForgetsEveryCell()
    {
        var tower = _field.Place("BigGun", new GridPosition(2, 2), TowerField.OneByTwo);
        // Held from before the unload, so its state can still be read once the controller has let
        // go of the tower.
        var view = tower.View!;
        _field.Towers.LevelUnloaded();
        Assert.False(view.SceneObject.ActiveSelf);
        Assert.Equal(0, _field.Towers.InstalledTowersCount);
        // Asks for the tower's second cell, not its origin, because a multi-cell tower is mapped
        // under each cell it covers.
        Assert.False(_field.Towers.TryGetTowerRangeTarget(new GridPosition(2, 3), out string? id, out var center));
        Assert.Null(id);
        Assert.Equal(Vector3.Zero, center);
    }
}
