using System.Numerics;
using Bulwark.Game.Components;
using Bulwark.Game.GameData;
using Data;

namespace Bulwark.Game.Controllers;

/// <summary>The record of the live mob in one pool slot, reused by every mob that occupies the slot.</summary>
public sealed class MobInfo
{
    /// <summary>Raised once when the mob dies or is despawned; its handlers are dropped right after.</summary>
    public event Action<MobInfo, MobRemoveReason>? OnDeadOrDespawn;

    public MobData? Data;
    public MobHandle Handle;
    public VirtualCollider? ProjectileHitBounds;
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

    public void Load(MobHandle handle, MobData data, LevelProgressionData lpd, VirtualCollider projectileHitBounds, Vector3 position,
        float hpMultiplier, float moveSpeedMultiplier)
    {
        OnDeadOrDespawn = null;
        Data = data;
        Handle = handle;
        ProjectileHitBounds = projectileHitBounds;
        CachedPos = position;
        AttackCooldown = 0f;
        IsAttracted = IsTeleporting = IsAttackingBase = IsDead = false;
        CurrentHP = lpd.MultHP * ((data.MaxHP + lpd.AddHP) * hpMultiplier);
        MoveSpeed = data.MoveSpeed * moveSpeedMultiplier;
        Damage = (data.Damage + lpd.AddDamage) * lpd.MultDamage;
        Armor = (data.Armor + lpd.AddArmor) * lpd.MultArmor;
    }

    /// <summary>Armour, then the status resist, each leaving at least 1; at 0 HP the mob dies and raises its event.</summary>
    public void TakeDamage(float damage, StatusEffectType statusEffect)
    {
        if (IsDead) return;
        float d = MathF.Max(1f, damage - Armor);
        if (Data != null && statusEffect != StatusEffectType.None && !Data.StatusResistIgnore
            && statusEffect == Data.StatusResistType && Data.StatusResistAmount > 0f)
            d = MathF.Max(1f, d - Data.StatusResistAmount);
        CurrentHP -= d;
        if (CurrentHP > 0f) return;
        CurrentHP = 0f;
        IsDead = true;
        Raise(MobRemoveReason.Dead);
    }

    public void Despawn() => Raise(MobRemoveReason.Despawn);

    public void ClearCallbacks() => OnDeadOrDespawn = null;

    private void Raise(MobRemoveReason reason)
    {
        var handlers = OnDeadOrDespawn;
        OnDeadOrDespawn = null;
        handlers?.Invoke(this, reason);
    }
}
