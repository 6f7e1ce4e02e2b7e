/*
 * Stands in for the mob index and the damage receiver at once, so tower and projectile code can
 * run against a plain list of mobs. Tests fill the list through Add; queries then scan it in list
 * order and log themselves, and damage goes through TryTakeDamage, which logs a hit and passes it
 * to the mob. Distances are measured on the XZ plane, so height has no effect on any query. The
 * logs are public lists that grow until the instance is dropped, and tests compare them directly.
 */
using System.Numerics;
using Bulwark.Game.Controllers;
using Bulwark.Game.GameData;

namespace Bulwark.Game.Tests.Towers;

/// <summary>
/// Live mobs answered by a plain scan in active order, with the index's rules (inclusive squared bounds, ties within
/// 0.001 to the earlier mob, dead skipped); it records every query and hit.
/// </summary>
internal sealed class FakeMobs : IMobSpatialQueries, IMobDamageReceiver
{
    public const float HIT_HALF = 0.25f;

    public readonly List<MobInfo> Active = new();
    public readonly List<(string Query, float Min, float Max)> Queries = new();
    public readonly List<(MobHandle Handle, float Damage, StatusEffectType Kind)> Hits = new();
    public readonly List<(Vector3 Center, float Radius, float Damage)> Circles = new();
    public readonly List<(Vector3 Start, Vector3 Direction, float Angle, float Range)> Cones = new();
    public readonly List<(Vector3 From, Vector3 To)> Sweeps = new();
    private int _version = 1;

    public MobInfo Add(Vector3 position, float hp = 100f)
    {
        // The index repeats when a mob was removed from Active before this call, but the version
        // keeps rising, so two mobs never share a handle.
        var mob = new MobInfo { Handle = new MobHandle(Active.Count, _version++), CachedPos = position, CurrentHP = hp };
        Active.Add(mob);
        return mob;
    }

    private static float Sqr(MobInfo m, Vector3 s) => (m.CachedPos.X - s.X) * (m.CachedPos.X - s.X) + (m.CachedPos.Z - s.Z) * (m.CachedPos.Z - s.Z);

    /// <summary>
    /// Both bounds are squared distances already, so a range of 2 to 5 has to arrive here as 4 and
    /// 25.
    /// </summary>
    private bool Qualifies(MobInfo m, Vector3 s, float min, float max)
    {
        float d = Sqr(m, s);
        return !m.IsDead && min <= d && d <= max;
    }

    private MobInfo? Find(MobHandle handle)
    {
        // A dead mob counts as not found even while it is still listed, so its old handle can no
        // longer be tracked or damaged.
        foreach (var m in Active)
            if (m.Handle == handle && !m.IsDead) return m;
        return null;
    }

    public MobInfo? GetNearestToTower(Vector3 s, float min, float max)
    {
        Queries.Add((nameof(GetNearestToTower), min, max));
        MobInfo? best = null;
        foreach (var m in Active)
            if (Qualifies(m, s, min, max) && (best == null || Sqr(m, s) < Sqr(best, s) - 0.001f)) best = m;
        return best;
    }

    public MobInfo? GetMaxHP(Vector3 s, float min, float max)
    {
        Queries.Add((nameof(GetMaxHP), min, max));
        MobInfo? best = null;
        foreach (var m in Active)
            if (Qualifies(m, s, min, max) && (best == null || m.CurrentHP > best.CurrentHP + 0.001f)) best = m;
        return best;
    }

    /// <summary>
    /// Gives the first match in list order instead of a random one, which keeps tests repeatable.
    /// </summary>
    public MobInfo? GetRandom(Vector3 s, float min, float max)
    {
        Queries.Add((nameof(GetRandom), min, max));
        foreach (var m in Active)
            if (Qualifies(m, s, min, max)) return m;
        return null;
    }

    public MobInfo? GetFirst(Vector3 s, float min, float max)
    {
        Queries.Add((nameof(GetFirst), min, max));
        foreach (var m in Active)
            if (Qualifies(m, s, min, max)) return m;
        return null;
    }

    public bool IsMobInRange(MobHandle handle, Vector3 s, float min, float max) => Find(handle) is { } m && Qualifies(m, s, min, max);

    public bool TryGetPosition(MobHandle handle, out Vector3 position)
    {
        var m = Find(handle);
        position = m?.CachedPos ?? Vector3.Zero;
        return m != null;
    }

    public bool TryGetSweptHit(Vector3 from, Vector3 to, float hitRadius, out MobInfo? info, out Vector3 hitPosition)
    {
        // Logged before the scan, so a sweep that hits nothing counts too.
        Sweeps.Add((from, to));
        info = null;
        hitPosition = Vector3.Zero;
        float bestT = float.MaxValue;
        var seg = new Vector2(to.X - from.X, to.Z - from.Z);
        float len = seg.LengthSquared();
        float r = hitRadius + HIT_HALF;
        foreach (var m in Active)
        {
            if (m.IsDead) continue;
            var p = new Vector2(m.CachedPos.X - from.X, m.CachedPos.Z - from.Z);
            // Position along the path where the mob is closest, from 0 at the start to 1 at the
            // end. A path of zero length would divide by zero, so it is tested as a single point
            // at the start.
            float t = len > 0f ? Math.Clamp(Vector2.Dot(p, seg) / len, 0f, 1f) : 0f;
            // With a hit radius of 0.1 the reach is 0.35. Of several mobs in reach the one
            // earliest on the path wins, and on an equal t the earlier in the list.
            if ((p - seg * t).LengthSquared() > r * r || t >= bestT) continue;
            bestT = t;
            info = m;
        }
        if (info == null) return false;
        // The point lies on the path itself, height included, not on the mob.
        hitPosition = from + (to - from) * bestT;
        return true;
    }

    public void ApplyDamageInCircle(Vector3 center, float radius, float damage, StatusEffectType statusEffect)
    {
        Circles.Add((center, radius, damage));
        // Walks a copy, because a foreach over the list would throw if a hit changed it. The rim
        // is excluded here, while the cone includes it.
        foreach (var m in Active.ToArray())
            if (!m.IsDead && Sqr(m, center) < radius * radius) TryTakeDamage(m.Handle, damage, statusEffect);
    }

    public void ApplyDamageInCone(Vector3 start, Vector3 direction, float angleDegrees, float range, float damage, StatusEffectType statusEffect)
    {
        // Direction and angle are only logged; the mobs hit are chosen by range alone.
        Cones.Add((start, direction, angleDegrees, range));
        foreach (var m in Active.ToArray())
            if (!m.IsDead && Sqr(m, start) <= range * range) TryTakeDamage(m.Handle, damage, statusEffect);
    }

    public bool TryTakeDamage(MobHandle handle, float damage, StatusEffectType statusEffect)
    {
        var m = Find(handle);
        if (m == null) return false;
        Hits.Add((handle, damage, statusEffect));
        m.TakeDamage(damage, statusEffect);
        return true;
    }
}
