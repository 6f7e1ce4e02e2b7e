/*
 * Adds cheats to the mob controller: a button arms a spawn by tap, while a selector and a toggle
 * together control the scheduler's infinite wave. The spawn spans several frames, since
 * BeginCheatSpawnMob only sets a waiting flag and TickCheatSpawn acts on a later tap that hits the
 * grid.
 */
using System.Globalization;
using Bulwark.Engine.Input;
using Bulwark.Engine.Rendering;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Cheats.Model;

namespace Bulwark.Game.Controllers;

public sealed partial class MobsController
{
    private void RegisterCheats()
    {
        _cheats.RegisterTab(new CheatTab(CHEAT_TAB,
        [
            new ButtonCheatItem(CHEAT_SPAWN_BUTTON, Color.Green, Key.None, BeginCheatSpawnMob),
            new SelectorCheatItem(CHEAT_WAVE_SELECTOR, SelectCheatWave, [], null),
            new ToggleCheatItem(CHEAT_INFINITE_TOGGLE, Color.Green, Key.None, SetCheatInfiniteWave),
        ]));
    }

    /// <summary>The next tap on the grid spawns a "Mob1" there.</summary>
    public void BeginCheatSpawnMob()
    {
        _cheats.ClosePanel();
        if (!_active || !_gridQuery.IsLoaded || _locationRuntimeProvider.RuntimeRoot == null) return;
        // Discards a tap that is already waiting, so it is not taken for the spawn position.
        _inputTapProvider?.TryConsumeTap(out _);
        _isCheatSpawnMobWaiting = true;
    }

    public void SelectCheatWave(string value)
    {
        // Text that is not a whole number selects wave 0.
        _cheatWave = int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int wave) ? wave : 0;
        if (_isCheatInfiniteWave) _spawnScheduler?.SetCheatInfiniteWave(_cheatWave, true);
    }

    public void SetCheatInfiniteWave(bool value)
    {
        _isCheatInfiniteWave = value;
        if (_active) _spawnScheduler?.SetCheatInfiniteWave(_cheatWave, value);
    }

    // A tap off the grid keeps waiting; this runs even while game time is stopped.
    private void TickCheatSpawn()
    {
        // Tests the flag first, so taps are not consumed here unless a spawn is waiting.
        if (!_isCheatSpawnMobWaiting || _inputTapProvider == null || !_inputTapProvider.TryConsumeTap(out var screen)) return;
        var camera = _camera?.Camera;
        if (!GridScreenProjection.TryGetGridPosition(camera, _gridQuery, _locationRuntimeProvider.RuntimeRoot, screen, out var cell)) return;
        // Valid cells run from 0 to size - 1: a width of 10 admits X from 0 to 9.
        if (cell.X < 0 || cell.Y < 0 || cell.X >= _gridQuery.Width || cell.Y >= _gridQuery.Height) return;
        _isCheatSpawnMobWaiting = false;
        _mainCanvas.HideJoystick();
        _mobSpawner?.TrySpawnMobAtGridPosition(CHEAT_MOB_ID, cell, 1f, 1f);
    }
}
