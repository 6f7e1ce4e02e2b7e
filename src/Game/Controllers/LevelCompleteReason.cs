namespace Bulwark.Game.Controllers;

/// <summary>How a level ended.</summary>
public enum LevelCompleteReason : byte
{
    Win = 0,
    Lose = 1,
    Exit = 2,
}
