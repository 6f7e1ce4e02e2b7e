using System.Numerics;
using Bulwark.Engine.Core;
using Bulwark.Engine.DI;
using Bulwark.Engine.Input;
using Bulwark.Engine.IO;
using Bulwark.Engine.Logging;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Controllers;
using Bulwark.Game.GameData;
using Bulwark.Game.LifetimeScopes;
using Bulwark.Game.Locations;
using Bulwark.Game.Save;
using Bulwark.Game.Scenes;
using Bulwark.Game.Templates;
using Bulwark.Game.Tests.DataTool;
using Bulwark.Game.View.UI;
using Data;

namespace Bulwark.Game.Tests.Hero;

/// <summary>
/// The shipped levels and data in a container built by the composition root, with the hero and test doubles for the
/// controllers that are not part of these tests; keys drive the joystick through the input simulator.
/// </summary>
public class HeroFixture : IDisposable
{
    public const float FRAME = 1f / 30f;

    public readonly World World = new();
    public readonly CaptureLogSink Log = new();
    public readonly InputSimulator Input = new();
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "bulwark-hero-" + Guid.NewGuid().ToString("N"));
    private readonly IDisposable _sink;

    public HeroFixture(Action<GameDataBase>? editData = null, params Type[] extraControllers)
    {
        SaveSystem.ResetForTests();
        GameLifetimeScope.ResetForTests();
        Directory.CreateDirectory(Folder);
        Resources.Store = new FileResourceStore(Path.Combine(RepoPaths.Root, "assets", "Resources"));
        _sink = EngineLog.AddSink(Log);
        World.Input.Source = Input;

        BeforeBuild();
        var data = GameDataBase.Decode(File.ReadAllBytes(RepoPaths.GameData));
        editData?.Invoke(data);
        GameLifetimeScope.LoadedGameData = data;

        var builder = new MainSceneBuilder(Folder)
        {
            ConfigureScope = scope =>
            {
                var types = new List<Type>(ControllerOrder.PresentTypes());
                // The sounds are recorded rather than played; the mobs stand where the tests put them.
                types[types.IndexOf(typeof(AudioController))] = typeof(RecordingAudio);
                // These tests load their own levels; the hub would open the tutorial level at start.
                types.Remove(typeof(HubController));
                int mobs = types.FindIndex(t => typeof(IMobSpatialQueries).IsAssignableFrom(t));
                if (!WithRealMobs)
                {
                    if (mobs >= 0) types[mobs] = typeof(TestMobs);
                    else types.Insert(types.IndexOf(typeof(PlayerCharacterController)), typeof(TestMobs));
                }
                // A double takes the slot of the controller serving its first interface, or joins the end.
                foreach (var extra in extraControllers)
                {
                    var served = extra.GetInterfaces()[0];
                    int at = types.FindIndex(t => served.IsAssignableFrom(t));
                    if (at >= 0) types[at] = extra;
                    else types.Add(extra);
                }
                Adjust(types);
                AdjustScope(scope);
                scope.ControllerTypes = types;
                Scope = scope;
            },
        };
        builder.Build(World.Scenes.ActiveScene);
        MainCanvas = (MainCanvasView)Scope!._mainCanvas!;
        // The hero's rules see the first level as the tutorial level, but no tutorial script pauses the battle.
        Get<Bulwark.Game.Controllers.TutorialRelated.TutorialController>().SilenceFtueForTests();
    }

    public GameLifetimeScope Scope { get; private set; } = null!;

    public MainCanvasView MainCanvas { get; }

    public T Get<T>() where T : class => (T)Scope.Container!.Resolve(typeof(T));

    public PlayerCharacterController Hero => Get<PlayerCharacterController>();

    public TestMobs Mobs => Get<TestMobs>();

    public ILocationLoader Levels => Get<ILocationLoader>();

    public IGridQuery Grid => Get<IGridQuery>();

    public RecordingAudio Audio => Get<RecordingAudio>();

    /// <summary>The game's own mob controller instead of mobs that stand where the tests put them.</summary>
    protected virtual bool WithRealMobs => false;

    /// <summary>Swaps controllers of the game for test doubles, or adds the doubles of those not written yet.</summary>
    protected virtual void Adjust(List<Type> types)
    {
    }

    /// <summary>Adjusts the root itself before it starts, after the controllers are chosen.</summary>
    protected virtual void AdjustScope(GameLifetimeScope scope)
    {
    }

    /// <summary>Runs once the resources are reachable, before the main scene is built.</summary>
    protected virtual void BeforeBuild()
    {
    }

    /// <summary>Puts <paramref name="by"/> in the slot of the controller serving <typeparamref name="TService"/>, or at the end when none does yet.</summary>
    protected static void Use<TService>(List<Type> types, Type by)
    {
        int i = types.FindIndex(t => typeof(TService).IsAssignableFrom(t));
        if (i >= 0) types[i] = by;
        else types.Add(by);
    }

    /// <summary>Adds <paramref name="double"/> only while no controller of the game serves <typeparamref name="TService"/>.</summary>
    protected static void UseUntilWritten<TService>(List<Type> types, Type @double)
    {
        if (!types.Exists(t => typeof(TService).IsAssignableFrom(t))) types.Add(@double);
    }

    /// <summary>Adds a controller of the game that is not in its slot yet.</summary>
    protected static void Ensure(List<Type> types, Type type)
    {
        if (!types.Contains(type)) types.Add(type);
    }

    public void Frames(int count, float dt = FRAME)
    {
        for (int i = 0; i < count; i++) World.Step(dt);
    }

    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / FRAME));

    public void Hold(Key key, int frames)
    {
        Input.SetKey(key, true);
        Frames(frames);
        Input.SetKey(key, false);
    }

    /// <summary>World position of the centre of a cell of the loaded level.</summary>
    public Vector3 Cell(int x, int y) => Grid.GridToWorld(new GridPosition(x, y));

    public string[] Errors() => Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();

    public virtual void Dispose()
    {
        _sink.Dispose();
        World.Dispose();
        Resources.ResetForTests();
        SaveSystem.ResetForTests();
        GameLifetimeScope.ResetForTests();
        try { Directory.Delete(Folder, true); }
        catch (IOException) { }
    }

    /// <summary>Replaces one record type of the data with an edited copy.</summary>
    public static void Edit<T>(GameDataBase data, Action<T> edit) where T : class
    {
        var value = data.GetData<T>() ?? throw new InvalidOperationException(typeof(T).Name + " is not in the data.");
        edit(value);
        data.SetData(typeof(T), value);
    }

    public static void EditRows<T>(GameDataBase data, Func<T[], T[]> edit) where T : class
    {
        var rows = data.GetData<T[]>() ?? throw new InvalidOperationException(typeof(T).Name + " is not in the data.");
        data.SetData(typeof(T), edit(rows));
    }
}
