using System.Numerics;
using Bulwark.Game.GameData;

namespace Bulwark.Game.Controllers.Additionals;

/// <summary>
/// A shooter's strategy: picks and keeps a target among the live mobs, turns a shot into a damage record and applies
/// it when the shot lands. It keeps no per-frame state beyond the point ranges are measured from.
/// </summary>
public abstract class AttackType
{
    public const float MIN_DIRECTION_SQR = 0.0001f;

    private IMobDamageReceiver? _mobDamageReceiver;
    private IMobSpatialQueries? _mobSpatialQueries;
    private Vector3 _startPos;
    private float _attackTypeParam1;
    private float _attackTypeParam2;

    public IMobDamageReceiver? MobDamageReceiver => _mobDamageReceiver;

    public IMobSpatialQueries? MobSpatialQueries => _mobSpatialQueries;

    /// <summary>Where targets are searched from and ranges measured, in the level root's space.</summary>
    public Vector3 StartPos => _startPos;

    public float Param1 => _attackTypeParam1;

    public float Param2 => _attackTypeParam2;

    public void SetDependencies(IMobDamageReceiver mobDamageReceiver, IMobSpatialQueries mobSpatialQueries)
    {
        _mobDamageReceiver = mobDamageReceiver;
        _mobSpatialQueries = mobSpatialQueries;
    }

    public void SetParameters(float attackTypeP1, float attackTypeP2)
    {
        _attackTypeParam1 = attackTypeP1;
        _attackTypeParam2 = attackTypeP2;
    }

    public void SetStartPos(Vector3 pos) => _startPos = pos;

    public abstract MobInfo? GetTarget();

    /// <summary>False when the target is gone, dead or out of range, so the owner picks another.</summary>
    public abstract bool CheckTargetIsActual(MobInfo? target);

    /// <summary>Applies the shot's damage; a null target is a projectile that landed on its spot.</summary>
    public abstract void ResolveImpact(MobInfo? target, ref AttackImpactContext context);

    /// <summary>The target's position in this frame's index; false with zero for none.</summary>
    public virtual bool TryGetImpactPosition(MobInfo? target, out Vector3 position)
    {
        position = Vector3.Zero;
        if (target == null || _mobSpatialQueries == null) return false;
        return _mobSpatialQueries.TryGetPosition(target.Handle, out position);
    }

    /// <summary>
    /// The damage record of a shot at a live target: aimed on the ground plane at its impact point, or along the
    /// fallback direction when that point is under the muzzle. False, with an empty record, when nothing can be aimed.
    /// </summary>
    public bool TryCreateImpact(MobInfo? target, float finalDamage, StatusEffectType statusEffect, Vector3 shootPosition,
        Vector3 fallbackDirection, out AttackImpactContext context)
    {
        context = default;
        if (target == null || target.IsDead || !TryGetImpactPosition(target, out var p)) return false;

        float dx = p.X - shootPosition.X;
        float dz = p.Z - shootPosition.Z;
        if (dx * dx + dz * dz <= MIN_DIRECTION_SQR)
        {
            dx = fallbackDirection.X;
            dz = fallbackDirection.Z;
        }
        float lengthSqr = dx * dx + dz * dz;
        if (lengthSqr <= MIN_DIRECTION_SQR) return false;

        float inv = 1f / MathF.Sqrt(lengthSqr);
        context = new AttackImpactContext(finalDamage, statusEffect, shootPosition, new Vector3(dx * inv, 0f, dz * inv), p,
            _attackTypeParam1, _attackTypeParam2);
        return true;
    }
}
