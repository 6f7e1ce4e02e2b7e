/*
 * Serves resources from three layers: assets registered in code, a cache of what was read, and the
 * files under the content root. Load asks them in that order and chooses a reader by the requested
 * type; typed configs cache only their text and are parsed on each call. LoadAll merges the
 * registered and file names of one folder, then passes each through Load. A file that is missing
 * or cannot be decoded gives null, and the cache remembers that, so the same store does not read
 * it again.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using Bulwark.Engine.Audio;
using Bulwark.Engine.Logging;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;

namespace Bulwark.Engine.IO;

/// <summary>
/// Reads resources from a content root on disk, picking the file kind by the requested type:
/// <see cref="TextAsset"/>, byte[] or string from .bytes/.json/.txt; <see cref="Texture2D"/> from .png
/// (import settings in "Name.png.import.json"); <see cref="AudioClip"/> from .wav/.ogg; any other plain class
/// from Name.json. Assets registered in code win over files. Decoded files are cached; typed configs are
/// deserialized afresh on every call because callers may change them.
/// </summary>
public class FileResourceStore : IResourceStore
{
    /// <summary>After this many requests for one missing path we warn: something is loading it every frame.</summary>
    public const int REPEATED_MISS_WARNING = 100;

    /// <summary>
    /// Order is priority: with both Name.bytes and Name.json present, a raw load takes Name.bytes.
    /// </summary>
    private static readonly string[] RawExtensions = [".bytes", ".json", ".txt"];
    private static readonly string[] TextureExtensions = [".png"];
    private static readonly string[] AudioExtensions = [".wav", ".ogg"];
    private static readonly string[] ConfigExtensions = [".json"];

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// The kind is part of the key because one path can name several files, such as hero.png and
    /// hero.json, each with its own entry or Missing mark.
    /// </summary>
    private readonly ConcurrentDictionary<(string Path, Type Kind), object> _cache = new();
    private readonly ConcurrentDictionary<string, object> _registered = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> _missCounts = new(StringComparer.Ordinal);

    public FileResourceStore(string contentRoot)
    {
        ContentRoot = contentRoot;
        // Checked once here; a root that appears later is not noticed by this store.
        IsContentRootReadable = CheckRoot(contentRoot);
    }

    public string ContentRoot { get; }

    /// <summary>False when the root is missing or unreadable: only registered assets are found then.</summary>
    public bool IsContentRootReadable { get; }

    public virtual T? Load<T>(string path) where T : class
    {
        // An asset registered under this path with another type does not end the search; the
        // lookup goes on to the files.
        if (_registered.TryGetValue(path, out var registered) && registered is T hit) return hit;
        if (!IsContentRootReadable) return null;

        var kind = typeof(T);
        if (kind == typeof(TextAsset) || kind == typeof(byte[]) || kind == typeof(string))
        {
            // Text, bytes and string requests share the TextAsset entry, so the file is read once
            // for all three.
            if (Cached(path, typeof(TextAsset), static (self, p) => self.ReadRaw(p)) is not TextAsset asset) return null;
            // A copy: the cached bytes serve every later load, so a caller writing into them must not change those.
            if (kind == typeof(byte[])) return (T)(object)asset.Bytes.ToArray();
            if (kind == typeof(string)) return (T)(object)asset.Text;
            return (T)(object)asset;
        }
        if (kind == typeof(Texture2D)) return Cached(path, kind, static (self, p) => self.ReadTexture(p)) as T;
        if (kind == typeof(AudioClip)) return Cached(path, kind, static (self, p) => self.ReadAudio(p)) as T;
        return IsConfigType(kind) ? LoadConfig<T>(path) : null;
    }

    public virtual IReadOnlyList<T> LoadAll<T>(string folder) where T : class
    {
        // Without the trim, a leading slash would make Path.Combine treat the folder as rooted and
        // drop the content root.
        folder = folder.Trim('/');
        // The set merges a name found both in code and on disk, or under two extensions, into one
        // result, and ordinal sorting makes the order independent of the file system.
        var names = new SortedSet<string>(StringComparer.Ordinal);
        string prefix = folder.Length == 0 ? "" : folder + "/";
        foreach (var (path, asset) in _registered)
        {
            // Only direct children count: for folder "ui" the search for a slash starts at index
            // 3, so "ui/button" gives "button" and "ui/icons/close" is left out.
            if (asset is T && path.StartsWith(prefix, StringComparison.Ordinal) && path.IndexOf('/', prefix.Length) < 0)
                names.Add(path[prefix.Length..]);
        }

        string dir = Path.Combine(ContentRoot, folder);
        var extensions = ExtensionsFor(typeof(T));
        if (IsContentRootReadable && extensions.Length > 0 && Directory.Exists(dir))
        {
            try
            {
                foreach (var file in Directory.EnumerateFiles(dir))
                {
                    // Import settings end in .json too and would otherwise be listed as configs or
                    // raw text.
                    if (file.EndsWith(TextureImportSettings.SUFFIX, StringComparison.OrdinalIgnoreCase)) continue;
                    if (Array.IndexOf(extensions, Path.GetExtension(file).ToLowerInvariant()) < 0) continue;
                    names.Add(Path.GetFileNameWithoutExtension(file));
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Error($"Resource folder '{dir}' cannot be listed: {e.Message}");
            }
        }

        var results = new List<T>(names.Count);
        foreach (var name in names)
        {
            // Going through Load applies the same precedence and caching as a single request;
            // names that give null are dropped.
            var item = Load<T>(prefix + name);
            if (item != null) results.Add(item);
        }
        return results;
    }

    public void Register<T>(string path, T asset) where T : class
    {
        ArgumentNullException.ThrowIfNull(asset);
        // A later registration for the same path replaces the earlier one, and it wins even if the
        // file was already cached.
        _registered[path] = asset;
    }

    private object? Cached(string path, Type kind, Func<FileResourceStore, string, object?> read)
    {
        // A null result is stored as Missing, so later requests skip the disk. Threads asking
        // together may each run the reader, but all get the one stored object.
        var found = _cache.GetOrAdd((path, kind), static (key, state) => state.read(state.self, key.Path) ?? Missing.Value, (self: this, read));
        if (found is not Missing) return found;
        NoteMiss(path);
        return null;
    }

    private void NoteMiss(string path)
    {
        // Equality rather than "at least" gives one warning per path, at the 100th miss. Misses of
        // different types on the same path add up.
        if (_missCounts.AddOrUpdate(path, 1, static (_, n) => n + 1) == REPEATED_MISS_WARNING)
            EngineLog.Warning($"Resource '{path}' was asked for {REPEATED_MISS_WARNING} times and does not exist: is it loaded every frame?");
    }

    private T? LoadConfig<T>(string path) where T : class
    {
        var key = (path, typeof(T));
        // Entries under a config's own type are written only after a failed parse below, so
        // finding one means the text is known to be bad; parsing and logging are not repeated.
        if (_cache.ContainsKey(key))
        {
            NoteMiss(path);
            return null;
        }
        string file = FilePath(path, ".json");
        if (Cached(path, typeof(ConfigSource), static (self, p) => self.ReadFile(self.FilePath(p, ".json"), p)) is not TextAsset text) return null;
        try
        {
            // Parses the cached bytes, so each caller gets its own object, but a file edited after
            // the first read is not seen.
            return JsonSerializer.Deserialize<T>(text.Bytes, JsonOptions);
        }
        catch (JsonException e)
        {
            EngineLog.Error($"Config '{file}' is not valid JSON for {typeof(T).Name}: {e.Message}");
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException)
        {
            EngineLog.Error($"Config '{file}' cannot be read as {typeof(T).Name}: {e.Message}");
        }
        _cache[key] = Missing.Value;
        return null;
    }

    private TextAsset? ReadRaw(string path)
    {
        foreach (var ext in RawExtensions)
        {
            var asset = ReadFile(FilePath(path, ext), path);
            // A file that exists but cannot be read also gives null, so the next extension is
            // tried.
            if (asset != null) return asset;
        }
        return null;
    }

    private TextAsset? ReadFile(string file, string path)
    {
        if (!File.Exists(file)) return null;
        try
        {
            return new TextAsset(AssetName(path), File.ReadAllBytes(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Resource file '{file}' cannot be read: {e.Message}");
            return null;
        }
    }

    private Texture2D? ReadTexture(string path)
    {
        string file = FilePath(path, ".png");
        var png = ReadFile(file, path);
        if (png == null) return null;
        // The settings sit beside the image under its full name, so hero.png is looked up with the
        // suffix after ".png".
        var settings = ReadImportSettings(file + TextureImportSettings.SUFFIX);
        var texture = TextureImporter.TryImport(png.Name, png.Bytes, settings.Format, settings.IsFiltered, settings.IsReadable, out var problem);
        if (texture == null) EngineLog.Error($"Texture '{file}' cannot be decoded: {problem}");
        return texture;
    }

    private static (TextureFormat Format, bool IsFiltered, bool IsReadable) ReadImportSettings(string file)
    {
        var settings = new TextureImportSettings();
        if (File.Exists(file))
        {
            try
            {
                // JSON holding just null deserializes to null; the defaults are kept then.
                settings = JsonSerializer.Deserialize<TextureImportSettings>(File.ReadAllBytes(file), JsonOptions) ?? settings;
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                EngineLog.Error($"Import settings '{file}' cannot be read, the texture is imported with defaults: {e.Message}");
            }
        }
        // An unknown format or filter replaces only that one setting; the others from the file
        // still apply.
        if (!settings.TryGetFormat(out var format))
        {
            EngineLog.Error($"Import settings '{file}' name an unknown format '{settings.Format}'; RGBA32 is used.");
            format = TextureFormat.RGBA32;
        }
        bool? filtered = settings.IsFiltered;
        if (filtered == null) EngineLog.Error($"Import settings '{file}' name an unknown filter '{settings.Filter}'; bilinear is used.");
        return (format, filtered ?? true, settings.Readable);
    }

    private AudioClip? ReadAudio(string path)
    {
        foreach (var ext in AudioExtensions)
        {
            string file = FilePath(path, ext);
            if (!File.Exists(file)) continue;
            var clip = AudioHeaderReader.TryRead(AssetName(path), file, out var problem);
            if (clip == null) EngineLog.Warning($"Audio clip '{file}' cannot be read: {problem}");
            // The first extension that exists decides: if Name.wav cannot be read, the result is
            // null and Name.ogg is not tried.
            return clip;
        }
        return null;
    }

    private string FilePath(string path, string extension) => Path.Combine(ContentRoot, path + extension);

    private static string AssetName(string path) => Path.GetFileName(path);

    /// <summary>
    /// Abstract types and interfaces cannot be created from JSON without further setup, and scene
    /// objects and components are not plain data, so requests for them give null instead of a file
    /// lookup.
    /// </summary>
    private static bool IsConfigType(Type kind) =>
        !kind.IsAbstract && !kind.IsInterface && !kind.IsArray && kind != typeof(object)
        && !typeof(SceneObject).IsAssignableFrom(kind) && !typeof(Component).IsAssignableFrom(kind);

    private static string[] ExtensionsFor(Type kind)
    {
        if (kind == typeof(TextAsset) || kind == typeof(byte[]) || kind == typeof(string)) return RawExtensions;
        if (kind == typeof(Texture2D)) return TextureExtensions;
        if (kind == typeof(AudioClip)) return AudioExtensions;
        return IsConfigType(kind) ? ConfigExtensions : [];
    }

    private static bool CheckRoot(string root)
    {
        if (!Directory.Exists(root))
        {
            EngineLog.Error($"Content folder '{root}' does not exist; resources from files will be missing.");
            return false;
        }
        try
        {
            using var entries = Directory.EnumerateFileSystemEntries(root).GetEnumerator();
            // Asking for the first entry makes the listing really happen, so missing permissions
            // show up here. The result is ignored because an empty root is still readable.
            entries.MoveNext();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Content folder '{root}' cannot be read; resources from files will be missing: {e.Message}");
            return false;
        }
    }

    // Cache key kind for the text behind typed configs, kept apart from raw lookups of the same path.
    private sealed class ConfigSource;

    /// <summary>
    /// Marks a failed read in the cache, so that "tried and absent" differs from "not tried yet".
    /// </summary>
    private sealed class Missing
    {
        public static readonly Missing Value = new();
    }
}
