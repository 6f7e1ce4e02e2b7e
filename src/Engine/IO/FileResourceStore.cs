using System.Collections.Concurrent;

namespace Bulwark.Engine.IO;

/// <summary>
/// Reads resources from a content root on disk. First cut: raw files and code-registered assets;
/// textures, audio and typed JSON are decoded by their own loaders.
/// </summary>
public class FileResourceStore : IResourceStore
{
    private readonly ConcurrentDictionary<(string, Type), object> _cache = new();
    private readonly Dictionary<string, object> _registered = new(StringComparer.Ordinal);

    public FileResourceStore(string contentRoot)
    {
        ContentRoot = contentRoot;
    }

    public string ContentRoot { get; }

    public virtual T? Load<T>(string path) where T : class
    {
        if (_registered.TryGetValue(path, out var registered) && registered is T hit) return hit;
        if (typeof(T) == typeof(TextAsset) || typeof(T) == typeof(byte[]))
        {
            var asset = (TextAsset?)_cache.GetOrAdd((path, typeof(TextAsset)), static (key, self) => (object?)self.ReadRaw(key.Item1) ?? Missing.Value, this) switch
            {
                TextAsset t => t,
                _ => null,
            };
            if (asset == null) return null;
            return typeof(T) == typeof(byte[]) ? (T)(object)asset.Bytes : (T)(object)asset;
        }
        return null;
    }

    public virtual IReadOnlyList<T> LoadAll<T>(string folder) where T : class
    {
        var results = new List<T>();
        string dir = Path.Combine(ContentRoot, folder);
        if (!Directory.Exists(dir)) return results;
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(dir)) names.Add(Path.GetFileNameWithoutExtension(file));
        foreach (var name in names)
        {
            var item = Load<T>(folder.Length == 0 ? name : folder.TrimEnd('/') + "/" + name);
            if (item != null) results.Add(item);
        }
        return results;
    }

    public void Register<T>(string path, T asset) where T : class => _registered[path] = asset;

    private TextAsset? ReadRaw(string path)
    {
        foreach (var ext in RawExtensions)
        {
            string file = Path.Combine(ContentRoot, path + ext);
            if (File.Exists(file)) return new TextAsset(Path.GetFileName(path), File.ReadAllBytes(file));
        }
        return null;
    }

    private static readonly string[] RawExtensions = [".bytes", ".json", ".txt"];

    private sealed class Missing
    {
        public static readonly Missing Value = new();
    }
}
