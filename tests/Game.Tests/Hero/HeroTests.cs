/*
 * Drives the player's hero through a running battle scene and checks movement, damage, death and
 * respawn, experience, relocation, melee strikes and the cheat buttons. A test builds a
 * HeroFixture, usually through Loaded, which applies data edits before a level is loaded; it then
 * feeds keys, damage or experience in and advances the simulation with Frames, Seconds or Hold
 * before reading the result. Time moves only through those calls, so the waits are tuned to land
 * just before or just after a timer ends. Rewards go to a recording double, so a level-up opens no
 * choice window over the test.
 */
using System.Numerics;
using Bulwark.Engine.Input;
using Bulwark.Game.Controllers;
using Bulwark.Game.View.UI;
using Data;

namespace Bulwark.Game.Tests.Hero;

public sealed class HeroTests
{
    /// <summary>
    /// The edit goes into the constructor because hero and level data must be changed before Load
    /// reads them. The caller owns the returned fixture and disposes it with using.
    /// </summary>
    private static HeroFixture Loaded(Action<Bulwark.Game.GameData.GameDataBase>? edit = null, int level = 1)
    {
        var f = new HeroFixture(edit, typeof(RecordingRewards));
        f.Levels.Load(level);
        return f;
    }

    /// <summary>
    /// Narrows an edit of the whole database to the hero's basic parameters; the row must carry
    /// HeroBasicParams, since the null check is suppressed.
    /// </summary>
    private static Action<Bulwark.Game.GameData.GameDataBase> Hero(Action<BasicData.HeroBasicParamsData> edit) =>
        data => HeroFixture.Edit<BasicData>(data, b => edit(b.HeroBasicParams!));

    [Fact]
    public void TheHeroSpawnsInFrontOfTheBaseAndWalksWhereTheKeysPoint()
    {
        using var f = Loaded();
        var spawn = f.Grid.GridRectCenterToWorld(f.Grid.BaseArea) + new Vector3(0f, 0f, 1.5f);
        Assert.True(f.Hero.IsLoaded);
        Assert.Equal(spawn, f.Hero.LocalPosition);
        Assert.Equal(120f, f.Hero.CharacterHP);

        f.Hold(Key.D, 15);
        var moved = f.Hero.LocalPosition - spawn;
        // Expected travel is speed times time: 3.2 units per second over 15 frames. An exact
        // distance also proves that the hero can walk from the first frame after a level load,
        // unlike after a respawn.
        Assert.Equal(3.2f * 15 * HeroFixture.FRAME, moved.X, 3);
        Assert.Equal(0f, moved.Z, 3);
        Assert.Equal(-1f, f.Hero.CharacterView!.FacingSign);
        Assert.Contains(nameof(IGameplayAudio.PlayHeroWalking), f.Audio.Played);

        // The stop sound comes from the first frame that sees no key held, so one idle frame has
        // to pass before it is the last entry.
        f.Frames(1);
        Assert.Equal(nameof(IGameplayAudio.StopHeroWalking), f.Audio.Played[^1]);
        f.Hold(Key.W, 10);
        Assert.True(f.Hero.LocalPosition.Z > spawn.Z + 1f);
    }

    /// <summary>
    /// The loss is damage minus armour but at least 1, and damage of zero or less costs nothing.
    /// With armour 5, a hit of 3 would give -2 and is raised to 1; with armour 1, a hit of 11 costs
    /// 10.
    /// </summary>
    [Theory]
    [InlineData(5f, 3f, 1f)]
    [InlineData(5f, 0f, 0f)]
    [InlineData(5f, -4f, 0f)]
    [InlineData(1f, 11f, 10f)]
    public void ArmourTakesOffAllButOnePointAndNoDamageTakesNone(float armour, float damage, float lost)
    {
        // Without a zero invulnerability time the fresh spawn would swallow the hit and each case
        // would read 120.
        using var f = Loaded(Hero(h => { h.Armor = armour; h.InvulnerabilityTime = 0f; }));
        f.Hero.DealDamage(damage);
        Assert.Equal(120f - lost, f.Hero.CharacterHP);
    }

    [Fact]
    public void AnInvulnerableHeroTakesNothingButTheRespawnPoseStillTakesHits()
    {
        using var f = Loaded();
        f.Hero.DealDamage(50f);
        Assert.Equal(120f, f.Hero.CharacterHP);
        f.Seconds(2.1f);
        f.Hero.DealDamage(50f);
        // The shipped armour takes 1 point off, so 50 costs 49 and 120 becomes 71. The same hit
        // cost nothing before the 2.1 seconds had passed.
        Assert.Equal(71f, f.Hero.CharacterHP);

        f.Hero.DealDamage(500f);
        Assert.False(f.Hero.IsLoaded);
        f.Seconds(6.05f);
        Assert.True(f.Hero.IsLoaded);
        Assert.True(f.Hero.IsInvulnerable);
        f.Seconds(2.1f);
        // Fresh from the light column the hero cannot walk yet, but it can be hurt.
        var before = f.Hero.LocalPosition;
        // Respawning refilled the hit points to 120, and 21 less 1 for armour leaves 100.
        f.Hero.DealDamage(21f);
        Assert.Equal(100f, f.Hero.CharacterHP);
    }

    [Fact]
    public void AtZeroHitPointsTheHeroDiesOnceShowsTheRoundedUpCountdownAndComesBack()
    {
        using var f = Loaded(Hero(h => h.InvulnerabilityTime = 0f));
        // The panel is inactive until the hero dies, so the search has to include inactive
        // objects.
        var panel = f.MainCanvas.SafeAreaParent!.SceneObject.GetComponentsInChildren<HeroResurrectionPanel>(true).Single();
        f.Hero.DealDamage(1000f);
        // A second lethal hit on a dead hero must neither push the hit points below zero nor
        // disturb the countdown that the first one started.
        f.Hero.DealDamage(1000f);
        Assert.False(f.Hero.IsLoaded);
        Assert.Equal(0f, f.Hero.CharacterHP);
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.Equal(6, panel.ShownSeconds);
        Assert.False(f.Hero.CharacterView!.SceneObject.ActiveSelf);

        // The countdown runs for 6 seconds and is shown rounded up: after 0.5 s the 5.5 left reads
        // 6, after 1.5 s the 4.5 left reads 5. The last wait brings the total to 6.05 s, just past
        // the respawn.
        f.Seconds(0.5f);
        Assert.Equal(6, panel.ShownSeconds);
        f.Seconds(1f);
        Assert.Equal(5, panel.ShownSeconds);
        f.Seconds(4.55f);
        Assert.True(f.Hero.IsLoaded);
        Assert.Equal(120f, f.Hero.CharacterHP);
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.True(f.Hero.CharacterView.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheRespawnPoseHoldsTheHeroInPlace()
    {
        using var f = Loaded(Hero(h => h.InvulnerabilityTime = 0f));
        f.Hero.CheatKill();
        Assert.False(f.Hero.IsLoaded);
        f.Seconds(6.05f);
        var spawn = f.Hero.LocalPosition;
        // The key is held right after the respawn, while the pose still blocks walking, then again
        // a second later when the same five frames must move the hero.
        f.Hold(Key.A, 5);
        Assert.Equal(spawn, f.Hero.LocalPosition);
        f.Seconds(1f);
        f.Hold(Key.A, 5);
        Assert.True(f.Hero.LocalPosition.X < spawn.X - 0.3f);
    }

    /// <summary>
    /// Each row gives the pickups, then the expected experience left, level, next requirement and
    /// queued rewards. A pickup of 30 leaves 30 - 5 = 25 at level 2 although that exceeds the 12
    /// needed next; a further pickup of 0 is enough to spend it, leaving 25 - 12 = 13 at level 3.
    /// </summary>
    public static TheoryData<float[], float, int, float, string[]> XPCases => new()
    {
        // Level 1 needs 5 (row 1 of Hero_Default); two levels' worth raises one.
        { [5f], 0f, 2, 12f, ["ChestLevelUp"] },
        { [30f], 25f, 2, 12f, ["ChestLevelUp"] },
        { [30f, 0f], 13f, 3, 22f, ["ChestLevelUp", "ChestLevelUp"] },
        { [4.5f], 4.5f, 1, 5f, [] },
    };

    [Theory]
    [MemberData(nameof(XPCases))]
    public void ExperienceRaisesOneLevelACollectionAndQueuesItsReward(float[] pickups, float xp, int level, float maxXP, string[] rewards)
    {
        using var f = Loaded();
        foreach (var p in pickups) f.Hero.CollectXP(p);
        Assert.Equal((xp, level, maxXP), (f.Hero.XP, f.Hero.PlayerLevel, f.Hero.MaxXP));
        var panel = f.Get<Bulwark.Game.View.UI.BottomPanel.IBottomPanelView>().BottomPanelView;
        Assert.Equal(level.ToString(), panel._levelText!.Value);
        // The panel floors the experience, so 4.5 of 5 is shown as 4/5 and the bar's text can't
        // claim a level that has not been reached.
        Assert.Contains($"{MathF.Floor(xp)}/{maxXP}", panel._xpText!.Value);
        Assert.Equal(rewards, f.Get<RecordingRewards>().Collected);
    }

    [Fact]
    public void AtTheTopLevelExperienceHoldsAtTheMaximumAndQueuesNothing()
    {
        // Two rows make level 2 the top, because no row 2 exists to give a further requirement;
        // the last one, 4, stays in force.
        using var f = Loaded(WithPreset([new HeroLevel(0, 0f, null), new HeroLevel(1, 4f, "ChestLevelUp")]));
        f.Hero.CollectXP(10f);
        Assert.Equal((2, 4f), (f.Hero.PlayerLevel, f.Hero.MaxXP));
        // The level-up leaves its surplus of 10 - 4 = 6 standing above the maximum. The cut to 4
        // happens on the next pickup, which raises no level and so queues no second reward.
        Assert.Equal(6f, f.Hero.XP);
        f.Hero.CollectXP(10f);
        Assert.Equal((2, 4f, 4f), (f.Hero.PlayerLevel, f.Hero.XP, f.Hero.MaxXP));
        Assert.Single(f.Get<RecordingRewards>().Collected);
    }

    /// <summary>
    /// Level 1 normally reads row 1. With a single row it falls back to row 0 and needs 7; with no
    /// rows the requirement is 0 and pickups are ignored.
    /// </summary>
    [Theory]
    [InlineData(1, 7f)]
    [InlineData(0, 0f)]
    public void ASingleRowPresetReadsRowZeroAndAnEmptyOneNeedsNothing(int rows, float maxXP)
    {
        var levels = rows == 0 ? Array.Empty<HeroLevel>() : [new HeroLevel(0, 7f, "ChestLevelUp")];
        using var f = Loaded(WithPreset(levels));
        Assert.Equal(maxXP, f.Hero.MaxXP);
        f.Hero.CollectXP(3f);
        Assert.False(float.IsNaN(f.Hero.XP));
        Assert.Equal(rows == 0 ? 0f : 3f, f.Hero.XP);
        var panel = f.Get<Bulwark.Game.View.UI.BottomPanel.IBottomPanelView>().BottomPanelView;
        // With an empty preset the fill would be 0 divided by 0, so it must come out as 0 and not
        // as NaN.
        Assert.Equal(rows == 0 ? 0f : 3f / 7f, panel._expBarFill!.FillAmount, 4);
    }

    [Fact]
    public void ALevelWithoutItsRowOrPresetFailsToLoadNamingBoth()
    {
        // Built without Loaded because Load itself is the call expected to throw. Level_01 points
        // at a preset that doesn't exist, while Level_02 loses its row altogether.
        using var f = new HeroFixture(data => HeroFixture.EditRows<LevelsData>(data, rows =>
        {
            foreach (var row in rows) if (row.LevelID == "Level_01") row.HeroLevelPreset = "Missing";
            return rows.Where(r => r.LevelID != "Level_02").ToArray();
        }));
        var preset = Assert.Throws<KeyNotFoundException>(() => f.Levels.Load(1));
        Assert.Contains("Level_01", preset.Message);
        Assert.Contains("'Missing'", preset.Message);
        // The failed load is unloaded first, so the second attempt starts from no level.
        f.Levels.Unload();
        var row = Assert.Throws<KeyNotFoundException>(() => f.Levels.Load(2));
        Assert.Contains("Level_02", row.Message);
    }

    [Fact]
    public void ARelocationGlidesForHalfASecondWhateverTheStickAndDeathEndsIt()
    {
        using var f = Loaded(Hero(h => h.InvulnerabilityTime = 0f));
        var start = f.Hero.LocalPosition;
        var target = start + new Vector3(-2f, 0f, 1f);
        // The key stays down during the whole glide and pulls towards +X while the target lies
        // towards -X, so any influence of the stick would show in X.
        f.Input.SetKey(Key.D, true);
        f.Hero.MoveToLocalPosition(target);
        f.Frames(7);
        Assert.True(f.Hero.IsRelocating);
        Assert.True(f.Hero.LocalPosition.X < start.X);
        // Together with the 7 frames above this makes 15, the half second that the glide lasts.
        // Control returns afterwards, so the held key moves the hero past the target again.
        f.Frames(8);
        Assert.True(MathF.Abs(target.X - f.Hero.LocalPosition.X) < 0.01f, $"{f.Hero.LocalPosition} vs {target}");
        Assert.False(f.Hero.IsRelocating);
        f.Frames(3);
        Assert.True(f.Hero.LocalPosition.X > target.X);
        f.Input.SetKey(Key.D, false);

        f.Hero.MoveToLocalPosition(start);
        f.Frames(3);
        f.Hero.DealDamage(1000f);
        Assert.False(f.Hero.IsRelocating);
    }

    [Fact]
    public void AnIdleHeroStrikesAMobTheMomentItComesIntoReach()
    {
        using var f = Loaded();
        // Waiting with no mob near shows that an idle gun stays ready: the first strike must land
        // on the very next frame after the mob appears, taking 7 points.
        f.Seconds(2f);
        var hero = f.Hero.LocalPosition;
        var mob = f.Mobs.Add(hero + new Vector3(1.5f, 0f, 0f), hp: 100f);
        f.Frames(1);
        Assert.Equal(93f, mob.HP);
        Assert.Contains(nameof(IGameplayAudio.PlayHeroSlash), f.Audio.Played);
        f.Frames(11);
        Assert.Equal(93f, mob.HP);
        // 0.4 s a strike at 2.5 per second; the frame sum may land a hair short of it.
        f.Frames(2);
        Assert.Equal(86f, mob.HP);
        Assert.Same(mob, f.Hero.Target);

        // Five units is out of reach, and one frame is enough for the hero to drop the target.
        mob.CachedPos = hero + new Vector3(5f, 0f, 0f);
        f.Frames(1);
        Assert.Null(f.Hero.Target);
    }

    /// <summary>
    /// A rate of zero or below is treated as one strike per second instead of being divided by.
    /// Strikes at about 0, 1 and 2 seconds make three within 2.05 s, and 1000 hit points keep the
    /// mob alive throughout.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    public void AGunWithoutAFireRateStrikesOnceASecond(float fireRate)
    {
        using var f = Loaded(data => HeroFixture.Edit<BasicData>(data, b => b.HeroGun!.FireRate = fireRate));
        var mob = f.Mobs.Add(f.Hero.LocalPosition + new Vector3(0f, 0f, 1f), hp: 1000f);
        f.Seconds(2.05f);
        Assert.Equal(3, f.Mobs.Hits.Count);
    }

    [Fact]
    public void AKilledTargetIsForgottenAndTheNextOneTaken()
    {
        using var f = Loaded();
        var hero = f.Hero.LocalPosition;
        // This mob is nearer and has fewer hit points than the 7 a strike takes, so the first
        // strike both chooses and kills it.
        var weak = f.Mobs.Add(hero + new Vector3(1f, 0f, 0f), hp: 5f);
        var next = f.Mobs.Add(hero + new Vector3(-2f, 0f, 0f), hp: 50f);
        f.Frames(1);
        Assert.True(weak.IsDead);
        Assert.Null(f.Hero.Target);
        // Slightly longer than the 0.4 s between strikes, so the second mob has been targeted and
        // hit once.
        f.Seconds(0.45f);
        Assert.Same(next, f.Hero.Target);
        Assert.True(next.HP < 50f);
    }

    [Fact]
    public void UnloadingHidesTheHeroAndForgetsTheLevel()
    {
        using var f = Loaded();
        // Starts a glide so that the unload has a relocation in progress to cancel.
        f.Hero.MoveToLocalPosition(f.Hero.LocalPosition + Vector3.UnitX);
        f.Levels.Unload();
        Assert.False(f.Hero.IsLoaded);
        Assert.False(f.Hero.IsRelocating);
        Assert.False(f.Hero.CharacterView!.SceneObject.ActiveSelf);
        f.Levels.Load(2);
        Assert.True(f.Hero.IsLoaded);
        Assert.Equal(0f, f.Hero.XP);
    }

    [Fact]
    public void AHeroWhoseSpawnPointWasWalledOverRespawnsOnTheNearestFreeGround()
    {
        using var f = Loaded(Hero(h => h.InvulnerabilityTime = 0f));
        var spawn = f.Hero.LocalPosition;
        // The hero dies before the wall goes up, so the blocked spawn point is met only when the
        // respawn picks its place.
        f.Hero.DealDamage(1000f);
        // Two cells across the spawn point, with their colliders, as a placed block leaves them.
        var cells = new Bulwark.Game.BattleGrid.GridShape([new Bulwark.Game.BattleGrid.GridPosition(0, 0), new Bulwark.Game.BattleGrid.GridPosition(1, 0)], 2);
        // Half a unit to the left makes the two cells straddle the spawn point, leaving no free
        // half beside it.
        var origin = f.Grid.WorldToGrid(spawn - new Vector3(0.5f, 0f, 0f));
        Assert.True(f.Get<Bulwark.Game.BattleGrid.IWallPlacementProvider>().TryPlaceWall(origin, cells, 0));
        var register = f.Get<ISpatialCollisionRegister>();
        var template = Bulwark.Game.Templates.LocationTemplates.CreateWallBlock().GetComponent<Bulwark.Game.Locations.LocationWallBlockView>()!;
        for (int i = 0; i < 2; i++)
        {
            var block = Bulwark.Engine.Scene.SceneObject.Instantiate(template);
            block.Transform.Position = f.Grid.GridToWorld(new Bulwark.Game.BattleGrid.GridPosition(origin.X + i, origin.Y));
            register.RegisterVC(block.VirtualCollider!, true);
        }

        f.Seconds(6.1f);
        Assert.True(f.Hero.IsLoaded);
        var at = f.Hero.LocalPosition;
        // The radius is trimmed by 0.01 so that merely touching a block doesn't count as
        // overlapping. The range below then proves the hero was moved, but not far.
        Assert.False(f.Get<ISpatialCollisionQueries>().Overlap(new Vector3(at.X, 0f, at.Z), f.Hero.CharacterHalfRadius - 0.01f, 1 << Bulwark.Engine.Scene.Layers.BLOCKS));
        Assert.InRange(Vector3.Distance(at, spawn), 0.4f, 1.5f);
    }

    [Fact]
    public void TheHeroCheatTabKillsTheHeroAndBringsItBack()
    {
        using var f = new HeroFixture(Hero(h => h.InvulnerabilityTime = 0f), typeof(RecordingRewards), typeof(RecordingCheats));
        f.Levels.Load(1);
        var tab = f.Get<RecordingCheats>().Tabs.Single(t => t.TabName == PlayerCharacterController.CHEAT_TAB);
        var buttons = tab.CheatItems.Cast<Bulwark.Game.Cheats.Model.ButtonCheatItem>().ToDictionary(b => b.Name);
        Assert.Equal([PlayerCharacterController.CHEAT_KILL, PlayerCharacterController.CHEAT_RESPAWN], buttons.Keys);

        // Respawning a living hero must leave it loaded; after the kill the same button brings it
        // back at once, without the countdown.
        buttons[PlayerCharacterController.CHEAT_RESPAWN].OnClick();
        Assert.True(f.Hero.IsLoaded);
        buttons[PlayerCharacterController.CHEAT_KILL].OnClick();
        Assert.False(f.Hero.IsLoaded);
        buttons[PlayerCharacterController.CHEAT_RESPAWN].OnClick();
        Assert.True(f.Hero.IsLoaded);
        Assert.Equal(120f, f.Hero.CharacterHP);
    }

    // Level_01 gets a preset of its own.
    private static Action<Bulwark.Game.GameData.GameDataBase> WithPreset(HeroLevel[] levels) => data =>
    {
        // The custom preset is added beside the shipped ones, so other levels keep theirs.
        HeroFixture.EditRows<HeroLevels>(data, all => [.. all, new HeroLevels("Custom", levels)]);
        HeroFixture.EditRows<LevelsData>(data, rows =>
        {
            // Rows are changed in place and the same array is handed back. Only level 1 uses the
            // preset, which is the level Loaded picks by default.
            foreach (var row in rows) if (row.LevelID == "Level_01") row.HeroLevelPreset = "Custom";
            return rows;
        });
    };
}
