/*
 * Converts one mob record to and from MessagePack. Serialize emits a fixed run of key and value
 * pairs; Deserialize accepts the pairs in whatever order they arrive, gathers the values in locals
 * and builds the record at the end through the full constructor. Only the key spellings and value
 * types tie the two methods together, so a new field must be added to both and to that
 * constructor. Key reading and the reward list are left to RecordIO.
 */
using Data;
using MessagePack;
using MessagePack.Formatters;

namespace Bulwark.Game.GameData;

/// <summary>Reads and writes <see cref="MobData"/> as a map keyed by member names.</summary>
internal sealed class MobDataFormatter : IMessagePackFormatter<MobData?>
{
    /// <summary>
    /// One instance can be shared because the formatter keeps no state between calls.
    /// </summary>
    public static readonly MobDataFormatter Instance = new();

    public void Serialize(ref MessagePackWriter writer, MobData? value, MessagePackSerializerOptions options)
    {
        if (value == null)
        {
            writer.WriteNil();
            return;
        }
        // Counts 15 pairs: the 14 stored fields plus the computed ID. It must equal the pairs
        // written below, or a reader loses its place in the stream.
        writer.WriteMapHeader(15);
        writer.WriteString("MobId"u8);
        writer.Write(value.MobId);
        writer.WriteString("Reward"u8);
        // An unset list goes out as an empty array, not nil, because Objects never returns null.
        RecordIO.WriteList(ref writer, value.Reward, options);
        writer.WriteString("MobType"u8);
        writer.Write((byte)value.MobType);
        writer.WriteString("StatusResistType"u8);
        writer.Write((byte)value.StatusResistType);
        writer.WriteString("MaxHP"u8);
        writer.Write(value.MaxHP);
        writer.WriteString("Armor"u8);
        writer.Write(value.Armor);
        writer.WriteString("StatusResistAmount"u8);
        writer.Write(value.StatusResistAmount);
        writer.WriteString("MoveSpeed"u8);
        writer.Write(value.MoveSpeed);
        writer.WriteString("Damage"u8);
        writer.Write(value.Damage);
        writer.WriteString("FireRate"u8);
        writer.Write(value.FireRate);
        writer.WriteString("AttackRange"u8);
        writer.Write(value.AttackRange);
        writer.WriteString("AgroRange"u8);
        writer.Write(value.AgroRange);
        writer.WriteString("XPValue"u8);
        writer.Write(value.XPValue);
        writer.WriteString("StatusResistIgnore"u8);
        writer.Write(value.StatusResistIgnore);
        // Repeats MobId under a second key; Deserialize has no branch for it and skips the value.
        writer.WriteString("ID"u8);
        writer.Write(value.ID);
    }

    public MobData? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil()) return null;
        options.Security.DepthStep(ref reader);
        // These locals supply the value of any key the map lacks, so an older or shorter map still
        // loads.
        string? mobId = null;
        ObjectArray<string> reward = default;
        MobType mobType = default;
        StatusEffectType statusResistType = default;
        float maxHP = 0f;
        float armor = 0f;
        float statusResistAmount = 0f;
        float moveSpeed = 0f;
        float damage = 0f;
        float fireRate = 0f;
        float attackRange = 0f;
        float agroRange = 0f;
        int xPValue = 0;
        bool statusResistIgnore = false;
        int count = reader.ReadMapHeader();
        for (int i = 0; i < count; i++)
        {
            // The key must be taken before its value, since each branch reads exactly one value
            // and Skip discards one for an unknown key. If a key occurs twice, the later value
            // wins.
            ReadOnlySpan<byte> key = RecordIO.ReadKey(ref reader);
            if (key.SequenceEqual("MobId"u8)) mobId = reader.ReadString();
            else if (key.SequenceEqual("Reward"u8)) reward = RecordIO.ReadList<string>(ref reader, options);
            else if (key.SequenceEqual("MobType"u8)) mobType = (MobType)reader.ReadByte();
            else if (key.SequenceEqual("StatusResistType"u8)) statusResistType = (StatusEffectType)reader.ReadByte();
            else if (key.SequenceEqual("MaxHP"u8)) maxHP = reader.ReadSingle();
            else if (key.SequenceEqual("Armor"u8)) armor = reader.ReadSingle();
            else if (key.SequenceEqual("StatusResistAmount"u8)) statusResistAmount = reader.ReadSingle();
            else if (key.SequenceEqual("MoveSpeed"u8)) moveSpeed = reader.ReadSingle();
            else if (key.SequenceEqual("Damage"u8)) damage = reader.ReadSingle();
            else if (key.SequenceEqual("FireRate"u8)) fireRate = reader.ReadSingle();
            else if (key.SequenceEqual("AttackRange"u8)) attackRange = reader.ReadSingle();
            else if (key.SequenceEqual("AgroRange"u8)) agroRange = reader.ReadSingle();
            else if (key.SequenceEqual("XPValue"u8)) xPValue = reader.ReadInt32();
            else if (key.SequenceEqual("StatusResistIgnore"u8)) statusResistIgnore = reader.ReadBoolean();
            else reader.Skip();
        }
        reader.Depth--;
        // Arguments go by position, and most neighbours are floats, so a swapped pair would
        // compile and silently mix up stats.
        return new MobData(mobId, reward, mobType, statusResistType, maxHP, armor, statusResistAmount, moveSpeed, damage, fireRate, attackRange, agroRange, xPValue, statusResistIgnore);
    }
}
