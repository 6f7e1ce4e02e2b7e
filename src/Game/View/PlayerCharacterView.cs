using System.Numerics;
using Bulwark.Engine.Animation;
using Bulwark.Engine.Mathematics;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;

namespace Bulwark.Game.View;

/// <summary>
/// The hero on the field: a camera-facing figure drawn facing left, its animations, the slash effect and the point
/// its strikes start from.
/// </summary>
public sealed class PlayerCharacterView : Component
{
    public const float MIN_ATTACK_DIRECTION_SQR = 0.0001f;
    public const string IDLE_TRIGGER = "idle";
    public const string RUN_TRIGGER = "run";
    public const string ATTACK_TRIGGER = "attack";
    public const string RESPAWN_STATE = "Hero1_respawn";

    private const float FACING_EPSILON = 0.0001f;
    private const float SCALE_SIGN_TOLERANCE = 0.001f;

    public SpriteRenderer? _spriteRenderer;
    public Animator? _animator;
    public Animator? _attackEffectAnimator;
    public Transform? _attackEffectRoot;
    public Transform? _shootPosition;
    public float _characterHalfRadius = 0.3f;

    public Vector3 ShootPosition => _shootPosition != null ? _shootPosition.Position : Transform.Position;

    public float CharacterHalfRadius => _characterHalfRadius;

    protected override void OnEnable() => ResetAttackEffect();

    /// <summary>Turns the figure to the camera, so it always reads as a flat drawing.</summary>
    public void FaceCamera(Transform cameraTransform) =>
        Transform.Rotation = MathX.LookRotation(-cameraTransform.Forward, cameraTransform.Up);

    /// <summary>Mirrors the figure toward its horizontal movement; no movement keeps the last facing.</summary>
    public void SetFacing(float deltaX)
    {
        if (deltaX > FACING_EPSILON) SetScaleSign(-1f);
        else if (deltaX < -FACING_EPSILON) SetScaleSign(1f);
    }

    public void ResetFacing() => SetScaleSign(1f);

    public float FacingSign => Transform.LocalScale.X < 0f ? -1f : 1f;

    public void SetRunAnimation()
    {
        if (_animator == null) return;
        _animator.ResetTrigger(IDLE_TRIGGER);
        _animator.SetTrigger(RUN_TRIGGER);
    }

    public void SetIdleAnimation()
    {
        if (_animator == null) return;
        _animator.ResetTrigger(RUN_TRIGGER);
        _animator.SetTrigger(IDLE_TRIGGER);
    }

    /// <summary>Swings the slash along <paramref name="direction"/> (root-local XZ) and plays the strike pose.</summary>
    public void PlayAttackAnimation(Vector3 direction)
    {
        if (_attackEffectRoot != null) _attackEffectRoot.LocalRotation = SlashRotation(direction);
        if (_attackEffectAnimator != null)
        {
            _attackEffectAnimator.Enabled = true;
            RestartCurrentState(_attackEffectAnimator);
        }
        if (_animator == null) return;
        _animator.ResetTrigger(IDLE_TRIGGER);
        _animator.ResetTrigger(RUN_TRIGGER);
        _animator.SetTrigger(ATTACK_TRIGGER);
    }

    /// <summary>Plays the forming-from-light state from its start; answers its length in seconds.</summary>
    public float PlayRespawnAnimation()
    {
        if (_animator == null) return 0f;
        _animator.ResetTrigger(IDLE_TRIGGER);
        _animator.ResetTrigger(RUN_TRIGGER);
        _animator.ResetTrigger(ATTACK_TRIGGER);
        _animator.Play(RESPAWN_STATE, 0f);
        _animator.Update(0f);
        return _animator.CurrentStateLength;
    }

    /// <summary>The slash root's turn about its local Z that points its up axis along the strike.</summary>
    internal Quaternion SlashRotation(Vector3 direction)
    {
        if (direction.X * direction.X + direction.Z * direction.Z <= MIN_ATTACK_DIRECTION_SQR) return Quaternion.Identity;
        var local = Transform.InverseTransformDirection(new Vector3(direction.X, 0f, direction.Z));
        if (local.X * local.X + local.Y * local.Y <= MIN_ATTACK_DIRECTION_SQR) return Quaternion.Identity;
        // The figure is mirrored by its X scale, which the inverse rotation does not undo.
        float x = Transform.LocalScale.X < 0f ? local.X : -local.X;
        return Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(x, local.Y));
    }

    private void ResetAttackEffect()
    {
        if (_attackEffectAnimator == null) return;
        _attackEffectAnimator.Enabled = true;
        RestartCurrentState(_attackEffectAnimator);
        _attackEffectAnimator.Update(0f);
        _attackEffectAnimator.Enabled = false;
    }

    private static void RestartCurrentState(Animator animator)
    {
        var state = animator.CurrentStateName;
        if (state != null) animator.Play(state, 0f);
    }

    private void SetScaleSign(float sign)
    {
        var scale = Transform.LocalScale;
        float magnitude = MathF.Abs(scale.X);
        if (MathF.Abs(scale.X - sign * magnitude) < SCALE_SIGN_TOLERANCE) return;
        Transform.LocalScale = new Vector3(sign * magnitude, scale.Y, scale.Z);
    }
}
