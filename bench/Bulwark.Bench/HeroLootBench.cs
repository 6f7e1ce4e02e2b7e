using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bulwark.Engine.Core;
using Bulwark.Engine.DI;
using Bulwark.Engine.Input;
using Bulwark.Engine.IO;
using Bulwark.Engine.Rendering;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Controllers;
using Bulwark.Game.GameData;
using Bulwark.Game.LifetimeScopes;
using Bulwark.Game.Locations;
using Bulwark.Game.Save;
using Bulwark.Game.Scenes;
using Bulwark.Game.Utilities;
using Bulwark.Game.View;
using Data;

namespace Bulwark.Bench;

/// <summary>
/// The hero pushing into a wall corner on held keys while it strikes among 150 standing mobs, and 200 loot pieces:
/// 70 waiting out of reach and 130 dropping beside the hero, flying to it and dropped again as they are collected.
/// One frame is the hero's tick and the loot's tick; both must allocate nothing. Also one seeded roll of a chest's cards.
/// </summary>
[MemoryDiagnoser]
public class HeroLootBench
{
    private const int MOBS = 150;
    private const int WAITING = 70;
    private const int CYCLING = 130;

    private World _world = null!;
    private string _folder = null!;
    private PlayerCharacterController _hero = null!;
    private LootController _loot = null!;
    private OneOfThreeController _rewards = null!;
    private MobInfo _drop = null!;
    private Vector3 _heroAt;

    [GlobalSetup]
    public void Setup()
    {
        _folder = BenchFiles.CreateTempFolder("bulwark-hero-bench-");
        BenchFiles.UseShippedResources();
        _world = new World();
        var keys = new InputSimulator();
        _world.Input.Source = keys;
        IObjectResolver? container = null;
        new MainSceneBuilder(_folder)
        {
            OnContainerReady = resolver => container = resolver,
            ConfigureScope = scope =>
            {
                var types = new List<Type>(ControllerOrder.PresentTypes());
                if (!types.Contains(typeof(OneOfThreeController))) types.Add(typeof(OneOfThreeController));
                scope.ControllerTypes = types;
                RegisterIconsIfMissing();
            },
        }.Build(_world.Scenes.ActiveScene);

        var resolver = container ?? throw new InvalidOperationException("The main scene did not build.");
        resolver.Resolve<ILocationLoader>().Load(1);
        _hero = resolver.Resolve<PlayerCharacterController>();
        _loot = resolver.Resolve<LootController>();
        _rewards = resolver.Resolve<OneOfThreeController>();
        _rewards.SetAvailableItems(["BigGun", "MiniGun", "Mortar", "Spinner"], ["O", "I", "T", "L", "J", "S", "Z"]);

        // Into the corner where the wall above the base meets the right border, pressing up and right.
        var grid = resolver.Resolve<IGridQuery>();
        _hero.MoveToLocalPosition(grid.GridToWorld(new GridPosition(9, 5)));
        for (int i = 0; i < 20; i++) _world.Step(1.0 / 30.0);
        keys.SetKey(Key.W, true);
        keys.SetKey(Key.D, true);

        var mobs = resolver.Resolve<MobsController>();
        mobs.StartBattle();
        for (int i = 0; i < MOBS; i++)
            mobs.Spawner!.TrySpawnMobAtGridPosition("Brute", new GridPosition(i % grid.Width, 3 + i / grid.Width % 10), 1000f, 0f);
        for (int i = 0; i < 30; i++) _world.Step(1.0 / 30.0);
        _heroAt = _hero.LocalPosition;

        _drop = new MobInfo { Data = new MobData("Bench", new ObjectArray<string>([]), MobType.Mob, StatusEffectType.None, 1f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 1, false) };
        for (int i = 0; i < WAITING; i++)
        {
            _drop.CachedPos = grid.GridToWorld(new GridPosition(i % 4, 12 + i / 4 % 5));
            _loot.DropLootOnMobDeath(_drop);
        }
        for (int i = 0; i < CYCLING; i++) DropBesideHero(i);
        // Warm the pools and the lists until the pieces cycle.
        for (int i = 0; i < 200; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        SaveSystem.ResetForTests();
        GameLifetimeScope.ResetForTests();
        Directory.Delete(_folder, true);
    }

    [Benchmark]
    public void Frame()
    {
        _hero.Tick();
        _loot.Tick();
        // PERF: a collected piece is dropped again from the warmed pool, so the field keeps 200 pieces.
        for (int i = _loot.ActiveCount; i < WAITING + CYCLING; i++) DropBesideHero(i);
    }

    [Benchmark]
    public void HeroTick() => _hero.Tick();

    [Benchmark]
    public void LootTick()
    {
        _loot.Tick();
        for (int i = _loot.ActiveCount; i < WAITING + CYCLING; i++) DropBesideHero(i);
    }

    [Benchmark]
    public void GenerateCards() => _rewards.GenerateCards("ChestLevelUp");

    private void DropBesideHero(int i)
    {
        float angle = i * 0.7f;
        _drop.CachedPos = _heroAt + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * 0.9f;
        _loot.DropLootOnMobDeath(_drop);
    }

    private static void RegisterIconsIfMissing()
    {
        if (Resources.Load<CommonIcons>(ResourcesLoader.COMMON_ICONS) != null) return;
        var icon = Sprite.Create(ShapeTextures.Circle("Icon", 16, Color.White, Color.Black, 1f), 16f);
        var icons = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var id in new[] { "BigGun", "MiniGun", "Mortar", "Spinner", "O", "I", "T", "L", "J", "S", "Z" }) icons[id] = icon;
        Resources.Register(ResourcesLoader.COMMON_ICONS, new CommonIcons(icons));
    }
}
