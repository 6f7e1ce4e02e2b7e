/*
 * Converts one spawn group to and from MessagePack. Serialize writes one pair per field, and
 * Deserialize collects the pairs by key and passes them to the full WaveData constructor. Since
 * that constructor overwrites the field initialisers, the locals in Deserialize decide what an
 * absent key means.
 */
using Data;
using MessagePack;
using MessagePack.Formatters;

namespace Bulwark.Game.GameData;

/// <summary>Reads and writes <see cref="WaveData"/> as a map keyed by member names.</summary>
internal sealed class WaveDataFormatter : IMessagePackFormatter<WaveData?>
{
    public static readonly WaveDataFormatter Instance = new();

    public void Serialize(ref MessagePackWriter writer, WaveData? value, MessagePackSerializerOptions options)
    {
        if (value == null)
        {
            writer.WriteNil();
            return;
        }
        // One pair for each of the 11 fields; there is no computed ID here, so the count equals
        // the field count.
        writer.WriteMapHeader(11);
        writer.WriteString("GroupID"u8);
        writer.Write(value.GroupID);
        writer.WriteString("MobID"u8);
        writer.Write(value.MobID);
        writer.WriteString("OverridePause"u8);
        // Written even when negative, so the -1 that means no override survives a round trip.
        writer.Write(value.OverridePause);
        writer.WriteString("Wave"u8);
        writer.Write(value.Wave);
        writer.WriteString("ModHP"u8);
        writer.Write(value.ModHP);
        writer.WriteString("ModMS"u8);
        writer.Write(value.ModMS);
        writer.WriteString("SpawnPoint"u8);
        writer.Write(value.SpawnPoint);
        writer.WriteString("MobsPerSpawn"u8);
        writer.Write(value.MobsPerSpawn);
        writer.WriteString("MobsPerInterval"u8);
        writer.Write(value.MobsPerInterval);
        writer.WriteString("SpawnInterval"u8);
        writer.Write(value.SpawnInterval);
        writer.WriteString("StartDelay"u8);
        writer.Write(value.StartDelay);
    }

    public WaveData? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        // Consumes the nil when there is one; otherwise the reader stays put for the map header.
        if (reader.TryReadNil()) return null;
        options.Security.DepthStep(ref reader);
        string? groupID = null;
        string? mobID = null;
        // Absent keys give 0 here, not the initialisers of WaveData: a map without ModHP yields 0,
        // while a new WaveData() has 1. Serialize writes every key, so its own output does not
        // depend on these values.
        float overridePause = 0f;
        int wave = 0;
        float modHP = 0f;
        float modMS = 0f;
        int spawnPoint = 0;
        int mobsPerSpawn = 0;
        int mobsPerInterval = 0;
        float spawnInterval = 0f;
        float startDelay = 0f;
        int count = reader.ReadMapHeader();
        for (int i = 0; i < count; i++)
        {
            // Matching is case-sensitive, so "MobId" would not match MobID and its value would be
            // skipped.
            ReadOnlySpan<byte> key = RecordIO.ReadKey(ref reader);
            if (key.SequenceEqual("GroupID"u8)) groupID = reader.ReadString();
            else if (key.SequenceEqual("MobID"u8)) mobID = reader.ReadString();
            else if (key.SequenceEqual("OverridePause"u8)) overridePause = reader.ReadSingle();
            else if (key.SequenceEqual("Wave"u8)) wave = reader.ReadInt32();
            else if (key.SequenceEqual("ModHP"u8)) modHP = reader.ReadSingle();
            else if (key.SequenceEqual("ModMS"u8)) modMS = reader.ReadSingle();
            else if (key.SequenceEqual("SpawnPoint"u8)) spawnPoint = reader.ReadInt32();
            else if (key.SequenceEqual("MobsPerSpawn"u8)) mobsPerSpawn = reader.ReadInt32();
            else if (key.SequenceEqual("MobsPerInterval"u8)) mobsPerInterval = reader.ReadInt32();
            else if (key.SequenceEqual("SpawnInterval"u8)) spawnInterval = reader.ReadSingle();
            else if (key.SequenceEqual("StartDelay"u8)) startDelay = reader.ReadSingle();
            else reader.Skip();
        }
        // Reached once all pairs are consumed; it pairs with the DepthStep before the locals.
        reader.Depth--;
        return new WaveData(groupID, mobID, overridePause, wave, modHP, modMS, spawnPoint, mobsPerSpawn, mobsPerInterval, spawnInterval, startDelay);
    }
}
