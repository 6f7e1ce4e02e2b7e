namespace Bulwark.Game.Controllers.Additionals;

/// <summary>An attack whose target choice and range test belong to a <see cref="TargetPriority"/>.</summary>
public abstract class AttackTypeWithTargetPriority : AttackType
{
    private TargetPriority? _targetPriority;

    public TargetPriority? Priority => _targetPriority;

    public AttackTypeWithTargetPriority SetTargetPriority(TargetPriority tp)
    {
        _targetPriority = tp;
        return this;
    }

    /// <summary>Stores the squared range on the priority; call it after <see cref="SetTargetPriority"/>.</summary>
    public AttackTypeWithTargetPriority SetTowerRange(float min, float max)
    {
        if (_targetPriority == null) throw new InvalidOperationException("SetTowerRange needs a target priority; call SetTargetPriority first.");
        _targetPriority.SetRange(min, max);
        return this;
    }

    public override MobInfo? GetTarget() => _targetPriority?.GetTarget(StartPos);

    public override bool CheckTargetIsActual(MobInfo? target)
    {
        if (target == null || target.IsDead || _targetPriority == null) return false;
        return _targetPriority.IsMobInRange(target, StartPos);
    }
}
