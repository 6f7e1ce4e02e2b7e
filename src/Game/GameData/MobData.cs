using Bulwark.Game.GameData;
using MessagePack;

namespace Data;

/// <summary>One mob type.</summary>
[MessagePackFormatter(typeof(MobDataFormatter))]
public class MobData : IGDID<string>
{
    [SheetColumnName("ID")]
    public string? MobId;

    /// <summary>Drop list; each "ChestEliteMob" drops one chest.</summary>
    [SheetColumnName("Reward")]
    public ObjectArray<string> Reward;

    [SheetColumnName("MobType")]
    public MobType MobType;

    [SheetColumnName("StatusResistType")]
    public StatusEffectType StatusResistType;

    [SheetColumnName("MaxHP")]
    public float MaxHP;

    [SheetColumnName("Armor")]
    public float Armor;

    [SheetColumnName("StatusResistAmount")]
    public float StatusResistAmount;

    [SheetColumnName("MoveSpeed")]
    public float MoveSpeed;

    [SheetColumnName("Damage")]
    public float Damage;

    /// <summary>Attacks per second; not above 0 means one a second.</summary>
    [SheetColumnName("FireRate")]
    public float FireRate;

    /// <summary>Reach of the attack; 0 or less means a short default.</summary>
    [SheetColumnName("AttackRange")]
    public float AttackRange;

    /// <summary>When above 0, the distance within which the mob turns to the hero.</summary>
    [SheetColumnName("AgroRange")]
    public float AgroRange;

    [SheetColumnName("XPValue")]
    public int XPValue;

    [SheetColumnName("StatusResistIgnore")]
    public bool StatusResistIgnore;

    public MobData()
    {
    }

    public MobData(string? mobId, ObjectArray<string> reward, MobType mobType, StatusEffectType statusResistType, float maxHP, float armor, float statusResistAmount, float moveSpeed, float damage, float fireRate, float attackRange, float agroRange, int xPValue, bool statusResistIgnore)
    {
        MobId = mobId;
        Reward = reward;
        MobType = mobType;
        StatusResistType = statusResistType;
        MaxHP = maxHP;
        Armor = armor;
        StatusResistAmount = statusResistAmount;
        MoveSpeed = moveSpeed;
        Damage = damage;
        FireRate = fireRate;
        AttackRange = attackRange;
        AgroRange = agroRange;
        XPValue = xPValue;
        StatusResistIgnore = statusResistIgnore;
    }

    public string? ID => MobId;
}
