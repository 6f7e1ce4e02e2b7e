using Bulwark.Game.GameData;
using MessagePack;

namespace Data;

/// <summary>Mob scaling of one level.</summary>
[MessagePackFormatter(typeof(LevelProgressionDataFormatter))]
public class LevelProgressionData : IGDID<string>
{
    [SheetColumnName("LevelID")]
    public string? LevelID;

    /// <summary>Added to each mob's MaxHP before multiplying.</summary>
    [SheetColumnName("AddHP")]
    public float AddHP;

    /// <summary>Hit points = MultHP x ((MaxHP + AddHP) x the wave's ModHP).</summary>
    [SheetColumnName("MultHP")]
    public float MultHP;

    [SheetColumnName("AddArmor")]
    public float AddArmor;

    /// <summary>Armour = (Armor + AddArmor) x MultArmor.</summary>
    [SheetColumnName("MultArmor")]
    public float MultArmor;

    [SheetColumnName("AddDamage")]
    public float AddDamage;

    /// <summary>Damage = (Damage + AddDamage) x MultDamage.</summary>
    [SheetColumnName("MultDamage")]
    public float MultDamage;

    /// <summary>Kept in the format; nothing reads it.</summary>
    [SheetColumnName("BaseReward")]
    public string? BaseReward;

    [SheetColumnName("1StarReward")]
    public string? Star1Reward;

    [SheetColumnName("2StarReward")]
    public string? Star2Reward;

    [SheetColumnName("3StarReward")]
    public string? Star3Reward;

    public LevelProgressionData()
    {
    }

    public LevelProgressionData(string? levelID, float addHP, float multHP, float addArmor, float multArmor, float addDamage, float multDamage, string? baseReward, string? star1Reward, string? star2Reward, string? star3Reward)
    {
        LevelID = levelID;
        AddHP = addHP;
        MultHP = multHP;
        AddArmor = addArmor;
        MultArmor = multArmor;
        AddDamage = addDamage;
        MultDamage = multDamage;
        BaseReward = baseReward;
        Star1Reward = star1Reward;
        Star2Reward = star2Reward;
        Star3Reward = star3Reward;
    }

    public string? ID => LevelID;
}
