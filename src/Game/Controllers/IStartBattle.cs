namespace Bulwark.Game.Controllers;

/// <summary>Starts the loaded level's waves; the start button shows while a schedule waits for it.</summary>
public interface IStartBattle
{
    /// <summary>True when a schedule waits for its start; false when the battle starts or no schedule is waiting.</summary>
    event Action<bool>? StartBattleVisibleChanged;

    /// <summary>Starts the first wave; call it only while a schedule is loaded.</summary>
    void StartBattle();
}
