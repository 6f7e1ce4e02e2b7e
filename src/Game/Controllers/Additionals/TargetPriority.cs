using System.Numerics;

namespace Bulwark.Game.Controllers.Additionals;

/// <summary>How a shooter picks its target among the mobs in its range (squared ground distances, both bounds inclusive).</summary>
public abstract class TargetPriority
{
    private IMobSpatialQueries? _mobSpatialQueries;
    private float _minRangeSqr;
    private float _maxRangeSqr;

    public IMobSpatialQueries? MobSpatialQueries => _mobSpatialQueries;

    public float MinRangeSqr => _minRangeSqr;

    public float MaxRangeSqr => _maxRangeSqr;

    public TargetPriority SetSpatialQueries(IMobSpatialQueries mobSpatialQueries)
    {
        _mobSpatialQueries = mobSpatialQueries;
        return this;
    }

    /// <summary>Squares both bounds as given, so a negative minimum acts as its absolute value.</summary>
    public void SetRange(float min, float max)
    {
        _minRangeSqr = min * min;
        _maxRangeSqr = max * max;
    }

    public abstract MobInfo? GetTarget(Vector3 shootPos);

    public bool IsMobInRange(MobInfo? mob, Vector3 shootPos)
    {
        if (mob == null || _mobSpatialQueries == null) return false;
        return _mobSpatialQueries.IsMobInRange(mob.Handle, shootPos, _minRangeSqr, _maxRangeSqr);
    }
}
