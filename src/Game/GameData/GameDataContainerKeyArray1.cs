using Bulwark.Game.GameData;

namespace Data;

/// <summary>A holder of 1 keyed table, one per record type, filled before initialisation.</summary>
public class GameDataContainerKeyArray<T1, T1IDType>
    where T1 : class, IGDID<T1IDType>
    where T1IDType : notnull
{
    public DataKeyArray<T1, T1IDType>? Item1;
}
