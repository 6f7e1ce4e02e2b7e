/*
 * Pins the MessagePack form of the game data records from both sides. The writing tests serialize
 * records from Samples or small inline ones with Pack.Plain, then compare key order or the hex of
 * a single value. The reading tests build maps by hand with Pack.Map and Pack.Hex, so they can
 * hold forms that the writer does not choose. A changed key, member order or number form therefore
 * shows up here before it reaches a data file.
 */
using Bulwark.Game.GameData;
using Data;
using MessagePack;

namespace Bulwark.Game.Tests.GameData;

public class RecordFormatTests
{
    /// <summary>
    /// Each row pairs a record with its expected keys in written order. The extra ID entry comes
    /// first for chests, hero presets, progressions and towers, but last for levels and mobs; the
    /// other rows have none.
    /// </summary>
    public static TheoryData<object, string> KeyOrders => new()
    {
        { Samples.Basic(), "HeroBasicParams,BaseBasicParams,TowersBattleLevels,Energy,HeroGun,LevelRewards" },
        { Samples.Basic().HeroBasicParams!, "MaxHP,Armor,RespawnTimer,BodyblockLimit,MoveSpeed,PickupRadius,InvulnerabilityTime" },
        { Samples.Basic().Energy!, "MaxEnergy,MinutesPerEnergy,NormalMissionEnergyCost,EliteMissionEnergyCost" },
        { Samples.Basic().HeroGun!, "BaseDamage,FireRate,AttackRangeMin,AttackRangeMax,TargetPriority" },
        { Samples.Chest(), "ID,ChestID,Weights" },
        { Samples.HeroPreset(), "ID,PresetId,Levels" },
        { Samples.Progression(), "ID,LevelID,AddHP,MultHP,AddArmor,MultArmor,AddDamage,MultDamage,BaseReward,Star1Reward,Star2Reward,Star3Reward" },
        { Samples.Level(), "LevelID,LevelPreset,HeroLevelPreset,StartReward,InitialPrepTime,InterwaveTime,Waves,ID" },
        { Samples.Wave(), "GroupID,MobID,OverridePause,Wave,ModHP,ModMS,SpawnPoint,MobsPerSpawn,MobsPerInterval,SpawnInterval,StartDelay" },
        { Samples.Mob(), "MobId,Reward,MobType,StatusResistType,MaxHP,Armor,StatusResistAmount,MoveSpeed,Damage,FireRate,AttackRange,AgroRange,XPValue,StatusResistIgnore,ID" },
        { Samples.Tower(), "ID,TowerID,BaseDamage,DamageType,FireRate,AttackRangeMin,AttackRangeMax,TargetPriority,UpdateTargetEveryHit,AttackType,AttackTypeParam1,AttackTypeParam2" },
        { Samples.Text(), "DataID,RuText,EnText" },
    };

    [Theory]
    [MemberData(nameof(KeyOrders))]
    public void Writers_emit_members_in_declaration_order_with_the_id_entry_first_or_last(object record, string keys)
    {
        // The parameter is typed object, so the runtime type is passed to select the record's own
        // formatter.
        byte[] bytes = MessagePackSerializer.Serialize(record.GetType(), record, Pack.Plain);
        Assert.Equal(keys, string.Join(",", Pack.Keys(bytes)));

        // Read back and write again: the same bytes, so every member survives the round trip.
        object? back = MessagePackSerializer.Deserialize(record.GetType(), bytes, GameDataSerializer.Options);
        // Comparing bytes covers nested records without needing equality on them. A member lost in
        // reading would come back as its default and change the bytes wherever the sample holds
        // another value.
        Assert.Equal(Pack.ToHex(bytes), Pack.ToHex(MessagePackSerializer.Serialize(record.GetType(), back, Pack.Plain)));
    }

    [Fact]
    public void The_id_entry_carries_the_id_and_keys_are_fixstr()
    {
        byte[] bytes = MessagePackSerializer.Serialize(Samples.Tower("BigGun"), Pack.Plain);
        Assert.Equal(Pack.ToHex(Pack.Str("BigGun")), Pack.ToHex(Pack.ValueOf(bytes, "ID")));
        // Byte 0 is the map header, which stays one byte because a tower has 12 entries and the
        // short form holds up to 15. The first key follows: a2 is a string of length 2, then 49 44
        // is "ID".
        Assert.Equal("a2 49 44".Replace(" ", ""), Pack.ToHex(bytes.AsSpan(1, 3)));
    }

    /// <summary>
    /// Integers take the shortest form. 200 is above 127 and needs cc, 70000 is above 65535 and
    /// needs ce, -33 is just below the one-byte limit of -32, and -40000 is below the 16-bit limit
    /// of -32768. Floats take five bytes even for 0, enums are written as integers, and a default
    /// Reward is an empty array (90) rather than nil.
    /// </summary>
    public static TheoryData<object, string, string> ValueEncodings => new()
    {
        { Samples.Wave(1), "Wave", "01" },
        { new WaveData { Wave = 200 }, "Wave", "ccc8" },
        { new WaveData { Wave = 70000 }, "Wave", "ce00011170" },
        { new WaveData { SpawnPoint = -1 }, "SpawnPoint", "ff" },
        { new WaveData { SpawnPoint = -33 }, "SpawnPoint", "d0df" },
        { new WaveData { SpawnPoint = -40000 }, "SpawnPoint", "d2ffff63c0" },
        { new WaveData { ModHP = 1f }, "ModHP", "ca3f800000" },
        { new WaveData { StartDelay = 0f }, "StartDelay", "ca00000000" },
        { new WaveData { GroupID = null }, "GroupID", "c0" },
        { new MobData { StatusResistIgnore = true }, "StatusResistIgnore", "c3" },
        { new TowerData { DamageType = StatusEffectType.Electric }, "DamageType", "05" },
        { new MobData { MobType = (MobType)200 }, "MobType", "ccc8" },
        { new MobData(), "Reward", "90" },
    };

    [Theory]
    [MemberData(nameof(ValueEncodings))]
    public void Values_use_the_fixed_encodings(object record, string key, string hex)
    {
        byte[] bytes = MessagePackSerializer.Serialize(record.GetType(), record, Pack.Plain);
        Assert.Equal(hex, Pack.ToHex(Pack.ValueOf(bytes, key)));
    }

    /// <summary>
    /// The same 5 is given in each unsigned width (cc to cf) and each signed width (d0 to d3),
    /// since a reader must go by the value and not by its width. The byte fb is -5, as 251 - 256.
    /// ModHP also takes doubles and integers.
    /// </summary>
    [Theory]
    [InlineData("Wave", "05", 5f)]
    [InlineData("Wave", "cc05", 5f)]
    [InlineData("Wave", "cd0005", 5f)]
    [InlineData("Wave", "ce00000005", 5f)]
    [InlineData("Wave", "cf0000000000000005", 5f)]
    [InlineData("Wave", "d005", 5f)]
    [InlineData("Wave", "d10005", 5f)]
    [InlineData("Wave", "d200000005", 5f)]
    [InlineData("Wave", "d30000000000000005", 5f)]
    [InlineData("Wave", "fb", -5f)]
    [InlineData("Wave", "d2fffffffb", -5f)]
    [InlineData("Wave", "ce7fffffff", 2147483647f)]
    [InlineData("ModHP", "ca40a00000", 5f)]
    [InlineData("ModHP", "cb4014000000000000", 5f)]
    [InlineData("ModHP", "05", 5f)]
    [InlineData("ModHP", "d1fffb", -5f)]
    public void Numeric_members_accept_any_number_form_that_fits(string key, string hex, float expected)
    {
        var wave = Pack.Read<WaveData>(Pack.Map((key, Pack.Hex(hex))))!;
        // The conditional turns the int Wave into a float, so one expected type serves both
        // members.
        Assert.Equal(expected, key == "Wave" ? wave.Wave : wave.ModHP);
    }

    /// <summary>
    /// Electric is written as 05, so the wider forms of 5 must give the same enum value.
    /// </summary>
    [Theory]
    [InlineData("StatusResistType", "05")]
    [InlineData("StatusResistType", "cc05")]
    [InlineData("StatusResistType", "cd0005")]
    [InlineData("StatusResistType", "d005")]
    public void Enum_members_accept_any_integer_that_fits_a_byte(string key, string hex)
        => Assert.Equal(StatusEffectType.Electric, Pack.Read<MobData>(Pack.Map((key, Pack.Hex(hex))))!.StatusResistType);

    /// <summary>
    /// The limits are crossed by the smallest step: ce80000000 is int.MaxValue + 1, cd0100 is 256
    /// and ff is -1. 2^32 and 256 have zero low bits, so a plain cast would quietly turn them into
    /// 0. Kinds do not mix either: the string "1" (a131) is no number, and 1 is no bool.
    /// </summary>
    [Theory]
    [InlineData("WaveData", "Wave", "ce80000000")]
    [InlineData("WaveData", "Wave", "cf0000000100000000")]
    [InlineData("WaveData", "Wave", "ca3f800000")]
    [InlineData("WaveData", "GroupID", "05")]
    [InlineData("WaveData", "ModHP", "a131")]
    [InlineData("MobData", "StatusResistIgnore", "01")]
    [InlineData("MobData", "StatusResistType", "cd0100")]
    [InlineData("MobData", "StatusResistType", "ff")]
    [InlineData("MobData", "Reward", "a131")]
    public void A_value_of_another_kind_or_out_of_range_fails_the_read(string type, string key, string hex)
    {
        byte[] map = Pack.Map((key, Pack.Hex(hex)));
        Assert.ThrowsAny<Exception>(() => type == "WaveData" ? Pack.Read<WaveData>(map) : (object?)Pack.Read<MobData>(map));
    }

    /// <summary>
    /// Each row holds a reason, a map and the Wave and MobID expected from it. Unknown values are
    /// nested on purpose: 93 01 02 80 is an array of 1, 2 and an empty map, and a reader that
    /// skipped only its header would take the next element for a key.
    /// </summary>
    public static TheoryData<string, byte[], int, string?> KeyCases => new()
    {
        { "any order", Pack.Map(("Wave", [3]), ("MobID", Pack.Str("Brute"))), 3, "Brute" },
        { "unknown keys with nested values", Pack.Map(("Extra", Pack.Map(("a", Pack.Hex("9301 02 80")))), ("Wave", [3]), ("Tail", Pack.Hex("92 90 80"))), 3, null },
        { "an extra ID entry", Pack.Map(("ID", Pack.Str("x")), ("Wave", [3]), ("MobID", Pack.Str("Brute"))), 3, "Brute" },
        { "case-differing keys are unknown", Pack.Map(("wave", [7]), ("MOBID", Pack.Str("x")), ("Wave", [3])), 3, null },
        { "only case-differing keys", Pack.Map(("WAVE", [3])), 0, null },
        { "a repeated key keeps the later value", Pack.Map(("Wave", [1]), ("MobID", Pack.Str("a")), ("Wave", [3]), ("MobID", Pack.Str("Brute"))), 3, "Brute" },
    };

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void Record_keys_are_matched_exactly_in_any_order(string why, byte[] map, int wave, string? mobId)
    {
        var read = Pack.Read<WaveData>(map)!;
        // The reason is passed as the message, so a failure names its row.
        Assert.True(wave == read.Wave && mobId == read.MobID, why);
    }

    [Fact]
    public void Missing_keys_read_as_zero_not_as_the_parameterless_defaults()
    {
        // 80 is a map with no entries. Reading it must not keep what the parameterless constructor
        // sets: ModHP reads as 0 where new WaveData() has 1, so data has to spell out its
        // defaults.
        byte[] empty = Pack.Hex("80");

        var wave = Pack.Read<WaveData>(empty)!;
        Assert.Equal((0f, 0f, 0f), (wave.OverridePause, wave.ModHP, wave.ModMS));
        Assert.Equal((-1f, 1f, 1f), (new WaveData().OverridePause, new WaveData().ModHP, new WaveData().ModMS));

        var energy = Pack.Read<BasicData.EnergyData>(empty)!;
        Assert.Equal((0, 0, 0, 0), (energy.MaxEnergy, energy.MinutesPerEnergy, energy.NormalMissionEnergyCost, energy.EliteMissionEnergyCost));
        Assert.Equal(25, new BasicData.EnergyData().MaxEnergy);

        var text = Pack.Read<LocalizationData>(empty)!;
        Assert.Null(text.RuText);
        Assert.Equal(string.Empty, new LocalizationData().RuText);

        // HeroGun is present though empty, which shows that the outer record was read while the
        // absent Energy stayed null.
        Assert.Null(Pack.Read<BasicData>(Pack.Map(("HeroGun", Pack.Hex("80"))))!.Energy);
        Assert.NotNull(new BasicData().Energy);

        var mob = Pack.Read<MobData>(empty)!;
        // Reward is the exception among reference members: without its key it is an empty
        // ObjectArray, while MobId and Waves are null.
        Assert.Equal(0, mob.Reward.Length);
        Assert.Empty(mob.Reward.Objects);
        Assert.Null(mob.MobId);
        Assert.Null(Pack.Read<LevelsData>(empty)!.Waves);
    }

    [Fact]
    public void Nil_gives_null_records_and_null_array_elements()
    {
        Assert.Null(Pack.Read<TowerData>(Pack.Hex("c0")));
        // 92 c0 80 is an array of nil and an empty map, giving one null element and one record of
        // zero values.
        var chest = Pack.Read<ChestWeightsData>(Pack.Map(("Weights", Pack.Hex("92 c0 80"))))!;
        Assert.Null(chest.Weights![0]);
        Assert.NotNull(chest.Weights[1]);
        Assert.Equal(0, Pack.Read<MobData>(Pack.Map(("Reward", Pack.Hex("c0"))))!.Reward.Length);
    }
}
