/*
 * Stores the tower level rules as a two-entry map and restores them, with nil for a null record.
 */
using Data;
using MessagePack;
using MessagePack.Formatters;

namespace Bulwark.Game.GameData;

/// <summary>Reads and writes <see cref="BasicData.TowersBattleLevelsData"/> as a map keyed by member names.</summary>
internal sealed class BasicDataTowersBattleLevelsDataFormatter : IMessagePackFormatter<BasicData.TowersBattleLevelsData?>
{
    public static readonly BasicDataTowersBattleLevelsDataFormatter Instance = new();

    public void Serialize(ref MessagePackWriter writer, BasicData.TowersBattleLevelsData? value, MessagePackSerializerOptions options)
    {
        if (value == null)
        {
            writer.WriteNil();
            return;
        }
        // A new field needs a higher count here, its own write below, and a local, a branch and a
        // constructor argument in Deserialize.
        writer.WriteMapHeader(2);
        writer.WriteString("MaxLevel"u8);
        writer.Write(value.MaxLevel);
        writer.WriteString("Mult"u8);
        writer.Write(value.Mult);
    }

    public BasicData.TowersBattleLevelsData? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil()) return null;
        options.Security.DepthStep(ref reader);
        int maxLevel = 0;
        // Without a Mult entry the step stays 0, so the damage factor is 0 x (level - 1) + 1 = 1
        // at any level and upgrades add no damage.
        float mult = 0f;
        int count = reader.ReadMapHeader();
        for (int i = 0; i < count; i++)
        {
            ReadOnlySpan<byte> key = RecordIO.ReadKey(ref reader);
            // Keys are compared byte for byte, so case counts: "maxLevel" would be skipped.
            if (key.SequenceEqual("MaxLevel"u8)) maxLevel = reader.ReadInt32();
            else if (key.SequenceEqual("Mult"u8)) mult = reader.ReadSingle();
            else reader.Skip();
        }
        reader.Depth--;
        return new BasicData.TowersBattleLevelsData(maxLevel, mult);
    }
}
