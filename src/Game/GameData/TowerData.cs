/*
 * Holds the settings of one tower as plain public fields. Each field names its sheet column
 * through an attribute, while TowerDataFormatter stores the same fields under their member names.
 * An instance is filled either field by field after the empty constructor or in one go through the
 * full one, which the formatter uses.
 */
using Bulwark.Game.GameData;
using MessagePack;

namespace Data;

/// <summary>One tower type.</summary>
[MessagePackFormatter(typeof(TowerDataFormatter))]
public class TowerData : IGDID<string>
{
    /// <summary>
    /// The column is called ID, but the serialized key is TowerID, so the two names can't be used
    /// interchangeably.
    /// </summary>
    [SheetColumnName("ID")]
    public string? TowerID;

    [SheetColumnName("BaseDamage")]
    public float BaseDamage;

    [SheetColumnName("DamageType")]
    public StatusEffectType DamageType;

    /// <summary>Shots per second.</summary>
    [SheetColumnName("FireRate")]
    public float FireRate;

    [SheetColumnName("AttackRangeMin")]
    public float AttackRangeMin;

    [SheetColumnName("AttackRangeMax")]
    public float AttackRangeMax;

    [SheetColumnName("TargetPriority")]
    public TowerTargetPriorityType TargetPriority;

    [SheetColumnName("UpdateTargetEveryHit")]
    public bool UpdateTargetEveryHit;

    [SheetColumnName("AttackType")]
    public TowerAttackType AttackType;

    [SheetColumnName("AttackTypeParam1")]
    public float AttackTypeParam1;

    [SheetColumnName("AttackTypeParam2")]
    public float AttackTypeParam2;

    /// <summary>
    /// Leaves numbers at 0 and the enums at their zero members, so AttackType starts as
    /// SingleTarget and TargetPriority as None.
    /// </summary>
    public TowerData()
    {
    }

    public TowerData(string? towerID, float baseDamage, StatusEffectType damageType, float fireRate, float attackRangeMin, float attackRangeMax, TowerTargetPriorityType targetPriority, bool updateTargetEveryHit, TowerAttackType attackType, float attackTypeParam1, float attackTypeParam2)
    {
        TowerID = towerID;
        BaseDamage = baseDamage;
        DamageType = damageType;
        FireRate = fireRate;
        AttackRangeMin = attackRangeMin;
        AttackRangeMax = attackRangeMax;
        TargetPriority = targetPriority;
        UpdateTargetEveryHit = updateTargetEveryHit;
        AttackType = attackType;
        AttackTypeParam1 = attackTypeParam1;
        AttackTypeParam2 = attackTypeParam2;
    }

    /// <summary>
    /// Computed from TowerID, so it can't drift from it and is null until that field is set.
    /// </summary>
    public string? ID => TowerID;
}
