/*
 * Stores a hero level as a three-entry map and rebuilds it from one. Writing uses a fixed order,
 * while reading matches each key by its UTF-8 bytes, so order does not matter and unknown keys are
 * skipped. HeroLevelsFormatter passes this formatter to its base for the items of the Levels
 * array.
 */
using Data;
using MessagePack;
using MessagePack.Formatters;

namespace Bulwark.Game.GameData;

/// <summary>Reads and writes <see cref="HeroLevel"/> as a map keyed by member names.</summary>
internal sealed class HeroLevelFormatter : IMessagePackFormatter<HeroLevel?>
{
    public static readonly HeroLevelFormatter Instance = new();

    public void Serialize(ref MessagePackWriter writer, HeroLevel? value, MessagePackSerializerOptions options)
    {
        if (value == null)
        {
            writer.WriteNil();
            return;
        }
        writer.WriteMapHeader(3);
        writer.WriteString("Level"u8);
        writer.Write(value.Level);
        writer.WriteString("Experience"u8);
        writer.Write(value.Experience);
        writer.WriteString("Reward"u8);
        writer.Write(value.Reward);
    }

    public HeroLevel? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil()) return null;
        options.Security.DepthStep(ref reader);
        // These values stand for absent keys: a map with only Level = 3 gives level 3, Experience
        // 0 and a null Reward.
        int level = 0;
        float experience = 0f;
        string? reward = null;
        int count = reader.ReadMapHeader();
        for (int i = 0; i < count; i++)
        {
            ReadOnlySpan<byte> key = RecordIO.ReadKey(ref reader);
            if (key.SequenceEqual("Level"u8)) level = reader.ReadInt32();
            else if (key.SequenceEqual("Experience"u8)) experience = reader.ReadSingle();
            else if (key.SequenceEqual("Reward"u8)) reward = reader.ReadString();
            else reader.Skip();
        }
        // Undoes DepthStep, so that sibling levels in one array do not add up towards the nesting
        // limit.
        reader.Depth--;
        return new HeroLevel(level, experience, reward);
    }
}
