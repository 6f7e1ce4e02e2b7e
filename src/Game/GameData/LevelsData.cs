using Bulwark.Game.GameData;
using MessagePack;

namespace Data;

/// <summary>One level: its presets, start rewards, pauses and spawn groups.</summary>
[MessagePackFormatter(typeof(LevelsDataFormatter))]
public class LevelsData : IGDID<string>
{
    [SheetColumnName("LevelID")]
    public string? LevelID;

    /// <summary>Fallback key of the wave schedule when no record has the location id.</summary>
    [SheetColumnName("LevelPreset")]
    public string? LevelPreset;

    [SheetColumnName("HeroLevelPreset")]
    public string? HeroLevelPreset;

    /// <summary>Rewards granted when the level loads.</summary>
    [SheetColumnName("StartReward")]
    public ObjectArray<string> StartReward;

    /// <summary>Kept in the format; nothing reads it.</summary>
    [SheetColumnName("InitialPrepTime")]
    public float InitialPrepTime;

    /// <summary>Default pause after each wave.</summary>
    [SheetColumnName("InterwaveTime")]
    public float InterwaveTime;

    [DataGroupField]
    public WaveData[]? Waves;

    public LevelsData()
    {
    }

    public LevelsData(string? levelID, string? levelPreset, string? heroLevelPreset, ObjectArray<string> startReward, float initialPrepTime, float interwaveTime, WaveData[]? waves)
    {
        LevelID = levelID;
        LevelPreset = levelPreset;
        HeroLevelPreset = heroLevelPreset;
        StartReward = startReward;
        InitialPrepTime = initialPrepTime;
        InterwaveTime = interwaveTime;
        Waves = waves;
    }

    public string? ID => LevelID;
}
