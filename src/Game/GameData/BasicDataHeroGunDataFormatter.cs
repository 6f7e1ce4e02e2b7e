/*
 * Saves and loads the hero weapon as a five-entry map: four floats and a target priority kept as a
 * number. BasicDataFormatter uses it for the HeroGun entry. A null weapon becomes nil and comes
 * back as null, which differs from an empty map, whose result is a weapon with zeros throughout.
 */
using Data;
using MessagePack;
using MessagePack.Formatters;

namespace Bulwark.Game.GameData;

/// <summary>Reads and writes <see cref="BasicData.HeroGunData"/> as a map keyed by member names.</summary>
internal sealed class BasicDataHeroGunDataFormatter : IMessagePackFormatter<BasicData.HeroGunData?>
{
    public static readonly BasicDataHeroGunDataFormatter Instance = new();

    public void Serialize(ref MessagePackWriter writer, BasicData.HeroGunData? value, MessagePackSerializerOptions options)
    {
        if (value == null)
        {
            writer.WriteNil();
            return;
        }
        writer.WriteMapHeader(5);
        writer.WriteString("BaseDamage"u8);
        writer.Write(value.BaseDamage);
        writer.WriteString("FireRate"u8);
        writer.Write(value.FireRate);
        writer.WriteString("AttackRangeMin"u8);
        writer.Write(value.AttackRangeMin);
        writer.WriteString("AttackRangeMax"u8);
        writer.Write(value.AttackRangeMax);
        writer.WriteString("TargetPriority"u8);
        // Stored by number, so renaming a member of the enum leaves existing data readable, but
        // renumbering it changes what that data means.
        writer.Write((byte)value.TargetPriority);
    }

    public BasicData.HeroGunData? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil()) return null;
        options.Security.DepthStep(ref reader);
        float baseDamage = 0f;
        float fireRate = 0f;
        float attackRangeMin = 0f;
        float attackRangeMax = 0f;
        TowerTargetPriorityType targetPriority = default;
        int count = reader.ReadMapHeader();
        for (int i = 0; i < count; i++)
        {
            ReadOnlySpan<byte> key = RecordIO.ReadKey(ref reader);
            // The number read for TargetPriority is cast without a check that the enum defines it;
            // one above 255 already throws in ReadByte.
            if (key.SequenceEqual("BaseDamage"u8)) baseDamage = reader.ReadSingle();
            else if (key.SequenceEqual("FireRate"u8)) fireRate = reader.ReadSingle();
            else if (key.SequenceEqual("AttackRangeMin"u8)) attackRangeMin = reader.ReadSingle();
            else if (key.SequenceEqual("AttackRangeMax"u8)) attackRangeMax = reader.ReadSingle();
            else if (key.SequenceEqual("TargetPriority"u8)) targetPriority = (TowerTargetPriorityType)reader.ReadByte();
            else reader.Skip();
        }
        // Reached only when the map was read to its end; an exception above leaves the depth
        // raised, along with a reader stopped inside the record.
        reader.Depth--;
        return new BasicData.HeroGunData(baseDamage, fireRate, attackRangeMin, attackRangeMax, targetPriority);
    }
}
