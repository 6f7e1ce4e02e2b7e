using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bulwark.Engine.Core;
using Bulwark.Engine.DI;
using Bulwark.Engine.Hosting;
using Bulwark.Engine.Scene;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Controllers;
using Bulwark.Game.Controllers.TutorialRelated;
using Bulwark.Game.GameData;
using Bulwark.Game.Locations;
using Bulwark.Game.Save;
using Bulwark.Game.Scenes;
using Bulwark.Game.Time;
using Bulwark.Game.View;
using Bulwark.Game.View.UI.BottomPanel;
using Data;

namespace Bulwark.Bench;

/// <summary>
/// One whole frame of the real main scene on the largest shipped level, mid-wave: mobs that never die walking to a base
/// that never falls, the hero fighting beside it, 20 towers, 40 projectiles kept in the air, the HUD, and (with <see cref="Dragging"/>) a wall block
/// held by the mouse and moved between two cells every frame, so the route preview searches each frame. The whole
/// frame runs through the headless host with the null renderer: input, UI events, every controller, routines,
/// tweens, the frame's end and the draw list. The stage benchmarks time one stage of that frame on the same field.
/// </summary>
[MemoryDiagnoser]
public class BattleFrameBench
{
    private const int PROJECTILES = 40;
    private const string BLOCK = "L";
    private const int WARM_WINDOW_FRAMES = 300;
    private const int WARM_WINDOWS = 30;

    private World _world = null!;
    private HeadlessHost _host = null!;
    private string _folder = null!;
    private MobsController _mobs = null!;
    private TowersController _towers = null!;
    private ProjectileController _projectiles = null!;
    private BottomPanelController _panel = null!;
    private MobRoutePreviewController _preview = null!;
    private PlayerCharacterController _hero = null!;
    private OneOfThreeController _choice = null!;
    private ITime _time = null!;
    private IGridQuery _grid = null!;
    private ILocationRuntimeProvider _runtime = null!;
    private ICamera _camera = null!;
    private Vector2 _dragA, _dragB;
    private int _shooter;
    private bool _atA;

    [Params(150, 300)]
    public int Mobs { get; set; }

    [Params(false, true)]
    public bool Dragging { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = BenchFiles.CreateTempFolder("bulwark-battle-bench-");
        BenchFiles.UseShippedResources();
        _world = new World();
        _world.Screen.SetSize(540, 960);
        _host = new HeadlessHost(_world);
        IObjectResolver? resolver = null;
        // A player past the tutorial, so the game opens on the hub.
        FixedSave.Write(_folder, (TutorialController.SAVE_KEY, new TutorialsSnapshot { CompletedTutorials = [TutorialId.FtueLevel] }));
        _world.Scenes.Register(MainSceneBuilder.SCENE_NAME, new MainSceneBuilder(_folder)
        {
            OnContainerReady = r =>
            {
                resolver = r;
                // The hero's level-ups would open the reward choice, which pauses the battle being measured.
                ((OneOfThreeController)r.Resolve<IOneOfThreeCollect>()).SetChoiceShowingBlocked(true);
            },
        });
        _world.Scenes.Load(MainSceneBuilder.SCENE_NAME);
        if (resolver == null) throw new InvalidOperationException("The composition root built no container.");
        _host.RunFrames(2);

        var location = (LocationController)resolver.Resolve<ILocationLoader>();
        _mobs = resolver.Resolve<MobsController>();
        _towers = resolver.Resolve<TowersController>();
        _projectiles = resolver.Resolve<ProjectileController>();
        _panel = resolver.Resolve<BottomPanelController>();
        _preview = resolver.Resolve<MobRoutePreviewController>();
        _grid = resolver.Resolve<IGridQuery>();
        _runtime = resolver.Resolve<ILocationRuntimeProvider>();
        _camera = resolver.Resolve<ICamera>();
        _hero = (PlayerCharacterController)resolver.Resolve<IPlayerCharacterProvider>();
        _choice = (OneOfThreeController)resolver.Resolve<IOneOfThreeCollect>();
        _time = resolver.Resolve<ITime>();
        // Started from the hub, as a player does, so the hub window closes over it.
        resolver.Resolve<HubController>().StartMission(BenchBattle.LargestLevel(location));
        _host.RunFrames(2);
        resolver.Resolve<IAddItems>().AddItem(BLOCK);
        PlaceTowers();
        var baseController = resolver.Resolve<BaseController>();
        BenchBattle.SetField(baseController, "_maxHP", float.MaxValue);
        BenchBattle.SetField(baseController, "_currentHP", float.MaxValue);
        // A hero that cannot fall either, so it keeps fighting beside the base.
        BenchBattle.SetField(_hero, "_maxHP", float.MaxValue);
        BenchBattle.SetField(_hero, "_currentHP", float.MaxValue);

        _mobs.StartBattle();
        _mobs.Spawner!.Prewarm(Mobs);
        for (int i = 0; i < Mobs; i++) _mobs.Spawner.TrySpawnMob(i % 3 == 0 ? "Runner" : "Crawler", i % _grid.SpawnCount, 1e6f, 1f);
        for (int i = 0; i < 120; i++) RunBattleFrame();

        if (Dragging) BeginDrag();
        for (int i = 0; i < 120; i++) Frame();
        WarmUntilNothingGrows();
        int aiming = 0;
        foreach (var tower in _towers.Towers) if (tower.Target != null) aiming++;
        if (_mobs.Spawner.ActiveCount < Mobs || _projectiles.ActiveProjectileCount == 0 || aiming == 0 || !_hero.IsLoaded
            || (Dragging && _panel.State == BottomPanelController.PlacementState.None))
            throw new InvalidOperationException($"The battle is not running: {_mobs.Spawner.ActiveCount} mobs, {_projectiles.ActiveProjectileCount} projectiles, {aiming} towers aiming, hero {_hero.IsLoaded}, placement {_panel.State}, time {_time.CurrentTimeScale}, choice {_choice.IsShowing}.");
    }

    /// <summary>
    /// The waves go on spawning and dying for a few simulated minutes, and each new high (mobs alive at once, shots and
    /// impacts of one kind in the air, loot on the ground) grows a pool once. A frame is measured only after a whole
    /// window of frames has grown nothing (or the cap is reached, and the diagnoser shows what is left).
    /// </summary>
    private void WarmUntilNothingGrows()
    {
        for (int window = 0; window < WARM_WINDOWS; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < WARM_WINDOW_FRAMES; i++) Frame();
            if (GC.GetAllocatedBytesForCurrentThread() == before) return;
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        BenchBattle.ResetStatics();
        BenchFiles.DeleteQuietly(_folder);
    }

    /// <summary>The whole frame.</summary>
    [Benchmark]
    public void Frame()
    {
        if (Dragging)
        {
            // A new cell every frame keeps the preview searching.
            _atA = !_atA;
            _host.Input.SetMouse(_atA ? _dragA : _dragB, true);
        }
        RunBattleFrame();
    }

    [Benchmark]
    public void MobsStage()
    {
        _world.Clock.Advance(HeadlessHost.FRAME_SECONDS);
        _mobs.Tick();
    }

    [Benchmark]
    public void TowersAndProjectilesStage()
    {
        _world.Clock.Advance(HeadlessHost.FRAME_SECONDS);
        _towers.Tick();
        _projectiles.Tick();
        TopUpProjectiles();
    }

    [Benchmark]
    public void PlacementAndPreviewStage()
    {
        if (Dragging)
        {
            _atA = !_atA;
            _host.Input.SetMouse(_atA ? _dragA : _dragB, true);
            _world.Input.Poll();
        }
        _world.Clock.Advance(HeadlessHost.FRAME_SECONDS);
        _panel.Tick();
        _preview.Tick();
    }

    [Benchmark]
    public void HeroStage()
    {
        _world.Clock.Advance(HeadlessHost.FRAME_SECONDS);
        _hero.Tick();
        _hero.LateTick();
    }

    [Benchmark]
    public void DrawListStage() => _world.Rendering.Build();

    private void RunBattleFrame()
    {
        _host.RunFrame();
        TopUpProjectiles();
    }

    /// <summary>Presses the block's inventory entry and pulls it out over the field, as a player does.</summary>
    private void BeginDrag()
    {
        if (!_panel.BottomPanelView.TryGetEntityRect(BLOCK, out var rect)) throw new InvalidOperationException("No inventory entry for the block.");
        var from = rect!.GetWorldRect().Center;
        _dragA = CellOnScreen(new GridPosition(_grid.Width / 2, _grid.Height / 2));
        _dragB = CellOnScreen(new GridPosition(_grid.Width / 2 + 1, _grid.Height / 2));
        _host.Input.SetMouse(from, true);
        _host.RunFrame();
        for (int i = 1; i <= 8; i++)
        {
            _host.Input.SetMouse(Vector2.Lerp(from, _dragA, i / 8f), true);
            RunBattleFrame();
        }
    }

    private Vector2 CellOnScreen(GridPosition cell)
    {
        var p = _camera.Camera.WorldToScreenPoint(_runtime.RuntimeRoot!.TransformPoint(_grid.GridToWorld(cell)));
        return new Vector2(p.X, p.Y);
    }

    private void TopUpProjectiles() => BenchBattle.TopUpProjectiles(_towers, _projectiles, _mobs, PROJECTILES, ref _shooter);

    /// <summary>Five towers of each kind spread over the field.</summary>
    private void PlaceTowers()
    {
        var single = new GridShape([new GridPosition(0, 0)], 1);
        var tall = new GridShape([new GridPosition(0, 0), new GridPosition(0, 1)], 2);
        var square = new GridShape([new GridPosition(0, 0), new GridPosition(1, 0), new GridPosition(0, 1), new GridPosition(1, 1)], 4);
        string[] ids = ["BigGun", "MiniGun", "Mortar", "Spinner"];
        int placed = 0;
        // Rows three cells apart, the kinds in turn, over whatever ground is free.
        for (int y = 2, k = 0; y < _grid.Height - 2 && placed < 20; y += 3)
        {
            for (int x = 0; x < _grid.Width - 1 && placed < 20; x += 3)
            {
                string id = ids[k % ids.Length];
                var shape = id == "Mortar" ? square : id == "BigGun" ? tall : single;
                if (!_towers.PlaceTower(new GridPosition(x, y), shape, 0, id)) continue;
                placed++;
                k++;
            }
        }
        if (placed != 20) throw new InvalidOperationException("The benchmark placed " + placed + " towers instead of 20.");
    }
}
