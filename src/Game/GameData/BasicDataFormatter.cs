/*
 * Writes the whole balance record as one map with an entry per section, and reads it back. Each
 * section goes to its own formatter, which gets the same writer or reader and the same options, so
 * nested records are written and read in place in one stream. Those formatters write a null
 * section as nil, so the map has six entries whatever is set. On reading, the sections collect in
 * locals and reach the constructor once the map is consumed.
 */
using Data;
using MessagePack;
using MessagePack.Formatters;
using static Data.BasicData;

namespace Bulwark.Game.GameData;

/// <summary>Reads and writes <see cref="BasicData"/> as a map keyed by member names.</summary>
internal sealed class BasicDataFormatter : IMessagePackFormatter<BasicData?>
{
    public static readonly BasicDataFormatter Instance = new();

    public void Serialize(ref MessagePackWriter writer, BasicData? value, MessagePackSerializerOptions options)
    {
        if (value == null)
        {
            writer.WriteNil();
            return;
        }
        writer.WriteMapHeader(6);
        writer.WriteString("HeroBasicParams"u8);
        // Section formatters are called directly, not looked up through the resolver in options,
        // so a formatter registered there for a section type has no effect here.
        BasicDataHeroBasicParamsDataFormatter.Instance.Serialize(ref writer, value.HeroBasicParams, options);
        writer.WriteString("BaseBasicParams"u8);
        BasicDataBaseBasicParamsDataFormatter.Instance.Serialize(ref writer, value.BaseBasicParams, options);
        writer.WriteString("TowersBattleLevels"u8);
        BasicDataTowersBattleLevelsDataFormatter.Instance.Serialize(ref writer, value.TowersBattleLevels, options);
        writer.WriteString("Energy"u8);
        BasicDataEnergyDataFormatter.Instance.Serialize(ref writer, value.Energy, options);
        writer.WriteString("HeroGun"u8);
        BasicDataHeroGunDataFormatter.Instance.Serialize(ref writer, value.HeroGun, options);
        writer.WriteString("LevelRewards"u8);
        BasicDataLevelRewardsDataFormatter.Instance.Serialize(ref writer, value.LevelRewards, options);
    }

    public BasicData? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil()) return null;
        // Counts one nesting level and throws past the limit set in options; a section's formatter
        // adds its own step, so sections are read one level deeper than this record.
        options.Security.DepthStep(ref reader);
        HeroBasicParamsData? heroBasicParams = null;
        BaseBasicParamsData? baseBasicParams = null;
        TowersBattleLevelsData? towersBattleLevels = null;
        // An absent or nil Energy ends up as null, because the constructor's assignment replaces
        // the EnergyData made by the field initializer.
        EnergyData? energy = null;
        HeroGunData? heroGun = null;
        LevelRewardsData? levelRewards = null;
        int count = reader.ReadMapHeader();
        for (int i = 0; i < count; i++)
        {
            // A section that occurs twice is replaced whole by the later one, not merged, and a
            // later nil clears it.
            ReadOnlySpan<byte> key = RecordIO.ReadKey(ref reader);
            if (key.SequenceEqual("HeroBasicParams"u8)) heroBasicParams = BasicDataHeroBasicParamsDataFormatter.Instance.Deserialize(ref reader, options);
            else if (key.SequenceEqual("BaseBasicParams"u8)) baseBasicParams = BasicDataBaseBasicParamsDataFormatter.Instance.Deserialize(ref reader, options);
            else if (key.SequenceEqual("TowersBattleLevels"u8)) towersBattleLevels = BasicDataTowersBattleLevelsDataFormatter.Instance.Deserialize(ref reader, options);
            else if (key.SequenceEqual("Energy"u8)) energy = BasicDataEnergyDataFormatter.Instance.Deserialize(ref reader, options);
            else if (key.SequenceEqual("HeroGun"u8)) heroGun = BasicDataHeroGunDataFormatter.Instance.Deserialize(ref reader, options);
            else if (key.SequenceEqual("LevelRewards"u8)) levelRewards = BasicDataLevelRewardsDataFormatter.Instance.Deserialize(ref reader, options);
            else reader.Skip();
        }
        reader.Depth--;
        return new BasicData(heroBasicParams, baseBasicParams, towersBattleLevels, energy, heroGun, levelRewards);
    }
}
