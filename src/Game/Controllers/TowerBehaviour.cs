using System.Numerics;
using Bulwark.Engine.Mathematics;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Game.Controllers.Additionals;
using Bulwark.Game.Utilities;
using Bulwark.Game.View;

namespace Bulwark.Game.Controllers;

/// <summary>
/// One placed tower: keeps its target, turns its barrel and fires through its attack, and shows the view of its
/// battle level.
/// </summary>
public sealed class TowerBehaviour
{
    private const float MIN_DIRECTION_SQR = 0.0001f;

    private readonly AttackType _attackType;
    private readonly IProjectileShooter? _projectileShooter;
    private readonly IGameplayAudio? _gameplayAudio;
    private readonly bool _useDirectImpact;
    private readonly int _maxBattleLevel;
    private readonly float _battleMult;

    private TowerView? _view;
    private Transform? _parent;
    private PrefabPool<TowerView>[] _pools = [];
    private int _poolIndex = -1;
    private int _viewPoolLevel = -1;
    private Vector3 _position;
    private Vector3 _rangeCenter;
    private int _clockwiseTurns;
    private Transform? _runtimeRoot;
    private MobInfo? _target;
    private int _battleLevel = 1;
    private float _shootTimer;
    private bool _setColor;
    private float _effectRadius;

    public TowerBehaviour(string id, TowerParameters parameters, AttackType attackType, IProjectileShooter? projectileShooter,
        IGameplayAudio? gameplayAudio, int maxBattleLevel, float battleMult)
    {
        ID = id;
        Parameters = parameters;
        _attackType = attackType;
        _projectileShooter = projectileShooter;
        _gameplayAudio = gameplayAudio;
        _maxBattleLevel = maxBattleLevel;
        _battleMult = battleMult;
        _useDirectImpact = attackType is ConeAttackType;
    }

    public string ID { get; }

    public TowerParameters Parameters { get; }

    public int BattleLevel => _battleLevel;

    public bool IsMaxBattleLevel => _battleLevel >= _maxBattleLevel;

    /// <summary>Centre of the footprint's bounding rectangle: where ranges are measured from and the rings stand.</summary>
    public Vector3 RangeCenter => _rangeCenter;

    public float Damage => Parameters.BaseDamage * (_battleMult * (_battleLevel - 1) + 1f);

    public MobInfo? Target => _target;

    public TowerView? View => _view;

    public AttackType AttackType => _attackType;

    /// <summary>How many grid cells the tower stands on.</summary>
    public int CellCount { get; internal set; }

    public float ShootTimer => _shootTimer;

    public bool IsTinted => _setColor;

    /// <summary>Stores the placement, aims the attack from the range centre and shows the level-1 view.</summary>
    public void Place(PrefabPool<TowerView>[] pools, Transform parent, Vector3 position, Vector3 rangeCenter, int clockwiseTurns,
        Transform? runtimeRoot, float effectRadius)
    {
        _pools = pools;
        _parent = parent;
        _position = position;
        _rangeCenter = rangeCenter;
        _clockwiseTurns = clockwiseTurns;
        _runtimeRoot = runtimeRoot;
        _effectRadius = effectRadius;
        _attackType.SetStartPos(rangeCenter);
        UpdateView();
    }

    /// <summary>One battle level up to the cap; true when the level changed (the view is swapped then).</summary>
    public bool Upgrade()
    {
        int next = Math.Min(_battleLevel + 1, _maxBattleLevel);
        if (next == _battleLevel) return false;
        _battleLevel = next;
        UpdateView();
        return true;
    }

    public void SetColor(Material? material, Color color)
    {
        if (_setColor) return;
        _setColor = true;
        _view?.SetColor(color, material);
    }

    public void ResetColor()
    {
        if (!_setColor) return;
        _setColor = false;
        _view?.ResetColor();
    }

    public void Shooting(float dt)
    {
        var view = _view;
        if (view == null) return;
        var muzzle = view.ShootPosition;
        var shootPoint = _runtimeRoot != null ? _runtimeRoot.InverseTransformPoint(muzzle) : muzzle;

        // A dead or despawned target fails this check (a released slot's handle goes stale), so no death event is
        // needed: subscribing would allocate whenever two towers share a target.
        if (!_attackType.CheckTargetIsActual(_target)) _target = _attackType.GetTarget();

        // Runs down without a target too, so an idle tower fires as soon as one comes into range.
        _shootTimer -= dt;

        bool aimed = true;
        if (_target != null && _attackType.TryGetImpactPosition(_target, out var impact))
        {
            var world = _runtimeRoot != null ? _runtimeRoot.TransformPoint(impact) : impact;
            aimed = view.RotateBarrel(world, dt);
        }

        if (_shootTimer < 0f && aimed && _target != null && TryShoot(shootPoint))
        {
            _gameplayAudio?.PlayTowerShoot(ID);
            view.ShootAnimation();
            _shootTimer = Parameters.ShootTime;
            if (Parameters.UpdateTarget) DropTarget();
        }
    }

    /// <summary>Drops the target, returns the view and forgets the placement; the tower is back at level 1.</summary>
    public void Dispose()
    {
        DropTarget();
        ReturnView();
        _pools = [];
        _parent = null;
        _runtimeRoot = null;
        _battleLevel = 1;
        _setColor = false;
    }

    private bool TryShoot(Vector3 shootPosition)
    {
        var target = _target!;
        var fallback = GetShootDirection();
        if (_useDirectImpact)
        {
            if (!_attackType.TryCreateImpact(target, Damage, Parameters.DamageType, shootPosition, fallback, out var context)) return false;
            _attackType.ResolveImpact(target, ref context);
            return true;
        }
        return _projectileShooter != null
            && _projectileShooter.Shoot(ID, _attackType, target, Damage, Parameters.DamageType, shootPosition, fallback);
    }

    private Vector3 GetShootDirection()
    {
        var direction = _view!.ShootDirection;
        if (_runtimeRoot != null) direction = _runtimeRoot.InverseTransformDirection(direction);
        var flat = new Vector3(direction.X, 0f, direction.Z);
        float sqr = flat.LengthSquared();
        return sqr <= MIN_DIRECTION_SQR ? Vector3.UnitZ : flat / MathF.Sqrt(sqr);
    }

    private void DropTarget() => _target = null;

    private void UpdateView()
    {
        int level = _battleLevel - 1;
        // A level past the last template keeps the last view; the damage still rises.
        if (_pools.Length == 0 || level >= _pools.Length || _parent == null) return;
        ReturnView();
        var view = _pools[level].Rent(_parent, out _poolIndex);
        _viewPoolLevel = level;
        _view = view;
        view.SetEffectRadius(_effectRadius);
        view.Load(_position, MathX.AngleAxis(_clockwiseTurns * 90f, Vector3.UnitY));
        if (_setColor) _setColor = false;
        view.BuildAnimation();
    }

    private void ReturnView()
    {
        if (_view != null && _viewPoolLevel >= 0 && _viewPoolLevel < _pools.Length && _poolIndex >= 0)
            _pools[_viewPoolLevel].Return(_poolIndex);
        _view = null;
        _poolIndex = -1;
        _viewPoolLevel = -1;
    }
}
