using System.Numerics;
using Bulwark.Game.GameData;

namespace Bulwark.Game.Controllers;

/// <summary>
/// Target, range and area queries over the live mobs, answered from this frame's index. Ranges are squared ground
/// distances from the shooter's position, in the mobs root's space.
/// </summary>
public interface IMobSpatialQueries
{
    MobInfo? GetNearestToTower(Vector3 shootPosition, float minRangeSqr, float maxRangeSqr);
    MobInfo? GetMaxHP(Vector3 shootPosition, float minRangeSqr, float maxRangeSqr);
    MobInfo? GetRandom(Vector3 shootPosition, float minRangeSqr, float maxRangeSqr);
    MobInfo? GetFirst(Vector3 shootPosition, float minRangeSqr, float maxRangeSqr);
    bool IsMobInRange(MobHandle handle, Vector3 shootPosition, float minRangeSqr, float maxRangeSqr);
    bool TryGetPosition(MobHandle handle, out Vector3 position);
    bool TryGetSweptHit(Vector3 from, Vector3 to, float hitRadius, out MobInfo? info, out Vector3 hitPosition);
    void ApplyDamageInCircle(Vector3 center, float radius, float damage, StatusEffectType statusEffect);

    /// <summary>angleDegrees is the cone's half-angle; direction is a unit ground direction.</summary>
    void ApplyDamageInCone(Vector3 startPosition, Vector3 direction, float angleDegrees, float range, float damage, StatusEffectType statusEffect);
}
