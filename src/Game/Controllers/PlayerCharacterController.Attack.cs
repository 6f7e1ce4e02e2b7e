/*
 * Drives the hero's own strikes at one mob at a time. CreateAttack builds the attack from the
 * hero's gun data and must come before Shooting, which does nothing without it. Shooting then
 * keeps or replaces the target, runs the strike timer down and resolves an impact when it is due.
 * The target's death event clears _target between calls, so the hero does not hold on to a removed
 * mob.
 */
using System.Numerics;
using Bulwark.Game.Controllers.Additionals;
using Bulwark.Game.GameData;
using Bulwark.Game.LifetimeScopes;
using Data;

namespace Bulwark.Game.Controllers;

public sealed partial class PlayerCharacterController
{
    // A gun without a rate still strikes, once a second, as the mobs do.
    private const float DEFAULT_FIRE_INTERVAL = 1f;
    private static readonly Vector3 FallbackAttackDirection = new(0f, 0f, 1f);

    [LateInject] private IMobDamageReceiver? _mobDamageReceiver = null;
    [LateInject] private IMobSpatialQueries? _mobSpatialQueries = null;

    /// <summary>
    /// One delegate kept for both subscribing and unsubscribing, so changing targets allocates
    /// nothing.
    /// </summary>
    private Action<MobInfo, MobRemoveReason>? _onTargetKill;
    private AttackTypeWithTargetPriority? _attackType;
    private MobInfo? _target;
    private float _shootTimer;

    /// <summary>The mob the hero strikes at; null when none is in reach.</summary>
    public MobInfo? Target => _target;

    private void CreateAttack()
    {
        _onTargetKill ??= OnTargetKill;
        var gun = Basic.HeroGun ?? new BasicData.HeroGunData();
        var attack = new SingleTargetAttackType();
        attack.SetParameters(0f, 0f);
        // Priority and range are set only when the mob queries are there; dealing damage needs the
        // receiver as well. Both are read only here, so one that arrives later takes another call.
        if (_mobSpatialQueries != null)
        {
            attack.SetTargetPriority(AttackTypeFactory.CreateTargetPriority(gun.TargetPriority, _mobSpatialQueries));
            attack.SetTowerRange(gun.AttackRangeMin, gun.AttackRangeMax);
        }
        if (_mobDamageReceiver != null && _mobSpatialQueries != null) attack.SetDependencies(_mobDamageReceiver, _mobSpatialQueries);
        _attackType = attack;
    }

    private void Shooting(float dt)
    {
        var attack = _attackType;
        if (attack == null || _characterView == null) return;
        // The attack works in the runtime root's space, while the view reports a world position.
        var shootPoint = ToRootSpace(_characterView.ShootPosition);
        attack.SetStartPos(shootPoint);
        if (!attack.CheckTargetIsActual(_target))
        {
            // Unsubscribes from the old mob before _target is overwritten, after which it could no
            // longer be reached.
            ClearTarget();
            _target = attack.GetTarget();
            if (_target != null) _target.OnDeadOrDespawn += _onTargetKill;
        }

        // The timer runs down without a target too, so a mob stepping into reach is struck at once.
        _shootTimer -= dt;
        if (_shootTimer > 0f || _target == null) return;
        var gun = Basic.HeroGun ?? new BasicData.HeroGunData();
        // A refused impact leaves the timer run out, so the strike is tried again on the next
        // call.
        if (!attack.TryCreateImpact(_target, gun.BaseDamage, StatusEffectType.Kinetic, shootPoint, FallbackAttackDirection, out var context)) return;
        _characterView.PlayAttackAnimation(context.Direction);
        _gameplayAudio.PlayHeroSlash();
        _characterMoving?.ForceMovementAnimationUpdate();
        attack.ResolveImpact(_target, ref context);
        // A rate of 2 gives 0.5 seconds between strikes. _target may already be null here, as a
        // killing hit can raise OnTargetKill inside ResolveImpact.
        _shootTimer = gun.FireRate > 0f ? 1f / gun.FireRate : DEFAULT_FIRE_INTERVAL;
    }

    private void ClearTarget()
    {
        if (_target != null && _onTargetKill != null) _target.OnDeadOrDespawn -= _onTargetKill;
        _target = null;
    }

    private void ResetShooting() => _shootTimer = 0f;

    private void OnTargetKill(MobInfo mob, MobRemoveReason reason)
    {
        // A late event from an earlier mob must not clear the target chosen since.
        if (ReferenceEquals(mob, _target)) _target = null;
    }

    private Vector3 ToRootSpace(Vector3 world) => _runtimeRoot != null ? _runtimeRoot.InverseTransformPoint(world) : world;
}
