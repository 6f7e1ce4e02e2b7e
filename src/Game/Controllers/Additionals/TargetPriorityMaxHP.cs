using System.Numerics;

namespace Bulwark.Game.Controllers.Additionals;

/// <summary>Picks the mob with the most hit points in range.</summary>
public sealed class TargetPriorityMaxHP : TargetPriority
{
    public override MobInfo? GetTarget(Vector3 shootPos) => MobSpatialQueries?.GetMaxHP(shootPos, MinRangeSqr, MaxRangeSqr);
}
