namespace Bulwark.Game.Controllers;

/// <summary>How a flat projectile finds its hit: swept tests along its flight, or none.</summary>
public enum ProjectileHitType : byte
{
    Swept = 0,
    Arrival = 1,
}
