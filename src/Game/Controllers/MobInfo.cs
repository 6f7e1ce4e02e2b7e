using System.Numerics;
using Bulwark.Game.Components;
using Data;

namespace Bulwark.Game.Controllers;

/// <summary>The record of the live mob in one pool slot, reused by every mob that occupies the slot.</summary>
public sealed class MobInfo
{
    /// <summary>Cleared right after it fires and whenever the record is loaded or cleared, so a handler fires at most once per mob.</summary>
    public event Action<MobInfo, MobRemoveReason>? OnDeadOrDespawn;

    public MobData? Data;
    public MobHandle Handle;
    public VirtualCollider? ProjectileHitBounds;

    /// <summary>Position in the space of the mobs root.</summary>
    public Vector3 CachedPos;

    public float CurrentHP;
    public float MoveSpeed;
    public float AttackCooldown;
    public float Damage;
    public float Armor;
    public bool IsAttracted;
    public bool IsTeleporting;
    public bool IsAttackingBase;
    public bool IsDead;

    public float HP => CurrentHP;

    /// <summary>Fires the event once and drops every handler.</summary>
    public void RaiseDeadOrDespawn(MobRemoveReason reason)
    {
        var handlers = OnDeadOrDespawn;
        OnDeadOrDespawn = null;
        handlers?.Invoke(this, reason);
    }

    public void ClearDeadOrDespawnHandlers() => OnDeadOrDespawn = null;
}
