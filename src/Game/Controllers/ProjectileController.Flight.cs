/*
 * Advances projectiles and impact effects while a level is active. The records are structs, so a
 * step works on a copy and must end by writing it back to the list or by returning it to its pool.
 * Flat shots keep their starting height and test for mobs along the path flown since the last
 * test; arcing shots follow a raised line and resolve on arrival. Both play an impact and may then
 * linger for an afterlife before the view goes back.
 */
using System.Numerics;
using Bulwark.Engine.Mathematics;

namespace Bulwark.Game.Controllers;

public sealed partial class ProjectileController
{
    public void Tick()
    {
        if (!_active) return;
        float dt = _clock.DeltaTime;
        if (dt <= 0f) return;
        // Last to first: a removal moves the last record into the freed place, and that record was stepped already.
        for (int i = _activeProjectiles.Count - 1; i >= 0; i--) StepProjectile(i, dt);
        for (int i = _activeImpactEffects.Count - 1; i >= 0; i--) StepImpact(i, dt);
    }

    private void StepProjectile(int index, float dt)
    {
        var p = _activeProjectiles[index];
        // A lingering projectile has already hit, so it only counts down and neither moves nor
        // tests again.
        if (p.IsAfterlife)
        {
            p.AfterlifeTimer -= dt;
            if (p.AfterlifeTimer <= 0f) ReturnProjectileAt(index);
            else _activeProjectiles[index] = p;
            return;
        }
        if (p.Pool.Config.MotionType == ProjectileMotionType.Arc) StepArc(index, ref p, dt);
        else StepFlat(index, ref p, dt);
    }

    private void StepFlat(int index, ref ActiveProjectile p, float dt)
    {
        var config = p.Pool.Config;
        float speed = config.Speed;
        p.PreviousPosition = p.Position;
        // Height comes from the start position, so a direction with a vertical part cannot make a
        // flat shot climb or sink.
        p.Position = new Vector3(p.Position.X + p.Direction.X * speed * dt, p.StartPosition.Y, p.Position.Z + p.Direction.Z * speed * dt);
        p.View.CachedTransform.LocalPosition = p.Position;

        // Bounds and hits are judged at the view's hit point, not its pivot, so the offset is
        // turned to the flight direction first.
        var rotated = RotateOffset(p.Direction, p.HitOffset);
        float hitX = p.Position.X + rotated.X;
        float hitZ = p.Position.Z + rotated.Z;
        float margin = config.BoundsMargin;
        bool outside = hitX < _boundsMinX - margin || hitX > _boundsMaxX + margin || hitZ < _boundsMinZ - margin || hitZ > _boundsMaxZ + margin;

        if (config.HitType == ProjectileHitType.Swept)
        {
            p.CollisionCheckDistance += MathF.Abs(speed * dt);
            p.CollisionCheckTimer += dt;
            // A setting of zero or less means a test in each tick. With the default speed 10 and
            // ticks of 0.016 s, three ticks give 0.48 units and 0.048 s, under the defaults of 0.5
            // and 0.05; the fourth reaches 0.64 and 0.064 and tests the whole stretch.
            bool due = config.CollisionCheckDistance <= 0f || config.CollisionCheckMaxInterval <= 0f
                || p.CollisionCheckDistance >= config.CollisionCheckDistance || p.CollisionCheckTimer >= config.CollisionCheckMaxInterval;
            // Leaving the bounds forces a last test, so a mob between the previous test and the
            // edge is still hit before the projectile is removed.
            if (outside || due)
            {
                var hitPoint = new Vector3(hitX, p.Position.Y + p.HitOffset.Y, hitZ);
                if (_mobSpatialQueries.TryGetSweptHit(p.LastCollisionCheckPosition, hitPoint, p.HitRadius, out var mob, out var hitPosition))
                {
                    p.AttackType.ResolveImpact(mob, ref p.Context);
                    PlayImpact(p.Pool, hitPosition);
                    // Takes the offset off again, so the view rests with its hit point, not its
                    // pivot, at the contact.
                    var rest = hitPosition - rotated;
                    BeginAfterlife(index, ref p, new Vector3(rest.X, hitPosition.Y - p.HitOffset.Y, rest.Z));
                    return;
                }
                if (outside)
                {
                    ReturnProjectileAt(index);
                    return;
                }
                // The next sweep starts where this one ended, which leaves no untested gap between
                // them.
                p.LastCollisionCheckPosition = hitPoint;
                p.CollisionCheckDistance = 0f;
                p.CollisionCheckTimer = 0f;
            }
        }
        else if (outside)
        {
            ReturnProjectileAt(index);
            return;
        }
        _activeProjectiles[index] = p;
    }

    private void StepArc(int index, ref ActiveProjectile p, float dt)
    {
        // A shot aimed at its own spot arrives at once; this also keeps the division below from
        // dividing by zero.
        if (p.Distance <= 0f)
        {
            ResolveArrival(index, ref p);
            return;
        }
        p.Traveled += p.Pool.Config.Speed * dt;
        float t = p.Traveled / p.Distance;
        if (t >= 1f)
        {
            p.View.CachedTransform.LocalPosition = p.Destination;
            ResolveArrival(index, ref p);
            return;
        }
        var position = Vector3.Lerp(p.StartPosition, p.Destination, t);
        // The sine is 0 at both ends and 1 halfway. With an arc height of 2, the shot is about
        // 1.41 above the line at a quarter of the way and 2 above it at half.
        position.Y += MathF.Sin(t * MathF.PI) * p.Pool.Config.ArcHeight;
        p.Position = position;
        var transform = p.View.CachedTransform;
        transform.LocalPosition = position;
        var move = position - p.PreviousPosition;
        // Keeps the last rotation when the step is shorter than 0.01 units, where the direction of
        // movement means little.
        if (move.LengthSquared() > MIN_DISTANCE_SQR) transform.LocalRotation = MathX.LookRotation(move);
        p.PreviousPosition = position;
        _activeProjectiles[index] = p;
    }

    // Only area and cone attacks do anything without a target, so an arcing shot hits whatever stands there now.
    private void ResolveArrival(int index, ref ActiveProjectile p)
    {
        p.AttackType.ResolveImpact(null, ref p.Context);
        // Shoot took this same offset off the aimed point, so adding it back plays the effect
        // exactly there.
        PlayImpact(p.Pool, p.Destination + RotateOffset(p.Direction, p.HitOffset));
        BeginAfterlife(index, ref p, p.Destination);
    }

    private void BeginAfterlife(int index, ref ActiveProjectile p, Vector3 position)
    {
        p.View.CachedTransform.LocalPosition = position;
        p.View.HideOnContact();
        float afterlife = p.Pool.Config.Afterlife;
        if (afterlife <= 0f)
        {
            // Without an afterlife the record leaves the list in this tick, so callers must return
            // straight after and not write p back.
            ReturnProjectileAt(index);
            return;
        }
        p.Position = position;
        p.AfterlifeTimer = afterlife;
        p.IsAfterlife = true;
        _activeProjectiles[index] = p;
    }

    private void PlayImpact(ProjectilePool pool, Vector3 position)
    {
        // A weapon without an impact template stops here, which skips its impact sound too.
        if (!pool.TryRentImpact(_projectilesParent, out var view, out int index)) return;
        view!.Load();
        view.Play(position);
        _gameplayAudio?.PlayTowerImpact(pool.Config.WeaponID);
        float duration = view.Duration;
        // An effect with no length goes back at once and never enters the active list, though its
        // sound has already started.
        if (duration <= 0f)
        {
            view.Stop();
            pool.ReturnImpact(index);
            return;
        }
        _activeImpactEffects.Add(new ActiveImpactEffect { Pool = pool, View = view, Timer = duration, PoolIndex = index });
    }

    private void StepImpact(int index, float dt)
    {
        var e = _activeImpactEffects[index];
        e.Timer -= dt;
        if (e.Timer > 0f)
        {
            e.View.Step(dt);
            _activeImpactEffects[index] = e;
            return;
        }
        e.View.Stop();
        e.Pool.ReturnImpact(e.PoolIndex);
        // The last record fills the gap, so removal costs the same at any index; list order is not
        // kept.
        int last = _activeImpactEffects.Count - 1;
        _activeImpactEffects[index] = _activeImpactEffects[last];
        _activeImpactEffects.RemoveAt(last);
    }

    private void ReturnProjectileAt(int index)
    {
        // Reads the list's copy, which may be older than the caller's. That is fine here, as the
        // pool and its index stay the same from launch to return.
        var p = _activeProjectiles[index];
        p.Pool.ReturnProjectile(p.PoolIndex);
        int last = _activeProjectiles.Count - 1;
        _activeProjectiles[index] = _activeProjectiles[last];
        _activeProjectiles.RemoveAt(last);
    }
}
