/*
 * Assembles a BottomPanelController outside the game and gives tests short calls to drive it. The
 * constructor prepares the static log and resource services first, then grid, camera and canvas,
 * then the tower source, and last the controller that receives them. A test adds an item through
 * the controller, calls DragTo, and then reads the menu, the grid or the journal. The fakes given
 * the journal share one list, so entries from different services keep their order. Dispose has to
 * run, because the log sink and the resource store are static and would outlast the rig.
 */
using System.Numerics;
using Bulwark.Engine.Core;
using Bulwark.Engine.IO;
using Bulwark.Engine.Logging;
using Bulwark.Engine.Mathematics;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Controllers;
using Bulwark.Game.Templates;
using Bulwark.Game.GameData;
using Bulwark.Game.Tests.BattleGrid;
using Bulwark.Game.Tests.Towers;
using Bulwark.Game.View;
using Bulwark.Game.View.UI;
using Bulwark.Game.View.UI.BottomPanel;
using Data;

namespace Bulwark.Game.Tests.Placement;

/// <summary>
/// The placement controller wired by hand over a real grid, a top-down camera and journalling fakes, so a test can
/// count what each step asks for (pauses, locks, sounds) and set what the route check answers.
/// </summary>
internal sealed class PlacementRig : IDisposable
{
    public const int WIDTH = 10, HEIGHT = 12;
    public const float DT = 1f / 30f;

    public readonly World World = new();
    public readonly CaptureLogSink Log = new();
    public readonly PlacementFakes Fakes = new();
    public readonly GridController Grid = new();
    /// <summary>
    /// Assigned in the constructor, since a field initialiser cannot refer to Grid or Fakes.
    /// </summary>
    public readonly PlacementFakes.Walls Walls;
    public readonly PlacementFakes.Preview Preview;
    public readonly PlacementFakes.Battle Battle = new();
    public readonly PlacementFakes.Cheats Cheats = new();
    public readonly PlacementFakes.Colliders Colliders = new();
    public readonly PlacementFakes.Runtime Runtime = new();
    public readonly PlacementFakes.Towers Towers;
    public readonly Camera Camera;
    public readonly MainCanvasView Canvas;
    public readonly BottomPanelController Controller;
    /// <summary>
    /// Null unless the rig was built with realTowers. When set, the controller talks to this object
    /// and not to Towers, so switches on the fake such as BuildFails have no effect.
    /// </summary>
    public readonly TowersController? RealTowers;
    /// <summary>
    /// The GUID keeps rigs apart: two can be alive in one test, and the first to be disposed must
    /// not delete the other's folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "bulwark-placement-" + Guid.NewGuid().ToString("N"));
    private readonly IDisposable _sink;

    public PlacementRig(bool withTowers = false, int width = WIDTH, int height = HEIGHT, GridPosition[]? walls = null, bool realTowers = false)
    {
        // Added before the rest of the setup, so errors logged during construction are captured as
        // well.
        _sink = EngineLog.AddSink(Log);
        Directory.CreateDirectory(_folder);
        // The store is static, so a second rig replaces the first one's until Dispose resets it.
        Resources.Store = new FileResourceStore(_folder);
        TowerTemplates.RegisterAll();
        TetrominoTemplates.RegisterAll();
        BottomPanelTemplates.RegisterAll();
        World.Screen.SetSize(540, 960);
        Grid.Load(new TestLocation(width, height, new GridRect(0, 0, 2, 2), walls), 1f);

        var cameraObject = new SceneObject("Camera");
        Camera = cameraObject.AddComponent<Camera>();
        Camera.Projection = CameraProjection.Orthographic;
        // Half the rows plus a margin of 2: the default 12 rows give 8. The position centres on
        // the cell indices, so 10 by 12 gives x 4.5 and z 5.5.
        Camera.OrthographicSize = height * 0.5f + 2f;
        // Straight down, the grid's y running up the screen.
        cameraObject.Transform.Position = new Vector3((width - 1) * 0.5f, 30f, (height - 1) * 0.5f);
        cameraObject.Transform.Rotation = MathX.Euler(90f, 0f, 0f);

        var canvasObject = SceneObject.CreateUI("MainCanvas");
        canvasObject.AddComponent<Canvas>();
        Canvas = canvasObject.AddComponent<MainCanvasView>();

        Walls = new PlacementFakes.Walls(Grid, Fakes.Journal);
        Preview = new PlacementFakes.Preview(Fakes.Journal);
        var towers = withTowers ? TowerTemplates.CreateTowersConfig() : null;
        Towers = new PlacementFakes.Towers(towers == null ? [] : ToPrefabData(towers), Fakes.Journal);
        ITowersData towersData = Towers;
        ITowerPlacementProvider towerPlacement = Towers;
        if (realTowers)
        {
            // One FakeMobs serves projectiles and towers, so both see the same mobs.
            var mobs = new FakeMobs();
            var projectiles = new ProjectileController(Grid, Runtime, World.Clock, mobs);
            var basic = new BasicData { TowersBattleLevels = new BasicData.TowersBattleLevelsData(3, 0.5f) };
            RealTowers = new TowersController(Grid, Runtime, projectiles, World.Clock, mobs, mobs,
                new DataKeyArray<TowerData, string>(TowerField.ShippedTowers()), basic);
            projectiles.Initialize();
            RealTowers.Initialize();
            RealTowers.LevelLoaded();
            towersData = RealTowers;
            towerPlacement = RealTowers;
        }
        // Grid fills two parameters. The tower data and the placement provider are the same object
        // in both modes, so a tower that gets built is also the one later upgrade checks find.
        Controller = new BottomPanelController(Grid, Walls, Grid, new PlacementFakes.TopCamera(Camera), new PlacementFakes.DragLock(Fakes.Journal),
            new PlacementFakes.Time(Fakes.Journal), Preview, Colliders, Runtime, new PlacementFakes.Audio(Fakes.Journal), Battle, Cheats,
            Canvas, World.Input, World.Clock, towersData: towersData, towerPlacement: towerPlacement, rendering: World.Rendering);
        Controller.PostInitialize();
        Controller.LevelLoaded();
    }

    public BottomPanelView Panel => Controller.BottomPanelView;

    public TetrominoPlacementMenuView Menu => Controller.PlacementMenu!;

    public Vector2 CellOnScreen(GridPosition cell)
    {
        // Goes from grid to the runtime root's local space, then world, then screen; the depth is
        // dropped.
        var p = Camera.WorldToScreenPoint(Runtime.RuntimeRoot!.TransformPoint(Grid.GridToWorld(cell)));
        return new Vector2(p.X, p.Y);
    }

    public BottomPanelEntity Entry(string id)
    {
        Assert.True(Panel.TryGetEntity(id, out var entity), "no entry " + id);
        return entity!;
    }

    /// <summary>A drag out of the entry straight onto a cell, as the entry reports it (a touch: lifted by the offset).</summary>
    public void DragTo(string id, GridPosition cell, bool release)
    {
        // The controller works with a point above the finger, so the finger is put that much lower
        // and the lifted point lands on the cell. Without release the drag stays open.
        var lift = new Vector2(0f, BottomPanelController.DRAG_SCREEN_OFFSET_Y * Canvas.ScaleFactor);
        var at = CellOnScreen(cell) - lift;
        Controller.BeginDrag(id, Entry(id), at, 3);
        if (release) Controller.EndDrag(id, Entry(id), at);
    }

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            // Time moves before the controller ticks, so it sees the new time. World.Step is not
            // involved.
            World.Clock.Advance(DT);
            Controller.Tick();
        }
    }

    /// <summary>
    /// Matches whole entries, so arguments must be spelled out, as in "Sound TowerPlace MiniGun".
    /// </summary>
    public int Count(string entry) => Fakes.Journal.Count(e => e == entry);

    public string[] Errors() => Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();

    public void Dispose()
    {
        _sink.Dispose();
        World.Dispose();
        Resources.ResetForTests();
        // A file still held open leaves the folder behind instead of failing the test; exceptions
        // other than IOException still escape.
        try { Directory.Delete(_folder, true); }
        catch (IOException) { }
    }

    private static TowerPrefabData[] ToPrefabData(TowersConfig config)
    {
        var data = new TowerPrefabData[config.Towers.Length];
        for (int i = 0; i < data.Length; i++)
        {
            var e = config.Towers[i];
            data[i] = new TowerPrefabData(e.ID, e.Letter, e.Prefabs);
        }
        return data;
    }
}
