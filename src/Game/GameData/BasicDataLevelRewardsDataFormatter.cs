/*
 * Keeps the three star rewards as a map of floats, written in a fixed order but accepted in any
 * order. BasicDataFormatter calls both methods for its LevelRewards entry.
 */
using Data;
using MessagePack;
using MessagePack.Formatters;

namespace Bulwark.Game.GameData;

/// <summary>Reads and writes <see cref="BasicData.LevelRewardsData"/> as a map keyed by member names.</summary>
internal sealed class BasicDataLevelRewardsDataFormatter : IMessagePackFormatter<BasicData.LevelRewardsData?>
{
    public static readonly BasicDataLevelRewardsDataFormatter Instance = new();

    public void Serialize(ref MessagePackWriter writer, BasicData.LevelRewardsData? value, MessagePackSerializerOptions options)
    {
        // Nil keeps a missing record distinct from one whose rewards are all 0.
        if (value == null)
        {
            writer.WriteNil();
            return;
        }
        writer.WriteMapHeader(3);
        writer.WriteString("Star1Reward"u8);
        writer.Write(value.Star1Reward);
        writer.WriteString("Star2Reward"u8);
        writer.Write(value.Star2Reward);
        writer.WriteString("Star3Reward"u8);
        writer.Write(value.Star3Reward);
    }

    public BasicData.LevelRewardsData? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        // Consumes a byte only if it is nil; otherwise the reader stays in front of the map header
        // read below.
        if (reader.TryReadNil()) return null;
        options.Security.DepthStep(ref reader);
        float star1Reward = 0f;
        float star2Reward = 0f;
        float star3Reward = 0f;
        int count = reader.ReadMapHeader();
        for (int i = 0; i < count; i++)
        {
            // Each pass has to consume one key and one value. Skip does this for an unknown key's
            // value, nested or not; without it the next pass would take that value for a key.
            ReadOnlySpan<byte> key = RecordIO.ReadKey(ref reader);
            if (key.SequenceEqual("Star1Reward"u8)) star1Reward = reader.ReadSingle();
            else if (key.SequenceEqual("Star2Reward"u8)) star2Reward = reader.ReadSingle();
            else if (key.SequenceEqual("Star3Reward"u8)) star3Reward = reader.ReadSingle();
            else reader.Skip();
        }
        reader.Depth--;
        return new BasicData.LevelRewardsData(star1Reward, star2Reward, star3Reward);
    }
}
