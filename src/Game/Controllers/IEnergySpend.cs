namespace Bulwark.Game.Controllers;

/// <summary>The hub's energy: what starting a mission costs, refilled over wall-clock time.</summary>
public interface IEnergySpend
{
    event Action? OnEnergyChanged;

    /// <summary>Raised with the units gained.</summary>
    event Action<int>? OnEnergyGained;

    /// <summary>The saved energy, without a refresh.</summary>
    int CurrentEnergy { get; }

    int MaxEnergy { get; }

    /// <summary>False, with nothing changed, when less than <paramref name="amount"/> is available.</summary>
    bool TrySpendEnergy(int amount);

    void AddEnergy(int amount);
}
