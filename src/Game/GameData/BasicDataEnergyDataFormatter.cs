/*
 * Stores the energy record as a four-entry map and rebuilds it from the entries a map holds, in
 * whichever order they come. BasicDataFormatter calls it for its Energy entry. Serialize and
 * Deserialize agree only through the key literals, so a key changed in one must be changed in the
 * other too.
 */
using Data;
using MessagePack;
using MessagePack.Formatters;

namespace Bulwark.Game.GameData;

/// <summary>Reads and writes <see cref="BasicData.EnergyData"/> as a map keyed by member names.</summary>
internal sealed class BasicDataEnergyDataFormatter : IMessagePackFormatter<BasicData.EnergyData?>
{
    public static readonly BasicDataEnergyDataFormatter Instance = new();

    public void Serialize(ref MessagePackWriter writer, BasicData.EnergyData? value, MessagePackSerializerOptions options)
    {
        if (value == null)
        {
            writer.WriteNil();
            return;
        }
        writer.WriteMapHeader(4);
        writer.WriteString("MaxEnergy"u8);
        writer.Write(value.MaxEnergy);
        writer.WriteString("MinutesPerEnergy"u8);
        writer.Write(value.MinutesPerEnergy);
        writer.WriteString("NormalMissionEnergyCost"u8);
        writer.Write(value.NormalMissionEnergyCost);
        writer.WriteString("EliteMissionEnergyCost"u8);
        writer.Write(value.EliteMissionEnergyCost);
    }

    public BasicData.EnergyData? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil()) return null;
        options.Security.DepthStep(ref reader);
        // These zeros, not the initializers in EnergyData, apply to absent keys, because the
        // constructor assigns all four fields: a map holding only MaxEnergy 30 gives 30, 0, 0, 0
        // and not 30, 3, 5, 10.
        int maxEnergy = 0;
        int minutesPerEnergy = 0;
        int normalMissionEnergyCost = 0;
        int eliteMissionEnergyCost = 0;
        int count = reader.ReadMapHeader();
        for (int i = 0; i < count; i++)
        {
            ReadOnlySpan<byte> key = RecordIO.ReadKey(ref reader);
            // A number outside the int range throws here instead of wrapping around.
            if (key.SequenceEqual("MaxEnergy"u8)) maxEnergy = reader.ReadInt32();
            else if (key.SequenceEqual("MinutesPerEnergy"u8)) minutesPerEnergy = reader.ReadInt32();
            else if (key.SequenceEqual("NormalMissionEnergyCost"u8)) normalMissionEnergyCost = reader.ReadInt32();
            else if (key.SequenceEqual("EliteMissionEnergyCost"u8)) eliteMissionEnergyCost = reader.ReadInt32();
            else reader.Skip();
        }
        reader.Depth--;
        return new BasicData.EnergyData(maxEnergy, minutesPerEnergy, normalMissionEnergyCost, eliteMissionEnergyCost);
    }
}
