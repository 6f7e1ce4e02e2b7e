namespace Bulwark.Game.Save;

/// <summary>The hub's saved energy and missions, stored under "HubSnapshot".</summary>
public sealed class HubSnapshot : IClearSave
{
    /// <summary>-1 until the hub sets the starting energy.</summary>
    public int CurrentEnergy = -1;

    /// <summary>UTC ticks (100 ns) of the last energy refill; 0 for none.</summary>
    public long LastEnergyRefillTime;

    public int LastSelectedMissionIndex;
    public int LastOpenedMissionIndex;

    public void Clear()
    {
        CurrentEnergy = -1;
        LastEnergyRefillTime = 0;
        LastSelectedMissionIndex = 0;
        LastOpenedMissionIndex = 0;
    }
}
