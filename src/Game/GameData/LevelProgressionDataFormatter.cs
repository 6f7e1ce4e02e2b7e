/*
 * Converts one level's scaling numbers and reward names to a map and back. Serialize writes the
 * computed ID and then the eleven fields; Deserialize collects the values into locals by key, then
 * passes them all to the constructor. Entry order is free on reading, and keys outside the eleven
 * field names are skipped.
 */
using Data;
using MessagePack;
using MessagePack.Formatters;

namespace Bulwark.Game.GameData;

/// <summary>Reads and writes <see cref="LevelProgressionData"/> as a map keyed by member names.</summary>
internal sealed class LevelProgressionDataFormatter : IMessagePackFormatter<LevelProgressionData?>
{
    public static readonly LevelProgressionDataFormatter Instance = new();

    public void Serialize(ref MessagePackWriter writer, LevelProgressionData? value, MessagePackSerializerOptions options)
    {
        if (value == null)
        {
            writer.WriteNil();
            return;
        }
        // Twelve is the eleven fields plus ID; the header must equal the number of pairs written
        // below, or a reader loses its place in the data after this record.
        writer.WriteMapHeader(12);
        writer.WriteString("ID"u8);
        writer.Write(value.ID);
        writer.WriteString("LevelID"u8);
        writer.Write(value.LevelID);
        writer.WriteString("AddHP"u8);
        writer.Write(value.AddHP);
        writer.WriteString("MultHP"u8);
        writer.Write(value.MultHP);
        writer.WriteString("AddArmor"u8);
        writer.Write(value.AddArmor);
        writer.WriteString("MultArmor"u8);
        writer.Write(value.MultArmor);
        writer.WriteString("AddDamage"u8);
        writer.Write(value.AddDamage);
        writer.WriteString("MultDamage"u8);
        writer.Write(value.MultDamage);
        writer.WriteString("BaseReward"u8);
        writer.Write(value.BaseReward);
        // The stored key is the field name Star1Reward, not the sheet column name 1StarReward;
        // with another key here, Deserialize would skip the entry and leave the reward null.
        writer.WriteString("Star1Reward"u8);
        writer.Write(value.Star1Reward);
        writer.WriteString("Star2Reward"u8);
        writer.Write(value.Star2Reward);
        writer.WriteString("Star3Reward"u8);
        writer.Write(value.Star3Reward);
    }

    public LevelProgressionData? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil()) return null;
        options.Security.DepthStep(ref reader);
        string? levelID = null;
        // An absent number stays 0, not 1, which matters for the multipliers: without MultDamage,
        // (10 + 5) x 0 gives damage 0.
        float addHP = 0f;
        float multHP = 0f;
        float addArmor = 0f;
        float multArmor = 0f;
        float addDamage = 0f;
        float multDamage = 0f;
        string? baseReward = null;
        string? star1Reward = null;
        string? star2Reward = null;
        string? star3Reward = null;
        int count = reader.ReadMapHeader();
        for (int i = 0; i < count; i++)
        {
            ReadOnlySpan<byte> key = RecordIO.ReadKey(ref reader);
            // ID is not matched, as it is computed from LevelID; a map with ID alone gives a
            // record whose ID is null.
            if (key.SequenceEqual("LevelID"u8)) levelID = reader.ReadString();
            else if (key.SequenceEqual("AddHP"u8)) addHP = reader.ReadSingle();
            else if (key.SequenceEqual("MultHP"u8)) multHP = reader.ReadSingle();
            else if (key.SequenceEqual("AddArmor"u8)) addArmor = reader.ReadSingle();
            else if (key.SequenceEqual("MultArmor"u8)) multArmor = reader.ReadSingle();
            else if (key.SequenceEqual("AddDamage"u8)) addDamage = reader.ReadSingle();
            else if (key.SequenceEqual("MultDamage"u8)) multDamage = reader.ReadSingle();
            else if (key.SequenceEqual("BaseReward"u8)) baseReward = reader.ReadString();
            else if (key.SequenceEqual("Star1Reward"u8)) star1Reward = reader.ReadString();
            else if (key.SequenceEqual("Star2Reward"u8)) star2Reward = reader.ReadString();
            else if (key.SequenceEqual("Star3Reward"u8)) star3Reward = reader.ReadString();
            else reader.Skip();
        }
        reader.Depth--;
        // Arguments go by position, and the six floats in a row would compile in any order, so
        // keep them in the constructor's order.
        return new LevelProgressionData(levelID, addHP, multHP, addArmor, multArmor, addDamage, multDamage, baseReward, star1Reward, star2Reward, star3Reward);
    }
}
