using System.Numerics;
using Bulwark.Engine.Animation;
using Bulwark.Engine.Mathematics;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Game.Components;

namespace Bulwark.Game.View;

/// <summary>
/// A mob on the battlefield: a sprite in one of its kind's variants with a walk cycle, a flash when hit, a small HP
/// bar, an attack lunge of its attack root and the box its hit tests use. The mob pool decides when each effect runs.
/// </summary>
public sealed class MobView : Component
{
    public const int BASE_LAYER_INDEX = 0;
    public const float BLINK_DURATION = 0.15f;
    public const string WALK_STATE = "Walk";
    public const string BLINK_PROPERTY = Material.FLASH_PROPERTY;
    private const float MIN_ATTACK_DIRECTION = 1e-5f;

    internal SpriteRenderer? _spriteRenderer;
    internal Sprite[] _sprites = [];
    internal Animator? _animator;
    internal bool _hasAnimator;
    internal AnimationClip? _walkClip;

    /// <summary>The legs' frame cycle, on a child so the body keeps its variant sprite.</summary>
    internal Animator? _legsAnimator;
    internal AnimationClip? _legsClip;

    /// <summary>Every renderer that flashes with the body.</summary>
    internal Renderer[] _flashRenderers = [];
    internal HpBar? _hpBar;
    internal Transform? _attackRoot;
    internal VirtualCollider? _projectileHitBounds;
    internal AnimationCurve? _curve;
    internal float _attackTime = 0.35f;
    internal float _attackLength = 0.3f;

    [NonSerialized] private Transform? _transform;
    [NonSerialized] private Transform? _hpBarTransform;
    [NonSerialized] private MaterialPropertyBlock? _blinkPropertyBlock;
    [NonSerialized] private float _blinkEndTime;
    [NonSerialized] private bool _isBlinking;
    [NonSerialized] private Vector3 _attackRootPos;
    [NonSerialized] private float _attackTimer;
    [NonSerialized] private Vector3 _attackOffset;
    [NonSerialized] private bool _isLoaded;

    public VirtualCollider? ProjectileHitBounds => _projectileHitBounds;
    public bool IsBlinking => _isBlinking;
    public HpBar? HpBar => _hpBar;
    public Transform? AttackRoot => _attackRoot;

    /// <summary>The attack root's rest local position.</summary>
    public Vector3 AttackRootRestPosition => _attackRootPos;

    protected override void Awake() => EnsureLoaded();

    private void EnsureLoaded()
    {
        if (_isLoaded) return;
        _isLoaded = true;
        _transform = Transform;
        _hpBarTransform = _hpBar?.Transform;
        _attackRootPos = _attackRoot?.LocalPosition ?? Vector3.Zero;
        _hpBar?.Load();
        _blinkPropertyBlock = new MaterialPropertyBlock();
        SetBlink(0);
        if (_animator != null && _walkClip != null)
        {
            _animator.AddState(WALK_STATE, _walkClip);
            _animator.Play(WALK_STATE);
        }
        if (_legsAnimator != null && _legsClip != null)
        {
            _legsAnimator.AddState(WALK_STATE, _legsClip);
            _legsAnimator.Play(WALK_STATE);
        }
    }

    protected override void OnEnable()
    {
        if (_sprites.Length == 0 || _spriteRenderer == null) return;
        var random = World?.Random;
        _spriteRenderer.Sprite = _sprites[random != null ? random.Range(0, _sprites.Length) : 0];
    }

    public void FaceCamera(Transform cameraTransform)
    {
        EnsureLoaded();
        // Along the camera's forward, so local +X stays screen right and the left-facing art faces left.
        _transform!.Rotation = MathX.LookRotation(cameraTransform.Forward, cameraTransform.Up);
    }

    // ---- HP bar ----

    public void LoadHPBar()
    {
        EnsureLoaded();
        _hpBar?.Load();
    }

    public void ShowHPBar(float current, float max) => _hpBar?.Show(current, max);

    public void HideHPBar() => _hpBar?.Hide();

    // ---- flash ----

    private void SetBlink(int value)
    {
        var block = _blinkPropertyBlock!;
        for (int i = 0; i < _flashRenderers.Length; i++)
        {
            var renderer = _flashRenderers[i];
            if (renderer == null) continue;
            renderer.GetPropertyBlock(block);
            block.SetInt(BLINK_PROPERTY, value);
            renderer.SetPropertyBlock(block);
        }
    }

    /// <summary>Starts the flash, or extends it; it ends <see cref="BLINK_DURATION"/> after the last hit.</summary>
    public void Blink()
    {
        EnsureLoaded();
        if (!_isBlinking)
        {
            _isBlinking = true;
            SetBlink(1);
        }
        _blinkEndTime = Clock.Time + BLINK_DURATION;
    }

    /// <summary>False once the flash is over (and switches it off then).</summary>
    public bool TickBlink(float time)
    {
        if (!_isBlinking) return false;
        if (time < _blinkEndTime) return true;
        ResetBlink();
        return false;
    }

    public void ResetBlink()
    {
        EnsureLoaded();
        _isBlinking = false;
        SetBlink(0);
    }

    // ---- lunge ----

    /// <summary>
    /// Aims the lunge along <paramref name="attackDirection"/> (world space). The lunge plays as an offset from the
    /// attack root's rest position, so it follows a walking mob and always ends at rest.
    /// </summary>
    public void SetAttack(Vector3 attackDirection)
    {
        EnsureLoaded();
        if (_attackRoot == null) return;
        var parent = _attackRoot.Parent;
        if (attackDirection.Length() <= MIN_ATTACK_DIRECTION)
        {
            _attackOffset = Vector3.Zero;
            return;
        }
        var world = Vector3.Normalize(attackDirection) * _attackLength;
        _attackOffset = parent != null ? parent.InverseTransformVector(world) : world;
    }

    /// <summary>Advances the lunge; false once it is over, with the attack root back at rest.</summary>
    public bool AttackTick(float deltaTime)
    {
        if (_attackRoot == null) return false;
        _attackTimer += deltaTime;
        if (_attackTimer > _attackTime)
        {
            _attackTimer = 0f;
            _attackRoot.LocalPosition = _attackRootPos;
            return false;
        }
        float t = _attackTime > 0f ? Math.Clamp(_attackTimer / _attackTime, 0f, 1f) : 1f;
        float u = Math.Clamp(_curve?.Evaluate(t) ?? t, 0f, 1f);
        _attackRoot.LocalPosition = _attackRootPos + _attackOffset * u;
        return true;
    }

    public bool IsAttacking => _attackTimer > 0f;

    // ---- facing ----

    public void FaceHorizontalMovement(float movementX)
    {
        EnsureLoaded();
        SpriteMovementFacing.FaceHorizontalMovement(_transform!, _hpBarTransform, movementX);
    }

    public void ResetHorizontalFacing()
    {
        EnsureLoaded();
        SpriteMovementFacing.ResetHorizontalFacing(_transform!, _hpBarTransform);
    }

    /// <summary>Back to rest before every spawn.</summary>
    public void ResetView()
    {
        EnsureLoaded();
        ResetHorizontalFacing();
        if (_attackRoot != null) _attackRoot.LocalPosition = _attackRootPos;
        _attackTimer = 0f;
        _attackOffset = Vector3.Zero;
    }

    public void SetWalkAnimationPhase(float phase)
    {
        EnsureLoaded();
        if (!_hasAnimator) return;
        PlayAt(_animator, phase);
        PlayAt(_legsAnimator, phase);
    }

    private static void PlayAt(Animator? animator, float phase)
    {
        if (animator == null || animator.CurrentStateName is not { } state) return;
        animator.Play(state, phase);
        animator.Update(0f);
    }
}
