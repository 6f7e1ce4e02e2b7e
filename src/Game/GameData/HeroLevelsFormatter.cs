using Data;
using MessagePack;
using MessagePack.Formatters;

namespace Bulwark.Game.GameData;

/// <summary>Reads and writes <see cref="HeroLevels"/> as a map keyed by member names.</summary>
internal sealed class HeroLevelsFormatter : IMessagePackFormatter<HeroLevels?>
{
    public static readonly HeroLevelsFormatter Instance = new();

    public void Serialize(ref MessagePackWriter writer, HeroLevels? value, MessagePackSerializerOptions options)
    {
        if (value == null)
        {
            writer.WriteNil();
            return;
        }
        writer.WriteMapHeader(3);
        writer.WriteString("ID"u8);
        writer.Write(value.ID);
        writer.WriteString("PresetId"u8);
        writer.Write(value.PresetId);
        writer.WriteString("Levels"u8);
        RecordIO.WriteArray(ref writer, value.Levels, HeroLevelFormatter.Instance, options);
    }

    public HeroLevels? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil()) return null;
        options.Security.DepthStep(ref reader);
        string? presetId = null;
        HeroLevel[]? levels = null;
        int count = reader.ReadMapHeader();
        for (int i = 0; i < count; i++)
        {
            ReadOnlySpan<byte> key = RecordIO.ReadKey(ref reader);
            if (key.SequenceEqual("PresetId"u8)) presetId = reader.ReadString();
            else if (key.SequenceEqual("Levels"u8)) levels = RecordIO.ReadArray(ref reader, HeroLevelFormatter.Instance, options);
            else reader.Skip();
        }
        reader.Depth--;
        return new HeroLevels(presetId, levels);
    }
}
