/*
 * Turns the hero's seven values into named MessagePack entries and back. Names, not positions, tie
 * an entry to a field, so on reading the order is free, unknown entries are skipped and missing
 * ones become 0. Deserialize gathers the values in locals and builds the record only after the
 * last entry.
 */
using Data;
using MessagePack;
using MessagePack.Formatters;

namespace Bulwark.Game.GameData;

/// <summary>Reads and writes <see cref="BasicData.HeroBasicParamsData"/> as a map keyed by member names.</summary>
internal sealed class BasicDataHeroBasicParamsDataFormatter : IMessagePackFormatter<BasicData.HeroBasicParamsData?>
{
    public static readonly BasicDataHeroBasicParamsDataFormatter Instance = new();

    public void Serialize(ref MessagePackWriter writer, BasicData.HeroBasicParamsData? value, MessagePackSerializerOptions options)
    {
        if (value == null)
        {
            writer.WriteNil();
            return;
        }
        // Seven pairs must follow: with a lower count the reader would take the leftover pairs for
        // data after this record, and with a higher one it would read past the record's end.
        writer.WriteMapHeader(7);
        writer.WriteString("MaxHP"u8);
        writer.Write(value.MaxHP);
        writer.WriteString("Armor"u8);
        writer.Write(value.Armor);
        writer.WriteString("RespawnTimer"u8);
        writer.Write(value.RespawnTimer);
        writer.WriteString("BodyblockLimit"u8);
        writer.Write(value.BodyblockLimit);
        writer.WriteString("MoveSpeed"u8);
        writer.Write(value.MoveSpeed);
        writer.WriteString("PickupRadius"u8);
        writer.Write(value.PickupRadius);
        writer.WriteString("InvulnerabilityTime"u8);
        writer.Write(value.InvulnerabilityTime);
    }

    public BasicData.HeroBasicParamsData? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil()) return null;
        options.Security.DepthStep(ref reader);
        float maxHP = 0f;
        float armor = 0f;
        float respawnTimer = 0f;
        // The one integer among floats. ReadInt32 rejects a value encoded as a float, even a whole
        // one such as 3.0, whereas ReadSingle also accepts integers.
        int bodyblockLimit = 0;
        float moveSpeed = 0f;
        float pickupRadius = 0f;
        float invulnerabilityTime = 0f;
        int count = reader.ReadMapHeader();
        for (int i = 0; i < count; i++)
        {
            ReadOnlySpan<byte> key = RecordIO.ReadKey(ref reader);
            // A repeated key overwrites the earlier value: MaxHP 100 followed by MaxHP 80 gives
            // 80.
            if (key.SequenceEqual("MaxHP"u8)) maxHP = reader.ReadSingle();
            else if (key.SequenceEqual("Armor"u8)) armor = reader.ReadSingle();
            else if (key.SequenceEqual("RespawnTimer"u8)) respawnTimer = reader.ReadSingle();
            else if (key.SequenceEqual("BodyblockLimit"u8)) bodyblockLimit = reader.ReadInt32();
            else if (key.SequenceEqual("MoveSpeed"u8)) moveSpeed = reader.ReadSingle();
            else if (key.SequenceEqual("PickupRadius"u8)) pickupRadius = reader.ReadSingle();
            else if (key.SequenceEqual("InvulnerabilityTime"u8)) invulnerabilityTime = reader.ReadSingle();
            else reader.Skip();
        }
        reader.Depth--;
        return new BasicData.HeroBasicParamsData(maxHP, armor, respawnTimer, bodyblockLimit, moveSpeed, pickupRadius, invulnerabilityTime);
    }
}
