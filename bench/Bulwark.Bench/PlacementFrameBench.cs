/*
 * Measures the frame cost of dragging and previewing a wall with the real panel controller and
 * route overlay, both working on the grid and paths that RoutePreviewBench loads. Setup wires them
 * to a world, a downward camera and silent collaborators, then collects the screen points whose
 * cells accept the block. The benchmarks share one controller and one drag index, and each first
 * checks the placement state and moves it to the one it measures, so none relies on which ran
 * before. A simulated frame advances the clock, then ticks the controller, then, except in the
 * controller-only benchmark, the overlay.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bulwark.Engine.Core;
using Bulwark.Engine.IO;
using Bulwark.Engine.Mathematics;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Cheats;
using Bulwark.Game.Cheats.Model;
using Bulwark.Game.Components;
using Bulwark.Game.Controllers;
using Bulwark.Game.Locations;
using Bulwark.Game.Templates;
using Bulwark.Game.Time;
using Bulwark.Game.View;
using Bulwark.Game.View.UI;

namespace Bulwark.Bench;

/// <summary>
/// The placement controller over the real level paths and route-preview overlay on the largest shipped level with 100
/// walkers: a previewed wall with nothing changing, and a drag that reaches a new accepted cell every frame.
/// </summary>
[MemoryDiagnoser]
public class PlacementFrameBench
{
    private const double FRAME = 1.0 / 30.0;

    private readonly RoutePreviewBench _level = new();
    /// <summary>
    /// Screen positions, valid only for the screen size and camera pose set in Setup; changing
    /// either later would make them point at other cells.
    /// </summary>
    private readonly List<Vector2> _dragPoints = new();
    private World _world = null!;
    private MobRoutePreviewController _overlay = null!;
    private BottomPanelController _controller = null!;
    private Camera _camera = null!;
    private Transform _root = null!;
    /// <summary>
    /// Stays within _dragPoints because DragStep wraps it; StartDrag and PreviewIdle reuse the
    /// point it was left on.
    /// </summary>
    private int _dragIndex;

    [GlobalSetup]
    public void Setup()
    {
        _level.Setup();
        _world = new World();
        // The empty folder is only a fallback: a store already assigned while the level was loaded
        // is kept.
        if (!Resources.HasStore) Resources.Store = new FileResourceStore(Path.Combine(Path.GetTempPath(), "bulwark-bench-empty"));
        RoutePreviewTemplates.Register();
        TowerTemplates.RegisterAll();
        TetrominoTemplates.RegisterAll();
        BottomPanelTemplates.RegisterAll();
        _world.Screen.SetSize(1080, 1920);

        var grid = _level.Grid;
        _root = SceneObject.CreateDetached("LevelRoot").Transform;
        var location = new Location { RuntimeRoot = _root };
        _overlay = new MobRoutePreviewController(grid, _level.Path, location, _world.Clock);
        var cameraObject = new SceneObject("Camera");
        _camera = cameraObject.AddComponent<Camera>();
        _camera.Projection = CameraProjection.Orthographic;
        // Half the rows plus a margin of 2, so 40 rows give 22.
        _camera.OrthographicSize = grid.Height * 0.5f + 2f;
        var centre = grid.GridToWorld(new GridPosition(grid.Width / 2, grid.Height / 2));
        cameraObject.Transform.Position = centre + new Vector3(0f, 30f, 0f);
        cameraObject.Transform.Rotation = MathX.Euler(90f, 0f, 0f);
        var canvasObject = SceneObject.CreateUI("MainCanvas");
        canvasObject.AddComponent<Canvas>();
        var canvas = canvasObject.AddComponent<MainCanvasView>();

        // The overlay passed here is the same instance the benchmarks tick, so a drag handled by
        // the controller changes what the overlay's frame has to do.
        _controller = new BottomPanelController(grid, _level.Path, grid, new TopCamera(_camera), new Quiet(), new Quiet(), _overlay, new Quiet(),
            location, new Quiet(), new Quiet(), new Quiet(), canvas, _world.Input, _world.Clock, rendering: _world.Rendering);
        _controller.PostInitialize();
        _controller.LevelLoaded();
        // The item must exist before its shape and offset are looked up by the key "L" below.
        _controller.AddItem("L");

        // Cells along the rows that accept the L, as window points: one new origin per drag step.
        var shape = _controller.Items["L"].Shape;
        var offset = _controller.Items["L"].GetCenteredOriginOffset(0);
        // Both loop conditions test the count, so the scan ends at 64 points; going row by row
        // puts accepted cells of the same row next to each other in the list.
        for (int y = 0; y < grid.Height && _dragPoints.Count < 64; y++)
        for (int x = 0; x < grid.Width && _dragPoints.Count < 64; x++)
        {
            var origin = new GridPosition(x, y);
            // An origin that clamping would move is dropped, since a drag there would land on
            // another cell and repeat a position; the path check runs only for origins that pass.
            if (grid.ClampWallOrigin(origin, shape, 0) != origin || !_level.Path.CanPlaceWall(origin, shape, 0)) continue;
            // The pointer cell is the origin minus the centring offset: with an offset of (-1, 0),
            // origin (5, 7) is reached by pointing at cell (6, 7).
            var point = ScreenOf(new GridPosition(x - offset.X, y - offset.Y));
            // A release over the panel would cancel the preview.
            if (!_controller.BottomPanelView.ContainsScreenPosition(point)) _dragPoints.Add(point);
        }
        // With a single point the wrapped index would stay at 0, and no step would reach a new
        // cell.
        if (_dragPoints.Count < 2) throw new InvalidOperationException("No accepted cells to drag over.");

        // Three laps over the points (192 steps for 64 points) run before counting, so first-visit
        // allocations stay out of the figure for the next 100 steps.
        for (int i = 0; i < 3 * _dragPoints.Count; i++) DragStep();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) DragStep();
        long dragBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // The first of these calls also ends the drag left by the steps above; that change of
        // state falls in the uncounted frames.
        for (int i = 0; i < 300; i++) PreviewIdle();
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) PreviewIdle();
        Console.WriteLine($"// {_dragPoints.Count} accepted drag cells; {dragBytes} bytes over 100 drag steps; " +
            $"state {_controller.State} ({_overlay.CurrentStatus}), {GC.GetAllocatedBytesForCurrentThread() - before} bytes over 100 idle frames");
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    /// <summary>A previewed wall, nothing changing: the controller's frame and the overlay's.</summary>
    [Benchmark]
    public BottomPanelController.PlacementState PreviewIdle()
    {
        if (_controller.State != BottomPanelController.PlacementState.Preview)
        {
            // Beginning and ending the drag on the same accepted point leaves a preview there;
            // later calls skip this while the state remains Preview.
            StartDrag();
            _controller.EndDrag("L", null, _dragPoints[_dragIndex]);
        }
        // The clock moves first because both controllers were built on it and should see the new
        // time in their ticks.
        _world.Clock.Advance(FRAME);
        _controller.Tick();
        _overlay.Tick();
        return _controller.State;
    }

    /// <summary>The same wall, the controller's frame alone (the overlay's own frame moves its arrows).</summary>
    [Benchmark]
    public BottomPanelController.PlacementState PreviewIdleController()
    {
        // Borrows the other benchmark's entry into the preview, which also ticks the overlay once;
        // with the preview standing, only the controller's frame is left.
        if (_controller.State != BottomPanelController.PlacementState.Preview) PreviewIdle();
        _world.Clock.Advance(FRAME);
        _controller.Tick();
        return _controller.State;
    }

    /// <summary>The finger reaches a new accepted cell: projection, the wall check, the overlay update, tint, then both frames.</summary>
    [Benchmark]
    public bool DragStep()
    {
        if (_controller.State != BottomPanelController.PlacementState.Drag) StartDrag();
        // Advancing before the drag makes the target differ from the point where StartDrag began;
        // after the last of 64 points, (63 + 1) % 64 returns to 0.
        _dragIndex = (_dragIndex + 1) % _dragPoints.Count;
        _controller.Drag("L", null, _dragPoints[_dragIndex]);
        _world.Clock.Advance(FRAME);
        _controller.Tick();
        _overlay.Tick();
        return _controller.CanPlaceDrag;
    }

    /// <summary>
    /// Brings the controller from whatever state it is in to a drag at the current point.
    /// Cancelling comes first so that no earlier drag or preview is still open, and the item is
    /// added again only if the panel has no entity for it, which avoids a second "L".
    /// </summary>
    private void StartDrag()
    {
        _controller.CancelDrag();
        if (!_controller.BottomPanelView.TryGetEntity("L", out _)) _controller.AddItem("L");
        _controller.BeginDrag("L", null, _dragPoints[_dragIndex], 0);
    }

    /// <summary>
    /// Takes the grid's position as local to the level root, transforms it to world space, then
    /// projects it through the camera and drops the depth.
    /// </summary>
    private Vector2 ScreenOf(GridPosition cell)
    {
        var p = _camera.WorldToScreenPoint(_root.TransformPoint(_level.Grid.GridToWorld(cell)));
        return new Vector2(p.X, p.Y);
    }

    private sealed class Location : ILocationRuntimeProvider
    {
        public Transform? RuntimeRoot { get; init; }
        public string LocationID => "";
        public LocationData? CurrentLocation => null;
        public float BaseHalfSizeZ => 1f;
    }

    /// <summary>
    /// Hands out the fixed camera; LockCameraSize is empty, so a call to it cannot change the view
    /// from which the drag points were computed.
    /// </summary>
    private sealed class TopCamera(Camera camera) : ICamera
    {
        public Camera Camera { get; } = camera;
        public Transform MovingObject => Camera.Transform;
        public float CameraSmoothTime => 0f;
        public bool IsCameraSizeLocked => false;
        public CameraSettings GetSettings(CameraMode mode) => default;
        public void LockCameraSize(float multiplier) { }
    }

    /// <summary>The collaborators that only listen: time, input lock, sound, battle, cheats and colliders.</summary>
    private sealed class Quiet : ITime, IInputDragLock, IGameplayAudio, IStartBattle, ICheats, ISpatialCollisionRegister
    {
        /// <summary>
        /// The empty accessors discard subscribers, so no handler is stored or called.
        /// </summary>
        public event Action<float>? OnTimeChanged { add { } remove { } }
        public event Action<bool>? StartBattleVisibleChanged { add { } remove { } }
        public float CurrentTimeScale => 1f;
        public float GameplayTimeScale => 1f;
        public bool IsOpen => false;
        public void SetTimeScale(float scale) { }
        public void Pause(TimePauseOwner owner) { }
        /// <summary>
        /// The completion callback is not invoked, so work that hangs on it does not run during the
        /// benchmarks.
        /// </summary>
        public void SlowDown(TimePauseOwner owner, Action? onComplete) { }
        public void Resume(TimePauseOwner owner) { }
        public void Reset(float scale) { }
        public void LockDrag() { }
        public void UnlockDrag() { }
        public void PlayHubMusic() { }
        public void PlayLevelMusic() { }
        public void PlayBlockDrag() { }
        public void PlayBlockRotate() { }
        public void PlayBlockPlace() { }
        public void PlayTowerPlace(string towerID) { }
        public void PlayTowerUpgrade() { }
        public void PlayTowerShoot(string towerID) { }
        public void PlayTowerImpact(string towerID) { }
        public void PlayMobDeath() { }
        public void PlayWaveStart() { }
        public void PlayHeroSlash() { }
        public void PlayHeroWalking() { }
        public void StopHeroWalking() { }
        public void PlayTowerSpinner() { }
        public void StopGameplayLoops() { }
        public void PlayOneOfThreeLevelUp() { }
        public void PlayOneOfThreeCardSelect() { }
        public void PlayButtonClick() { }
        public void StartBattle() { }
        public void AddOnOpenCheatsWindowCallback(Action callback) { }
        public void AddOnCertainTabOpenCallback(string tabName, Action callback) { }
        public void RegisterTab(CheatTab tab) { }
        public void AmendSelectorCheat(string cheatTab, string selectorCheatID, SelectorCheatItem newItem) { }
        public void ClearSelectorsExcept(string exception) { }
        public void UpdateSelectorOptions(string selectorName, string[] newOptions, string? startValue) { }
        public void ClosePanel() { }
        public void RegisterVC(VirtualCollider collider, bool isStatic) { }
        public void RegisterVCs(IReadOnlyCollection<VirtualCollider> colliders, bool isStatic) { }
        public void UnregisterVC(VirtualCollider collider, bool isStatic) { }
        public void UnregisterVCs(IReadOnlyCollection<VirtualCollider> colliders, bool isStatic) { }
    }
}
