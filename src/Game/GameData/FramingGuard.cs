using MessagePack;

namespace Bulwark.Game.GameData;

/// <summary>
/// Checks the declared lengths of LZ4-framed data before the serializer allocates for them, so a corrupt
/// file fails with an error instead of asking for gigabytes.
/// </summary>
internal static class FramingGuard
{
    private const sbyte LZ4_BLOCK = 99;
    private const sbyte LZ4_BLOCK_ARRAY = 98;

    // An LZ4 block cannot expand by much more than 255 times its compressed size.
    private const long MAX_EXPANSION = 255;
    private const long SLACK = 64;

    public static void Check(ReadOnlyMemory<byte> bytes) => Check(new MessagePackReader(bytes));

    /// <summary>Peeks at the value under the reader; the reader itself does not move.</summary>
    public static void Check(MessagePackReader reader)
    {
        var peek = reader.CreatePeekReader();
        if (peek.End) return;
        var type = peek.NextMessagePackType;
        if (type == MessagePackType.Extension)
        {
            if (peek.CreatePeekReader().ReadExtensionFormatHeader().TypeCode != LZ4_BLOCK) return;
            var data = peek.ReadExtensionFormat().Data;
            var lengthReader = new MessagePackReader(data);
            long declared = lengthReader.ReadInt32();
            long compressed = data.Length - lengthReader.Consumed;
            Require(declared, compressed);
            return;
        }
        if (type != MessagePackType.Array) return;
        int count = peek.ReadArrayHeader();
        if (count == 0 || peek.NextMessagePackType != MessagePackType.Extension) return;
        if (peek.CreatePeekReader().ReadExtensionFormatHeader().TypeCode != LZ4_BLOCK_ARRAY) return;
        var lengths = new MessagePackReader(peek.ReadExtensionFormat().Data);
        for (int i = 1; i < count; i++)
        {
            long declared = lengths.ReadInt32();
            var block = peek.ReadBytes() ?? throw new MessagePackSerializationException("An LZ4 block is nil.");
            Require(declared, block.Length);
        }
    }

    private static void Require(long declared, long compressed)
    {
        if (declared < 0 || declared > compressed * MAX_EXPANSION + SLACK)
            throw new MessagePackSerializationException($"An LZ4 block declares {declared} bytes but holds only {compressed} compressed bytes.");
    }
}
