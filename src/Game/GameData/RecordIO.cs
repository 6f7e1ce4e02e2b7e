using Data;
using MessagePack;
using MessagePack.Formatters;

namespace Bulwark.Game.GameData;

/// <summary>Shared pieces of the record formatters: keys as raw UTF-8, nested records and record arrays.</summary>
internal static class RecordIO
{
    /// <summary>Reads a map key as UTF-8 bytes; keys are compared byte for byte, so case matters.</summary>
    public static ReadOnlySpan<byte> ReadKey(ref MessagePackReader reader)
    {
        if (reader.TryReadStringSpan(out ReadOnlySpan<byte> span)) return span;
        var sequence = reader.ReadStringSequence() ?? throw new MessagePackSerializationException("A record key is nil.");
        return System.Buffers.BuffersExtensions.ToArray(sequence);
    }

    public static void WriteArray<T>(ref MessagePackWriter writer, T[]? items, IMessagePackFormatter<T?> formatter, MessagePackSerializerOptions options)
        where T : class
    {
        if (items == null)
        {
            writer.WriteNil();
            return;
        }
        writer.WriteArrayHeader(items.Length);
        for (int i = 0; i < items.Length; i++) formatter.Serialize(ref writer, items[i], options);
    }

    /// <summary>Reads an array of records; a nil element stays null.</summary>
    public static T[]? ReadArray<T>(ref MessagePackReader reader, IMessagePackFormatter<T?> formatter, MessagePackSerializerOptions options)
        where T : class
    {
        if (reader.TryReadNil()) return null;
        // The reader refuses a count larger than the bytes left, so a corrupt header cannot allocate much.
        int count = reader.ReadArrayHeader();
        var items = new T[count];
        options.Security.DepthStep(ref reader);
        for (int i = 0; i < count; i++) items[i] = formatter.Deserialize(ref reader, options)!;
        reader.Depth--;
        return items;
    }

    public static ObjectArray<T> ReadList<T>(ref MessagePackReader reader, MessagePackSerializerOptions options)
        => ObjectArrayFormatter<T>.Instance.Deserialize(ref reader, options);

    public static void WriteList<T>(ref MessagePackWriter writer, ObjectArray<T> value, MessagePackSerializerOptions options)
        => ObjectArrayFormatter<T>.Instance.Serialize(ref writer, value, options);
}
