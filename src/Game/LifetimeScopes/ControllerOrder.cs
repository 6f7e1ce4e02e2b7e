using Bulwark.Game.BattleGrid;
using Bulwark.Game.Cheats.Controller;
using Bulwark.Game.Controllers;
using Bulwark.Game.Controllers.Analytics;
using Bulwark.Game.Controllers.TutorialRelated;
using Bulwark.Game.Locations;
using Bulwark.Game.Time;
using Bulwark.Game.View;

namespace Bulwark.Game.LifetimeScopes;

/// <summary>
/// The one registration order of the game's controllers. It fixes late injection, game-data filling, save-record
/// acquisition, Initialize, PostInitialize, Tick and LateTick. A controller not written yet has no type in its slot;
/// each controller fills its own slot when it lands.
/// </summary>
public static class ControllerOrder
{
    public const int COUNT = 26;

    internal static readonly (string Name, Type? Type)[] SLOTS =
    [
        ("LocalizationController", typeof(LocalizationController)),
        ("AudioController", typeof(AudioController)),
        ("SettingsController", typeof(SettingsController)),
        ("CameraController", typeof(CameraController)),
        ("TimeController", typeof(TimeController)),
        ("InputController", typeof(InputController)),
        ("GridController", typeof(GridController)),
        ("LevelPathController", typeof(LevelPathController)),
        ("LocationController", typeof(LocationController)),
        ("BaseController", typeof(BaseController)),
        ("BattleStateController", typeof(BattleStateController)),
        ("MobsController", typeof(MobsController)),
        ("MobRoutePreviewController", typeof(MobRoutePreviewController)),
        ("TowerAttackRangeController", typeof(TowerAttackRangeController)),
        ("BottomPanelController", typeof(BottomPanelController)),
        ("TutorialController", typeof(TutorialController)),
        ("CheatsController", typeof(CheatsController)),
        ("GameTimeBootstrap", typeof(GameTimeBootstrap)),
        ("SpatialCollisionController", typeof(SpatialCollisionController)),
        ("PlayerCharacterController", typeof(PlayerCharacterController)),
        ("TowersController", typeof(TowersController)),
        ("ProjectileController", typeof(ProjectileController)),
        ("HubController", typeof(HubController)),
        ("LootController", typeof(LootController)),
        ("OneOfThreeController", typeof(OneOfThreeController)),
        ("AnalyticsController", typeof(AnalyticsController)),
    ];

    /// <summary>Singletons registered under their own type only, before the controllers.</summary>
    internal static readonly (string Name, Type? Type)[] FACTORIES =
    [
        ("MobViewFactory", typeof(MobViewFactory)),
    ];

    /// <summary>The controller names in registration order.</summary>
    public static IReadOnlyList<string> Names => Array.ConvertAll(SLOTS, s => s.Name);

    /// <summary>The controllers that exist, in registration order.</summary>
    public static IReadOnlyList<Type> PresentTypes() => Present(SLOTS);

    internal static IReadOnlyList<Type> PresentFactoryTypes() => Present(FACTORIES);

    private static List<Type> Present((string Name, Type? Type)[] slots)
    {
        var types = new List<Type>(slots.Length);
        foreach (var (_, type) in slots)
            if (type != null) types.Add(type);
        return types;
    }
}
