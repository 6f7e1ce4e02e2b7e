using System.Collections;
using Data;

namespace Bulwark.Game.GameData;

/// <summary>
/// A read-only table of records with a dictionary from ID to record. <see cref="Array"/> keeps every record
/// in source order, repeated IDs included; a repeated ID maps to its last record.
/// </summary>
public class DataKeyArray<T, TType> : IEnumerable<T>
    where T : class, IGDID<TType>
    where TType : notnull
{
    public readonly T[] Array;

    private readonly Dictionary<TType, T> _dictionary;

    public DataKeyArray(T[]? source)
    {
        Array = source ?? System.Array.Empty<T>();
        _dictionary = new Dictionary<TType, T>(Array.Length);
        for (int i = 0; i < Array.Length; i++)
        {
            var record = Array[i] ?? throw new ArgumentException($"{typeof(T).Name} at index {i} is null.", nameof(source));
            var id = record.ID ?? throw new ArgumentException($"{typeof(T).Name} at index {i} has no ID.", nameof(source));
            _dictionary[id] = record;
        }
    }

    /// <summary>Number of distinct IDs; smaller than Array's length when IDs repeat.</summary>
    public int Length => _dictionary.Count;

    /// <summary>A new list of the distinct IDs in order of first occurrence.</summary>
    public IList<TType> Keys
    {
        get
        {
            var keys = new List<TType>(_dictionary.Count);
            var seen = new HashSet<TType>(_dictionary.Comparer);
            foreach (var record in Array)
            {
                if (seen.Add(record.ID!)) keys.Add(record.ID!);
            }
            return keys;
        }
    }

    /// <summary>A new list with the record stored under each ID, in the order of <see cref="Keys"/>.</summary>
    public IList<T> Values
    {
        get
        {
            var keys = Keys;
            var values = new List<T>(keys.Count);
            foreach (var key in keys) values.Add(_dictionary[key]);
            return values;
        }
    }

    /// <summary>The record stored under id; an absent ID throws <see cref="KeyNotFoundException"/>.</summary>
    public T this[TType id] => _dictionary[id];

    /// <summary>Position in Array of the very record stored under id (the last one with that ID), or -1.</summary>
    public int IndexOf(TType id)
    {
        if (!_dictionary.TryGetValue(id, out var record)) return -1;
        for (int i = 0; i < Array.Length; i++)
        {
            if (ReferenceEquals(Array[i], record)) return i;
        }
        return -1;
    }

    public T? GetByIndex(int index) => ContainsIndex(index) ? Array[index] : null;

    public bool ContainsKey(TType key) => _dictionary.ContainsKey(key);

    public bool ContainsIndex(int index) => index >= 0 && index < Array.Length;

    /// <summary>The record stored under key, or null; absence is reported by null, not by a flag.</summary>
    public T? TryGetValue(TType key) => _dictionary.TryGetValue(key, out var record) ? record : null;

    public IEnumerator<T> GetEnumerator() => ((IEnumerable<T>)Array).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
