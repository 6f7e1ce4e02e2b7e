using System.Numerics;
using Bulwark.Game.Components;
using Bulwark.Game.GameData;
using Data;

namespace Bulwark.Game.Controllers;

/// <summary>The record of the mob in one pool slot, reused by every mob that occupies the slot.</summary>
public sealed class MobInfo
{
    /// <summary>Raised once per mob, on its death or its despawn alive; every handler is dropped right after.</summary>
    public event Action<MobInfo, MobRemoveReason>? OnDeadOrDespawn;

    public MobData? Data;
    public MobHandle Handle;

    /// <summary>The view's box collider that projectiles and the spatial index use; null while the slot is free.</summary>
    public VirtualCollider? ProjectileHitBounds;

    /// <summary>Position in the mobs root's space.</summary>
    public Vector3 CachedPos;

    public float CurrentHP;

    /// <summary>Units per second.</summary>
    public float MoveSpeed;

    /// <summary>Seconds until the next attack may start; 0 is ready.</summary>
    public float AttackCooldown;

    public float Damage;
    public float Armor;

    /// <summary>Walking to the hero.</summary>
    public bool IsAttracted;

    public bool IsTeleporting;
    public bool IsAttackingBase;
    public bool IsDead;

    public float HP => CurrentHP;

    public void Load(MobHandle handle, MobData data, LevelProgressionData? lpd, VirtualCollider? projectileHitBounds,
        Vector3 position, float hpMultiplier, float moveSpeedMultiplier)
    {
        OnDeadOrDespawn = null;
        Data = data;
        Handle = handle;
        ProjectileHitBounds = projectileHitBounds;
        CachedPos = position;
        AttackCooldown = 0f;
        IsAttracted = false;
        IsTeleporting = false;
        IsAttackingBase = false;
        IsDead = false;
        float addHP = lpd?.AddHP ?? 0f, multHP = lpd?.MultHP ?? 0f;
        CurrentHP = multHP * ((data.MaxHP + addHP) * hpMultiplier);
        MoveSpeed = data.MoveSpeed * moveSpeedMultiplier;
        Damage = (data.Damage + (lpd?.AddDamage ?? 0f)) * (lpd?.MultDamage ?? 0f);
        Armor = (data.Armor + (lpd?.AddArmor ?? 0f)) * (lpd?.MultArmor ?? 0f);
    }

    /// <summary>Armour first, then the matching status resist; every hit takes at least 1.</summary>
    public void TakeDamage(float damage, StatusEffectType statusEffect)
    {
        if (IsDead) return;
        float d = MathF.Max(damage - Armor, 1f);
        var data = Data;
        if (data != null && statusEffect != StatusEffectType.None && !data.StatusResistIgnore
            && statusEffect == data.StatusResistType && data.StatusResistAmount > 0f)
            d = MathF.Max(d - data.StatusResistAmount, 1f);
        CurrentHP -= d;
        if (CurrentHP > 0f) return;
        CurrentHP = 0f;
        IsDead = true;
        var handlers = OnDeadOrDespawn;
        OnDeadOrDespawn = null;
        handlers?.Invoke(this, MobRemoveReason.Dead);
    }

    public void Despawn()
    {
        var handlers = OnDeadOrDespawn;
        OnDeadOrDespawn = null;
        handlers?.Invoke(this, MobRemoveReason.Despawn);
    }

    public void ClearCallbacks() => OnDeadOrDespawn = null;
}
