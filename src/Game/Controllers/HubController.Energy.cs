using Bulwark.Game.Save;

namespace Bulwark.Game.Controllers;

public sealed partial class HubController
{
    /// <summary>Ticks per refilled unit; 0 or less when the data turns regeneration off.</summary>
    private long RefillPeriodTicks => (long)EnergyData.MinutesPerEnergy * 60L * TICKS_PER_SECOND;

    public bool TrySpendEnergy(int amount)
    {
        if (amount <= 0) return true;
        long now = NowTicks;
        RefreshEnergy(false, now);
        if (_snapshot.CurrentEnergy < amount) return false;
        _snapshot.CurrentEnergy = Math.Max(0, _snapshot.CurrentEnergy - amount);
        // A period already running restarts at the spend: its elapsed part is dropped.
        if (_snapshot.CurrentEnergy < MaxEnergy) _snapshot.LastEnergyRefillTime = now;
        ShowEnergy(now);
        OnEnergyChanged?.Invoke();
        _ = SaveSystem.SaveAsync();
        return true;
    }

    public void AddEnergy(int amount)
    {
        if (amount <= 0) return;
        long now = NowTicks;
        RefreshEnergy(false, now);
        int before = _snapshot.CurrentEnergy;
        _snapshot.CurrentEnergy = (int)Math.Min(MaxEnergy, (long)_snapshot.CurrentEnergy + amount);
        if (_snapshot.CurrentEnergy >= MaxEnergy) _snapshot.LastEnergyRefillTime = now;
        ShowEnergy(now);
        OnEnergyChanged?.Invoke();
        if (_snapshot.CurrentEnergy > before) OnEnergyGained?.Invoke(_snapshot.CurrentEnergy - before);
        SaveSystem.SaveAsyncDebounced();
    }

    internal bool RefreshEnergy(bool updateUi) => RefreshEnergy(updateUi, NowTicks);

    internal bool RefreshEnergy(bool updateUi, long nowTicks)
    {
        int max = MaxEnergy;
        bool normalized = NormalizeEnergySnapshot(_snapshot, nowTicks, max);
        bool regenerated = TryRegenerateEnergy(_snapshot, nowTicks, max, RefillPeriodTicks, out int gained);
        if (regenerated) OnEnergyGained?.Invoke(gained);
        if (updateUi) _currencyPanel?.UpdateEnergy(_snapshot.CurrentEnergy, max);
        if (!normalized && !regenerated) return false;
        OnEnergyChanged?.Invoke();
        return true;
    }

    /// <summary>Brings a fresh or out-of-range record into range; true when it changed.</summary>
    internal static bool NormalizeEnergySnapshot(HubSnapshot snapshot, long nowTicks, int maxEnergy)
    {
        bool changed = false;
        if (snapshot.CurrentEnergy < 0 || snapshot.CurrentEnergy > maxEnergy)
        {
            snapshot.CurrentEnergy = maxEnergy;
            changed = true;
        }
        if (snapshot.LastEnergyRefillTime > 0) return changed;
        if (snapshot.CurrentEnergy <= 0) snapshot.CurrentEnergy = maxEnergy;
        snapshot.LastEnergyRefillTime = nowTicks;
        return true;
    }

    /// <summary>
    /// Adds a unit for every whole period since the last refill time, carrying the part of a period already elapsed.
    /// A clock moved back refills nothing. A period of 0 or less never refills, but below the maximum it still counts
    /// as a change with a gain of 0.
    /// </summary>
    internal static bool TryRegenerateEnergy(HubSnapshot snapshot, long nowTicks, int maxEnergy, long periodTicks, out int gained)
    {
        gained = 0;
        if (snapshot.CurrentEnergy >= maxEnergy) return false;
        if (periodTicks <= 0) return true;
        long elapsed = nowTicks - snapshot.LastEnergyRefillTime;
        if (elapsed < periodTicks) return false;
        long units = elapsed / periodTicks;
        int before = snapshot.CurrentEnergy;
        if (before + units < maxEnergy)
        {
            snapshot.CurrentEnergy = before + (int)units;
            snapshot.LastEnergyRefillTime += units * periodTicks;
        }
        else
        {
            snapshot.CurrentEnergy = maxEnergy;
            snapshot.LastEnergyRefillTime = nowTicks;
        }
        gained = snapshot.CurrentEnergy - before;
        return true;
    }

    /// <summary>Whole seconds until the next unit; 0 at or above the maximum. A clock moved back shows the full period.</summary>
    internal int EnergyTimerSeconds(long nowTicks)
    {
        if (_snapshot.CurrentEnergy >= MaxEnergy) return 0;
        long refillSeconds = Math.Max(0L, (long)EnergyData.MinutesPerEnergy * 60L);
        float elapsed = MathF.Max(0f, (float)(nowTicks - _snapshot.LastEnergyRefillTime) / TICKS_PER_SECOND);
        return (int)Math.Max(0L, refillSeconds - (long)elapsed);
    }

    private void UpdateEnergyTimerView(long nowTicks) => _currencyPanel?.UpdateEnergyTimer(EnergyTimerSeconds(nowTicks));

    /// <summary>The energy text, the timer and the start button.</summary>
    private void ShowEnergy(long nowTicks)
    {
        _currencyPanel?.UpdateEnergy(_snapshot.CurrentEnergy, MaxEnergy);
        UpdateEnergyTimerView(nowTicks);
        RefreshStartButtonInteractable();
    }
}
