/*
 * Holds the settings of one spawn group as plain public fields, each tied to a sheet column by its
 * attribute. Unlike mob and tower records it exposes no ID. Three fields start at non-zero values,
 * which survive only when the empty constructor is used.
 */
using Bulwark.Game.GameData;
using MessagePack;

namespace Data;

/// <summary>One spawn group of a level.</summary>
[MessagePackFormatter(typeof(WaveDataFormatter))]
public class WaveData
{
    /// <summary>Label used in the schedule's messages.</summary>
    [SheetColumnName("GroupID")]
    public string? GroupID;

    [SheetColumnName("MobID")]
    public string? MobID;

    /// <summary>When 0 or more, the pause after this wave instead of the level's.</summary>
    [SheetColumnName("OverridePause")]
    public float OverridePause = -1f;

    /// <summary>Wave number, counted from 1.</summary>
    [SheetColumnName("Wave")]
    public int Wave;

    /// <summary>
    /// Starts at 1 rather than the usual 0, as does ModMS.
    /// </summary>
    [SheetColumnName("ModHP")]
    public float ModHP = 1f;

    [SheetColumnName("ModMS")]
    public float ModMS = 1f;

    [SheetColumnName("SpawnPoint")]
    public int SpawnPoint;

    [SheetColumnName("MobsPerSpawn")]
    public int MobsPerSpawn;

    [SheetColumnName("MobsPerInterval")]
    public int MobsPerInterval;

    [SheetColumnName("SpawnInterval")]
    public float SpawnInterval;

    [SheetColumnName("StartDelay")]
    public float StartDelay;

    /// <summary>
    /// Keeps the field initialisers, so a fresh record has OverridePause -1, which is below 0 and
    /// so leaves the level's pause in force.
    /// </summary>
    public WaveData()
    {
    }

    /// <summary>
    /// Overwrites every field, including the three with initialisers, so callers must pass each
    /// value they want.
    /// </summary>
    public WaveData(string? groupID, string? mobID, float overridePause, int wave, float modHP, float modMS, int spawnPoint, int mobsPerSpawn, int mobsPerInterval, float spawnInterval, float startDelay)
    {
        GroupID = groupID;
        MobID = mobID;
        OverridePause = overridePause;
        Wave = wave;
        ModHP = modHP;
        ModMS = modMS;
        SpawnPoint = spawnPoint;
        MobsPerSpawn = mobsPerSpawn;
        MobsPerInterval = mobsPerInterval;
        SpawnInterval = spawnInterval;
        StartDelay = startDelay;
    }
}
