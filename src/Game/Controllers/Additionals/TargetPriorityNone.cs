using System.Numerics;

namespace Bulwark.Game.Controllers.Additionals;

/// <summary>Picks the earliest mob of the active list in range.</summary>
public sealed class TargetPriorityNone : TargetPriority
{
    public override MobInfo? GetTarget(Vector3 shootPos) => MobSpatialQueries?.GetFirst(shootPos, MinRangeSqr, MaxRangeSqr);
}
