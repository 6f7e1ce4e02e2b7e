namespace Bulwark.Game.Controllers;

/// <summary>What a projectile's impact touches; descriptive only, the attack decides.</summary>
public enum ProjectileImpactType : byte
{
    SingleTarget = 0,
    Area = 1,
    Cone = 2,
}
