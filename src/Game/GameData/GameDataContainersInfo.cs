using Data;

namespace Bulwark.Game.GameData;

/// <summary>The open holder types; the data-filling pass recognises a holder field by its open type.</summary>
public static class GameDataContainersInfo
{
    public static readonly Type[] AllContainerTypes =
    [
        typeof(GameDataContainerSimple<>),
        typeof(GameDataContainerSimple<,>),
        typeof(GameDataContainerSimple<,,>),
        typeof(GameDataContainerSimple<,,,>),
        typeof(GameDataContainerKeyArray<,>),
        typeof(GameDataContainerKeyArray<,,,>),
        typeof(GameDataContainerKeyArray<,,,,,>),
        typeof(GameDataContainerKeyArray<,,,,,,,>),
        typeof(GameDataContainerKeyArray<,,,,,,,,,>),
        typeof(GameDataContainerKeyArray<,,,,,,,,,,,>),
    ];
}
