/*
 * Sets up a mob display on a loaded level and then keeps it moving. LevelScene runs Arrange after
 * the load; it clears the field, spawns one mob per kind and hands their slots to a Driver
 * component, which plays effects on them each frame. Slots are stored by position in
 * MobTemplates.Kinds, so the order of that list decides which mob gets which effect.
 */
using System.Numerics;
using Bulwark.Engine.DI;
using Bulwark.Engine.Scene;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Controllers;
using Bulwark.Game.GameData;
using Bulwark.Game.Templates;

namespace Bulwark.Desktop.Scenes;

/// <summary>
/// Every mob kind walking in place on a level, through the composition root: one flashing every 0.5 s, one lunging,
/// one at 40 % HP, one facing right, a death burst now and then, and the waves panel at "Wave 2/5".
/// </summary>
internal static class MobsScene
{
    public const string NAME = "mobs";

    public static void Build(Scene scene, int levelIndex) => LevelScene.Build(scene, levelIndex, Arrange);

    private static void Arrange(IObjectResolver resolver)
    {
        var mobs = resolver.Resolve<MobsController>();
        var grid = resolver.Resolve<IGridQuery>();
        var spawner = mobs.Spawner!;
        // The level's hidden first-wave mobs are not part of this picture.
        spawner.ClearAll(true);
        var kinds = MobTemplates.Kinds;
        var slots = new int[kinds.Count];
        int cx = grid.Width / 2, cy = grid.Height / 2;
        for (int i = 0; i < kinds.Count; i++)
        {
            // Four kinds to a row, two cells apart, rows three apart: i = 5 asks for (cx - 1, cy -
            // 1).
            var cell = FreeCell(grid, cx - 3 + (i % 4) * 2, cy + 2 - (i / 4) * 3);
            if (!spawner.TrySpawnMobAtGridPosition(kinds[i].ID, cell, 1f, 1f)) continue;
            slots[i] = spawner.GetActiveSlot(spawner.ActiveCount - 1);
        }
        var driver = mobs.WavesPanel!.SceneObject.AddComponent<Driver>();
        driver.Mobs = mobs;
        driver.Slots = slots;
        driver.BurstCell = FreeCell(grid, cx + 3, cy - 3);
        mobs.WavesPanel.SetStartBattleVisible(false);
        mobs.WavesPanel.SetWaves(2, 5);
        mobs.WavesPanel.SetBar(0.4f);

        // Runner at 40 %, Brute facing right.
        var runner = spawner.GetInfo(slots[1]);
        // The hit is 60 % of current HP plus the armor value, so 100 HP and 5 armor give 65.
        mobs.TryTakeDamage(runner.Handle, runner.CurrentHP * 0.6f + runner.Armor, StatusEffectType.None);
        spawner.SetPosition(slots[2], spawner.GetInfo(slots[2]).CachedPos + new Vector3(0.01f, 0f, 0f));
    }

    /// <summary>
    /// Searches squares of growing radius, 0 to 5, around the requested cell, clamped to the grid,
    /// and falls back to that cell unchanged if none qualifies.
    /// </summary>
    private static GridPosition FreeCell(IGridQuery grid, int x, int y)
    {
        for (int r = 0; r < 6; r++)
        for (int dy = -r; dy <= r; dy++)
        for (int dx = -r; dx <= r; dx++)
        {
            var cell = new GridPosition(Math.Clamp(x + dx, 0, grid.Width - 1), Math.Clamp(y + dy, 0, grid.Height - 1));
            var b = grid.BaseArea;
            // Includes a one-cell margin around the base: X = 4 with Width = 3 rules out columns 3
            // to 7.
            bool inBase = cell.X >= b.X - 1 && cell.X <= b.X + b.Width && cell.Y >= b.Y - 1 && cell.Y <= b.Y + b.Height;
            if (!grid.HasWall(cell) && !inBase) return cell;
        }
        return new GridPosition(x, y);
    }

    /// <summary>Plays the effects the battle would: blinks, lunges and a death, on the scene's own clock.</summary>
    private sealed class Driver : Component
    {
        public MobsController Mobs = null!;
        public int[] Slots = [];
        public GridPosition BurstCell;
        private float _nextBlink;
        private float _nextBurst = 0.6f;

        protected override void Update()
        {
            var spawner = Mobs.Spawner!;
            float time = Clock.Time, dt = Clock.DeltaTime;
            if (time >= _nextBlink)
            {
                // Stepping from the due time, not the current one, keeps the beat from drifting
                // with frame length.
                _nextBlink += 0.5f;
                spawner.BlinkMob(Slots[0]);
            }
            var attacker = spawner.GetInfo(Slots[3]);
            spawner.AddActiveAttack(Slots[3], attacker.CachedPos + new Vector3(-1f, 0f, 0f));
            if (time >= _nextBurst)
            {
                _nextBurst += 1.5f;
                if (spawner.TrySpawnMobAtGridPosition("Warlord", BurstCell, 1f, 1f))
                {
                    // This is an index among active mobs, which Despawn takes, while GetInfo needs
                    // the slot. The handle is read and the damage dealt before the despawn.
                    int index = spawner.ActiveCount - 1;
                    var doomed = spawner.GetInfo(spawner.GetActiveSlot(index));
                    Mobs.TryTakeDamage(doomed.Handle, 1e6f, StatusEffectType.None);
                    spawner.Despawn(index);
                }
            }
            // Blinks advance by absolute time, attacks by the frame's delta.
            spawner.TickBlinks(time);
            spawner.TickAttacks(dt);
        }
    }
}
