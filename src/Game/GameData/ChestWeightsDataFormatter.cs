using Data;
using MessagePack;
using MessagePack.Formatters;

namespace Bulwark.Game.GameData;

/// <summary>Reads and writes <see cref="ChestWeightsData"/> as a map keyed by member names.</summary>
internal sealed class ChestWeightsDataFormatter : IMessagePackFormatter<ChestWeightsData?>
{
    public static readonly ChestWeightsDataFormatter Instance = new();

    public void Serialize(ref MessagePackWriter writer, ChestWeightsData? value, MessagePackSerializerOptions options)
    {
        if (value == null)
        {
            writer.WriteNil();
            return;
        }
        writer.WriteMapHeader(3);
        writer.WriteString("ID"u8);
        writer.Write(value.ID);
        writer.WriteString("ChestID"u8);
        writer.Write(value.ChestID);
        writer.WriteString("Weights"u8);
        RecordIO.WriteArray(ref writer, value.Weights, ChestWeightDataFormatter.Instance, options);
    }

    public ChestWeightsData? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil()) return null;
        options.Security.DepthStep(ref reader);
        string? chestID = null;
        ChestWeightData[]? weights = null;
        int count = reader.ReadMapHeader();
        for (int i = 0; i < count; i++)
        {
            ReadOnlySpan<byte> key = RecordIO.ReadKey(ref reader);
            if (key.SequenceEqual("ChestID"u8)) chestID = reader.ReadString();
            else if (key.SequenceEqual("Weights"u8)) weights = RecordIO.ReadArray(ref reader, ChestWeightDataFormatter.Instance, options);
            else reader.Skip();
        }
        reader.Depth--;
        return new ChestWeightsData(chestID, weights);
    }
}
