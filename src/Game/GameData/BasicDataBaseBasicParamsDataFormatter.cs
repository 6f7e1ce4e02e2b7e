/*
 * Converts the player base's record to and from a MessagePack map with one entry; nil stands for a
 * null record, while a map without the entry still yields a record, with 0 hit points.
 */
using Data;
using MessagePack;
using MessagePack.Formatters;

namespace Bulwark.Game.GameData;

/// <summary>Reads and writes <see cref="BasicData.BaseBasicParamsData"/> as a map keyed by member names.</summary>
internal sealed class BasicDataBaseBasicParamsDataFormatter : IMessagePackFormatter<BasicData.BaseBasicParamsData?>
{
    public static readonly BasicDataBaseBasicParamsDataFormatter Instance = new();

    public void Serialize(ref MessagePackWriter writer, BasicData.BaseBasicParamsData? value, MessagePackSerializerOptions options)
    {
        if (value == null)
        {
            writer.WriteNil();
            return;
        }
        // The header states how many key and value pairs follow, so it must change together with
        // the writes below.
        writer.WriteMapHeader(1);
        writer.WriteString("MaxHP"u8);
        writer.Write(value.MaxHP);
    }

    public BasicData.BaseBasicParamsData? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil()) return null;
        options.Security.DepthStep(ref reader);
        float maxHP = 0f;
        int count = reader.ReadMapHeader();
        for (int i = 0; i < count; i++)
        {
            ReadOnlySpan<byte> key = RecordIO.ReadKey(ref reader);
            if (key.SequenceEqual("MaxHP"u8)) maxHP = reader.ReadSingle();
            else reader.Skip();
        }
        // Undoes the depth step above, so that sibling records do not add up toward the nesting
        // limit.
        reader.Depth--;
        return new BasicData.BaseBasicParamsData(maxHP);
    }
}
