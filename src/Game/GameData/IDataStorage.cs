namespace Bulwark.Game.GameData;

/// <summary>Where the data import stores payloads by record type and takes back what an earlier sheet stored.</summary>
public interface IDataStorage
{
    void SetData(Type type, object? data);

    T? GetAndRemoveData<T>();
}
