using System.Globalization;
using System.Text.Json;
using Bulwark.Engine.Logging;

namespace Bulwark.Engine.IO;

/// <summary>
/// A small key-value store of strings, ints and floats kept in one JSON object. Ints are written as plain
/// integers and floats always with a point or exponent, so each keeps its type across a reload. Keys of any
/// other JSON kind are kept as they are and written back. Saves replace the file atomically.
/// </summary>
public sealed class Preferences
{
    private readonly Lock _gate = new();
    private readonly SortedDictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private bool _isDirty;
    private bool _isReadFailed;

    /// <param name="path">The file; an empty path keeps the store in memory only.</param>
    public Preferences(string path)
    {
        Path = path;
        Reload();
    }

    public string Path { get; }

    public bool HasKey(string key)
    {
        lock (_gate) return _entries.ContainsKey(key);
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate) return _entries.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text! : defaultValue;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) return _entries.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate) return _entries.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(Kind.String, value, 0, 0f, default));
    }

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, null, value, 0f, default));

    /// <summary>Stores a float; NaN and infinities have no JSON form and are refused with a warning.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            EngineLog.Warning($"Preference '{key}' cannot hold {value}; the old value is kept.");
            return;
        }
        Set(key, new Entry(Kind.Float, null, 0, value, default));
    }

    public void DeleteKey(string key)
    {
        lock (_gate) _isDirty |= _entries.Remove(key);
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _isDirty |= _entries.Count > 0;
            _entries.Clear();
        }
    }

    /// <summary>Writes the store when it changed. False (with a logged error) when the file could not be written.</summary>
    public bool Save()
    {
        lock (_gate)
        {
            if (!_isDirty) return true;
            if (string.IsNullOrEmpty(Path))
            {
                _isDirty = false;
                return true;
            }
            if (_isReadFailed)
            {
                // The file holds keys we never saw; writing now would replace all of them with ours.
                EngineLog.Error($"Preferences file '{Path}' was not readable, so it is not overwritten.");
                return false;
            }
            string temp = Path + ".tmp";
            try
            {
                string? folder = System.IO.Path.GetDirectoryName(Path);
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true })) Write(writer);
                    // The bytes must be on disk before the rename, or a power cut could leave an empty file.
                    stream.Flush(true);
                }
                File.Move(temp, Path, overwrite: true);
                _isDirty = false;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Error($"Preferences file '{Path}' cannot be written: {e.Message}");
                TryDelete(temp);
                return false;
            }
        }
    }

    /// <summary>Drops unsaved changes and reads the file again.</summary>
    public void Reload()
    {
        lock (_gate)
        {
            _entries.Clear();
            _isDirty = false;
            _isReadFailed = false;
            if (string.IsNullOrEmpty(Path) || !File.Exists(Path)) return;
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(Path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Error($"Preferences file '{Path}' cannot be read; preferences start empty and are not saved: {e.Message}");
                _isReadFailed = true;
                return;
            }
            try
            {
                // A byte-order mark is what some editors put in front; the file is still plain UTF-8 JSON.
                var json = bytes.AsMemory();
                if (json.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..];
                using var document = JsonDocument.Parse(json);
                if (document.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
                foreach (var property in document.RootElement.EnumerateObject()) _entries[property.Name] = Entry.From(property.Value);
            }
            // A name that is not valid text (a lone surrogate) throws InvalidOperationException, not JsonException.
            catch (Exception e) when (e is JsonException or InvalidOperationException)
            {
                _entries.Clear();
                string copy = Path + ".bad";
                string kept = TryKeepCopy(copy) ? $"the bad file is kept as '{copy}'" : "the bad file could not be copied";
                EngineLog.Error($"Preferences file '{Path}' is not valid JSON ({e.Message}); {kept} and preferences start empty.");
            }
        }
    }

    private bool TryKeepCopy(string copy)
    {
        try
        {
            File.Copy(Path, copy, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a stray temp file is harmless: the next save overwrites it
        }
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _entries[key] = entry;
            _isDirty = true;
        }
    }

    private void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        foreach (var (key, entry) in _entries)
        {
            writer.WritePropertyName(key);
            switch (entry.Kind)
            {
                case Kind.String: writer.WriteStringValue(entry.Text); break;
                case Kind.Int: writer.WriteNumberValue(entry.Int); break;
                case Kind.Float: writer.WriteRawValue(FloatText(entry.Float)); break;
                // Written back as it was read: an escape that is not valid text (a lone surrogate) cannot be unescaped.
                default: writer.WriteRawValue(entry.Raw.GetRawText()); break;
            }
        }
        writer.WriteEndObject();
    }

    private static string FloatText(float value)
    {
        string text = value.ToString("R", CultureInfo.InvariantCulture);
        return text.AsSpan().IndexOfAny('.', 'E') < 0 ? text + ".0" : text;
    }

    private enum Kind
    {
        Other,
        String,
        Int,
        Float,
    }

    private readonly record struct Entry(Kind Kind, string? Text, int Int, float Float, JsonElement Raw)
    {
        public static Entry From(JsonElement value)
        {
            // A string that is not valid text (a lone surrogate) is kept as it was written, unread.
            if (value.ValueKind == JsonValueKind.String && TryGetText(value, out string? text)) return new Entry(Kind.String, text, 0, 0f, default);
            if (value.ValueKind == JsonValueKind.Number)
            {
                string raw = value.GetRawText();
                bool looksFloat = raw.AsSpan().IndexOfAny('.', 'e', 'E') >= 0;
                if (!looksFloat && value.TryGetInt32(out int i)) return new Entry(Kind.Int, null, i, 0f, default);
                if (looksFloat && float.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f))
                    return new Entry(Kind.Float, null, 0, f, default);
            }
            return new Entry(Kind.Other, null, 0, 0f, value.Clone());
        }

        private static bool TryGetText(JsonElement value, out string? text)
        {
            try
            {
                text = value.GetString();
                return true;
            }
            catch (InvalidOperationException)
            {
                text = null;
                return false;
            }
        }
    }
}
