using System.Numerics;
using Bulwark.Game.GameData;

namespace Bulwark.Game.Controllers.Additionals;

/// <summary>The damage record of one shot, made when it is fired and handed to the attack when it lands.</summary>
/// <param name="Direction">Unit ground direction of the shot; Y is always 0.</param>
/// <param name="SnapshotPosition">The impact point taken when the shot was made.</param>
public readonly record struct AttackImpactContext(
    float Damage,
    StatusEffectType StatusEffect,
    Vector3 StartPosition,
    Vector3 Direction,
    Vector3 SnapshotPosition,
    float Param1,
    float Param2);
