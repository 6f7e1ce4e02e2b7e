/*
 * Holds the projectile entries given to its constructor, with null turned into an empty array for
 * readers.
 */
namespace Bulwark.Game.Controllers;

/// <summary>One projectile entry per weapon.</summary>
public sealed class ProjectilesConfig
{
    internal ProjectileConfigEntry[] _projectiles;

    public ProjectilesConfig(ProjectileConfigEntry[] projectiles)
    {
        _projectiles = projectiles ?? [];
    }

    public ProjectileConfigEntry[] Projectiles => _projectiles;
}
