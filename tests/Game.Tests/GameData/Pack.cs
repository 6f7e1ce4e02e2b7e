using System.Buffers;
using Bulwark.Game.GameData;
using MessagePack;

namespace Bulwark.Game.Tests.GameData;

/// <summary>Builds and inspects raw MessagePack for the format tests.</summary>
internal static class Pack
{
    public static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", string.Empty));

    public static string ToHex(ReadOnlySpan<byte> bytes) => Convert.ToHexString(bytes).ToLowerInvariant();

    public static byte[] Str(string s) => MessagePackSerializer.Serialize(s, MessagePackSerializerOptions.Standard);

    /// <summary>A map from keys to raw value bytes, keys written as strings.</summary>
    public static byte[] Map(params (string Key, byte[] Value)[] entries)
    {
        var buffer = new ArrayBufferWriter<byte>();
        var writer = new MessagePackWriter(buffer);
        writer.WriteMapHeader(entries.Length);
        foreach (var (key, value) in entries)
        {
            writer.Write(key);
            writer.WriteRaw(value);
        }
        writer.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>The game-data resolver without framing, to look at a record's own map.</summary>
    public static readonly MessagePackSerializerOptions Plain = MessagePackSerializerOptions.Standard.WithResolver(GameDataSerializer.Options.Resolver);

    /// <summary>A record map written by its formatter: the map itself plain, its list values framed as in a file.</summary>
    public static byte[] WriteRecord<T>(T value)
    {
        var buffer = new ArrayBufferWriter<byte>();
        var writer = new MessagePackWriter(buffer);
        GameDataSerializer.Options.Resolver.GetFormatter<T>()!.Serialize(ref writer, value, GameDataSerializer.Options);
        writer.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Records written one after another, without an array header.</summary>
    public static byte[] WriteRecordArray<T>(T[] values)
    {
        var buffer = new ArrayBufferWriter<byte>();
        var writer = new MessagePackWriter(buffer);
        var formatter = GameDataSerializer.Options.Resolver.GetFormatter<T>()!;
        foreach (var value in values) formatter.Serialize(ref writer, value, GameDataSerializer.Options);
        writer.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    public static T Read<T>(byte[] bytes) => MessagePackSerializer.Deserialize<T>(bytes, GameDataSerializer.Options);

    public static byte[] Write<T>(T value) => MessagePackSerializer.Serialize(value, GameDataSerializer.Options);

    /// <summary>The keys of a plain record map, in order.</summary>
    public static List<string> Keys(byte[] map)
    {
        var reader = new MessagePackReader(map);
        int count = reader.ReadMapHeader();
        var keys = new List<string>(count);
        for (int i = 0; i < count; i++)
        {
            keys.Add(reader.ReadString()!);
            reader.Skip();
        }
        return keys;
    }

    /// <summary>The raw bytes of one entry's value in a plain record map.</summary>
    public static byte[] ValueOf(byte[] map, string key)
    {
        var reader = new MessagePackReader(map);
        int count = reader.ReadMapHeader();
        for (int i = 0; i < count; i++)
        {
            string? k = reader.ReadString();
            var start = reader.Position;
            reader.Skip();
            if (k == key) return reader.Sequence.Slice(start, reader.Position).ToArray();
        }
        throw new KeyNotFoundException(key);
    }

    /// <summary>True when the bytes are a block array: an array whose first element is an ext of type 98.</summary>
    public static bool IsBlockArray(byte[] bytes, out int elements)
    {
        elements = 0;
        var reader = new MessagePackReader(bytes);
        if (reader.NextMessagePackType != MessagePackType.Array) return false;
        elements = reader.ReadArrayHeader();
        return elements > 0 && reader.NextMessagePackType == MessagePackType.Extension && reader.ReadExtensionFormatHeader().TypeCode == 98;
    }

    /// <summary>An LZ4 block made only of literals: valid for any decoder.</summary>
    public static byte[] Lz4Literals(ReadOnlySpan<byte> plain)
    {
        var block = new List<byte>();
        int n = plain.Length;
        if (n < 15)
        {
            block.Add((byte)(n << 4));
        }
        else
        {
            block.Add(0xF0);
            int rest = n - 15;
            while (rest >= 255)
            {
                block.Add(255);
                rest -= 255;
            }
            block.Add((byte)rest);
        }
        block.AddRange(plain.ToArray());
        return block.ToArray();
    }

    /// <summary>
    /// Hand-built block array: the plain bytes cut at the given sizes, lengths written in the given integer
    /// form ("fixint", "u8", "u16", "u32", "i32") and blocks in bin 8, 16 or 32.
    /// </summary>
    public static byte[] Frame(byte[] plain, int[] blockSizes, string lengthForm, int binWidth)
    {
        var lengths = new List<byte>();
        foreach (int size in blockSizes) lengths.AddRange(IntForm(size, lengthForm));
        var buffer = new ArrayBufferWriter<byte>();
        var writer = new MessagePackWriter(buffer);
        writer.WriteArrayHeader(blockSizes.Length + 1);
        writer.WriteExtensionFormat(new ExtensionResult(98, lengths.ToArray()));
        int offset = 0;
        foreach (int size in blockSizes)
        {
            byte[] block = Lz4Literals(plain.AsSpan(offset, size));
            offset += size;
            writer.WriteRaw(BinHeader(block.Length, binWidth));
            writer.WriteRaw(block);
        }
        writer.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    private static byte[] IntForm(int v, string form) => form switch
    {
        "fixint" => [(byte)v],
        "u8" => [0xcc, (byte)v],
        "u16" => [0xcd, (byte)(v >> 8), (byte)v],
        "u32" => [0xce, (byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v],
        "i32" => [0xd2, (byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v],
        _ => throw new ArgumentException(form),
    };

    private static byte[] BinHeader(int length, int width) => width switch
    {
        8 => [0xc4, (byte)length],
        16 => [0xc5, (byte)(length >> 8), (byte)length],
        32 => [0xc6, (byte)(length >> 24), (byte)(length >> 16), (byte)(length >> 8), (byte)length],
        _ => throw new ArgumentException(width.ToString()),
    };
}
