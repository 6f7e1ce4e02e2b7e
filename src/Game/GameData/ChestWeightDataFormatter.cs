/*
 * Converts one chest row to and from a three-entry map. ChestWeightsDataFormatter hands this
 * formatter to its base class as the one for the items of a chest.
 */
using Data;
using MessagePack;
using MessagePack.Formatters;

namespace Bulwark.Game.GameData;

/// <summary>Reads and writes <see cref="ChestWeightData"/> as a map keyed by member names.</summary>
internal sealed class ChestWeightDataFormatter : IMessagePackFormatter<ChestWeightData?>
{
    public static readonly ChestWeightDataFormatter Instance = new();

    public void Serialize(ref MessagePackWriter writer, ChestWeightData? value, MessagePackSerializerOptions options)
    {
        if (value == null)
        {
            writer.WriteNil();
            return;
        }
        writer.WriteMapHeader(3);
        writer.WriteString("LootType"u8);
        // The loot type travels as its number, for example 2 for Towers, so the enum's values are
        // part of the data format.
        writer.Write((byte)value.LootType);
        writer.WriteString("GuaranteedSlots"u8);
        writer.Write(value.GuaranteedSlots);
        writer.WriteString("DropWeight"u8);
        writer.Write(value.DropWeight);
    }

    public ChestWeightData? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil()) return null;
        options.Security.DepthStep(ref reader);
        // A row without a LootType entry gets the enum's 0, which is None.
        ChestLootType lootType = default;
        int guaranteedSlots = 0;
        float dropWeight = 0f;
        int count = reader.ReadMapHeader();
        for (int i = 0; i < count; i++)
        {
            ReadOnlySpan<byte> key = RecordIO.ReadKey(ref reader);
            // The cast accepts numbers the enum does not define: 7 would be kept as a
            // ChestLootType with no name. Negative slots or weights pass unchecked as well.
            if (key.SequenceEqual("LootType"u8)) lootType = (ChestLootType)reader.ReadByte();
            else if (key.SequenceEqual("GuaranteedSlots"u8)) guaranteedSlots = reader.ReadInt32();
            else if (key.SequenceEqual("DropWeight"u8)) dropWeight = reader.ReadSingle();
            else reader.Skip();
        }
        reader.Depth--;
        return new ChestWeightData(lootType, guaranteedSlots, dropWeight);
    }
}
