namespace Bulwark.Game.Controllers;

/// <summary>Straight along the shot at muzzle height, or a sine arc to the impact point.</summary>
public enum ProjectileMotionType : byte
{
    Flat = 0,
    Arc = 1,
}
