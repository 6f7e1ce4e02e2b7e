/*
 * Converts a level record to an eight-entry map and back, including its start rewards and nested
 * waves. Plain fields are written directly, StartReward goes through RecordIO's list methods, and
 * Waves through its array methods with WaveDataFormatter. Deserialize gathers the values in locals
 * and builds the record once the whole map is read.
 */
using Data;
using MessagePack;
using MessagePack.Formatters;

namespace Bulwark.Game.GameData;

/// <summary>Reads and writes <see cref="LevelsData"/> as a map keyed by member names.</summary>
internal sealed class LevelsDataFormatter : IMessagePackFormatter<LevelsData?>
{
    public static readonly LevelsDataFormatter Instance = new();

    public void Serialize(ref MessagePackWriter writer, LevelsData? value, MessagePackSerializerOptions options)
    {
        if (value == null)
        {
            writer.WriteNil();
            return;
        }
        // Seven fields plus the computed ID make eight pairs; adding a field means raising this
        // count, writing its pair and matching its key in Deserialize.
        writer.WriteMapHeader(8);
        writer.WriteString("LevelID"u8);
        writer.Write(value.LevelID);
        writer.WriteString("LevelPreset"u8);
        writer.Write(value.LevelPreset);
        writer.WriteString("HeroLevelPreset"u8);
        writer.Write(value.HeroLevelPreset);
        writer.WriteString("StartReward"u8);
        RecordIO.WriteList(ref writer, value.StartReward, options);
        writer.WriteString("InitialPrepTime"u8);
        writer.Write(value.InitialPrepTime);
        writer.WriteString("InterwaveTime"u8);
        writer.Write(value.InterwaveTime);
        writer.WriteString("Waves"u8);
        RecordIO.WriteArray(ref writer, value.Waves, WaveDataFormatter.Instance, options);
        // ID repeats LevelID and comes last here; the reader skips it and gets the ID back from
        // LevelID.
        writer.WriteString("ID"u8);
        writer.Write(value.ID);
    }

    public LevelsData? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil()) return null;
        options.Security.DepthStep(ref reader);
        string? levelID = null;
        string? levelPreset = null;
        string? heroLevelPreset = null;
        // An absent StartReward leaves the type's default value, and absent Waves leave null
        // rather than an empty array.
        ObjectArray<string> startReward = default;
        float initialPrepTime = 0f;
        float interwaveTime = 0f;
        WaveData[]? waves = null;
        int count = reader.ReadMapHeader();
        for (int i = 0; i < count; i++)
        {
            ReadOnlySpan<byte> key = RecordIO.ReadKey(ref reader);
            if (key.SequenceEqual("LevelID"u8)) levelID = reader.ReadString();
            else if (key.SequenceEqual("LevelPreset"u8)) levelPreset = reader.ReadString();
            else if (key.SequenceEqual("HeroLevelPreset"u8)) heroLevelPreset = reader.ReadString();
            else if (key.SequenceEqual("StartReward"u8)) startReward = RecordIO.ReadList<string>(ref reader, options);
            else if (key.SequenceEqual("InitialPrepTime"u8)) initialPrepTime = reader.ReadSingle();
            else if (key.SequenceEqual("InterwaveTime"u8)) interwaveTime = reader.ReadSingle();
            else if (key.SequenceEqual("Waves"u8)) waves = RecordIO.ReadArray(ref reader, WaveDataFormatter.Instance, options);
            else reader.Skip();
        }
        // DepthStep above raised the depth for this map; lowering it here keeps later records at
        // their own nesting level.
        reader.Depth--;
        return new LevelsData(levelID, levelPreset, heroLevelPreset, startReward, initialPrepTime, interwaveTime, waves);
    }
}
