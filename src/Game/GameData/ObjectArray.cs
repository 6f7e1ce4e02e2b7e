using System.Globalization;

namespace Data;

/// <summary>A read-only list value of a record field, written in one sheet cell as parts separated by '/'. Never null.</summary>
public readonly struct ObjectArray<T> : IEquatable<ObjectArray<T>>
{
    // A fixed decimal-comma format: the game runs with invariant globalisation, so no installed culture is looked up.
    private static readonly NumberFormatInfo DecimalComma = new()
    {
        NumberDecimalSeparator = ",",
        NumberGroupSeparator = "\u00a0",
        NegativeSign = "-",
        PositiveSign = "+",
    };

    private readonly T[]? _objects;

    public ObjectArray(T[]? objects)
    {
        _objects = objects ?? System.Array.Empty<T>();
    }

    public T[] Objects => _objects ?? System.Array.Empty<T>();

    public int Length => _objects?.Length ?? 0;

    public T this[int index] => Objects[index];

    public bool Contains(T value)
    {
        if (_objects == null) return false;
        return System.Array.IndexOf(_objects, value) >= 0;
    }

    /// <summary>Builds a list from cell text; blank text gives an empty list. Import side only.</summary>
    public static ObjectArray<T> Parse(string? source)
    {
        if (string.IsNullOrWhiteSpace(source)) return new ObjectArray<T>(System.Array.Empty<T>());
        int parts = 1;
        foreach (char c in source)
        {
            if (c == '/') parts++;
        }
        var items = new T[parts];
        int start = 0;
        int index = 0;
        for (int i = 0; i <= source.Length; i++)
        {
            if (i < source.Length && source[i] != '/') continue;
            items[index++] = ParsePart(source.AsSpan(start, i - start).Trim());
            start = i + 1;
        }
        return new ObjectArray<T>(items);
    }

    private static T ParsePart(ReadOnlySpan<char> part)
    {
        if (typeof(T) == typeof(string)) return (T)(object)part.ToString();
        if (typeof(T) == typeof(int)) return (T)(object)int.Parse(part, NumberStyles.Integer, CultureInfo.InvariantCulture);
        if (typeof(T) == typeof(float))
        {
            if (float.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out float f)) return (T)(object)f;
            return (T)(object)float.Parse(part, NumberStyles.Float, DecimalComma);
        }
        if (typeof(T) == typeof(double))
        {
            if (double.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out double d)) return (T)(object)d;
            return (T)(object)double.Parse(part, NumberStyles.Float, DecimalComma);
        }
        throw new NotSupportedException("ObjectArray<" + typeof(T).Name + "> is not supported.");
    }

    // Equal only when both hold the same element array: there is no element-wise equality.
    public bool Equals(ObjectArray<T> other) => ReferenceEquals(Objects, other.Objects);

    public override bool Equals(object? obj) => obj is ObjectArray<T> other && Equals(other);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Objects);

    public static bool operator ==(ObjectArray<T> left, ObjectArray<T> right) => left.Equals(right);

    public static bool operator !=(ObjectArray<T> left, ObjectArray<T> right) => !left.Equals(right);

    public override string ToString() => string.Join("/", Objects);
}
