using System.Numerics;
using Bulwark.Engine.Animation;
using Bulwark.Engine.Mathematics;
using Bulwark.Engine.Particles;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Game.BattleGrid;

namespace Bulwark.Game.View;

/// <summary>
/// One battle level of a tower: its footprint, the renderers that take the placement tint, a barrel that turns
/// toward the target and a muzzle, with its shoot and build feedback.
/// </summary>
public sealed class TowerView : Component, IDragView
{
    public const string SHOOT_TRIGGER = "Shoot";
    public const string SET_TRIGGER = "Set";
    public const string BASE_COLOR_PROPERTY = Material.BASE_COLOR_PROPERTY;
    public const string COLOR_PROPERTY = Material.COLOR_PROPERTY;
    public const string CELL_INDEX_MESSAGE = "Tower cell index is out of range.";

    private const float MIN_DIRECTION_SQR = 0.0001f;
    private const float SNAP_DOT = 0.999999f;

    internal GridPosition[] _cells = [new GridPosition(0, 0)];
    internal Renderer[] _coloredRenderers = [];
    internal Animator? _animator;
    internal Transform? _shootPosition;
    internal Transform? _rotatingBarrel;
    internal float _degreesPerSecond = 180f;
    internal float _shootAngleTolerance = 5f;
    internal bool _isRotating = true;
    internal bool _isAnimated = true;

    /// <summary>Sparks at the muzzle on every shot; optional.</summary>
    internal ParticleSystem? _muzzleSparks;

    /// <summary>A ring that pulses out to the attack radius on every shot (towers that hit around themselves); optional.</summary>
    internal RingPulse? _pulse;

    [NonSerialized] private bool _isRuntimeLoaded;
    [NonSerialized] private float _angleTolerance;
    [NonSerialized] private Quaternion _rotatingBarrelLocalRotation = Quaternion.Identity;
    [NonSerialized] private Material?[] _baseMaterials = [];
    [NonSerialized] private MaterialPropertyBlock? _propertyBlock;
    [NonSerialized] private float _effectRadius = 1f;

    /// <summary>The muzzle's world position (the view's when it has no muzzle).</summary>
    public Vector3 ShootPosition => (_shootPosition ?? Transform).Position;

    /// <summary>The barrel's forward when it turns, else the view's, flattened to the ground; +Z when vertical.</summary>
    public Vector3 ShootDirection => Flatten(_isRotating && _rotatingBarrel != null ? _rotatingBarrel.Forward : Transform.Forward);

    public int CellCount => _cells.Length;

    public bool IsRotating => _isRotating;

    /// <summary>cos(tolerance / 2): the least |dot| between the wanted and the barrel rotation that counts as aimed.</summary>
    public float AngleTolerance
    {
        get
        {
            LoadRuntimeState();
            return _angleTolerance;
        }
    }

    internal Transform? RotatingBarrel => _rotatingBarrel;

    public GridPosition GetCell(int index)
    {
        if ((uint)index >= (uint)_cells.Length) throw new ArgumentOutOfRangeException(nameof(index), index, CELL_INDEX_MESSAGE);
        return _cells[index];
    }

    protected override void Awake() => LoadRuntimeState();

    public void Load(Vector3 localPosition, Quaternion localRotation)
    {
        LoadRuntimeState();
        Transform.SetLocalPositionAndRotation(localPosition, localRotation);
        if (_isRotating && _rotatingBarrel != null) _rotatingBarrel.LocalRotation = _rotatingBarrelLocalRotation;
        ResetColor();
        SceneObject.SetActive(true);
    }

    /// <summary>The radius the shot pulse reaches, in the view's units.</summary>
    public void SetEffectRadius(float radius) => _effectRadius = MathF.Max(0f, radius);

    /// <summary>
    /// Turns the barrel toward a world point by at most its turn rate; true once it points there within the tolerance.
    /// A view without a turning barrel is always aimed.
    /// </summary>
    public bool RotateBarrel(Vector3 target, float dt)
    {
        if (!_isRotating || _rotatingBarrel == null) return true;
        LoadRuntimeState();
        var barrel = _rotatingBarrel;
        var from = barrel.Position;
        var flat = new Vector3(target.X - from.X, 0f, target.Z - from.Z);
        if (flat.LengthSquared() <= MIN_DIRECTION_SQR * MIN_DIRECTION_SQR) return true;

        var wanted = MathX.LookRotation(flat);
        var current = barrel.Rotation;
        float remaining = MathX.Angle(current, wanted);
        Quaternion next;
        if (remaining <= 0f || MathF.Abs(Quaternion.Dot(current, wanted)) > SNAP_DOT) next = wanted;
        else next = MathX.Slerp(current, wanted, MathF.Min(1f, _degreesPerSecond * dt / remaining));
        barrel.Rotation = next;
        // Slerp may hand back the same rotation with the other sign, so compare the size of the dot.
        return MathF.Abs(Quaternion.Dot(wanted, next)) >= _angleTolerance;
    }

    public void ShootAnimation()
    {
        if (!_isAnimated) return;
        _animator?.SetTrigger(SHOOT_TRIGGER);
        _muzzleSparks?.Play();
        _pulse?.Play(_effectRadius);
    }

    public void BuildAnimation()
    {
        if (_isAnimated) _animator?.SetTrigger(SET_TRIGGER);
    }

    public void SetColor(Color color, Material? customMaterial)
    {
        LoadRuntimeState();
        _propertyBlock!.Clear();
        _propertyBlock.SetColor(BASE_COLOR_PROPERTY, color);
        _propertyBlock.SetColor(COLOR_PROPERTY, color);
        for (int i = 0; i < _coloredRenderers.Length; i++)
        {
            var r = _coloredRenderers[i];
            if (r == null) continue;
            if (customMaterial != null) r.SharedMaterial = customMaterial;
            r.SetPropertyBlock(_propertyBlock);
        }
    }

    public void ResetColor()
    {
        LoadRuntimeState();
        _propertyBlock!.Clear();
        for (int i = 0; i < _coloredRenderers.Length; i++)
        {
            var r = _coloredRenderers[i];
            if (r == null) continue;
            r.SetPropertyBlock(_propertyBlock);
            r.SharedMaterial = _baseMaterials[i];
        }
    }

    /// <summary>Beside the muzzle, one unit up and one toward the top of the screen.</summary>
    public Vector3 GetPanelPosition()
    {
        var p = ShootPosition;
        return new Vector3(p.X, 1f, p.Z + 1f);
    }

    private void LoadRuntimeState()
    {
        if (_isRuntimeLoaded) return;
        _isRuntimeLoaded = true;
        _propertyBlock = new MaterialPropertyBlock();
        _baseMaterials = new Material?[_coloredRenderers.Length];
        for (int i = 0; i < _coloredRenderers.Length; i++) _baseMaterials[i] = _coloredRenderers[i]?.SharedMaterial;
        _angleTolerance = Quaternion.Dot(Quaternion.Identity, MathX.AngleAxis(_shootAngleTolerance, Vector3.UnitY));
        if (_isRotating && _rotatingBarrel != null) _rotatingBarrelLocalRotation = _rotatingBarrel.LocalRotation;
    }

    internal static Vector3 Flatten(Vector3 v)
    {
        var flat = new Vector3(v.X, 0f, v.Z);
        float sqr = flat.LengthSquared();
        return sqr <= MIN_DIRECTION_SQR ? Vector3.UnitZ : flat / MathF.Sqrt(sqr);
    }
}
