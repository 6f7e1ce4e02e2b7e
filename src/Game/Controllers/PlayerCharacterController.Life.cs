/*
 * Carries the hero through damage, death and return. DealDamage lowers the hit points and calls
 * Die at zero; Die hides the hero and starts the respawn timer, which CountRespawnDown runs out
 * before calling Spawn. Spawn resets the whole life state, so the first appearance and each return
 * go through the same steps.
 */
using Bulwark.Engine.Scene;
using Bulwark.Game.Controllers.Additionals;
using Bulwark.Game.Utilities;

namespace Bulwark.Game.Controllers;

public sealed partial class PlayerCharacterController
{
    public void DealDamage(float damage)
    {
        // Written as a negated comparison so that NaN is turned away along with zero and negative
        // damage. Past it, 10 damage against 4 armour takes 6 points, and 3 against 5 takes 1.
        if (!_isLoaded || !_isAlive || !(damage > 0f) || _invulnerabilityTime > 0f) return;
        // Armour never blocks a hit entirely: at least one point goes through.
        _currentHP = MathF.Max(0f, _currentHP - MathF.Max(1f, damage - _armor));
        ShowHP();
        if (_currentHP <= 0f) Die();
    }

    private void Spawn(bool playRespawnEffects)
    {
        _respawnAnimationTimer = 0f;
        _respawnTimer = 0f;
        ResetShooting();
        _currentHP = _maxHP;
        // With no maximum hit points the hero stays dead and hidden, and the method ends before
        // any effect plays.
        _isAlive = _maxHP > 0f;
        _invulnerabilityTime = HeroParams.InvulnerabilityTime;
        ClearTarget();
        StopRelocation();
        // The free position is in the runtime root's space and has to be turned into a world one.
        if (_characterTransform != null && _runtimeRoot != null) _characterTransform.Position = _runtimeRoot.TransformPoint(FreeSpawnPosition());
        CodeUtilities.SetActiveSafe(_heroResurrectionPanel, false);
        if (!_isAlive)
        {
            HideCharacter();
            return;
        }
        ShowCharacter();
        if (!playRespawnEffects) return;
        PlayEffect(_heroRespawnEffectPool);
        // Kept as a timer because the animation call returns how long the respawn lasts.
        _respawnAnimationTimer = _characterView!.PlayRespawnAnimation();
    }

    private void ShowCharacter()
    {
        if (_characterView == null) return;
        _characterView.ResetFacing();
        // Relies on the movement object existing whenever the view does.
        _characterMoving!.ResetState();
        if (CameraTransform is { } camera) _characterView.FaceCamera(camera);
        _characterView.SceneObject.SetActive(true);
        _characterView.SetIdleAnimation();
        ShowHPBar();
    }

    private void HideCharacter()
    {
        _characterMoving?.StopMovement();
        CodeUtilities.SetActiveSafe(_characterView, false);
        HideHPBar();
    }

    private void Die()
    {
        StopRelocation();
        _isAlive = false;
        _respawnAnimationTimer = 0f;
        ResetShooting();
        // Set before the panel is looked at, so the hero's return does not depend on there being a
        // panel.
        _respawnTimer = _respawnDuration;
        ClearTarget();
        PlayEffect(_heroDeathEffectPool);
        _mainCanvas.HideJoystick();
        HideCharacter();
        if (_heroResurrectionPanel == null) return;
        _heroResurrectionPanel.SceneObject.SetActive(true);
        _heroResurrectionPanel.SetTimer(_respawnTimer);
    }

    private void CountRespawnDown(float dt)
    {
        _respawnTimer -= dt;
        _heroResurrectionPanel?.SetTimer(_respawnTimer);
        // Spawn zeroes the timer and hides the panel, which ends the countdown.
        if (_respawnTimer <= 0f) Spawn(true);
    }

    /// <summary>The spawn point, or the nearest reachable point when a wall now stands on it.</summary>
    private System.Numerics.Vector3 FreeSpawnPosition()
    {
        // The overlap test takes a world point, here at height 0, while the reachability search
        // takes the root-space one. If that search finds nothing, the blocked spawn point is used
        // all the same.
        var world = _runtimeRoot!.TransformPoint(_spawnLocalPosition);
        float radius = CharacterHalfRadius;
        if (!_spatialCollisionQueries.Overlap(new System.Numerics.Vector3(world.X, 0f, world.Z), radius, PlayerCharacterMoving.BLOCKS_LAYER))
            return _spawnLocalPosition;
        return _reachablePositions.TryFindNearestReachablePosition(_spawnLocalPosition, out var free) ? free : _spawnLocalPosition;
    }

    // One instance per effect kind, restarted each time.
    private void PlayEffect(PrefabPool<Transform>? pool)
    {
        if (pool == null || _characterTransform == null) return;
        var effect = pool.Get(0, null);
        // Switched off before it is moved, so it starts afresh at the hero's present place instead
        // of playing on from the last one.
        effect.SceneObject.SetActive(false);
        effect.SetPositionAndRotation(_characterTransform.Position, _characterTransform.Rotation);
        effect.SceneObject.SetActive(true);
    }

    /// <summary>Cheat: kills the hero whatever its armour.</summary>
    internal void CheatKill()
    {
        // Goes through the normal damage path, so it does nothing while the hero is still
        // invulnerable after a spawn.
        if (_active) DealDamage(float.MaxValue);
    }

    /// <summary>Cheat: brings a dead hero back at once.</summary>
    internal void CheatRespawn()
    {
        // Limited to a dead hero, since Spawn would otherwise refill a living one and move it to
        // the spawn point.
        if (_active && _isLoaded && !_isAlive) Spawn(true);
    }
}
