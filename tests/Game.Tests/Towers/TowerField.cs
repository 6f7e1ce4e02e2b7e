/*
 * Builds the shared test bench for tower and projectile tests: real grid and controllers, with
 * mobs, audio and location replaced by simple doubles. The constructor does the whole start-up, so
 * a test can place towers or shoot at once and then advance time with Frame. The log sink and the
 * resource store are global, so each field must be disposed, or later tests would inherit them.
 */
using System.Numerics;
using Bulwark.Engine.Core;
using Bulwark.Engine.IO;
using Bulwark.Engine.Logging;
using Bulwark.Engine.Scene;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Controllers;
using Bulwark.Game.GameData;
using Bulwark.Game.Locations;
using Bulwark.Game.Templates;
using Bulwark.Game.Tests.BattleGrid;
using Data;

namespace Bulwark.Game.Tests.Towers;

/// <summary>
/// A loaded grid with the real towers, projectiles and templates over fake mobs; <see cref="Frame"/> runs one tower
/// and projectile tick of game time.
/// </summary>
internal sealed class TowerField : IDisposable
{
    public const float DT = 1f / 30f;

    public readonly World World = new();
    public readonly CaptureLogSink Log = new();
    public readonly GridController Grid = new();
    public readonly FakeMobs Mobs = new();
    public readonly Runtime Location = new();
    public readonly RecordingAudio Audio = new();
    public readonly ProjectileController Projectiles;
    public readonly TowersController Towers;
    public readonly DataKeyArray<TowerData, string> Data;
    private readonly IDisposable _sink;
    /// <summary>
    /// The random part of the name gives each field a folder of its own, so deleting it cannot
    /// disturb another one.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "bulwark-towers-" + Guid.NewGuid().ToString("N"));

    public static readonly GridShape Single = new([new GridPosition(0, 0)], 1);
    public static readonly GridShape OneByTwo = new([new GridPosition(0, 0), new GridPosition(0, 1)], 2);
    /// <summary>
    /// Offsets run from the origin towards higher x and y, so unturned at (4, 4) this shape covers
    /// cells 4 and 5 on both axes.
    /// </summary>
    public static readonly GridShape TwoByTwo = new([new GridPosition(0, 0), new GridPosition(1, 0), new GridPosition(0, 1), new GridPosition(1, 1)], 4);

    /// <summary>A runtime root at the world origin, as levels have.</summary>
    public sealed class Runtime : ILocationRuntimeProvider
    {
        public Transform? RuntimeRoot { get; set; } = new SceneObject("LocationRuntime").Transform;
        public string LocationID => "Test";
        public LocationData? CurrentLocation => null;
        public float BaseHalfSizeZ => 1f;
    }

    public TowerField(TowerData[]? towers = null, int width = 12, int height = 12, TowersConfig? towersConfig = null, ProjectilesConfig? projectilesConfig = null)
    {
        // Attached first, so that errors logged during the set-up below are caught as well.
        _sink = EngineLog.AddSink(Log);
        Directory.CreateDirectory(_folder);
        // The folder is empty, so shipped assets cannot slip in; the templates registered next
        // come from code.
        Resources.Store = new FileResourceStore(_folder);
        TowerTemplates.RegisterAll();
        Grid.Load(new TestLocation(width, height, new GridRect(0, 0, 2, 2)), 1f);
        Data = new DataKeyArray<TowerData, string>(towers ?? ShippedTowers());
        var basic = new BasicData { TowersBattleLevels = new BasicData.TowersBattleLevelsData(3, 0.5f) };
        Projectiles = new ProjectileController(Grid, Location, World.Clock, Mobs, Audio);
        Towers = new TowersController(Grid, Location, Projectiles, World.Clock, Mobs, Mobs, Data, basic, gameplayAudio: Audio);
        // Both sources are replaced before Initialize and LevelLoaded, so the controllers start
        // with the test's configuration.
        if (towersConfig != null) Towers.SetConfigSource(() => towersConfig);
        if (projectilesConfig != null) Projectiles.SetConfigSource(() => projectilesConfig);
        Projectiles.Initialize();
        Towers.Initialize();
        Projectiles.LevelLoaded();
        Towers.LevelLoaded();
    }

    /// <summary>
    /// Builds a new array on each call. The two numbers before the target priority are the minimum
    /// and maximum range: 1.5 and 6 for the Mortar.
    /// </summary>
    public static TowerData[] ShippedTowers() =>
    [
        new("BigGun", 28, StatusEffectType.Kinetic, 0.6f, 0.5f, 5f, TowerTargetPriorityType.MaxHP, false, TowerAttackType.SingleTarget, 0, 0),
        new("MiniGun", 5, StatusEffectType.Kinetic, 4f, 0f, 3.5f, TowerTargetPriorityType.NearestToTower, false, TowerAttackType.SingleTarget, 0, 0),
        new("Mortar", 18, StatusEffectType.Fire, 0.4f, 1.5f, 6f, TowerTargetPriorityType.NearestToTower, true, TowerAttackType.Mortar, 1.25f, 0),
        new("Spinner", 6, StatusEffectType.Electric, 1.5f, 0f, 1.8f, TowerTargetPriorityType.None, true, TowerAttackType.Cone, 180, 1.8f),
    ];

    /// <summary>One frame of game time: towers, then projectiles, as the frame order runs them.</summary>
    public void Frame(float dt = DT)
    {
        // Time moves first, so towers and projectiles see the same new time. Only the clock
        // advances here; scene animations need World.Step.
        World.Clock.Advance(dt);
        Towers.Tick();
        Projectiles.Tick();
    }

    public TowerBehaviour Place(string id, GridPosition origin, GridShape shape, int turns = 0)
    {
        // A refused placement fails the test with everything logged so far as its message, which
        // usually holds the reason.
        Assert.True(Towers.PlaceTower(origin, shape, turns, id), string.Join('\n', Log.Entries.Select(e => e.Message)));
        // Relies on a new tower being added at the end of the list.
        return Towers.Towers[^1];
    }

    public string[] Errors() => Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();

    public void Dispose()
    {
        _sink.Dispose();
        World.Dispose();
        Resources.ResetForTests();
        // A folder that is still in use stays behind instead of failing a test that has already
        // passed.
        try { Directory.Delete(_folder, true); }
        catch (IOException) { }
    }
}
