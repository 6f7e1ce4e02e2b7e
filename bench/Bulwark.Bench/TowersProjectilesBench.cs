/*
 * Sets up one running battle and then measures slices of its frame. Setup lets the game's scene
 * container create the mob controller, grid and location, then constructs the tower and projectile
 * controllers against the same world clock, grid and mobs, places the towers, spawns the mobs and
 * runs warm-up frames. Each benchmark method advances that shared clock and ticks some of the
 * controllers, so successive invocations continue the same battle rather than restarting it.
 * Controllers are ticked by hand here; the world itself is never stepped.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bulwark.Engine.Core;
using Bulwark.Engine.DI;
using Bulwark.Engine.Scene;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Controllers;
using Bulwark.Game.GameData;
using Bulwark.Game.Locations;
using Bulwark.Game.Scenes;
using Bulwark.Game.Templates;
using Bulwark.Game.View;
using Data;

namespace Bulwark.Bench;

/// <summary>
/// The largest shipped level with 150 walking mobs that never die, 20 towers of every kind and priority and 40
/// projectiles kept in the air. <see cref="Frame"/> is the mob, tower and projectile ticks; <see cref="MobTickOnly"/>
/// is the mob tick alone and <see cref="TowersAndProjectilesOnly"/> the rest. Once warm, nothing is allocated.
/// </summary>
[MemoryDiagnoser]
public class TowersProjectilesBench
{
    /// <summary>
    /// Also the pass mark at the end of Setup, which throws when fewer mobs than this are active.
    /// </summary>
    private const int MOBS = 150;
    private const int PROJECTILES = 40;
    private const double FRAME = 1.0 / 30.0;
    /// <summary>
    /// Ties together the tower row, its prefab entry, its projectile entry and the ID passed to
    /// PlaceTower, so all four must use this constant.
    /// </summary>
    private const string RANDOM_MINIGUN = "MiniGunRandom";

    private World _world = null!;
    private string _folder = null!;
    private MobsController _mobs = null!;
    private TowersController _towers = null!;
    private ProjectileController _projectiles = null!;
    private IGridQuery _grid = null!;
    /// <summary>
    /// Passed by reference to the top-up, so its value carries over from one frame to the next.
    /// </summary>
    private int _shooter;

    [GlobalSetup]
    public void Setup()
    {
        _folder = BenchFiles.CreateTempFolder("bulwark-towers-bench-");
        BenchFiles.UseShippedResources();
        _world = new World();
        // The game's own composition root builds the mob side; the towers measured here are wired by hand so a
        // fourth kind can cover the Random priority.
        MobsController? mobs = null;
        LocationController? location = null;
        // The callback must have run by the time Scenes.Load returns, because the captured mobs
        // and location are used straight after it.
        _world.Scenes.Register("Bench", new MainSceneBuilder("")
        {
            OnContainerReady = resolver =>
            {
                mobs = resolver.Resolve<MobsController>();
                _grid = resolver.Resolve<IGridQuery>();
                location = (LocationController)resolver.Resolve<ILocationLoader>();
            },
        });
        _world.Scenes.Load("Bench");
        _mobs = mobs ?? throw new InvalidOperationException("The composition root built no mob controller.");
        location!.Load(BenchBattle.LargestLevel(location));

        var game = GameDataBase.LoadFromResources(GameDataBase.GAME_DATA_ID)!;
        var rows = new List<TowerData>(game.GetData<TowerData[]>()!);
        var mini = rows.Find(r => r.TowerID == "MiniGun")!;
        // The shipped towers use three priorities; a fourth kind covers Random.
        rows.Add(new TowerData(RANDOM_MINIGUN, mini.BaseDamage, mini.DamageType, mini.FireRate, mini.AttackRangeMin, mini.AttackRangeMax,
            TowerTargetPriorityType.Random, false, TowerAttackType.SingleTarget, 0, 0));
        var towersConfig = TowerTemplates.CreateTowersConfig();
        // The prefabs come from the second configured tower by position, not by ID, so reordering
        // that config changes what the extra kind gets.
        towersConfig._towers = [.. towersConfig.Towers, new TowerPrefabEntry(RANDOM_MINIGUN, "N", towersConfig.Towers[1].Prefabs)];
        var projectilesConfig = TowerTemplates.CreateProjectilesConfig();
        var miniEntry = Array.Find(projectilesConfig.Projectiles, p => p.WeaponID == "MiniGun")!;
        // Copies the MiniGun entry's prefabs and speed; only the ID and the prewarm count are its
        // own.
        var randomEntry = new ProjectileConfigEntry { _weaponID = RANDOM_MINIGUN, _projectilePrefab = miniEntry.ProjectilePrefab, _impactPrefab = miniEntry.ImpactPrefab, _speed = miniEntry.Speed, _prewarmCount = 24 };
        projectilesConfig._projectiles = [.. projectilesConfig.Projectiles, randomEntry];

        var runtime = (ILocationRuntimeProvider)location;
        _projectiles = new ProjectileController(_grid, runtime, _world.Clock, _mobs);
        // Both config sources are set before either Initialize, and both Initialize calls precede
        // LevelLoaded, with the location already loaded above.
        _projectiles.SetConfigSource(() => projectilesConfig);
        _towers = new TowersController(_grid, runtime, _projectiles, _world.Clock, _mobs, _mobs, new DataKeyArray<TowerData, string>(rows.ToArray()),
            game.GetData<BasicData>()!);
        _towers.SetConfigSource(() => towersConfig);
        _projectiles.Initialize();
        _towers.Initialize();
        _projectiles.LevelLoaded();
        _towers.LevelLoaded();
        PlaceTowers();

        _mobs.StartBattle();
        // Deals mobs round the spawns in turn: with 4 spawns, mobs 0, 4 and 8 share spawn 0. The
        // result is ignored because the ActiveCount check below catches a shortfall.
        for (int i = 0; i < MOBS; i++) _mobs.Spawner!.TrySpawnMob("Crawler", i % _grid.SpawnCount, 1e6f, 1f);
        // At 1/30 s a frame, this is 8 seconds of game time before anything is measured.
        for (int i = 0; i < 240; i++) Frame();
        int aiming = 0;
        foreach (var tower in _towers.Towers) if (tower.Target != null) aiming++;
        // Refuses to measure an idle battle: missing mobs, another mob frame step, no projectile
        // in the air or fewer than 10 of the 20 towers with a target each abort the run.
        if (_mobs.Spawner!.ActiveCount < MOBS || _mobs.LastFrameStep != 11 || _projectiles.ActiveProjectileCount == 0 || aiming < 10)
            throw new InvalidOperationException($"The battle is not running: {_mobs.Spawner.ActiveCount} mobs, mob frame step {_mobs.LastFrameStep}, {_projectiles.ActiveProjectileCount} projectiles, {aiming} towers aiming.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        BenchBattle.ResetStatics();
        Directory.Delete(_folder, true);
    }

    [Benchmark]
    public void MobTickOnly()
    {
        _world.Clock.Advance(FRAME);
        _mobs.Tick();
    }

    /// <summary>
    /// Setup warms up with this method too, so a change here alters the starting state of all three
    /// benchmarks. Mobs tick first so that towers and projectiles work from this frame's positions.
    /// </summary>
    [Benchmark]
    public void Frame()
    {
        _world.Clock.Advance(FRAME);
        _mobs.Tick();
        _towers.Tick();
        _projectiles.Tick();
        TopUpProjectiles();
    }

    /// <summary>The towers' and projectiles' share alone, over the mob positions of the last mob frame.</summary>
    [Benchmark]
    public void TowersAndProjectilesOnly()
    {
        _world.Clock.Advance(FRAME);
        _towers.Tick();
        _projectiles.Tick();
        TopUpProjectiles();
    }

    /// <summary>
    /// Runs inside the measured frame, so its cost is part of the result.
    /// </summary>
    private void TopUpProjectiles() => BenchBattle.TopUpProjectiles(_towers, _projectiles, _mobs, PROJECTILES, ref _shooter);

    private void PlaceTowers()
    {
        var single = new GridShape([new GridPosition(0, 0)], 1);
        var tall = new GridShape([new GridPosition(0, 0), new GridPosition(0, 1)], 2);
        var square = new GridShape([new GridPosition(0, 0), new GridPosition(1, 0), new GridPosition(0, 1), new GridPosition(1, 1)], 4);
        string[] ids = ["BigGun", "MiniGun", "Mortar", "Spinner", RANDOM_MINIGUN];
        int placed = 0;
        // Four towers of each kind in two bands across the field; the towers do not need walls here.
        for (int band = 0; band < 2; band++)
        {
            // Integer division picks the rows: a height of 20 gives rows 6 and 13.
            int y = band == 0 ? _grid.Height / 3 : 2 * _grid.Height / 3;
            int x = 0;
            // Each band goes through the five kinds twice. One pass takes 1 + 1 + 2 + 1 + 1 = 6
            // columns, so a band needs a grid at least 12 wide.
            for (int k = 0; k < ids.Length * 2; k++)
            {
                string id = ids[k % ids.Length];
                var shape = id == "Mortar" ? square : id == "BigGun" ? tall : single;
                int width = id == "Mortar" ? 2 : 1;
                if (x + width > _grid.Width) break;
                // The column advances even when placement is refused, so a refusal leaves a gap
                // and shows up only in the count below.
                if (_towers.PlaceTower(new GridPosition(x, y), shape, 0, id)) placed++;
                x += width;
            }
        }
        if (placed != 20) throw new InvalidOperationException("The benchmark placed " + placed + " towers instead of 20.");
    }
}
