namespace Bulwark.Game.Controllers;

/// <summary>The hub's entry for a level's result.</summary>
public interface IReturnToHub
{
    void ReturnToHub(LevelCompleteReason reason);
}
