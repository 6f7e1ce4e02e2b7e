using System.Numerics;

namespace Bulwark.Game.Controllers.Additionals;

/// <summary>Picks the mob nearest to the shooter in range.</summary>
public sealed class TargetPriorityNearestToTower : TargetPriority
{
    public override MobInfo? GetTarget(Vector3 shootPos) => MobSpatialQueries?.GetNearestToTower(shootPos, MinRangeSqr, MaxRangeSqr);
}
