using Bulwark.Game.GameData;
using MessagePack;

namespace Data;

/// <summary>The single balance record: hero, base, tower levels, energy, hero gun, level rewards.</summary>
[MessagePackFormatter(typeof(BasicDataFormatter))]
public class BasicData
{
    public HeroBasicParamsData? HeroBasicParams;

    public BaseBasicParamsData? BaseBasicParams;

    public TowersBattleLevelsData? TowersBattleLevels;

    public EnergyData? Energy = new EnergyData();

    public HeroGunData? HeroGun;

    public LevelRewardsData? LevelRewards;

    public BasicData()
    {
    }

    public BasicData(HeroBasicParamsData? heroBasicParams, BaseBasicParamsData? baseBasicParams, TowersBattleLevelsData? towersBattleLevels, EnergyData? energy, HeroGunData? heroGun, LevelRewardsData? levelRewards)
    {
        HeroBasicParams = heroBasicParams;
        BaseBasicParams = baseBasicParams;
        TowersBattleLevels = towersBattleLevels;
        Energy = energy;
        HeroGun = heroGun;
        LevelRewards = levelRewards;
    }

    /// <summary>The hero's basic values.</summary>
    [BasicSheetRowName("HeroBasicParams")]
    [MessagePackFormatter(typeof(BasicDataHeroBasicParamsDataFormatter))]
    public class HeroBasicParamsData
    {
        /// <summary>Hit points; negative counts as 0.</summary>
        public float MaxHP;

        public float Armor;

        /// <summary>Seconds from death to respawn; negative counts as 0.</summary>
        public float RespawnTimer;

        /// <summary>Kept in the format; nothing reads it.</summary>
        public int BodyblockLimit;

        public float MoveSpeed;

        /// <summary>Radius within which the hero picks up loot.</summary>
        public float PickupRadius;

        /// <summary>Seconds of invulnerability after each spawn or respawn.</summary>
        public float InvulnerabilityTime;

        public HeroBasicParamsData()
        {
        }

        public HeroBasicParamsData(float maxHP, float armor, float respawnTimer, int bodyblockLimit, float moveSpeed, float pickupRadius, float invulnerabilityTime)
        {
            MaxHP = maxHP;
            Armor = armor;
            RespawnTimer = respawnTimer;
            BodyblockLimit = bodyblockLimit;
            MoveSpeed = moveSpeed;
            PickupRadius = pickupRadius;
            InvulnerabilityTime = invulnerabilityTime;
        }
    }

    /// <summary>The player base's values.</summary>
    [BasicSheetRowName("BaseBasicParams")]
    [MessagePackFormatter(typeof(BasicDataBaseBasicParamsDataFormatter))]
    public class BaseBasicParamsData
    {
        /// <summary>Hit points; a base with 0 is not alive.</summary>
        public float MaxHP;

        public BaseBasicParamsData()
        {
        }

        public BaseBasicParamsData(float maxHP)
        {
            MaxHP = maxHP;
        }
    }

    /// <summary>Battle-level rules of placed towers.</summary>
    [BasicSheetRowName("TowersBattleLevels")]
    [MessagePackFormatter(typeof(BasicDataTowersBattleLevelsDataFormatter))]
    public class TowersBattleLevelsData
    {
        /// <summary>Highest battle level a placed tower reaches by upgrades.</summary>
        public int MaxLevel;

        /// <summary>Damage step per battle level: damage x (Mult x (level - 1) + 1).</summary>
        public float Mult;

        public TowersBattleLevelsData()
        {
        }

        public TowersBattleLevelsData(int maxLevel, float mult)
        {
            MaxLevel = maxLevel;
            Mult = mult;
        }
    }

    /// <summary>The hub's energy economy.</summary>
    [BasicSheetRowName("Energy")]
    [MessagePackFormatter(typeof(BasicDataEnergyDataFormatter))]
    public class EnergyData
    {
        public int MaxEnergy = 25;

        /// <summary>Minutes of wall-clock time per refilled unit.</summary>
        public int MinutesPerEnergy = 3;

        public int NormalMissionEnergyCost = 5;

        /// <summary>Kept in the format; nothing reads it.</summary>
        public int EliteMissionEnergyCost = 10;

        public EnergyData()
        {
        }

        public EnergyData(int maxEnergy, int minutesPerEnergy, int normalMissionEnergyCost, int eliteMissionEnergyCost)
        {
            MaxEnergy = maxEnergy;
            MinutesPerEnergy = minutesPerEnergy;
            NormalMissionEnergyCost = normalMissionEnergyCost;
            EliteMissionEnergyCost = eliteMissionEnergyCost;
        }
    }

    /// <summary>The hero's weapon.</summary>
    [BasicSheetRowName("HeroGun")]
    [MessagePackFormatter(typeof(BasicDataHeroGunDataFormatter))]
    public class HeroGunData
    {
        public float BaseDamage;

        /// <summary>Shots per second.</summary>
        public float FireRate;

        public float AttackRangeMin;

        public float AttackRangeMax;

        public TowerTargetPriorityType TargetPriority;

        public HeroGunData()
        {
        }

        public HeroGunData(float baseDamage, float fireRate, float attackRangeMin, float attackRangeMax, TowerTargetPriorityType targetPriority)
        {
            BaseDamage = baseDamage;
            FireRate = fireRate;
            AttackRangeMin = attackRangeMin;
            AttackRangeMax = attackRangeMax;
            TargetPriority = targetPriority;
        }
    }

    /// <summary>Star rewards; nothing reads them yet.</summary>
    [BasicSheetRowName("LevelRewards")]
    [MessagePackFormatter(typeof(BasicDataLevelRewardsDataFormatter))]
    public class LevelRewardsData
    {
        public float Star1Reward;

        public float Star2Reward;

        public float Star3Reward;

        public LevelRewardsData()
        {
        }

        public LevelRewardsData(float star1Reward, float star2Reward, float star3Reward)
        {
            Star1Reward = star1Reward;
            Star2Reward = star2Reward;
            Star3Reward = star3Reward;
        }
    }
}
