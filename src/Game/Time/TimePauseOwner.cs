namespace Bulwark.Game.Time;

/// <summary>Who stopped game time; pauses stack by owner.</summary>
public enum TimePauseOwner : byte
{
    Settings = 0,
    Reward = 1,
    Tutorial = 2,
    Defeat = 3,
    Placement = 4,
    User = 5,
}
