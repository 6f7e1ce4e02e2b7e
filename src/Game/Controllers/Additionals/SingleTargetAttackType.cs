namespace Bulwark.Game.Controllers.Additionals;

/// <summary>Hits the one mob it was fired at, if that mob still lives when the shot lands.</summary>
public sealed class SingleTargetAttackType : AttackTypeWithTargetPriority
{
    public override void ResolveImpact(MobInfo? target, ref AttackImpactContext context)
    {
        if (target == null || target.IsDead) return;
        MobDamageReceiver?.TryTakeDamage(target.Handle, context.Damage, context.StatusEffect);
    }
}
