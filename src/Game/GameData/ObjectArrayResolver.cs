using Data;
using MessagePack;
using MessagePack.Formatters;

namespace Bulwark.Game.GameData;

/// <summary>Gives list values their formatter and answers null for every other type, so the next resolver is asked.</summary>
public sealed class ObjectArrayResolver : IFormatterResolver
{
    public static readonly ObjectArrayResolver Instance = new();

    private ObjectArrayResolver()
    {
    }

    public IMessagePackFormatter<T>? GetFormatter<T>() => FormatterCache<T>.Formatter;

    /// <summary>The formatter of one type, worked out once.</summary>
    public static class FormatterCache<T>
    {
        public static readonly IMessagePackFormatter<T>? Formatter = (IMessagePackFormatter<T>?)CreateFormatter(typeof(T));
    }

    private static object? CreateFormatter(Type type)
    {
        if (type == typeof(ObjectArray<string>)) return ObjectArrayFormatter<string>.Instance;
        if (type == typeof(ObjectArray<int>)) return ObjectArrayFormatter<int>.Instance;
        if (type == typeof(ObjectArray<float>)) return ObjectArrayFormatter<float>.Instance;
        if (type == typeof(ObjectArray<double>)) return ObjectArrayFormatter<double>.Instance;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(ObjectArray<>))
            return Activator.CreateInstance(typeof(ObjectArrayFormatter<>).MakeGenericType(type.GetGenericArguments()[0]));
        return null;
    }
}
