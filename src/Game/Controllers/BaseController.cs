/*
 * Holds the base's hit points for the loaded level, shows them on a bar and flashes the keep when
 * it is hit. LevelLoaded reads the location and the configured maximum, then sets up the keep and
 * the bar; LevelUnloaded resets the state and hides the bar, which is kept for the next level.
 * DealDamage lowers the hit points and, when they reach 0, marks the base dead, reports the loss
 * and raises OnDead, at most once per load. LateTick ends the flash by the clock and turns the bar
 * to the camera.
 */
using System.Numerics;
using Bulwark.Engine.DI;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Controllers.TutorialRelated;
using Bulwark.Game.GameData;
using Bulwark.Game.LifetimeScopes;
using Bulwark.Game.Locations;
using Bulwark.Game.Utilities;
using Bulwark.Game.View;
using Bulwark.Game.View.UI;
using Data;

namespace Bulwark.Game.Controllers;

/// <summary>
/// The player's base: hit points from the basic data, a world HP bar above the keep, the mobs' damage, and the loss
/// reported to the hub when the hit points reach 0.
/// </summary>
[InjectGameData]
public sealed class BaseController : IInitializable, ITickable, ILateTickable, IBaseProvider, ILevelLoad
{
    public const float FTUE_BASE_MIN_HP = 10f;
    public const float HIT_FLASH_SECONDS = 0.1f;
    private const string PLINTH_NAME = "Plinth";

    public event Action? OnDead;

    private GameDataContainerSimple<BasicData>? _gd = null;

    [Inject] private IGridQuery _gridQuery = null!;
    [Inject] private ILocationRuntimeProvider _locationRuntimeProvider = null!;
    [Inject] private ITutorialState _tutorialState = null!;
    [Inject] private Bulwark.Engine.Core.Clock _clock = null!;
    [Inject] private WorldCanvasView _worldCanvas = null!;
    [Inject] private ICamera _camera = null!;
    [LateInject] private IReturnToHub? _returnToHub = null;

    private HPBarView? _hpBarView;
    private Transform? _cameraTransform;
    private Transform? _runtimeRoot;
    private string _locationID = "";
    private float _maxHP;
    private float _currentHP;
    private bool _isLoaded;
    private bool _isAlive;
    private bool _active;
    private Renderer[] _keepRenderers = [];
    private readonly MaterialPropertyBlock _flashBlock = new();
    /// <summary>
    /// Clock time at which the flash ends; a negative value means no flash is running.
    /// </summary>
    private float _flashEndTime = -1f;

    public bool IsLoaded => _isLoaded;
    public bool IsAlive => _isLoaded && _isAlive;
    public float BaseHP => _currentHP;
    public float MaxHP => _maxHP;
    /// <summary>
    /// A base without hit points gives 0 here instead of a division by zero.
    /// </summary>
    public float BaseHP01 => _maxHP <= 0f ? 0f : _currentHP / _maxHP;
    public HPBarView? HPBar => _hpBarView;
    public bool IsFlashing => _flashEndTime >= 0f;

    public void Initialize() => _cameraTransform = _camera.Camera.Transform;

    public void LevelLoaded()
    {
        Load(_locationRuntimeProvider.RuntimeRoot, _locationRuntimeProvider.LocationID);
        // Set even when Load found no grid or root and unloaded, which is why LateTick checks
        // _isLoaded as well.
        _active = true;
    }

    public void LevelCompleted()
    {
    }

    public void LevelUnloaded()
    {
        Unload();
        _active = false;
    }

    private void Load(Transform? runtimeRoot, string locationID)
    {
        if (!_gridQuery.IsLoaded || runtimeRoot == null)
        {
            Unload();
            return;
        }
        var center = _gridQuery.GridRectCenterToWorld(_gridQuery.BaseArea);
        _runtimeRoot = runtimeRoot;
        _locationID = locationID ?? "";
        var group = _gd?.Item1?.BaseBasicParams;
        if (group == null) Log.E("BasicData has no BaseBasicParams group; the base loads with 0 hit points.", true);
        _maxHP = MathF.Max(group?.MaxHP ?? 0f, 0f);
        // MathF.Max lets NaN and positive infinity through, so both are turned into 0 here.
        if (!float.IsFinite(_maxHP)) _maxHP = 0f;
        _isLoaded = true;
        _currentHP = _maxHP;
        // A maximum of 0 gives a base that is loaded but not alive: DealDamage ignores it and no
        // loss is reported.
        _isAlive = _maxHP > 0f;
        FindKeep(runtimeRoot);
        EnsureHPBar();
        // Without a bar the base still takes damage and can be lost; only the display is missing.
        if (_hpBarView == null) return;
        _cameraTransform ??= _camera.Camera.Transform;
        // TransformPoint takes the grid centre as a point local to the location's root.
        var world = runtimeRoot.TransformPoint(center);
        if (_cameraTransform != null) _hpBarView.SetPosition(world, _cameraTransform);
        else _hpBarView.Transform.Position = world;
        _hpBarView.Init(_currentHP, _maxHP);
        CodeUtilities.SetActiveSafe(_hpBarView, true);
    }

    private void FindKeep(Transform runtimeRoot)
    {
        // Done before the array is replaced, so the old renderers do not keep the flash.
        SetFlash(false);
        var view = runtimeRoot.SceneObject.GetComponentInChildren<LocationBaseView>();
        // The keep and its dome flash; the plinth stays, so the base still reads as the base under a crowd.
        var renderers = view != null ? view.GetComponentsInChildren<Renderer>() : [];
        _keepRenderers = Array.FindAll(renderers, r => r.SceneObject.Name != PLINTH_NAME);
    }

    private void EnsureHPBar()
    {
        if (_hpBarView != null) return;
        HPBarView template;
        try
        {
            template = ResourcesLoader.LoadBaseHPBarView<HPBarView>();
        }
        catch (InvalidOperationException e)
        {
            // A missing template is only logged; the field stays null, so the next load tries
            // again.
            Log.E(e.Message, true);
            return;
        }
        _hpBarView = SceneObject.Instantiate(template, _worldCanvas.Transform);
    }

    private void Unload()
    {
        _runtimeRoot = null;
        _locationID = "";
        _isLoaded = false;
        _isAlive = false;
        // Must come before the array is emptied, or the renderers would be left flashing.
        SetFlash(false);
        _keepRenderers = [];
        if (_hpBarView != null) CodeUtilities.SetActiveSafe(_hpBarView, false);
    }

    public void Tick()
    {
    }

    public void LateTick()
    {
        // Stands before the early return so that a flash also ends when there is no bar.
        if (_flashEndTime >= 0f && _clock.Time >= _flashEndTime) SetFlash(false);
        if (!_active || !_isLoaded || _hpBarView == null) return;
        _cameraTransform ??= _camera.Camera.Transform;
        if (_cameraTransform != null) _hpBarView.LookAtCamera(_cameraTransform);
    }

    public void DealDamage(float damage)
    {
        // Checked first because NaN <= 0 is false: NaN would pass the next test and spoil the hit
        // points.
        if (!float.IsFinite(damage))
        {
            Log.E("The base was dealt a damage of " + damage + "; it is ignored.", true);
            return;
        }
        if (!_isLoaded || !_isAlive || damage <= 0f) return;
        // In the tutorial level the result is then lifted to the smaller of the maximum and 10.
        // With a maximum of 50, a hit of 5 at 12 gives 7 and ends at 10; with a maximum of 6 it
        // ends at 6.
        _currentHP -= damage;
        // The first-time tutorial's base cannot fall.
        if (_tutorialState.IsTutorialLevelActive(TutorialId.FtueLevel)) _currentHP = MathF.Max(_currentHP, MathF.Min(_maxHP, FTUE_BASE_MIN_HP));
        if (_currentHP < 0f) _currentHP = 0f;
        _hpBarView?.SetHP(_currentHP, _maxHP);
        SetFlash(true);
        if (_currentHP > 0f) return;
        // Cleared before the calls below, so listeners see a dead base and a further hit from
        // inside them returns early.
        _isAlive = false;
        Log.E("LOST", true);
        _returnToHub?.ReturnToHub(LevelCompleteReason.Lose);
        OnDead?.Invoke();
    }

    private void SetFlash(bool on)
    {
        // A new hit restarts the time: hits at 3.00 and 3.05 end the flash at 3.15.
        _flashEndTime = on ? _clock.Time + HIT_FLASH_SECONDS : -1f;
        for (int i = 0; i < _keepRenderers.Length; i++)
        {
            var renderer = _keepRenderers[i];
            if (renderer == null || renderer.IsDestroyed) continue;
            // The renderer's current block is read first so that its other property values
            // survive; the one block object is refilled for each renderer.
            renderer.GetPropertyBlock(_flashBlock);
            _flashBlock.SetInt(Material.FLASH_PROPERTY, on ? 1 : 0);
            renderer.SetPropertyBlock(_flashBlock);
        }
    }
}
