namespace Bulwark.Game.GameData;

/// <summary>The loaded balance data as the container registers it; only the data-filling pass resolves it.</summary>
public class GameDataRegistry
{
    public GameDataBase GameData;

    public GameDataRegistry(GameDataBase gameData)
    {
        GameData = gameData;
    }
}
