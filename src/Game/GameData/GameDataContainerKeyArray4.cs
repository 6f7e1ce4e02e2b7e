/*
 * Groups four keyed tables, each typed by a record class and its ID type, in fields that stay null
 * until filled; GameDataContainersInfo lists this holder by its open form with eight type
 * parameters.
 */
using Bulwark.Game.GameData;

namespace Data;

/// <summary>A holder of 4 keyed tables, one per record type, filled before initialisation.</summary>
public class GameDataContainerKeyArray<T1, T1IDType, T2, T2IDType, T3, T3IDType, T4, T4IDType>
    where T1 : class, IGDID<T1IDType>
    where T1IDType : notnull
    where T2 : class, IGDID<T2IDType>
    where T2IDType : notnull
    where T3 : class, IGDID<T3IDType>
    where T3IDType : notnull
    where T4 : class, IGDID<T4IDType>
    where T4IDType : notnull
{
    public DataKeyArray<T1, T1IDType>? Item1;
    public DataKeyArray<T2, T2IDType>? Item2;
    public DataKeyArray<T3, T3IDType>? Item3;
    public DataKeyArray<T4, T4IDType>? Item4;
}
