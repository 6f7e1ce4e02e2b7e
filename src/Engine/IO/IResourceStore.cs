namespace Bulwark.Engine.IO;

/// <summary>Resources by path, relative to the content root and without extension ("Data/gameData").</summary>
public interface IResourceStore
{
    /// <summary>The asset at <paramref name="path"/>, or null when there is none of that kind.</summary>
    T? Load<T>(string path) where T : class;

    /// <summary>Every asset of that kind directly in <paramref name="folder"/>, in ordinal name order.</summary>
    IReadOnlyList<T> LoadAll<T>(string folder) where T : class;

    /// <summary>Registers an asset made in code (templates, generated sprites, materials) under a path.</summary>
    void Register<T>(string path, T asset) where T : class;
}
