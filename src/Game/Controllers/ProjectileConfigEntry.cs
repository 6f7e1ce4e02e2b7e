using Bulwark.Game.View;

namespace Bulwark.Game.Controllers;

/// <summary>The projectile of one weapon (a tower ID): its templates and flight settings.</summary>
public sealed class ProjectileConfigEntry
{
    internal string _weaponID = "";
    internal ProjectileView? _projectilePrefab;
    internal ProjectileEffectView? _impactPrefab;
    internal ProjectileMotionType _motionType = ProjectileMotionType.Flat;
    internal ProjectileHitType _hitType = ProjectileHitType.Swept;
    internal ProjectileImpactType _impactType = ProjectileImpactType.SingleTarget;
    internal float _speed = 10f;
    internal float _boundsMargin = 1f;
    internal float _collisionCheckDistance = 0.5f;
    internal float _collisionCheckMaxInterval = 0.05f;
    internal float _arcHeight = 2f;
    internal float _afterlife;
    internal int _prewarmCount = 16;

    public string WeaponID => _weaponID;
    public ProjectileView? ProjectilePrefab => _projectilePrefab;
    public ProjectileEffectView? ImpactPrefab => _impactPrefab;
    public ProjectileMotionType MotionType => _motionType;

    /// <summary>Read for flat projectiles only.</summary>
    public ProjectileHitType HitType => _hitType;

    /// <summary>Units per second.</summary>
    public float Speed => _speed;

    /// <summary>How far beyond the grid a flat projectile may fly.</summary>
    public float BoundsMargin => _boundsMargin;

    /// <summary>Distance flown between two swept tests.</summary>
    public float CollisionCheckDistance => _collisionCheckDistance;

    /// <summary>Longest time between two swept tests, in seconds.</summary>
    public float CollisionCheckMaxInterval => _collisionCheckMaxInterval;

    /// <summary>Height of the arc's top above the straight line.</summary>
    public float ArcHeight => _arcHeight;

    /// <summary>Seconds the projectile stays after contact.</summary>
    public float Afterlife => _afterlife;

    /// <summary>Instances made when the first level loads.</summary>
    public int PrewarmCount => _prewarmCount;
}
