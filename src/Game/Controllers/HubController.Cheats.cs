/*
 * Adds a cheat tab that changes energy and ends the running mission. The energy cheats first bring
 * the record up to date with RefreshEnergy, then change it, redraw, raise the events and save. The
 * mission cheats use the normal result path, so a cheated win is reported and recorded like a
 * played one.
 */
using Bulwark.Engine.Input;
using Bulwark.Engine.Rendering;
using Bulwark.Game.Cheats.Model;
using Bulwark.Game.Save;

namespace Bulwark.Game.Controllers;

public sealed partial class HubController
{
    public const string CHEAT_TAB = "Hub";

    private static readonly Color CHEAT_YELLOW = new(1f, 235f / 255f, 4f / 255f, 1f);
    private static readonly Color CHEAT_GREEN = new(0f, 1f, 0f, 1f);
    private static readonly Color CHEAT_RED = new(1f, 0f, 0f, 1f);

    private void InitCheats()
    {
        _cheats.RegisterTab(new CheatTab(CHEAT_TAB,
        [
            new ButtonCheatItem("Spend 5 energy", CHEAT_YELLOW, Key.None, CheatSpendFiveEnergy),
            new ButtonCheatItem("Add 5 energy", CHEAT_GREEN, Key.None, CheatAddFiveEnergy),
            new ButtonCheatItem("Set max energy", CHEAT_GREEN, Key.None, CheatSetMaxEnergy),
            new ButtonCheatItem("Win level", CHEAT_GREEN, Key.None, CheatWinLevel),
            new ButtonCheatItem("Lose level", CHEAT_RED, Key.None, CheatLoseLevel),
        ]));
    }

    /// <summary>Spends 5 even when less is left.</summary>
    public void CheatSpendFiveEnergy()
    {
        long now = NowTicks;
        RefreshEnergy(false, now);
        // With 3 left this gives 0, where TrySpendEnergy would refuse.
        _snapshot.CurrentEnergy = Math.Max(0, _snapshot.CurrentEnergy - 5);
        if (_snapshot.CurrentEnergy < MaxEnergy) _snapshot.LastEnergyRefillTime = now;
        ShowEnergy(now);
        OnEnergyChanged?.Invoke();
        _ = SaveSystem.SaveAsync();
    }

    /// <summary>
    /// AddEnergy caps the result at MaxEnergy, so near the maximum fewer than 5 arrive.
    /// </summary>
    public void CheatAddFiveEnergy() => AddEnergy(5);

    public void CheatSetMaxEnergy()
    {
        long now = NowTicks;
        RefreshEnergy(false, now);
        // Read after the refresh, which announces regenerated units itself; reading it earlier
        // would report them twice.
        int before = _snapshot.CurrentEnergy;
        _snapshot.CurrentEnergy = MaxEnergy;
        _snapshot.LastEnergyRefillTime = now;
        ShowEnergy(now);
        OnEnergyChanged?.Invoke();
        if (_snapshot.CurrentEnergy > before) OnEnergyGained?.Invoke(_snapshot.CurrentEnergy - before);
        _ = SaveSystem.SaveAsync();
    }

    public void CheatWinLevel() => CheatFinishLevel(LevelCompleteReason.Win);

    public void CheatLoseLevel() => CheatFinishLevel(LevelCompleteReason.Lose);

    private void CheatFinishLevel(LevelCompleteReason reason)
    {
        // ReturnToHub clears this flag, so a second press after the result does nothing.
        if (!_isMissionRunning) return;
        _cheats.ClosePanel();
        ReturnToHub(reason);
    }
}
