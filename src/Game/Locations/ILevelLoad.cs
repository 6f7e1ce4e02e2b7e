namespace Bulwark.Game.Locations;

/// <summary>Listens to the level lifecycle, called in registration order.</summary>
public interface ILevelLoad
{
    void LevelLoaded();
    void LevelCompleted();
    void LevelUnloaded();
}
