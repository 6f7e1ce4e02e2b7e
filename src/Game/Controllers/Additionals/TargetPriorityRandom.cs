using System.Numerics;

namespace Bulwark.Game.Controllers.Additionals;

/// <summary>Picks a mob chosen uniformly at random in range.</summary>
public sealed class TargetPriorityRandom : TargetPriority
{
    public override MobInfo? GetTarget(Vector3 shootPos) => MobSpatialQueries?.GetRandom(shootPos, MinRangeSqr, MaxRangeSqr);
}
