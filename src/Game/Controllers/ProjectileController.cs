/*
 * Turns tower shots into pooled, flying projectiles. Initialize builds a pool for each usable
 * config entry, LevelLoaded measures the grid's bounds, fills the pools and opens shooting, and
 * Shoot rents a view and adds a record that Tick then moves until it hits, arrives or leaves the
 * bounds. Completing or unloading a level returns everything and closes shooting, while the pools
 * stay for the next level. The two active lists are shared with the flight code, which may reorder
 * them, so an index into them does not last.
 */
using System.Numerics;
using Bulwark.Engine.Core;
using Bulwark.Engine.DI;
using Bulwark.Engine.Scene;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Controllers.Additionals;
using Bulwark.Game.GameData;
using Bulwark.Game.LifetimeScopes;
using Bulwark.Game.Locations;
using Bulwark.Game.Utilities;
using Bulwark.Game.View;

namespace Bulwark.Game.Controllers;

/// <summary>
/// Flies the towers' projectiles: flat ones hit the first mob their swept sphere touches, arcing ones land where the
/// shot was aimed. Contact hands the shot's record to its attack; impacts play pooled effects.
/// </summary>
public sealed partial class ProjectileController : IInitializable, ITickable, ILevelLoad, IProjectileShooter
{
    public const string PROJECTILES_ROOT_NAME = "Projectiles";
    public const int MIN_ACTIVE_CAPACITY = 32;
    public const float MIN_DISTANCE_SQR = 0.0001f;

    private readonly Dictionary<string, ProjectilePool> _pools = new(StringComparer.Ordinal);
    /// <summary>
    /// Remembers IDs already reported, so a tower that keeps firing without a config logs one error
    /// rather than one per shot.
    /// </summary>
    private readonly HashSet<string> _loggedMissingWeaponIDs = new(StringComparer.Ordinal);
    private List<ActiveProjectile> _activeProjectiles = new(MIN_ACTIVE_CAPACITY);
    private List<ActiveImpactEffect> _activeImpactEffects = new(MIN_ACTIVE_CAPACITY);

    [Inject] private IGridQuery _gridQuery = null!;
    [Inject] private ILocationRuntimeProvider _locationRuntimeProvider = null!;
    [Inject] private Clock _clock = null!;
    [Inject] private IMobSpatialQueries _mobSpatialQueries = null!;
    [Inject] private IGameplayAudio? _gameplayAudio = null;

    /// <summary>
    /// Read once, in Initialize, so a replacement has to be set before that call.
    /// </summary>
    private Func<ProjectilesConfig> _configSource = ResourcesLoader.LoadProjectilesConfig<ProjectilesConfig>;
    private Transform? _projectilesParent;
    private float _boundsMinX;
    private float _boundsMinZ;
    private float _boundsMaxX;
    private float _boundsMaxZ;
    private bool _active;

    [Inject]
    public ProjectileController()
    {
    }

    /// <summary>Wired by hand, for tests and benchmarks that run without the composition root.</summary>
    internal ProjectileController(IGridQuery gridQuery, ILocationRuntimeProvider locationRuntimeProvider, Clock clock,
        IMobSpatialQueries mobSpatialQueries, IGameplayAudio? gameplayAudio = null)
    {
        _gridQuery = gridQuery;
        _locationRuntimeProvider = locationRuntimeProvider;
        _clock = clock;
        _mobSpatialQueries = mobSpatialQueries;
        _gameplayAudio = gameplayAudio;
    }

    public int ActiveProjectileCount => _activeProjectiles.Count;

    public int ActiveImpactCount => _activeImpactEffects.Count;

    public bool IsActive => _active;

    internal Transform? ProjectilesParent => _projectilesParent;

    internal IReadOnlyDictionary<string, ProjectilePool> Pools => _pools;

    internal ActiveProjectile GetActiveProjectile(int index) => _activeProjectiles[index];

    public void Initialize()
    {
        // Made without a level root; LevelLoaded attaches it once a level exists.
        _projectilesParent = CodeUtilities.LoadChildRoot(null, _projectilesParent, PROJECTILES_ROOT_NAME);
        var config = _configSource();
        _pools.Clear();
        int prewarm = 0;
        var entries = config.Projectiles;
        for (int i = 0; i < entries.Length; i++)
        {
            var entry = entries[i];
            if (entry.ProjectilePrefab == null)
            {
                Log.E("Projectile config for weapon '" + entry.WeaponID + "' has no projectile template.", true);
                continue;
            }
            // A flat projectile without swept tests would never hit anything: its weapon counts as unconfigured.
            if (entry.MotionType == ProjectileMotionType.Flat && entry.HitType == ProjectileHitType.Arrival)
            {
                Log.E("Projectile config for weapon '" + entry.WeaponID + "' is flat with Arrival hits, which never hit; it is ignored.", true);
                continue;
            }
            // Add throws on a repeated weapon ID, so each usable entry needs its own.
            _pools.Add(entry.WeaponID, new ProjectilePool(entry));
            prewarm += Math.Max(0, entry.PrewarmCount);
        }
        // Room for the prewarmed projectiles of all weapons together, so the lists seldom grow in
        // play. Counts of 16 and 40 give 56, while a single 16 is raised to 32.
        int capacity = Math.Max(MIN_ACTIVE_CAPACITY, prewarm);
        _activeProjectiles = new List<ActiveProjectile>(capacity);
        _activeImpactEffects = new List<ActiveImpactEffect>(capacity);
    }

    public void LevelLoaded()
    {
        var root = _locationRuntimeProvider.RuntimeRoot;
        // Moves the parent only when the level root has changed, and leaves it in place when there
        // is no root.
        if (_projectilesParent != null && root != null && !ReferenceEquals(_projectilesParent.Parent, root))
            _projectilesParent.SetParent(root, false);
        float tile = _gridQuery.TileSize;
        var origin = _gridQuery.Origin;
        // The origin is the centre of the first cell, so the bounds reach half a tile past the
        // outer centres. With origin 0, tile 1 and width 10, X runs from -0.5 to 9.5.
        _boundsMinX = origin.X - tile * 0.5f;
        _boundsMinZ = origin.Z - tile * 0.5f;
        _boundsMaxX = origin.X + tile * (_gridQuery.Width - 1) + tile * 0.5f;
        _boundsMaxZ = origin.Z + tile * (_gridQuery.Height - 1) + tile * 0.5f;
        // Renting needs the parent in place, so this follows the attachment above. Pools filled in
        // an earlier level are skipped.
        foreach (var pool in _pools.Values)
            if (!pool.IsPrewarmed) pool.Prewarm(_projectilesParent);
        _active = true;
    }

    public void LevelCompleted() => ClearAll();

    public void LevelUnloaded() => ClearAll();

    public bool Shoot(string weaponID, AttackType attackType, MobInfo target, float damage, StatusEffectType statusEffect,
        Vector3 shootPosition, Vector3 fallbackDirection)
    {
        // A false result means no projectile was launched, and no view has been rented at any of
        // the early exits.
        if (!_active) return false;
        if (string.IsNullOrEmpty(weaponID) || !_pools.TryGetValue(weaponID, out var pool))
        {
            // Null and empty IDs share one entry, so together they log once.
            string id = weaponID ?? "";
            if (_loggedMissingWeaponIDs.Add(id)) Log.E("Projectile config for weapon '" + id + "' was not found.", true);
            return false;
        }
        // Asked before renting, so an attack that refuses the target leaves the pool untouched.
        if (!attackType.TryCreateImpact(target, damage, statusEffect, shootPosition, fallbackDirection, out var context)) return false;

        var view = pool.RentProjectile(_projectilesParent, out int index);
        view.Load();
        view.SetPositionAndDirection(shootPosition, context.Direction);
        view.SceneObject.SetActive(true);

        var direction = context.Direction;
        var hitOffset = view.HitOffset;
        // For a shot along +X, direction (1, 0, 0), an offset of (0, 0.2, 0.5) becomes (0.5, 0.2,
        // 0): what lay ahead of the view now lies along X.
        var rotated = RotateOffset(direction, hitOffset);
        // The place for the view's pivot, chosen so that its hit point lands on the aimed
        // position.
        var destination = context.SnapshotPosition - rotated;
        // Height is left out, so arcing flight takes its time from ground distance alone.
        float dx = destination.X - shootPosition.X, dz = destination.Z - shootPosition.Z;
        // Fields not named here start at zero or false: nothing flown, no test pending and no
        // afterlife.
        _activeProjectiles.Add(new ActiveProjectile
        {
            Pool = pool,
            View = view,
            AttackType = attackType,
            Context = context,
            StartPosition = shootPosition,
            PreviousPosition = shootPosition,
            Position = shootPosition,
            Direction = direction,
            Destination = destination,
            HitOffset = hitOffset,
            LastCollisionCheckPosition = shootPosition + rotated,
            Distance = MathF.Sqrt(dx * dx + dz * dz),
            HitRadius = view.HitRadius,
            PoolIndex = index,
        });
        return true;
    }

    /// <summary>
    /// The view offset in the level's frame for a shot along (dx, 0, dz): the view's forward lies along the shot and
    /// its right along (dz, 0, −dx).
    /// </summary>
    public static Vector3 RotateOffset(Vector3 direction, Vector3 offset)
        => new(direction.Z * offset.X + direction.X * offset.Z, offset.Y, direction.Z * offset.Z - direction.X * offset.X);

    /// <summary>Replaces the shipped configuration, for tests and benchmarks.</summary>
    internal void SetConfigSource(Func<ProjectilesConfig> source) => _configSource = source;

    /// <summary>
    /// Runs on completion and again on unload; the second pass finds empty lists and changes
    /// nothing more.
    /// </summary>
    private void ClearAll()
    {
        _active = false;
        for (int i = _activeProjectiles.Count - 1; i >= 0; i--)
        {
            var p = _activeProjectiles[i];
            // Goes through the record's own pool, because indices are counted per weapon and mean
            // nothing in another pool.
            p.Pool.ReturnProjectile(p.PoolIndex);
        }
        for (int i = _activeImpactEffects.Count - 1; i >= 0; i--)
        {
            var e = _activeImpactEffects[i];
            // Stopped before it is returned, so a reused effect does not start out still playing.
            e.View.Stop();
            e.Pool.ReturnImpact(e.PoolIndex);
        }
        _activeProjectiles.Clear();
        _activeImpactEffects.Clear();
        // Comes after the single returns and also switches off any view that no record pointed to.
        foreach (var pool in _pools.Values) pool.DeactivateAll();
    }
}
