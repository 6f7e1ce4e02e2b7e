using System.Numerics;
using Bulwark.Game.Controllers.Additionals;
using Bulwark.Game.GameData;

namespace Bulwark.Game.Controllers;

/// <summary>Launches the projectile of a weapon.</summary>
public interface IProjectileShooter
{
    /// <summary>True when a projectile was launched.</summary>
    bool Shoot(string weaponID, AttackType attackType, MobInfo target, float damage, StatusEffectType statusEffect,
        Vector3 shootPosition, Vector3 fallbackDirection);
}
