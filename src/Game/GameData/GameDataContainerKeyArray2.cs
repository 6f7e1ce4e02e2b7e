using Bulwark.Game.GameData;

namespace Data;

/// <summary>A holder of 2 keyed tables, one per record type, filled before initialisation.</summary>
public class GameDataContainerKeyArray<T1, T1IDType, T2, T2IDType>
    where T1 : class, IGDID<T1IDType>
    where T1IDType : notnull
    where T2 : class, IGDID<T2IDType>
    where T2IDType : notnull
{
    public DataKeyArray<T1, T1IDType>? Item1;
    public DataKeyArray<T2, T2IDType>? Item2;
}
