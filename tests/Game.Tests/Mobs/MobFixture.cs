/*
 * Builds a playable battle for the mob tests and tears it down again. The order of use is
 * constructor, rows and WithLevel, Start, StartBattle, then Frames or RunUntil; Mobs and Container
 * stay null until Start. Start resolves the controller from a container and fills its late fields
 * by reflection, and from then on World.Step drives it through the frame driver. ScriptedPaths
 * stands between the controller and the real paths, so tests can count calls and force failures.
 * The log sink and the resource store are global, so each fixture must be disposed.
 */
using System.Numerics;
using System.Reflection;
using Bulwark.Engine.Core;
using Bulwark.Engine.DI;
using Bulwark.Engine.IO;
using Bulwark.Engine.Logging;
using Bulwark.Engine.Scene;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Cheats;
using Bulwark.Game.Cheats.Model;
using Bulwark.Game.Controllers;
using Bulwark.Game.Controllers.TutorialRelated;
using Bulwark.Game.GameData;
using Bulwark.Game.Locations;
using Bulwark.Game.Templates;
using Bulwark.Game.Tests.BattleGrid;
using Bulwark.Game.View;
using Bulwark.Game.View.UI;
using Data;

namespace Bulwark.Game.Tests.Mobs;

/// <summary>
/// The real mob controller over a real grid and level paths for a level drawn in text, with recording fakes for the
/// hub, base, hero, loot, audio and cheats. Frames run through the world at a fixed step.
/// </summary>
internal sealed class MobFixture : IDisposable
{
    /// <summary>
    /// Seconds per step: 30 frames make one second, so 15 frames cover a half-second glide or spawn
    /// interval.
    /// </summary>
    public const float FRAME = 1f / 30f;
    public const string LEVEL_ID = "Test";

    public readonly World World = new();
    public readonly CaptureLogSink Log = new();
    public readonly GridController Grid = new();
    public readonly LevelPathController Paths;

    /// <summary>The level paths as the mobs see them, with failures a test can switch on.</summary>
    public readonly ScriptedPaths Scripted;
    public readonly FakeLocation Location = new();
    public readonly FakeCheats Cheats = new();
    public readonly FakeBase Base = new();
    public readonly FakeHero Hero = new();
    public readonly RecordingHub Hub = new();
    public readonly RecordingLoot Loot = new();
    public readonly FakeTutorial Tutorial = new();
    public readonly List<MobData> MobRows = new();
    public readonly List<LevelsData> LevelRows = new();
    /// <summary>
    /// Starts with a row for the test level because loading throws KeyNotFoundException when the
    /// location has none.
    /// </summary>
    public readonly List<LevelProgressionData> Progression = new() { Scaling(LEVEL_ID) };
    public MobsController Mobs = null!;
    public readonly CameraView CameraView;
    public readonly MainCanvasView MainCanvas;
    public Container Container = null!;
    private ContainerFrameDriver? _driver;
    private readonly IDisposable _sink;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "bulwark-mobs-" + Guid.NewGuid().ToString("N"));

    public MobFixture(string[] level)
    {
        // The sink goes in first so that errors logged during the rest of the setup are captured
        // too. The fixed seed below makes random choices repeat from run to run.
        _sink = EngineLog.AddSink(Log);
        World.Random.Reseed(7);
        Directory.CreateDirectory(_folder);
        // The store is shared by the whole process, and Dispose resets it. The folder name carries
        // a fresh GUID, so files from another run cannot be picked up.
        Resources.Store = new FileResourceStore(_folder);
        MobTemplates.RegisterAll();
        HPBarTemplates.RegisterBase();
        Paths = new LevelPathController(Grid, Grid, World.Clock);
        Scripted = new ScriptedPaths(Paths);
        LoadGrid(level);
        Location.Root = new SceneObject("Location_" + LEVEL_ID).Transform;
        Location.ID = LEVEL_ID;
        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 30f, -20f);
        cameraObject.Transform.LookAt(Vector3.Zero);
        CameraView = cameraObject.AddComponent<CameraView>();
        CameraView._camera = cameraObject.AddComponent<Bulwark.Engine.Rendering.Camera>();
        MainCanvas = SceneObject.CreateUI("MainCanvas").AddComponent<MainCanvasView>();
    }

    public static MobData Mob(string id, float hp = 30f, float speed = 1f, float damage = 2f, float fireRate = 1f, float attackRange = 0.8f,
        float agroRange = 0f, float armor = 0f, StatusEffectType resist = StatusEffectType.None, float resistAmount = 0f, bool ignore = false)
        => new(id, default, MobType.Mob, resist, hp, armor, resistAmount, speed, damage, fireRate, attackRange, agroRange, 1, ignore);

    public static LevelProgressionData Scaling(string id, float multHP = 1f) => new(id, 0f, multHP, 0f, 1f, 0f, 1f, null, null, null, null);

    /// <summary>
    /// The parameter order differs from the WaveData constructor's, which takes the group and mob
    /// first, so the optional values are best passed by name. For example, count 3 with interval
    /// 0.5 releases three mobs one at a time, half a second apart.
    /// </summary>
    public static WaveData Wave(int wave, string mob, int count, int perInterval = 1, float interval = 1f, float delay = 0f,
        int side = 0, float pause = -1f, string group = "G") => new(group, mob, pause, wave, 1f, 1f, side, count, perInterval, interval, delay);

    /// <summary>
    /// Appends a level under the fixed LEVEL_ID. Calling it twice leaves two rows with the same
    /// key, so a test that wants another level clears LevelRows first. It has to run before Start,
    /// which copies the rows.
    /// </summary>
    public MobFixture WithLevel(float interwave, params WaveData[] waves)
    {
        LevelRows.Add(new LevelsData(LEVEL_ID, null, null, default, 0f, interwave, waves));
        return this;
    }

    private void LoadGrid(string[] rows)
    {
        // The first row sets the width: a shorter row throws, and the tail of a longer one is
        // ignored. The level needs at least one 'B', because otherwise the bounds keep their
        // starting values and the base rectangle gets a negative size.
        int height = rows.Length, width = rows[0].Length;
        var walls = new List<GridPosition>();
        var spawns = new List<GridPosition>();
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (int row = 0; row < height; row++)
        {
            // Text reads from the top while grid y grows upward, so rows are flipped. In a 16-row
            // level, text row 12 becomes y = 15 - 12 = 3 and the last row becomes y = 0.
            int y = height - 1 - row;
            for (int x = 0; x < width; x++)
            {
                switch (rows[row][x])
                {
                    case '#': walls.Add(new GridPosition(x, y)); break;
                    case 'S': spawns.Add(new GridPosition(x, y)); break;
                    case 'B':
                        // The base is the bounding rectangle of its 'B' cells. With cells at x 3
                        // to 4 and y 2 to 3 the result is origin (3, 2) and size 2 by 2, the + 1
                        // below counting both end cells.
                        minX = Math.Min(minX, x); minY = Math.Min(minY, y);
                        maxX = Math.Max(maxX, x); maxY = Math.Max(maxY, y);
                        break;
                }
            }
        }
        Grid.Load(new TestLocation(width, height, new GridRect(minX, minY, maxX - minX + 1, maxY - minY + 1), [.. walls], [.. spawns]), 1f,
            Vector3.Zero);
    }

    /// <summary>Builds the controller through a container, fills its data and late fields, initialises and loads the level.</summary>
    public MobFixture Start(bool withBase = true, bool withHero = true, bool load = true)
    {
        // The paths are loaded before the controller exists, so the followers it registers on load
        // belong to the current path version. Calling this again later raises the version and
        // drops the handles already given out.
        Paths.LoadCurrentLocation(Location.Root!);
        var builder = new ContainerBuilder();
        builder.RegisterInstance(World);
        builder.RegisterInstance(World.Clock);
        builder.RegisterInstance(World.Random);
        builder.RegisterInstance(World.Rendering);
        builder.RegisterInstance(Grid, typeof(IGridQuery));
        // The controller gets the scripted wrapper, not the real paths, so its follower calls are
        // counted and can be made to fail.
        builder.RegisterInstance(Scripted, typeof(ILevelPathFollowerProvider));
        builder.RegisterInstance(Location, typeof(ILocationRuntimeProvider));
        builder.RegisterInstance(Cheats, typeof(ICheats));
        builder.RegisterInstance(Tutorial, typeof(ITutorialState));
        builder.RegisterInstance(CameraView);
        builder.RegisterInstance(MainCanvas);
        builder.RegisterSingleton(typeof(MobViewFactory), typeof(MobViewFactory));
        builder.RegisterSingleton(typeof(MobsController));
        // The fields set here are filled by reflection instead of registrations. The callback
        // resolves the same singleton that is fetched after Build, so they are in place before
        // LevelLoaded needs them. Passing false for withBase or withHero leaves that provider
        // unset.
        builder.RegisterBuildCallback(r =>
        {
            var mobs = (MobsController)r.Resolve(typeof(MobsController));
            // Each row list is copied into a new array here, so a test must finish editing the
            // lists before it calls Start.
            var gd = new GameDataContainerKeyArray<LevelsData, string, MobData, string, LevelProgressionData, string>
            {
                Item1 = new DataKeyArray<LevelsData, string>([.. LevelRows]),
                Item2 = new DataKeyArray<MobData, string>([.. MobRows]),
                Item3 = new DataKeyArray<LevelProgressionData, string>([.. Progression]),
            };
            Set(mobs, "_gd", gd);
            Set(mobs, "_returnToHub", Hub);
            Set(mobs, "_loot", Loot);
            if (withBase) Set(mobs, "_baseProvider", Base);
            if (withHero) Set(mobs, "_playerCharacterProvider", Hero);
        });
        Container = builder.Build();
        Mobs = (MobsController)Container.Resolve(typeof(MobsController));
        _driver = new ContainerFrameDriver(World, Container);
        // Tests pass load: false when they need to subscribe to events first or expect the load
        // itself to throw.
        if (load) Mobs.LevelLoaded();
        return this;
    }

    /// <summary>
    /// Looks only for non-public instance fields, and does not find private ones declared on a base
    /// class. A renamed field throws MissingFieldException at once instead of leaving the test
    /// running with the fake not in place.
    /// </summary>
    public static void Set(object target, string field, object? value)
    {
        var info = target.GetType().GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)
            ?? throw new MissingFieldException(target.GetType().Name, field);
        info.SetValue(target, value);
    }

    public MobsController.MobSpawner Spawner => Mobs.Spawner!;
    public MobsController.SpawnScheduler Scheduler => Mobs.Scheduler!;

    public void Frames(int count, float dt = FRAME)
    {
        for (int i = 0; i < count; i++) World.Step(dt);
    }

    /// <summary>Steps frames until the condition holds; false when it never did.</summary>
    public bool RunUntil(Func<bool> condition, float seconds, float dt = FRAME)
    {
        // Rounded up so that a part of a frame still gets a step: 0.1 s at a step of 0.04 s is
        // 2.5, so 3 frames. The condition is tested before each step and once after the last, so
        // one that already holds costs no frame.
        int frames = (int)MathF.Ceiling(seconds / dt);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            World.Step(dt);
        }
        return condition();
    }

    /// <summary>
    /// The argument is a position in the active list, from 0 to ActiveCount - 1, and is turned into
    /// the slot that the spawner's other queries take.
    /// </summary>
    public MobInfo Live(int activeIndex) => Spawner.GetInfo(Spawner.GetActiveSlot(activeIndex));

    public string[] Errors() => Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();

    /// <summary>
    /// The driver goes before the container and the container before the world, so that nothing is
    /// stepped or resolved after what it depends on is gone. The first two may be null, since a
    /// test can fail before Start finishes. An IOException while deleting the temporary folder is
    /// swallowed so that it cannot fail a test.
    /// </summary>
    public void Dispose()
    {
        _driver?.Dispose();
        Container?.Dispose();
        _sink.Dispose();
        World.Dispose();
        Resources.ResetForTests();
        try { Directory.Delete(_folder, true); }
        catch (IOException) { }
    }
}

/// <summary>Forwards to the real level paths; a test can make rebuilds fail or slot routes fail or wait.</summary>
internal sealed class ScriptedPaths(LevelPathController paths) : ILevelPathFollowerProvider
{
    /// <summary>
    /// These flags stay on until a test clears them, unlike TeleportNext, which is used up by one
    /// route step. Failing and deferring both make the slot route return false; they differ only in
    /// routeBuildDeferred, and deferring wins when both are set.
    /// </summary>
    public bool FailRebuild, FailTargetRoute, DeferTargetRoute;

    /// <summary>The next route step reports a jump to this position.</summary>
    public Vector3? TeleportNext;
    /// <summary>
    /// Calls counts every follower method, including register and release, but not reads of
    /// PathVersion. RouteSteps counts only MovePathFollower, the ordinary walk along the route.
    /// </summary>
    public int Calls, RouteSteps;

    public int PathVersion => paths.PathVersion;
    public LevelPathFollowerHandle RegisterPathFollower(int spawnIndex) { Calls++; return paths.RegisterPathFollower(spawnIndex); }
    public void ReleasePathFollower(LevelPathFollowerHandle handle) { Calls++; paths.ReleasePathFollower(handle); }

    public LevelPathFollowerMoveResult MovePathFollower(LevelPathFollowerHandle handle, Vector3 currentPosition, float maxDistance)
    {
        Calls++;
        RouteSteps++;
        if (TeleportNext is { } jump)
        {
            // Cleared before returning so that the jump happens once. The real paths are not asked
            // on this step, so the follower does not advance there.
            TeleportNext = null;
            return new LevelPathFollowerMoveResult(jump, false, true);
        }
        return paths.MovePathFollower(handle, currentPosition, maxDistance);
    }

    public bool TryRebuildPathFollowerRoute(LevelPathFollowerHandle handle, Vector3 currentPosition, out LevelPathFollowerMoveResult result)
    {
        Calls++;
        if (FailRebuild)
        {
            result = default;
            return false;
        }
        return paths.TryRebuildPathFollowerRoute(handle, currentPosition, out result);
    }

    /// <summary>
    /// This overload ignores the failure flags and only counts the call; the scripted outcomes
    /// apply to the overload with routeBuildDeferred.
    /// </summary>
    public bool TryMovePathFollowerToTarget(LevelPathFollowerHandle handle, Vector3 currentPosition, Vector3 targetPosition, float maxDistance,
        out LevelPathFollowerMoveResult result)
    {
        Calls++;
        return paths.TryMovePathFollowerToTarget(handle, currentPosition, targetPosition, maxDistance, out result);
    }

    public bool TryMovePathFollowerToTarget(LevelPathFollowerHandle handle, Vector3 currentPosition, Vector3 targetPosition, float maxDistance,
        out LevelPathFollowerMoveResult result, out bool routeBuildDeferred)
    {
        Calls++;
        if (FailTargetRoute || DeferTargetRoute)
        {
            result = default;
            routeBuildDeferred = DeferTargetRoute;
            return false;
        }
        return paths.TryMovePathFollowerToTarget(handle, currentPosition, targetPosition, maxDistance, out result, out routeBuildDeferred);
    }
}

internal sealed class FakeLocation : ILocationRuntimeProvider
{
    public Transform? Root;
    public string ID = "";
    public Transform? RuntimeRoot => Root;
    public string LocationID => ID;
    public LocationData? CurrentLocation => null;
    public float BaseHalfSizeZ => 1f;
}

/// <summary>
/// Records the tabs, selector updates and close requests that tests inspect. The callbacks are
/// dropped and the window reports itself closed, so a test triggers a cheat by calling the item's
/// OnClick directly.
/// </summary>
internal sealed class FakeCheats : ICheats
{
    public readonly List<CheatTab> Tabs = new();
    public readonly List<(string Name, string[] Options, string? Start)> SelectorUpdates = new();
    public int CloseCalls;
    public bool IsOpen => false;
    public void AddOnOpenCheatsWindowCallback(Action callback) { }
    public void AddOnCertainTabOpenCallback(string tabName, Action callback) { }
    public void RegisterTab(CheatTab tab) => Tabs.Add(tab);
    public void AmendSelectorCheat(string cheatTab, string selectorCheatID, SelectorCheatItem newItem) { }
    public void ClearSelectorsExcept(string exception) { }
    public void UpdateSelectorOptions(string selectorName, string[] newOptions, string? startValue) => SelectorUpdates.Add((selectorName, newOptions, startValue));
    public void ClosePanel() => CloseCalls++;
}

internal sealed class FakeBase : IBaseProvider
{
    public event Action? OnDead;
    public bool Loaded = true;
    public float HP = 100f;
    public readonly List<float> Hits = new();
    public bool IsLoaded => Loaded;
    public bool IsAlive => Loaded && HP > 0f;
    public float BaseHP => HP;
    public float BaseHP01 => HP / 100f;

    /// <summary>
    /// Damage is not clamped, so HP may drop below zero: 1 point left and a hit of 2 gives -1.
    /// OnDead is raised on each hit that leaves HP at or below zero, not just on the first.
    /// </summary>
    public void DealDamage(float damage)
    {
        Hits.Add(damage);
        HP -= damage;
        if (HP <= 0f) OnDead?.Invoke();
    }
}

/// <summary>
/// Starts unloaded, so mobs have no hero to chase until a test sets Loaded. Damage is only recorded
/// and CharacterHP stays at 100, so tests stand for the hero's death by setting Loaded back to
/// false.
/// </summary>
internal sealed class FakeHero : IPlayerCharacterProvider
{
    public bool Loaded = false;
    public Vector3 Position = Vector3.Zero;
    public float HalfRadius = 0.3f;
    public readonly List<float> Hits = new();
    public Vector3 LocalPosition => Position;
    public float CharacterHalfRadius => HalfRadius;
    public bool IsLoaded => Loaded;
    public void DealDamage(float damage) => Hits.Add(damage);
    public float CharacterHP => 100f;
}

internal sealed class RecordingHub : IReturnToHub
{
    public readonly List<LevelCompleteReason> Reports = new();
    public Action? OnReport = null;

    public void ReturnToHub(LevelCompleteReason reason)
    {
        // The report is stored before the callback runs, so a callback that re-enters the
        // controller already finds it in the list.
        Reports.Add(reason);
        OnReport?.Invoke();
    }
}

internal sealed class RecordingLoot : ILoot
{
    public readonly List<MobHandle> Drops = new();
    public void DropLootOnMobDeath(MobInfo mob) => Drops.Add(mob.Handle);
}

internal sealed class FakeTutorial : ITutorialState
{
    public bool LevelActive = false;
    /// <summary>
    /// The empty accessors accept subscriptions and discard them, so neither tutorial event is ever
    /// raised.
    /// </summary>
    public event Action<TutorialId>? TutorialStarted { add { } remove { } }
    public event Action? TutorialCompleted { add { } remove { } }
    public bool TutorialRunning => false;
    public bool TutorialPending => false;
    public bool IsTutorialCompletedOrStarted(TutorialId id) => false;
    public bool IsTutorialLevelActive(TutorialId id) => LevelActive && id == TutorialId.FtueLevel;
}
