/*
 * Shows attack ranges for a dragged tower and for a tapped one, each with its own ring view.
 * Initialize must run first to create the pool; EnsureViews then takes both views from it once the
 * location has a runtime root. LevelLoaded switches the display on and LevelCompleted switches it
 * off, while LevelUnloaded also gives the views up so the next level takes them anew. A tap
 * travels in Tick from screen point to grid cell to tower, and both paths end in ShowRange, which
 * reads the ranges from the tower's data.
 */
using System.Numerics;
using Bulwark.Engine.DI;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.GameData;
using Bulwark.Game.LifetimeScopes;
using Bulwark.Game.Locations;
using Bulwark.Game.Utilities;
using Bulwark.Game.View;
using Data;

namespace Bulwark.Game.Controllers;

/// <summary>
/// Draws a tower's reach as flat rings: one view follows the tower being dragged, the other fades in, holds and fades
/// out when the player taps a placed tower.
/// </summary>
[InjectGameData]
public sealed class TowerAttackRangeController : IInitializable, ITickable, ILevelLoad, ITowerAttackRangeDisplay
{
    private GameDataContainerKeyArray<TowerData, string>? _gd = null;

    [Inject] private IGridQuery _gridQuery = null!;
    [Inject] private ILocationRuntimeProvider _locationRuntimeProvider = null!;
    [Inject] private ITowerRangeTargetProvider _towerRangeTargetProvider = null!;
    [Inject] private ICamera? _camera = null;
    [Inject] private IInputTapProvider? _inputTapProvider = null;

    /// <summary>
    /// Null until Initialize; until then EnsureViews does nothing and no ring is shown.
    /// </summary>
    private PrefabPool<TowerAttackRangeView>? _rangePool;
    private TowerAttackRangeView? _placementView;
    private TowerAttackRangeView? _tapView;
    private bool _active;

    [Inject]
    public TowerAttackRangeController()
    {
    }

    /// <summary>Wired by hand, for tests that run without the composition root.</summary>
    internal TowerAttackRangeController(IGridQuery gridQuery, ILocationRuntimeProvider locationRuntimeProvider,
        ITowerRangeTargetProvider towerRangeTargetProvider, DataKeyArray<TowerData, string> towers, ICamera? camera, IInputTapProvider? inputTapProvider)
    {
        // The pool is not created here, so Initialize still has to be called before any ring can
        // appear.
        _gridQuery = gridQuery;
        _locationRuntimeProvider = locationRuntimeProvider;
        _towerRangeTargetProvider = towerRangeTargetProvider;
        _gd = new GameDataContainerKeyArray<TowerData, string> { Item1 = towers };
        _camera = camera;
        _inputTapProvider = inputTapProvider;
    }

    public bool IsActive => _active;

    internal TowerAttackRangeView? PlacementView => _placementView;

    internal TowerAttackRangeView? TapView => _tapView;

    public void Initialize()
        => _rangePool = new PrefabPool<TowerAttackRangeView>(ResourcesLoader.LoadTowerAttackRangeView<TowerAttackRangeView>());

    public void Tick()
    {
        // The active check comes first so that no tap is consumed outside a level. A consumed tap
        // that meets no cell or tower is spent, and the tap ring is left as it was.
        if (!_active || _inputTapProvider == null || !_inputTapProvider.TryConsumeTap(out var screen)) return;
        if (!GridScreenProjection.TryGetGridPosition(_camera?.Camera, _gridQuery, _locationRuntimeProvider.RuntimeRoot, screen, out var cell)) return;
        if (!_towerRangeTargetProvider.TryGetTowerRangeTarget(cell, out string? id, out var center) || id == null) return;
        EnsureViews();
        if (_tapView != null) ShowRange(_tapView, id, center, true);
    }

    public void ShowPlacement(string towerID, Vector3 localCenter)
    {
        // Repeated calls during a drag move the same view, without the fade used for taps.
        if (!_active) return;
        EnsureViews();
        if (_placementView != null) ShowRange(_placementView, towerID, localCenter, false);
    }

    public void HidePlacement() => _placementView?.Hide();

    public void LevelLoaded()
    {
        _active = true;
        // A tap still waiting from before the level would otherwise be handled by the first Tick.
        DiscardTap();
        EnsureViews();
        // EnsureViews hides only views it has just taken, so ones kept from an earlier load are
        // hidden here.
        _placementView?.Hide();
        _tapView?.Hide();
    }

    /// <summary>
    /// Keeps both views, so a LevelLoaded without an unload in between can use them again.
    /// </summary>
    public void LevelCompleted()
    {
        _active = false;
        DiscardTap();
        _placementView?.Hide();
        _tapView?.Hide();
    }

    public void LevelUnloaded()
    {
        LevelCompleted();
        _rangePool?.DeactivateAll();
        // Forgetting the views makes EnsureViews take new ones under the next level's root.
        _placementView = null;
        _tapView = null;
    }

    private void ShowRange(TowerAttackRangeView view, string towerID, Vector3 localCenter, bool animated)
    {
        // An unknown id is logged and the view is left untouched, rather than drawn with made-up
        // ranges.
        var data = _gd?.Item1?.TryGetValue(towerID);
        if (data == null)
        {
            Log.E("Tower '" + towerID + "' has no TowerData record; its range is not shown.", true);
            return;
        }
        view.Show(localCenter, data.AttackRangeMin, data.AttackRangeMax, animated);
    }

    private void EnsureViews()
    {
        // Cheap to call repeatedly: it returns at once when both views exist. Without a pool or
        // root the views stay null, so callers check them afterwards.
        if ((_placementView != null && _tapView != null) || _rangePool == null) return;
        var root = _locationRuntimeProvider.RuntimeRoot;
        if (root == null) return;
        _placementView = _rangePool.Get(0, root);
        _tapView = _rangePool.Get(1, root);
        // Hidden straight away, so a ring becomes visible only through ShowRange.
        _placementView.Hide();
        _tapView.Hide();
    }

    private void DiscardTap() => _inputTapProvider?.TryConsumeTap(out _);
}
