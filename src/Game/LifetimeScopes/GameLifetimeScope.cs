using System.Reflection;
using Bulwark.Engine.Core;
using Bulwark.Engine.DI;
using Bulwark.Engine.Events;
using Bulwark.Engine.IO;
using Bulwark.Engine.Platform;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;
using Bulwark.Game.Controllers.Analytics;
using Bulwark.Game.GameData;
using Bulwark.Game.Save;
using Bulwark.Game.Templates;
using Bulwark.Game.Utilities;
using Bulwark.Game.View;
using Bulwark.Game.View.UI;

namespace Bulwark.Game.LifetimeScopes;

/// <summary>
/// The main scene's composition root: prepares the application, registers the scene views and the controllers in
/// their fixed order, builds the container, runs the passes the container cannot (late injection, game-data filling,
/// save records) and relays the application's focus to the game.
/// </summary>
public sealed partial class GameLifetimeScope : Component
{
    public const int TARGET_FRAME_RATE = 30;
    public const string GAME_DATA_NAME = GameDataBase.GAME_DATA_ID;

    internal const BindingFlags INSTANCE_BINDING_FLAGS = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    internal const BindingFlags PUBLIC_INSTANCE_BINDING_FLAGS = BindingFlags.Instance | BindingFlags.Public;

    private static object? _gameData;

    // Scene references, set by the scene builder before the object activates. Those still typed loosely are
    // registered under their own runtime type.
    internal CameraView? _cameraView;
    internal MainCanvasView? _mainCanvas;
    internal WorldCanvasView? _worldCanvas;
    internal Component? _tutorialCanvas;
    internal Component? _globalAudioView;
    internal EventSystem? _eventSystem;
    internal InjectionGOHolder?[] _injectionGOHolders = [];

    private readonly List<Type> _registeredTypes = new(8);
    private Container? _container;
    private ContainerFrameDriver? _frameDriver;
    private World? _focusWorld;
    private IDisposable? _exitWait;

    /// <summary>Raised with true when the application gains focus and false when it loses it (closing the window included).</summary>
    public static event Action<bool>? OnChangeFocus;

    /// <summary>The game-data types the filling pass reflects over; tests bind doubles of the same shape, null binds none.</summary>
    internal static GameDataTypes? GameDataBinding { get; set; } = GameDataTypes.Game;

    /// <summary>Replaces the loaded game data (the loading scene hands its load over this way).</summary>
    public static GameDataBase? GameData
    {
        set => _gameData = value;
    }

    /// <summary>Any object of the bound data type, for tests that bind doubles.</summary>
    internal static object? LoadedGameData
    {
        get => _gameData;
        set => _gameData = value;
    }

    /// <summary>Folder of the save file; set by the scene builder.</summary>
    internal string DataFolder = "";

    internal IScreenSleep ScreenSleep = new NullScreenSleep();

    internal SaveSettings? SaveSettings;

    /// <summary>The device services; when the builder names none, an offline set beside the save.</summary>
    internal PlatformServices? Platform;

    /// <summary>The controllers to register, in order; the fixed game order unless a test supplies its own.</summary>
    internal IReadOnlyList<Type> ControllerTypes = ControllerOrder.PresentTypes();

    internal IReadOnlyList<Type> FactoryTypes = ControllerOrder.PresentFactoryTypes();

    /// <summary>Registers the view templates by resource path; runs before the container is built.</summary>
    internal IReadOnlyList<Action> TemplateRegistrations = DefaultTemplateRegistrations;

    /// <summary>Every template registration the game runs; the texts test builds each UI template they register.</summary>
    internal static IReadOnlyList<Action> DefaultTemplateRegistrations =>
        [LocationTemplates.RegisterAll, RoutePreviewTemplates.Register, MobTemplates.RegisterAll, HPBarTemplates.RegisterBase,
         TowerTemplates.RegisterAll, TetrominoTemplates.RegisterAll, BottomPanelTemplates.RegisterAll, TutorialTemplates.RegisterAll,
         HubTemplates.RegisterAll, CheatsTemplates.Register,
            HeroTemplates.RegisterAll, LootTemplates.RegisterAll, OneOfThreeTemplates.RegisterAll];

    /// <summary>Runs once the container is built and initialized: how a visual scene starts a level through the root.</summary>
    internal Action<IObjectResolver>? ContainerReady;

    /// <summary>The controllers as registered, in order: the only source of order for the passes.</summary>
    internal IReadOnlyList<Type> RegisteredTypes => _registeredTypes;

    internal Container? Container => _container;

    protected override void Awake()
    {
        var world = World ?? throw new InvalidOperationException("The game's lifetime scope must live in a scene.");
        world.TargetFrameRate = TARGET_FRAME_RATE;
        ScreenSleep.SetKeepAwake(true);
        SaveSystem.Init(world, DataFolder, SaveSettings);
        LoadGameData();
        EnsureEventSystem();
        _focusWorld = world;
        world.FocusChanged += RelayFocus;
        // The save on focus loss may still be writing when the window closes.
        _exitWait = world.AddExitWait(static () => SaveSystem.IsSaving);

        RegisterTemplates();
        var builder = new ContainerBuilder();
        ConfigureContainer(builder);
        _container = builder.Build();
        _frameDriver = new ContainerFrameDriver(world, _container);
        ContainerReady?.Invoke(_container);
    }

    private void RegisterTemplates()
    {
        if (!Resources.HasStore) return;
        for (int i = 0; i < TemplateRegistrations.Count; i++)
        {
            try { TemplateRegistrations[i](); }
            catch (Exception e) { Log.E(e); }
        }
    }

    protected override void OnDestroy()
    {
        if (_focusWorld != null) _focusWorld.FocusChanged -= RelayFocus;
        _focusWorld = null;
        _exitWait?.Dispose();
        _exitWait = null;
        _frameDriver?.Dispose();
        _frameDriver = null;
        _container?.Dispose();
        _container = null;
    }

    private static void RelayFocus(bool hasFocus) => OnChangeFocus?.Invoke(hasFocus);

    /// <summary>Loads the game data when the loading scene did not; it may stay null.</summary>
    private static void LoadGameData()
    {
        if (_gameData != null) return;
        var load = GameDataBinding?.LoadFromResources;
        if (load == null) return;
        try
        {
            _gameData = load(GAME_DATA_NAME);
        }
        catch (Exception e)
        {
            // The controllers that need data report it in their own Initialize; the scene still starts.
            Log.E(e);
        }
    }

    /// <summary>Keeps the scene's event system, creating one named "EventSystem" when the scene has none.</summary>
    private void EnsureEventSystem() => _eventSystem = EventSystem.FindOrCreate();

    internal void ConfigureContainer(ContainerBuilder builder)
    {
        _registeredTypes.Clear();

        RegisterWorldServices(builder, World);
        RegisterPlatformServices(builder, Platform ??= PlatformServices.Offline(DataFolder));
        builder.RegisterInstance(new AnalyticsFileSink(DataFolder), typeof(IAnalyticsSink));
        RegisterSceneInstance(builder, _eventSystem);
        RegisterSceneInstance(builder, _cameraView);
        RegisterSceneInstance(builder, _mainCanvas);
        RegisterSceneInstance(builder, _worldCanvas);
        RegisterSceneInstance(builder, _tutorialCanvas);
        RegisterSceneInstance(builder, _worldCanvas?.FindCanvas());
        RegisterSceneInstance(builder, _globalAudioView);
        RegisterGameDataRegistry(builder);

        RegisterFactories(builder);
        for (int i = 0; i < ControllerTypes.Count; i++) RegisterSingleton(builder, ControllerTypes[i]);

        foreach (var holder in _injectionGOHolders)
        {
            if (holder == null) continue;
            foreach (var child in holder.Children)
                if (child != null) builder.RegisterInstanceWithInterfaces(child);
        }

        builder.RegisterBuildCallback(LateInjectDependencies);
        builder.RegisterBuildCallback(SpreadGameData);
        builder.RegisterBuildCallback(SpreadSaveData);
    }

    /// <summary>
    /// The world and its per-frame services, so controllers take the clock, input, screen and systems by injection
    /// and tests can hand them a world they step themselves.
    /// </summary>
    private static void RegisterWorldServices(ContainerBuilder builder, World? world)
    {
        if (world == null) return;
        builder.RegisterInstance(world);
        builder.RegisterInstance(world.Clock);
        builder.RegisterInstance(world.Input);
        builder.RegisterInstance(world.Screen);
        builder.RegisterInstance(world.Rendering);
        builder.RegisterInstance(world.Random);
        builder.RegisterInstance(UiSystem.Of(world));
    }

    private static void RegisterPlatformServices(ContainerBuilder builder, PlatformServices platform)
    {
        builder.RegisterInstance(platform);
        builder.RegisterInstance(platform.Preferences);
        builder.RegisterInstance(platform.Clock, typeof(IPlatformClock));
        builder.RegisterInstance(platform.Network, typeof(INetworkStatus));
        builder.RegisterInstance(platform.AppInfo, typeof(IAppInfo));
        builder.RegisterInstance(platform.UrlOpener, typeof(IUrlOpener));
    }

    private static void RegisterGameDataRegistry(ContainerBuilder builder)
    {
        if (GameDataBinding is not { } data) return;
        object registry;
        try
        {
            registry = data.CreateRegistry(_gameData);
        }
        catch (Exception e)
        {
            // Without a registry the filling pass leaves the holders null, as with missing data; the game still starts.
            Log.E(e);
            return;
        }
        builder.RegisterInstance(registry, data.RegistryType);
    }

    private static void RegisterSceneInstance(ContainerBuilder builder, object? instance)
    {
        if (instance != null) builder.RegisterInstance(instance, instance.GetType());
    }

    private void RegisterFactories(ContainerBuilder builder)
    {
        for (int i = 0; i < FactoryTypes.Count; i++) builder.RegisterSingleton(FactoryTypes[i], FactoryTypes[i]);
    }

    private void RegisterSingleton(ContainerBuilder builder, Type type)
    {
        _registeredTypes.Add(type);
        builder.RegisterSingleton(type);
    }

    internal static void ResetForTests()
    {
        OnChangeFocus = null;
        _gameData = null;
        GameDataBinding = GameDataTypes.Game;
    }
}
