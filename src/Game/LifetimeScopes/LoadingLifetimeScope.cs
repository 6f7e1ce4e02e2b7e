using Bulwark.Engine.DI;
using Bulwark.Engine.Events;
using Bulwark.Engine.Scene;
using Bulwark.Game.Controllers;
using Bulwark.Game.GameData;
using Bulwark.Game.Utilities;
using Bulwark.Game.View.UI;

namespace Bulwark.Game.LifetimeScopes;

/// <summary>
/// The loading scene's composition root: loads the game data for the main scene, then builds the small container
/// whose one controller runs consent and the switch to the main scene.
/// </summary>
public sealed class LoadingLifetimeScope : Component
{
    internal LoadCanvas? _loadCanvas;
    internal NoticePopup? _noticePopup;
    internal PlatformServices? Platform;

    private Container? _container;

    internal Container? Container => _container;

    protected override void Awake()
    {
        var world = World!;
        LoadGameData();
        // The popup's toggles and button need pointer events.
        EventSystem.FindOrCreate();
        var platform = Platform ??= PlatformServices.Offline("");
        var builder = new ContainerBuilder()
            .RegisterInstance(world)
            .RegisterInstance(world.Clock)
            .RegisterInstance(platform.Preferences)
            .RegisterInstance(platform.Network, typeof(Bulwark.Engine.Platform.INetworkStatus))
            .RegisterInstance(platform.UrlOpener, typeof(Bulwark.Engine.Platform.IUrlOpener));
        if (_loadCanvas != null) builder.RegisterInstance(_loadCanvas);
        if (_noticePopup != null) builder.RegisterInstance(_noticePopup);
        // The popup's texts come from the same lookup the main scene uses.
        builder.RegisterSingleton<LocalizationController>();
        builder.RegisterSingleton<MainSceneLoadController>();
        _container = builder.Build();
    }

    protected override void OnDestroy()
    {
        _container?.Dispose();
        _container = null;
    }

    private static void LoadGameData()
    {
        try
        {
            GameLifetimeScope.GameData = GameDataBase.LoadFromResources(GameDataBase.GAME_DATA_ID);
        }
        catch (Exception e)
        {
            // The main scene tries again and reports what its controllers miss.
            Log.E(e);
        }
    }
}
