/*
 * Runs the hero through a level: loading places it near the base and resets its experience, ticks
 * drive respawn, movement and shooting, and unloading hides it and clears its state. Views are
 * made at the first successful load and reused afterwards. Three flags steer the flow: _active
 * gates Tick, _isLoaded says a level is set up, and _isAlive picks between the respawn countdown
 * and normal play. A relocation tween, while it runs, replaces joystick movement but not shooting.
 * Initialize must come before the first load, since it makes the resurrection panel and the effect
 * pools.
 */
using System.Numerics;
using Bulwark.Engine.Core;
using Bulwark.Engine.DI;
using Bulwark.Engine.Scene;
using Bulwark.Engine.Tweens;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Controllers.Additionals;
using Bulwark.Game.GameData;
using Bulwark.Game.LifetimeScopes;
using Bulwark.Game.Locations;
using Bulwark.Game.Utilities;
using Bulwark.Game.View;
using Bulwark.Game.View.UI;
using Data;

namespace Bulwark.Game.Controllers;

/// <summary>
/// The player's hero: spawned in front of the base at each level load, steered by the joystick with sliding wall
/// collision, striking nearby mobs by itself, dying and coming back, and levelling up on the experience loot brings.
/// Split over files by concern.
/// </summary>
[InjectGameData]
public sealed partial class PlayerCharacterController : IInitializable, ITickable, ILateTickable, IPlayerCharacterProvider,
    IPlayerCharacterRelocation, ILevelLoad, IHeroXP
{
    public const float SPAWN_DISTANCE_FROM_BASE = 0.5f;

    private GameDataContainerSimple<BasicData>? _bgd = null;
    private GameDataContainerKeyArray<HeroLevels, string, LevelsData, string>? _gd = null;

    [Inject] private ISpatialCollisionQueries _spatialCollisionQueries = null!;
    [Inject] private IGridQuery _gridQuery = null!;
    [Inject] private IReachablePositionQuery _reachablePositions = null!;
    [Inject] private ILocationRuntimeProvider _locationRuntimeProvider = null!;
    [Inject] private Clock _clock = null!;
    [Inject] private ICamera _camera = null!;
    [Inject] private MainCanvasView _mainCanvas = null!;
    [Inject] private IOneOfThreeCollect _oneOfThreeCollect = null!;
    [Inject] private IGameplayAudio _gameplayAudio = null!;

    private PlayerCharacterView? _characterView;
    private PlayerCharacterMoving? _characterMoving;
    private HeroResurrectionPanel? _heroResurrectionPanel;
    private PrefabPool<Transform>? _heroDeathEffectPool;
    private PrefabPool<Transform>? _heroRespawnEffectPool;
    private Transform? _characterTransform;
    private Transform? _runtimeRoot;

    private Tween _relocationTween;
    /// <summary>
    /// Computed by Load in the frame of the grid query, from the base's centre, before Spawn runs.
    /// </summary>
    private Vector3 _spawnLocalPosition;
    private string _locationID = "";

    private float _maxHP;
    private float _currentHP;
    private float _armor;
    private float _respawnDuration;
    private float _invulnerabilityTime;
    private float _respawnTimer;
    private float _respawnAnimationTimer;
    private bool _isLoaded;
    private bool _isAlive;
    private bool _active;

    private HeroLevel[] _currentHeroLevels = [];
    private float _xp;
    private float _maxXP;
    private int _playerLevel = 1;

    public Vector3 LocalPosition
    {
        // Gives the hero's place relative to the level root. Zero stands for a hero not made yet,
        // and without a root the world position is returned unchanged, so check IsLoaded before
        // trusting the frame.
        get
        {
            if (_characterTransform == null) return Vector3.Zero;
            var world = _characterTransform.Position;
            return _runtimeRoot != null ? _runtimeRoot.InverseTransformPoint(world) : world;
        }
    }

    public float CharacterHalfRadius => _characterView?.CharacterHalfRadius ?? 0f;

    /// <summary>
    /// False for a dead hero too, not just before a load; LateTick and MoveToLocalPosition rely on
    /// that to leave a dead hero alone.
    /// </summary>
    public bool IsLoaded => _isLoaded && _isAlive;

    public float CharacterHP => _currentHP;

    public float MaxHP => _maxHP;

    public float XP => _xp;

    public float MaxXP => _maxXP;

    public int PlayerLevel => _playerLevel;

    /// <summary>
    /// The timer may end slightly below zero, because Tick subtracts a whole step; the test against
    /// zero covers that.
    /// </summary>
    public bool IsInvulnerable => _invulnerabilityTime > 0f;

    public bool IsRelocating => _relocationTween.IsActive && !_relocationTween.IsComplete;

    public float RespawnTimer => _respawnTimer;

    /// <summary>The hero's view, made at the first level load; null before.</summary>
    public PlayerCharacterView? CharacterView => _characterView;

    private BasicData Basic => _bgd?.Item1 ?? throw new InvalidOperationException("PlayerCharacterController has no BasicData.");

    /// <summary>
    /// When the section is missing, each read builds a new object of default values, so Load keeps
    /// one copy in a local.
    /// </summary>
    private BasicData.HeroBasicParamsData HeroParams => Basic.HeroBasicParams ?? new BasicData.HeroBasicParamsData();

    public void Initialize()
    {
        // Nothing here needs a level. The hero's own view waits for EnsureViews, while the panel
        // is made now and kept hidden.
        var template = ResourcesLoader.LoadHeroResurrectionPanel<HeroResurrectionPanel>();
        _heroResurrectionPanel = SceneObject.Instantiate(template, _mainCanvas.SafeAreaParent);
        _heroResurrectionPanel.SetHeroIcon(template.HeroIcon);
        _heroResurrectionPanel.SceneObject.SetActive(false);
        _heroDeathEffectPool = new PrefabPool<Transform>(ResourcesLoader.LoadHeroDeathVFX().Transform);
        _heroRespawnEffectPool = new PrefabPool<Transform>(ResourcesLoader.LoadHeroRespawnVFX().Transform);
        RegisterCheats();
    }

    public void LevelLoaded()
    {
        // Runs before the table lookups, so the hero is already spawned if one of the checks below
        // throws.
        Load(_locationRuntimeProvider.RuntimeRoot, _locationRuntimeProvider.LocationID);
        var levels = _gd?.Item2 ?? throw new InvalidOperationException("PlayerCharacterController has no LevelsData table.");
        var presets = _gd.Item1 ?? throw new InvalidOperationException("PlayerCharacterController has no HeroLevels table.");
        string locationID = _locationRuntimeProvider.LocationID;
        if (!levels.ContainsKey(locationID))
            throw new KeyNotFoundException($"Level '{locationID}' has no LevelsData row, so its hero level preset cannot be found.");
        // A null preset name becomes an empty string, so it goes through the same lookup and error
        // as an unknown name.
        string presetID = levels[locationID].HeroLevelPreset ?? "";
        if (!presets.ContainsKey(presetID))
            throw new KeyNotFoundException($"Level '{locationID}' names the hero level preset '{presetID}', which is not in HeroLevels.");
        _currentHeroLevels = presets[presetID].Levels ?? [];
        // Experience does not carry over between levels. The preset and level must be set before
        // ComputeMaxXP, and the maximum before the view is updated.
        _xp = 0f;
        _playerLevel = 1;
        _maxXP = ComputeMaxXP();
        UpdateXPView();
        // Set last, so a missing table or row throws without switching Tick on.
        _active = true;
    }

    public void LevelCompleted()
    {
        // Only stops play: the hero, its HP and its views stay as they are until LevelUnloaded
        // clears them.
        _active = false;
        _characterMoving?.StopMovement();
        _mainCanvas.HideJoystick();
    }

    public void LevelUnloaded()
    {
        _active = false;
        Unload();
    }

    public void Tick()
    {
        if (!_active) return;
        float dt = _clock.DeltaTime;
        // With no time passing, as in a pause, the hero is told to stop moving, and no timer or
        // shot advances.
        if (dt <= 0f)
        {
            if (_isAlive) _characterMoving?.StopMovement();
            return;
        }
        // A dead hero runs just the respawn countdown; movement, shooting and invulnerability
        // wait.
        if (!_isAlive)
        {
            CountRespawnDown(dt);
            return;
        }
        // Counted before the respawn animation check, so invulnerability also runs down while the
        // animation holds the hero still.
        if (_invulnerabilityTime > 0f) _invulnerabilityTime -= dt;
        if (_respawnAnimationTimer > 0f)
        {
            _respawnAnimationTimer -= dt;
            // Holds back movement and shooting until the animation ends. With 0.05 s left and
            // steps of 0.02 s, the timer goes 0.03, 0.01, then below zero, and the hero acts again
            // in that third tick.
            if (_respawnAnimationTimer > 0f) return;
            _respawnAnimationTimer = 0f;
        }
        if (!IsRelocating)
        {
            // Drops a finished tween before the joystick takes over, so no later check or kill
            // meets the old handle.
            _relocationTween = default;
            _characterMoving?.HandleJoystickMovement(dt);
        }
        Shooting(dt);
    }

    public void LateTick()
    {
        // Does not look at _active, so a living hero still faces the camera and keeps its bar
        // after the level is completed.
        if (!IsLoaded || _characterView == null) return;
        if (CameraTransform is { } camera) _characterView.FaceCamera(camera);
        LateTickHPBar();
    }

    public void MoveToLocalPosition(Vector3 localPosition)
    {
        if (!IsLoaded || _runtimeRoot == null || _characterTransform == null || _characterView == null) return;
        // Ends a running move first; otherwise two tweens would drive the same transform.
        StopRelocation();
        var target = _runtimeRoot.TransformPoint(localPosition);
        // Facing follows the sign of the horizontal way to go. It is read before the tween starts,
        // while the transform still stands at its old place.
        _characterView.SetFacing(target.X - _characterTransform.Position.X);
        _relocationTween = RelocationTween.MoveWorld(_characterTransform, target);
    }

    private Transform? CameraTransform => _camera.Camera.Transform;

    private void Load(Transform? runtimeRoot, string locationID)
    {
        // All three are needed for a spawn point: the grid for the base's area, the root for the
        // frame and the location for the base's depth. If one is missing, any earlier hero state
        // is cleared as well.
        if (!_gridQuery.IsLoaded || runtimeRoot == null || _locationRuntimeProvider.CurrentLocation == null)
        {
            Unload();
            return;
        }
        _runtimeRoot = runtimeRoot;
        _locationID = locationID;
        // Starts at the centre of the base and moves along +Z by half its depth plus the gap. A
        // half depth of 1.5 gives 1.5 + 0.5 = 2 units.
        _spawnLocalPosition = _gridQuery.GridRectCenterToWorld(_gridQuery.BaseArea)
            + new Vector3(0f, 0f, _locationRuntimeProvider.BaseHalfSizeZ + SPAWN_DISTANCE_FROM_BASE);
        _isLoaded = true;
        var heroParams = HeroParams;
        _armor = heroParams.Armor;
        // A negative setting is raised to zero, so neither maximum HP nor the respawn time goes
        // below it.
        _maxHP = MathF.Max(0f, heroParams.MaxHP);
        _respawnDuration = MathF.Max(0f, heroParams.RespawnTimer);
        EnsureViews();
        // EnsureViews must have run, as it creates the mover. Speed is set on each load because
        // the mover outlives the level.
        _characterMoving!.CharacterSpeed = heroParams.MoveSpeed;
        Spawn(false);
    }

    private void Unload()
    {
        // Stops the tween before the state it depends on goes away, so it cannot go on moving a
        // hidden hero.
        StopRelocation();
        _runtimeRoot = null;
        _locationID = "";
        _respawnTimer = 0f;
        _respawnAnimationTimer = 0f;
        _isLoaded = false;
        _isAlive = false;
        ClearTarget();
        ResetShooting();
        _heroDeathEffectPool?.DeactivateAll();
        _heroRespawnEffectPool?.DeactivateAll();
        HideCharacter();
        CodeUtilities.SetActiveSafe(_heroResurrectionPanel, false);
    }

    private void EnsureViews()
    {
        // The view stands for the whole set: transform, mover, attack and bar are made along with
        // it, so one check keeps them from being made twice.
        if (_characterView != null) return;
        _characterView = SceneObject.Instantiate(ResourcesLoader.LoadPlayerCharacterView<PlayerCharacterView>());
        _characterView.SceneObject.Name = "PlayerCharacter";
        _characterTransform = _characterView.Transform;
        _characterMoving = new PlayerCharacterMoving(_mainCanvas.GetJoystickInput, _gameplayAudio, _characterView, _spatialCollisionQueries);
        CreateAttack();
        CreateHPBar();
    }

    private void StopRelocation()
    {
        if (_relocationTween.IsActive) _relocationTween.Kill();
        // Cleared even when nothing was running, which leaves IsRelocating working from a fresh
        // handle.
        _relocationTween = default;
    }
}
