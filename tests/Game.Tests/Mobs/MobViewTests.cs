/*
 * Checks what a mob shows on screen: its facing, hit flash, health bar, lunge and death burst.
 * OneMob spawns a single mob through the pool; a test then drives the spawner by slot or handle
 * and reads the result off the mob's view. Flash, bar and lunge do not advance by themselves: the
 * spawner lists the running ones and its tick methods move them on. One test instead compares the
 * shipped game data with the mob templates.
 */
using System.Numerics;
using Bulwark.Engine.Rendering;
using Bulwark.Game.GameData;
using Bulwark.Game.Templates;
using Bulwark.Engine.IO;
using Bulwark.Game.View;

namespace Bulwark.Game.Tests.Mobs;

public sealed class MobViewTests
{
    /// <summary>
    /// Ownership of the fixture passes to the caller, which has to dispose it; that is why each
    /// test puts it into a using variable right after the call.
    /// </summary>
    private static (MobFixture Fixture, MobView View, int Slot) OneMob(string id = "Crawler")
    {
        var f = MobPoolTests.Empty(MobFixture.Mob(id));
        Assert.True(f.Spawner.TrySpawnMob(id, 0, 1f, 1f));
        int slot = f.Spawner.GetActiveSlot(0);
        return (f, f.Spawner.GetView(slot)!, slot);
    }

    /// <summary>
    /// Mobs start with a positive X scale, and a step to the right mirrors them. Steps of 0.00005
    /// either way are too small to turn, so jitter does not flip a mob.
    /// </summary>
    [Theory]
    [InlineData(0.00005f, 1f)]
    [InlineData(-0.00005f, 1f)]
    [InlineData(0.001f, -1f)]
    public void AMobTurnsOnlyForAMovementAboveTheThresholdAndItsBarStaysUnmirrored(float dx, float sign)
    {
        var (f, view, slot) = OneMob();
        using var _ = f;
        var start = f.Spawner.GetInfo(slot).CachedPos;
        f.Spawner.SetPosition(slot, start + new Vector3(dx, 0f, 0f));
        Assert.Equal(sign, MathF.Sign(view.Transform.LocalScale.X));
        var bar = view.HpBar!.Transform;
        // The bar is a child of the mirrored view, so it takes the same sign: -1 * -1 gives a
        // positive world scale, and the bar still empties in the same direction.
        Assert.Equal(sign, MathF.Sign(bar.LocalScale.X));
        Assert.True(bar.LossyScale.X > 0f);
    }

    [Fact]
    public void ASecondHitKeepsTheFlashOnUntilShortlyAfterIt()
    {
        var (f, view, slot) = OneMob();
        using var _ = f;
        var s = f.Spawner;
        s.BlinkMob(slot);
        // TickBlinks takes a clock time and not a step, so the moments of both hits are noted to
        // work out when each flash would end.
        float first = f.World.Clock.Time;
        f.Frames(3);
        s.BlinkMob(slot);
        float second = f.World.Clock.Time;
        var block = new MaterialPropertyBlock();
        view._flashRenderers[0].GetPropertyBlock(block);
        Assert.Equal(1, block.GetInt(Material.FLASH_PROPERTY));
        // Past the end of the first flash but before that of the second. If the second hit had not
        // moved the end, the flash would go out here.
        s.TickBlinks(first + MobView.BLINK_DURATION + 0.01f);
        Assert.True(view.IsBlinking);
        s.TickBlinks(second + MobView.BLINK_DURATION + 0.001f);
        Assert.False(view.IsBlinking);
        Assert.Equal(0, s.ActiveBlinkCount);
        view._flashRenderers[0].GetPropertyBlock(block);
        // Ending the flash has to write 0 back to the renderer's block; dropping the slot from the
        // list alone would leave the mob lit.
        Assert.Equal(0, block.GetInt(Material.FLASH_PROPERTY));
    }

    /// <summary>
    /// The share is current over max, held between 0 and 1: 40 of 100 fills 0.4 and 150 of 100
    /// stops at 1. A max of 0 gives an empty bar and no division by zero.
    /// </summary>
    [Theory]
    [InlineData(40f, 100f, 0.4f)]
    [InlineData(5f, 0f, 0f)]
    [InlineData(150f, 100f, 1f)]
    public void TheHpBarShowsItsShareAndAnEmptyFillWithoutMaxHP(float current, float max, float fill)
    {
        var (f, view, _) = OneMob();
        using var __ = f;
        view.ShowHPBar(current, max);
        Assert.Equal(fill, view.HpBar!.Fill, 4);
        Assert.True(view.HpBar.SceneObject.ActiveSelf);
        Assert.Equal(MobTemplates.HP_BAR_WIDTH * fill, view.HpBar._fill!.Size.X, 4);
    }

    [Fact]
    public void AnHpBarHidesThreeSecondsAfterTheLastHitThatHurt()
    {
        var (f, view, slot) = OneMob();
        using var _ = f;
        var s = f.Spawner;
        var handle = s.GetInfo(slot).Handle;
        Assert.True(f.Mobs.TryTakeDamage(handle, 5f, StatusEffectType.None));
        Assert.True(view.HpBar!.SceneObject.ActiveSelf);
        // 2.5 s pass, and the next hit starts the three seconds again. Another 2.9 s then leave
        // the bar visible, though 5.4 s have gone by since the first hit.
        for (int i = 0; i < 25; i++) s.TickHPBars(0.1f);
        Assert.True(f.Mobs.TryTakeDamage(handle, 5f, StatusEffectType.None));
        for (int i = 0; i < 29; i++) s.TickHPBars(0.1f);
        Assert.True(view.HpBar.SceneObject.ActiveSelf);
        // Two ticks carry the sum to 3.1 s, clear of the rounding that adding 0.1 repeatedly
        // brings.
        for (int i = 0; i < 2; i++) s.TickHPBars(0.1f);
        Assert.False(view.HpBar.SceneObject.ActiveSelf);
        Assert.Equal(0, s.ActiveHPBarCount);
    }

    [Fact]
    public void ALungeEndsAtRestAfterTheMobWalked()
    {
        var (f, view, slot) = OneMob();
        using var _ = f;
        var s = f.Spawner;
        var rest = view.AttackRoot!.LocalPosition;
        // The target is relative to where the mob stands, so the lunge has a direction wherever it
        // spawned.
        s.AddActiveAttack(slot, s.GetInfo(slot).CachedPos + new Vector3(-3f, 0f, 0f));
        s.TickAttacks(0.15f);
        Assert.NotEqual(rest, view.AttackRoot.LocalPosition);
        // Moves the mob itself in mid lunge. The lunge shifts only the attack root inside it, so
        // its end is checked in local coordinates, which the walk does not change.
        s.SetPosition(slot, s.GetInfo(slot).CachedPos + new Vector3(-0.4f, 0f, 0.2f));
        s.TickAttacks(0.15f);
        s.TickAttacks(0.1f);
        Assert.Equal(0, s.ActiveAttackCount);
        Assert.Equal(rest, view.AttackRoot.LocalPosition);
    }

    [Fact]
    public void EveryShippedMobHasATemplateWithThreeVariantsAndADeathBurst()
    {
        Resources.Store = new FileResourceStore(Path.Combine(Bulwark.Game.Tests.DataTool.RepoPaths.Root, "assets", "Resources"));
        var data = GameDataBase.LoadFromResources(GameDataBase.GAME_DATA_ID)!;
        // The store is static and shared with other tests, so it is reset as soon as the data is
        // loaded, before an assertion can end the test.
        Resources.ResetForTests();
        var config = MobTemplates.CreateConfig();
        foreach (var row in data.GetData<Data.MobData[]>()!)
        {
            // The mob's id is passed as the failure message, so a failing run names the row that
            // lacks a template.
            Assert.True(config.Mobs.TryGetValue(row.MobId!, out var template) && template != null, row.MobId);
            Assert.Equal(3, template!._sprites.Length);
            Assert.NotNull(config.DeathBursts[row.MobId!]);
        }
    }

    [Fact]
    public void ADyingMobBurstsWhereItStood()
    {
        var (f, view, slot) = OneMob();
        using var _ = f;
        // Read before the kill, because the view goes back to the pool once the mob is gone.
        var where = view.Transform.Position;
        Assert.True(f.Mobs.TryTakeDamage(f.Spawner.GetInfo(slot).Handle, 1e6f, StatusEffectType.None));
        var bursts = f.Spawner.MobsRoot!.SceneObject.GetComponentsInChildren<MobDeathBurst>();
        // Bursts that are not playing may also sit under the mobs root, so the one belonging to
        // this death is picked out by its playing state.
        var playing = Assert.Single(bursts, b => b.IsPlaying);
        Assert.Equal(where, playing.Transform.Position);
        f.Frames(30);
        Assert.False(playing.IsPlaying);
    }
}
