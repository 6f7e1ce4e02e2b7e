using Bulwark.Game.GameData;

namespace Bulwark.Game.Controllers;

/// <summary>A tower's fixed shot values, taken from its data record when it is placed.</summary>
/// <param name="ShootTime">Seconds between shots.</param>
/// <param name="UpdateTarget">Drop the target after every shot.</param>
public readonly record struct TowerParameters(float ShootTime, float BaseDamage, StatusEffectType DamageType, bool UpdateTarget);
