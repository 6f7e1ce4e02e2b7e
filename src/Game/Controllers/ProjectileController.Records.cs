/*
 * Holds one weapon's pooled projectiles and impact effects, and the records that follow those in
 * use. A record keeps its pool and the index received on renting; that index is what gives the
 * view back, so it must travel with the record. Prewarming fills a pool once, and DeactivateAll
 * empties it of views in use without undoing that.
 */
using System.Numerics;
using Bulwark.Engine.Scene;
using Bulwark.Game.Controllers.Additionals;
using Bulwark.Game.Utilities;
using Bulwark.Game.View;

namespace Bulwark.Game.Controllers;

public sealed partial class ProjectileController
{
    /// <summary>The views and effects of one weapon, reused for the whole scene.</summary>
    internal sealed class ProjectilePool
    {
        private readonly PrefabPool<ProjectileView> _projectiles;
        private readonly PrefabPool<ProjectileEffectView>? _impactEffects;
        private bool _isPrewarmed;

        public ProjectilePool(ProjectileConfigEntry config)
        {
            Config = config;
            // Needs a projectile template; the controller leaves out entries without one before it
            // makes a pool.
            _projectiles = new PrefabPool<ProjectileView>(config.ProjectilePrefab!);
            // The impact template is optional. Without it, counts read zero, renting reports false
            // and returning does nothing.
            if (config.ImpactPrefab != null) _impactEffects = new PrefabPool<ProjectileEffectView>(config.ImpactPrefab);
        }

        public ProjectileConfigEntry Config { get; }

        public bool IsPrewarmed => _isPrewarmed;

        public int ProjectileCount => _projectiles.Count;

        public int ProjectileFreeCount => _projectiles.FreeCount;

        public int ImpactCount => _impactEffects?.Count ?? 0;

        public int ImpactFreeCount => _impactEffects?.FreeCount ?? 0;

        public ProjectileView RentProjectile(Transform? parent, out int index) => _projectiles.Rent(parent, out index);

        public void ReturnProjectile(int index) => _projectiles.Return(index);

        public bool TryRentImpact(Transform? parent, out ProjectileEffectView? view, out int index)
        {
            if (_impactEffects == null)
            {
                view = null;
                // No slot has this index, so a caller that ignores the false result cannot mistake
                // it for a rented one.
                index = -1;
                return false;
            }
            view = _impactEffects.Rent(parent, out index);
            return true;
        }

        public void ReturnImpact(int index) => _impactEffects?.Return(index);

        /// <summary>Makes the configured count of projectiles and effects once; later levels find them ready.</summary>
        public void Prewarm(Transform? parent)
        {
            int count = Config.PrewarmCount;
            if (count > 0)
            {
                // Rents the whole batch before returning any. Returning each at once could hand
                // out the same instance again, and the pool would end up with one view instead of,
                // say, 16.
                var indices = new int[count];
                for (int i = 0; i < count; i++)
                {
                    _projectiles.Rent(parent, out indices[i]).Load();
                }
                for (int i = 0; i < count; i++) _projectiles.Return(indices[i]);
                if (_impactEffects != null)
                {
                    // The index array can be reused, since the projectiles' indices have been
                    // handed back by now.
                    for (int i = 0; i < count; i++) _impactEffects.Rent(parent, out indices[i]).Load();
                    for (int i = 0; i < count; i++) _impactEffects.Return(indices[i]);
                }
            }
            // Set even for a count of zero or less, so later level loads do not come back here.
            _isPrewarmed = true;
        }

        public void DeactivateAll()
        {
            _projectiles.DeactivateAll();
            _impactEffects?.DeactivateAll();
        }
    }

    /// <summary>One flying or lingering projectile.</summary>
    internal struct ActiveProjectile
    {
        public ProjectilePool Pool;
        public ProjectileView View;
        public AttackType AttackType;
        /// <summary>
        /// Handed by reference to ResolveImpact, which may change it; the projectile carries its
        /// own copy until contact.
        /// </summary>
        public AttackImpactContext Context;
        public Vector3 StartPosition;
        public Vector3 PreviousPosition;
        public Vector3 Position;
        public Vector3 Direction;
        public Vector3 Destination;
        public Vector3 HitOffset;
        /// <summary>
        /// A position of the hit point, offset included, unlike Position, which is the view's
        /// pivot.
        /// </summary>
        public Vector3 LastCollisionCheckPosition;
        /// <summary>
        /// Measured on the ground plane, without height; arcing flight uses it to turn distance
        /// flown into a fraction.
        /// </summary>
        public float Distance;
        public float HitRadius;
        public float AfterlifeTimer;
        public float Traveled;
        /// <summary>
        /// Distance flown since the last swept test, compared with the config's threshold of the
        /// same name and set back to zero after a miss.
        /// </summary>
        public float CollisionCheckDistance;
        public float CollisionCheckTimer;
        public int PoolIndex;
        public bool IsAfterlife;
    }

    /// <summary>One playing impact effect.</summary>
    internal struct ActiveImpactEffect
    {
        public ProjectilePool Pool;
        public ProjectileEffectView View;
        public float Timer;
        public int PoolIndex;
    }
}
