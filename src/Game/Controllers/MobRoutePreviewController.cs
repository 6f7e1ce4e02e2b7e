/*
 * Drives an overlay that draws mob routes as an arrow mesh: either the current routes or those
 * that would result from placing a shape on the grid. The initial preview and the placement
 * preview are separate reasons to keep it visible, and Hide drops both. The provider supplies
 * routes, one shared builder turns them into a mesh, and the view displays it. A placement update
 * starts a candidate search, which Tick continues frame by frame while it also moves the arrows
 * and runs the initial countdown. Placement updates and ticks do nothing until one of the show
 * calls has made the overlay visible.
 */
using Bulwark.Engine.Core;
using Bulwark.Engine.DI;
using Bulwark.Engine.Mathematics;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Locations;
using Bulwark.Game.Utilities;
using Bulwark.Game.View;

namespace Bulwark.Game.Controllers;

/// <summary>
/// The route-preview overlay: decides when the mobs' current routes or the routes a wall would make are shown,
/// steps the candidate search within a per-frame budget, tells the placement how far it has come, and hands the
/// network mesh to its view. Runs on unscaled time.
/// </summary>
public sealed partial class MobRoutePreviewController : ITickable, ILevelLoad, IBlockRoutePreview, IInitialMobRoutePreview
{
    // The search starts with one large step, then budgets grow with the frames it has taken.
    public const int ROUTE_PREVIEW_FIRST_NODE_BUDGET = 4096;
    public const int ROUTE_PREVIEW_FIRST_ROUTE_BUDGET = 8;
    /// <summary>
    /// Node budget by pending frame: 512 in frames 1 to 3, 1024 in 4 to 7, 2048 in 8 to 11 and 4096
    /// from 12 on, so the cost per frame rises only when a search drags on.
    /// </summary>
    public const int ROUTE_PREVIEW_MIN_NODE_BUDGET = 512;
    public const int ROUTE_PREVIEW_MEDIUM_NODE_BUDGET = 1024;
    public const int ROUTE_PREVIEW_HIGH_NODE_BUDGET = 2048;
    public const int ROUTE_PREVIEW_MAX_NODE_BUDGET = 4096;
    /// <summary>
    /// Caps the route budget. With 40 current routes, frame 9 gets 40 / 16 + 9 / 4 + 1 = 2 + 2 + 1
    /// = 5 by integer division; frame 24 would get 9 and is held at 8.
    /// </summary>
    public const int ROUTE_PREVIEW_MAX_ROUTE_BUDGET = 8;

    private readonly RouteNetworkBuilder _builder = new();
    private readonly IGridQuery _gridQuery;
    private readonly ILevelPathRoutePreviewProvider _routeProvider;
    private readonly ILocationRuntimeProvider _locationRuntime;
    private readonly Clock _clock;
    private readonly RenderSystem? _rendering;

    private MobRoutePreviewMeshView? _view;
    private MobRoutePreviewMeshView? _viewPrefab;
    private bool _isViewPrefabMissing;

    private PlacementPreviewRequest _lastPlacement;
    private bool _hasLastPlacement;
    /// <summary>
    /// State of the search itself: anything but Invalid, a finished search included, means there is
    /// one to cancel at the provider.
    /// </summary>
    private RoutePreviewBuildStatus _candidateBuildStatus = RoutePreviewBuildStatus.Invalid;
    private RoutePreviewBuildStatus _currentStatus = RoutePreviewBuildStatus.Invalid;
    private int _candidateBuildVersion;
    private int _pendingTickCount;
    private int _shownCandidateBuildVersion;
    private int _shownCandidateRouteCount;
    /// <summary>
    /// Settings version the mesh was built with; -1 stands for no build, and a mismatch with the
    /// view makes Tick rebuild.
    /// </summary>
    private int _viewSettingsVersion = -1;
    private float _initialPreviewTimer;
    private bool _hasCandidateMesh;
    /// <summary>
    /// Stays true when a candidate mesh replaces the current routes in the builder, so
    /// _hasCandidateMesh decides which of the two the builder holds.
    /// </summary>
    private bool _hasCurrentNetwork;
    private bool _initialPreviewVisible;
    private bool _placementVisible;
    private bool _visible;

    [Inject]
    public MobRoutePreviewController(IGridQuery gridQuery, ILevelPathRoutePreviewProvider routeProvider, ILocationRuntimeProvider locationRuntime,
        Clock clock, RenderSystem? rendering = null)
    {
        _gridQuery = gridQuery;
        _routeProvider = routeProvider;
        _locationRuntime = locationRuntime;
        _clock = clock;
        _rendering = rendering;
    }

    public RoutePreviewBuildStatus CurrentStatus => _currentStatus;

    /// <summary>Whether the overlay is meant to be on screen (it may still be fading in or out).</summary>
    public bool IsVisible => _visible;

    /// <summary>Whether the mesh on screen shows candidate routes rather than the current ones.</summary>
    public bool HasCandidateMesh => _hasCandidateMesh;

    internal int CandidateBuildVersion => _candidateBuildVersion;

    internal MobRoutePreviewMeshView? View => _view;

    internal RouteNetworkBuilder Builder => _builder;

    // ---- IBlockRoutePreview ----

    public void Show()
    {
        _placementVisible = true;
        _visible = true;
        Update();
    }

    /// <summary>
    /// Goes back to the current routes with no placement under consideration, and hides the overlay
    /// when they cannot be prepared.
    /// </summary>
    public void Update()
    {
        _currentStatus = RoutePreviewBuildStatus.Invalid;
        if (!_visible) return;
        // Forgotten so that the same position passed in next starts a new search instead of being
        // skipped as a repeat.
        _hasLastPlacement = false;
        bool shown;
        if (_candidateBuildStatus != RoutePreviewBuildStatus.Invalid)
        {
            CancelCandidateSearch();
            shown = TryShowCurrentNetwork();
        }
        else shown = _hasCurrentNetwork || TryPrepareCurrentNetwork(true);
        if (!shown) Hide();
    }

    public void Update(GridPosition origin, GridShape shape, int clockwiseTurns, bool canPlace)
    {
        if (!_visible)
        {
            _currentStatus = RoutePreviewBuildStatus.Invalid;
            return;
        }
        // Keeps the low two bits so that equal rotations compare equal: 5 becomes 1 and -1 becomes
        // 3.
        clockwiseTurns &= 3;
        if (_hasLastPlacement && _lastPlacement.Matches(origin, shape, clockwiseTurns, canPlace)) return;

        _lastPlacement = new PlacementPreviewRequest(origin, shape, clockwiseTurns, canPlace);
        _hasLastPlacement = true;
        bool wasSearching = _candidateBuildStatus != RoutePreviewBuildStatus.Invalid;
        if (wasSearching) CancelCandidateSearch();
        // Read before the preparation below can set the flag, because the blocked case at the end
        // needs the earlier value.
        bool hadCurrentNetwork = _hasCurrentNetwork;
        if (!_hasCurrentNetwork && !TryPrepareCurrentNetwork(false))
        {
            // Hidden, so no search may start.
            _currentStatus = RoutePreviewBuildStatus.Invalid;
            Hide();
            return;
        }

        if (canPlace)
        {
            _currentStatus = RoutePreviewBuildStatus.Pending;
            // Must advance before a status is applied, because BuildCandidateNetwork records this
            // number as the shown one.
            _candidateBuildVersion = LevelPathController.NextVersion(_candidateBuildVersion);
            _pendingTickCount = 0;
            // Beginning may already settle the search; the large first step runs only if the
            // status just applied is Pending, which lets short searches complete within this call.
            ApplySearchStatus(_routeProvider.BeginCandidateRoutePreview(origin, shape, clockwiseTurns));
            if (_candidateBuildStatus == RoutePreviewBuildStatus.Pending)
                ApplySearchStatus(_routeProvider.StepCandidateRoutePreview(ROUTE_PREVIEW_FIRST_NODE_BUDGET, ROUTE_PREVIEW_FIRST_ROUTE_BUDGET));
            return;
        }

        _currentStatus = RoutePreviewBuildStatus.Invalid;
        // With no search cancelled and the network there beforehand, the builder already holds the
        // current routes, so moving between two blocked positions needs no rebuild.
        if (!wasSearching && hadCurrentNetwork) return;
        if (!TryShowCurrentNetwork()) Hide();
    }

    /// <summary>
    /// Ends only the placement's claim: while the initial preview is still on, the overlay returns
    /// to the current routes instead of closing.
    /// </summary>
    public void HidePlacementPreview()
    {
        _placementVisible = false;
        if (!_initialPreviewVisible)
        {
            Hide();
            return;
        }
        CancelCandidateSearch();
        _hasLastPlacement = false;
        _currentStatus = RoutePreviewBuildStatus.Invalid;
        if (!TryPrepareCurrentNetwork(true)) Hide();
    }

    /// <summary>
    /// Full reset, also used as the fallback when routes cannot be prepared. The loaded view and
    /// prefab are kept for the next show.
    /// </summary>
    public void Hide()
    {
        CancelCandidateSearch();
        _initialPreviewTimer = 0f;
        _hasCandidateMesh = false;
        _hasCurrentNetwork = false;
        _hasLastPlacement = false;
        _initialPreviewVisible = false;
        _placementVisible = false;
        _visible = false;
        _currentStatus = RoutePreviewBuildStatus.Invalid;
        _candidateBuildVersion = 0;
        _viewSettingsVersion = -1;
        _view?.Hide();
    }

    // ---- IInitialMobRoutePreview ----

    public void ShowInitialPreview()
    {
        // Zero means no countdown, so this preview stays until a timer is started or something
        // hides it.
        _initialPreviewTimer = 0f;
        _initialPreviewVisible = true;
        _visible = true;
        Update();
    }

    public void StartInitialPreviewTimer()
    {
        // The duration comes from the view, hence the load first; a duration of zero or less
        // closes the overlay at once unless a placement is showing.
        if (!TryLoadView()) return;
        _initialPreviewVisible = true;
        _initialPreviewTimer = _view!.InitialPreviewDuration;
        if (_initialPreviewTimer > 0f)
        {
            _visible = true;
            Update();
        }
        else if (!_placementVisible) Hide();
    }

    // ---- lifecycle ----

    public void LevelLoaded()
    {
        // An overlay that is already visible is rebuilt from the loaded level's routes.
        if (_visible && !TryPrepareCurrentNetwork(true)) Hide();
    }

    public void LevelCompleted() => Hide();

    public void LevelUnloaded() => Hide();

    public void Tick()
    {
        if (!_visible) return;

        // PERF: only the mesh moves each frame; the network is rebuilt only when its inputs change.
        if (_view != null && (_hasCurrentNetwork || _hasCandidateMesh) && _builder.RebuildVisibleMesh(GetArrowOffset())) ShowBuiltMesh(true);

        // With 0.01 s left, a 0.016 s frame takes the timer below zero and ends the initial
        // preview; a placement preview still keeps the overlay open.
        if (_initialPreviewTimer > 0f)
        {
            _initialPreviewTimer -= _clock.UnscaledDeltaTime;
            if (_initialPreviewTimer <= 0f)
            {
                _initialPreviewVisible = false;
                if (!_placementVisible) Hide();
            }
        }
        // Checked again because the expired timer may just have hidden the overlay.
        if (!_visible) return;

        // With no search pending, what remains is to rebuild after the view's settings changed.
        // Applying Complete again redraws the candidate routes without another search.
        if (_candidateBuildStatus != RoutePreviewBuildStatus.Pending)
        {
            if (_view != null && _viewSettingsVersion == _view.SettingsVersion) return;
            if (_hasCandidateMesh && _candidateBuildStatus == RoutePreviewBuildStatus.Complete) ApplySearchStatus(RoutePreviewBuildStatus.Complete);
            else if (_hasCurrentNetwork && _view != null) BuildCurrentNetwork(true);
            else if (!TryPrepareCurrentNetwork(true)) Hide();
            return;
        }
        // The step made by Update is not counted, so the first tick of a search is frame 1.
        int frames = ++_pendingTickCount;
        ApplySearchStatus(_routeProvider.StepCandidateRoutePreview(
            GetNodeBudget(frames), GetRouteBudget(_routeProvider.CurrentRoutePreviewCount, frames)));
    }

    /// <summary>Nodes a pending search may settle in its <paramref name="frame"/>-th frame after the first step.</summary>
    internal static int GetNodeBudget(int frame) => frame switch
    {
        <= 3 => ROUTE_PREVIEW_MIN_NODE_BUDGET,
        <= 7 => ROUTE_PREVIEW_MEDIUM_NODE_BUDGET,
        <= 11 => ROUTE_PREVIEW_HIGH_NODE_BUDGET,
        _ => ROUTE_PREVIEW_MAX_NODE_BUDGET,
    };

    /// <summary>Routes a pending search may finish in its <paramref name="frame"/>-th frame: more for busy levels and long searches.</summary>
    internal static int GetRouteBudget(int currentRouteCount, int frame) =>
        Math.Min(currentRouteCount / 16 + frame / 4 + 1, ROUTE_PREVIEW_MAX_ROUTE_BUDGET);

    /// <summary>
    /// Unscaled time times the arrow speed, reduced by the spacing while still in double precision, so the arrows keep
    /// moving smoothly however long the game has run.
    /// </summary>
    internal float GetArrowOffset()
    {
        if (_view == null) return 0f;
        // Evaluated left to right: at 10 s, speed 1.5 and spacing 4 this gives 15 % 4 = 3, so the
        // offset stays below one spacing.
        return (float)(_clock.UnscaledTime * _view.ArrowSpeed % _view.ArrowSpacing);
    }

    // ---- the search ----

    private void ApplySearchStatus(RoutePreviewBuildStatus status)
    {
        switch (status)
        {
            case RoutePreviewBuildStatus.Complete:
                _candidateBuildStatus = RoutePreviewBuildStatus.Complete;
                _currentStatus = RoutePreviewBuildStatus.Complete;
                BuildCandidateNetwork();
                break;
            case RoutePreviewBuildStatus.Pending:
                _candidateBuildStatus = RoutePreviewBuildStatus.Pending;
                _currentStatus = RoutePreviewBuildStatus.Pending;
                int found = _routeProvider.CandidateRoutePreviewCount;
                // A pending search redraws only if it is a new search, its route count changed or
                // the settings did: 3 routes found on two ticks in a row build one mesh. While
                // none is found, the builder keeps its previous mesh.
                bool isShown = _hasCandidateMesh && _shownCandidateBuildVersion == _candidateBuildVersion && _shownCandidateRouteCount == found
                    && _view != null && _viewSettingsVersion == _view.SettingsVersion;
                if (found > 0 && !isShown) BuildCandidateNetwork();
                break;
            default:
                // An Invalid answer drops the search and falls back to the current routes.
                _currentStatus = RoutePreviewBuildStatus.Invalid;
                CancelCandidateSearch();
                if (!TryShowCurrentNetwork()) Hide();
                break;
        }
    }

    /// <summary>
    /// Leaves _hasCandidateMesh as it is, because the builder still holds the candidate routes and
    /// TryShowCurrentNetwork must know to rebuild.
    /// </summary>
    private void CancelCandidateSearch()
    {
        // The provider keeps its cached searches, so coming back to a position tried a moment ago is cheap.
        if (_candidateBuildStatus != RoutePreviewBuildStatus.Invalid) _routeProvider.CancelCandidateRoutePreview();
        _shownCandidateBuildVersion = 0;
        _shownCandidateRouteCount = 0;
        _candidateBuildStatus = RoutePreviewBuildStatus.Invalid;
    }

    // ---- the network and its view ----

    private bool TryLoadView()
    {
        Transform? root = _locationRuntime.RuntimeRoot;
        if (root == null) return false;
        // A living view is reused and moved if the root changed; a destroyed one is replaced by a
        // new instance of the cached prefab.
        if (_view != null && !_view.SceneObject.IsDestroyed)
        {
            if (_view.Transform.Parent != root) _view.Load(root);
            return true;
        }
        if (_viewPrefab == null)
        {
            if (_isViewPrefabMissing) return false;
            try
            {
                _viewPrefab = ResourcesLoader.LoadMobRoutePreviewMeshView<MobRoutePreviewMeshView>();
            }
            catch (InvalidOperationException e)
            {
                // Reported once; the battle goes on without the overlay.
                _isViewPrefabMissing = true;
                Log.E(e);
                return false;
            }
            _rendering?.RegisterShader(MobRoutePreviewShader.KEY, MobRoutePreviewShader.Source);
        }
        _view = SceneObject.Instantiate(_viewPrefab, root);
        _view.Load(root);
        return true;
    }

    /// <summary>
    /// Passing false for showMesh builds the network but leaves showing it to the caller. The
    /// result is true once the routes are prepared, even if the mesh came out empty.
    /// </summary>
    private bool TryPrepareCurrentNetwork(bool showMesh)
    {
        if (TryLoadView() && _routeProvider.TryPrepareCurrentRoutePreview())
        {
            BuildCurrentNetwork(showMesh);
            return true;
        }
        // Both flags drop so that Tick stops animating routes that could not be prepared.
        _hasCandidateMesh = false;
        _hasCurrentNetwork = false;
        return false;
    }

    private bool TryShowCurrentNetwork()
    {
        if (_view == null) return TryPrepareCurrentNetwork(true);
        // The builder holds one mesh, so a candidate mesh forces a rebuild of the current routes,
        // as do changed settings; otherwise the existing vertices are shown again if there are
        // any.
        if (_hasCandidateMesh) BuildCurrentNetwork(true);
        else if (!_hasCurrentNetwork) return TryPrepareCurrentNetwork(true);
        else if (_viewSettingsVersion != _view.SettingsVersion) BuildCurrentNetwork(true);
        else ShowBuiltMesh(_builder.VertexCount > 0 && _builder.IndexCount > 0);
        return true;
    }

    private void BuildCurrentNetwork(bool showMesh)
    {
        // Callers must have made sure that the view exists.
        MobRoutePreviewMeshView view = _view!;
        bool built = _builder.BuildCurrent(_routeProvider, _gridQuery, view.MeshWidth, view.MeshStartOffset, view.MeshLengthPadding,
            view.TailPruneLength, view.MergeOverlapLength, view.RouteStartFadeLength, view.RouteEndFadeLength, view.RouteMergeFadeLength,
            view.ArrowSpacing, view.ArrowLength, view.ArrowMeshWidth, view.ArrowLineOverlapLength, GetArrowOffset());
        _hasCurrentNetwork = true;
        _hasCandidateMesh = false;
        _shownCandidateBuildVersion = 0;
        _shownCandidateRouteCount = 0;
        _viewSettingsVersion = view.SettingsVersion;
        if (showMesh) ShowBuiltMesh(built);
    }

    private void BuildCandidateNetwork()
    {
        if (_view is not { } view) return;
        bool built = _builder.BuildCandidate(_routeProvider, _gridQuery, view.MeshWidth, view.MeshStartOffset, view.MeshLengthPadding,
            view.TailPruneLength, view.MergeOverlapLength, view.RouteStartFadeLength, view.RouteEndFadeLength, view.RouteMergeFadeLength,
            view.ArrowSpacing, view.ArrowLength, view.ArrowMeshWidth, view.ArrowLineOverlapLength, GetArrowOffset());
        _viewSettingsVersion = view.SettingsVersion;
        // Stored so that ApplySearchStatus can skip an identical redraw on the next pending tick.
        _shownCandidateBuildVersion = _candidateBuildVersion;
        _shownCandidateRouteCount = _routeProvider.CandidateRoutePreviewCount;
        _hasCandidateMesh = true;
        ShowBuiltMesh(built);
    }

    /// <summary>Shows the builder's mesh, or hides only the mesh when every route vanished; the status stays as it is.</summary>
    private void ShowBuiltMesh(bool built)
    {
        if (_view == null) return;
        if (!built)
        {
            _view.Hide();
            return;
        }
        (System.Numerics.Vector3 center, System.Numerics.Vector3 extents) = _builder.Bounds;
        // The builder gives half sizes and the bounds are made from full ones, so an extent of 3
        // becomes 6.
        _view.Show(_builder.Vertices, _builder.Uvs, _builder.EndFadeUvs, _builder.Indices, _builder.VertexCount, _builder.IndexCount,
            new Bounds(center, extents * 2f));
    }
}
