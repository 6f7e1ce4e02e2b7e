using System.Numerics;
using Bulwark.Game.BattleGrid;

namespace Bulwark.Game.Controllers.Additionals;

/// <summary>Lands on the centre of the target's cell and damages everything in a circle there (Param1 is the radius).</summary>
public sealed class MortarAttackType : AttackTypeWithTargetPriority
{
    private IGridQuery? _gridQuery;

    public MortarAttackType SetCustomDependencies(IGridQuery gridQuery)
    {
        _gridQuery = gridQuery;
        return this;
    }

    public override bool TryGetImpactPosition(MobInfo? target, out Vector3 position)
    {
        if (!base.TryGetImpactPosition(target, out position)) return false;
        if (_gridQuery != null) position = _gridQuery.GridToWorld(_gridQuery.WorldToGrid(position));
        return true;
    }

    public override void ResolveImpact(MobInfo? target, ref AttackImpactContext context)
        => MobSpatialQueries?.ApplyDamageInCircle(context.SnapshotPosition, context.Param1, context.Damage, context.StatusEffect);
}
