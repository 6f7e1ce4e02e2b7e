/*
 * Converts one tower record to and from MessagePack. Serialize writes every field plus the
 * computed ID, with enums reduced to bytes. Deserialize loops over the pairs it finds, matches
 * each key against the known names, and hands the collected values to the full TowerData
 * constructor. A renamed key must change in both methods, otherwise the reader skips the value and
 * the field falls back to its default.
 */
using Data;
using MessagePack;
using MessagePack.Formatters;

namespace Bulwark.Game.GameData;

/// <summary>Reads and writes <see cref="TowerData"/> as a map keyed by member names.</summary>
internal sealed class TowerDataFormatter : IMessagePackFormatter<TowerData?>
{
    public static readonly TowerDataFormatter Instance = new();

    public void Serialize(ref MessagePackWriter writer, TowerData? value, MessagePackSerializerOptions options)
    {
        // Null is stored as a lone nil with no map, which Deserialize checks for before it expects
        // a map header.
        if (value == null)
        {
            writer.WriteNil();
            return;
        }
        // Covers the 11 stored fields and ID; adding or removing a pair below means changing this
        // number too.
        writer.WriteMapHeader(12);
        writer.WriteString("ID"u8);
        writer.Write(value.ID);
        writer.WriteString("TowerID"u8);
        writer.Write(value.TowerID);
        writer.WriteString("BaseDamage"u8);
        writer.Write(value.BaseDamage);
        writer.WriteString("DamageType"u8);
        // Stored as the enum's number, for example 2 for Fire, so renumbering members would change
        // what existing data means.
        writer.Write((byte)value.DamageType);
        writer.WriteString("FireRate"u8);
        writer.Write(value.FireRate);
        writer.WriteString("AttackRangeMin"u8);
        writer.Write(value.AttackRangeMin);
        writer.WriteString("AttackRangeMax"u8);
        writer.Write(value.AttackRangeMax);
        writer.WriteString("TargetPriority"u8);
        writer.Write((byte)value.TargetPriority);
        writer.WriteString("UpdateTargetEveryHit"u8);
        writer.Write(value.UpdateTargetEveryHit);
        writer.WriteString("AttackType"u8);
        writer.Write((byte)value.AttackType);
        writer.WriteString("AttackTypeParam1"u8);
        writer.Write(value.AttackTypeParam1);
        writer.WriteString("AttackTypeParam2"u8);
        writer.Write(value.AttackTypeParam2);
    }

    public TowerData? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil()) return null;
        // Counts one more nesting level and throws if the limit in the options is passed. The
        // matching decrement stands after the loop.
        options.Security.DepthStep(ref reader);
        string? towerID = null;
        float baseDamage = 0f;
        StatusEffectType damageType = default;
        float fireRate = 0f;
        float attackRangeMin = 0f;
        float attackRangeMax = 0f;
        TowerTargetPriorityType targetPriority = default;
        bool updateTargetEveryHit = false;
        TowerAttackType attackType = default;
        float attackTypeParam1 = 0f;
        float attackTypeParam2 = 0f;
        int count = reader.ReadMapHeader();
        for (int i = 0; i < count; i++)
        {
            // Comes back as raw bytes, compared without building a string; a nil key throws. ID
            // matches no branch below and is skipped, as TowerID already restores it.
            ReadOnlySpan<byte> key = RecordIO.ReadKey(ref reader);
            if (key.SequenceEqual("TowerID"u8)) towerID = reader.ReadString();
            else if (key.SequenceEqual("BaseDamage"u8)) baseDamage = reader.ReadSingle();
            else if (key.SequenceEqual("DamageType"u8)) damageType = (StatusEffectType)reader.ReadByte();
            else if (key.SequenceEqual("FireRate"u8)) fireRate = reader.ReadSingle();
            else if (key.SequenceEqual("AttackRangeMin"u8)) attackRangeMin = reader.ReadSingle();
            else if (key.SequenceEqual("AttackRangeMax"u8)) attackRangeMax = reader.ReadSingle();
            else if (key.SequenceEqual("TargetPriority"u8)) targetPriority = (TowerTargetPriorityType)reader.ReadByte();
            else if (key.SequenceEqual("UpdateTargetEveryHit"u8)) updateTargetEveryHit = reader.ReadBoolean();
            else if (key.SequenceEqual("AttackType"u8)) attackType = (TowerAttackType)reader.ReadByte();
            else if (key.SequenceEqual("AttackTypeParam1"u8)) attackTypeParam1 = reader.ReadSingle();
            else if (key.SequenceEqual("AttackTypeParam2"u8)) attackTypeParam2 = reader.ReadSingle();
            else reader.Skip();
        }
        // Undoes the DepthStep above, so that sibling records read in a row don't add up towards
        // the depth limit.
        reader.Depth--;
        // The order must follow the constructor's parameters, not the order of the keys in the
        // map.
        return new TowerData(towerID, baseDamage, damageType, fireRate, attackRangeMin, attackRangeMax, targetPriority, updateTargetEveryHit, attackType, attackTypeParam1, attackTypeParam2);
    }
}
