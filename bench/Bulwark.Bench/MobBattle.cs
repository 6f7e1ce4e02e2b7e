using System.Numerics;
using Bulwark.Engine.Core;
using Bulwark.Engine.DI;
using Bulwark.Engine.IO;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Controllers;
using Bulwark.Game.Locations;
using Bulwark.Game.Scenes;

namespace Bulwark.Bench;

/// <summary>
/// The game's main scene with the largest shipped level loaded through the composition root and its battle started;
/// mobs are placed and driven through the real mob controller.
/// </summary>
internal sealed class MobBattle : IDisposable
{
    public const float FRAME = 1f / 30f;

    public readonly World World = new();
    public MobsController Mobs = null!;
    public IGridQuery Grid = null!;
    public BaseController Base = null!;
    public int LevelIndex;

    public MobsController.MobSpawner Spawner => Mobs.Spawner!;

    public static MobBattle Start()
    {
        var battle = new MobBattle();
        Resources.Store = new FileResourceStore(ResourcesFolder());
        battle.World.Scenes.Register(MainSceneBuilder.SCENE_NAME, new MainSceneBuilder("")
        {
            OnContainerReady = battle.Ready,
        });
        battle.World.Scenes.Load(MainSceneBuilder.SCENE_NAME);
        return battle;
    }

    private void Ready(IObjectResolver resolver)
    {
        var loader = resolver.Resolve<ILocationLoader>();
        Grid = resolver.Resolve<IGridQuery>();
        int best = BenchBattle.LargestLevel((LocationController)loader);
        LevelIndex = best;
        // A first load plays the first-time tutorial; the second is a plain battle.
        loader.Load(best);
        loader.Load(best);
        Mobs = resolver.Resolve<MobsController>();
        Base = resolver.Resolve<BaseController>();
        Mobs.StartBattle();
        // A base that cannot fall, so the ring keeps attacking.
        BenchBattle.SetField(Base, "_maxHP", float.MaxValue);
        BenchBattle.SetField(Base, "_currentHP", float.MaxValue);
    }

    /// <summary>
    /// Holds the schedule in its final clear: mobs move, fight and are indexed, but no wave starts or spawns, so a
    /// frame measures the mobs alone.
    /// </summary>
    public void HoldSchedule() => BenchBattle.SetField(Mobs.Scheduler!, "_state", MobsController.SpawnScheduler.SpawnState.WaitingFinalClear);

    /// <summary>One mob frame: the clock moves on by one frame and the mob controller ticks.</summary>
    public void MobFrame()
    {
        World.Clock.Advance(FRAME);
        Mobs.Tick();
    }

    /// <summary>
    /// Grows the pool and every kind's views to <paramref name="count"/> live mobs, as a level's prewarm does for its
    /// schedule, so that the frames measured later never build a view.
    /// </summary>
    public void Warm(int count)
    {
        Spawner.ClearAll(true);
        Spawner.Prewarm(count * Kinds.Length);
        foreach (var id in Kinds)
            for (int i = 0; i < count; i++) Spawner.TrySpawnMob(id, i % Grid.SpawnCount, 1f, 1f);
        Spawner.ClearAll(true);
    }

    private static readonly string[] Kinds = ["Crawler", "Runner", "Brute", "Spitter", "Shellback", "Warlord", "Colossus"];

    /// <summary>Fills the field with <paramref name="count"/> mobs of the shipped kinds spread over the walkable cells.</summary>
    public List<(string ID, Vector3 Position)> Scatter(int count, int seed)
    {
        Spawner.ClearAll(true);
        var random = new Random(seed);
        string[] kinds = ["Crawler", "Runner", "Brute", "Spitter", "Shellback"];
        var placed = new List<(string, Vector3)>(count);
        while (placed.Count < count)
        {
            var cell = new GridPosition(random.Next(Grid.Width), random.Next(Grid.Height));
            if (Grid.HasWall(cell)) continue;
            string id = kinds[random.Next(kinds.Length)];
            if (!Spawner.TrySpawnMobAtGridPosition(id, cell, 1f, 1f)) continue;
            placed.Add((id, Spawner.GetInfo(Spawner.GetActiveSlot(Spawner.ActiveCount - 1)).CachedPos));
        }
        return placed;
    }

    /// <summary>Puts the recorded field back: the same kinds at the same places, routed from there.</summary>
    public void Restore(List<(string ID, Vector3 Position)> field)
    {
        Spawner.ClearAll(true);
        for (int i = 0; i < field.Count; i++)
        {
            var (id, position) = field[i];
            if (!Spawner.TrySpawnMobAtGridPosition(id, Grid.WorldToGrid(position), 1f, 1f)) continue;
            Spawner.SetPosition(Spawner.GetActiveSlot(Spawner.ActiveCount - 1), position);
        }
    }

    private static string ResourcesFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "assets", "Resources");
            if (File.Exists(Path.Combine(candidate, "Locations", "LocationsConfig.json"))) return candidate;
        }
        string beside = Path.Combine(AppContext.BaseDirectory, "Resources");
        if (Directory.Exists(beside)) return beside;
        throw new DirectoryNotFoundException("The game's Resources folder was not found.");
    }

    public void Dispose() => World.Dispose();
}
