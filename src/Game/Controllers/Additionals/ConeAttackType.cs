namespace Bulwark.Game.Controllers.Additionals;

/// <summary>Hits every mob in a cone from the shooter at once (Param1 the half-angle in degrees, Param2 the range).</summary>
public sealed class ConeAttackType : AttackTypeWithTargetPriority
{
    public override void ResolveImpact(MobInfo? target, ref AttackImpactContext context)
        => MobSpatialQueries?.ApplyDamageInCone(context.StartPosition, context.Direction, context.Param1, context.Param2,
            context.Damage, context.StatusEffect);
}
