using Bulwark.Game.BattleGrid;
using Bulwark.Game.GameData;
using Bulwark.Game.Utilities;

namespace Bulwark.Game.Controllers.Additionals;

/// <summary>Builds the attack and target-priority strategies named by the game data.</summary>
public static class AttackTypeFactory
{
    public const string NEAREST_TO_BASE_MESSAGE = "TowerTargetPriorityType.NearestToBase is not completed!";
    public const string LINE_MESSAGE = "TowerAttackType.Line  is not completed!";
    public const string CHAIN_MESSAGE = "TowerAttackType.Chain is not completed!";

    /// <summary>The priority of <paramref name="type"/>; throws for a value without a strategy.</summary>
    public static TargetPriority CreateTargetPriority(TowerTargetPriorityType type, IMobSpatialQueries mobSpatialQueries)
    {
        TargetPriority priority = type switch
        {
            TowerTargetPriorityType.None => new TargetPriorityNone(),
            TowerTargetPriorityType.NearestToTower => new TargetPriorityNearestToTower(),
            TowerTargetPriorityType.MaxHP => new TargetPriorityMaxHP(),
            TowerTargetPriorityType.Random => new TargetPriorityRandom(),
            TowerTargetPriorityType.NearestToBase => throw new NotSupportedException(NEAREST_TO_BASE_MESSAGE),
            _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown TowerTargetPriorityType " + (byte)type + "."),
        };
        return priority.SetSpatialQueries(mobSpatialQueries);
    }

    /// <summary>
    /// A configured attack for one tower record: priority, range, parameters and dependencies. Null, with the
    /// Chain error logged, for a Chain tower; throws for any other value without a strategy.
    /// </summary>
    public static AttackTypeWithTargetPriority? CreateAttackType(Data.TowerData data, IMobDamageReceiver mobDamageReceiver,
        IMobSpatialQueries mobSpatialQueries, IGridQuery gridQuery)
    {
        ArgumentNullException.ThrowIfNull(data);
        AttackTypeWithTargetPriority attack;
        switch (data.AttackType)
        {
            case TowerAttackType.SingleTarget:
                attack = new SingleTargetAttackType();
                break;
            case TowerAttackType.Mortar:
                attack = new MortarAttackType().SetCustomDependencies(gridQuery);
                break;
            case TowerAttackType.Cone:
                attack = new ConeAttackType();
                break;
            case TowerAttackType.Line:
                throw new NotSupportedException(LINE_MESSAGE);
            case TowerAttackType.Chain:
                Log.E(CHAIN_MESSAGE, true);
                return null;
            default:
                throw new ArgumentOutOfRangeException(nameof(data), data.AttackType, "Unknown TowerAttackType " + (byte)data.AttackType + ".");
        }

        // The priority is built first so a bad priority fails before anything is kept.
        var priority = CreateTargetPriority(data.TargetPriority, mobSpatialQueries);
        attack.SetTargetPriority(priority).SetTowerRange(data.AttackRangeMin, data.AttackRangeMax);
        attack.SetParameters(data.AttackTypeParam1, data.AttackTypeParam2);
        attack.SetDependencies(mobDamageReceiver, mobSpatialQueries);
        return attack;
    }
}
