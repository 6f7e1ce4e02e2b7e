namespace Bulwark.Game.Controllers;

/// <summary>Whether the battle is lost.</summary>
public interface IBattleState
{
    event Action? OnDefeated;
    bool IsDefeated { get; }
}
