/*
 * Turns fixed resource paths into typed assets: each loader pairs one path with a type and hands
 * both to Load, which asks the engine and turns a null result into an InvalidOperationException.
 * Callers therefore get a non-null asset or an exception, with no fallback in between. Some assets
 * have both a generic loader, where the caller names the type, and a plain one with the type
 * fixed; both go through the same path. Mission island sprites are the exception to fixed paths,
 * as theirs is built from the location id.
 */
using System.Globalization;
using Bulwark.Engine.IO;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Game.View.UI;
using Bulwark.Game.View.UI.Hub;

namespace Bulwark.Game.Utilities;

/// <summary>
/// Every view template and configuration the game loads by a fixed resource path. Nothing is cached: each call
/// loads through the engine again. A missing asset throws, naming the type and the path.
/// Loaders whose asset type arrives with the views that use it take that type as a type argument until those views
/// land; the hub's, the banner's and the settings popup's are typed.
/// </summary>
public static class ResourcesLoader
{
    /// <summary>
    /// Paths are relative to the resources root and carry no "Resources/" prefix or file extension;
    /// Load adds that prefix only to its error text. As public constants they are copied into the
    /// assemblies that use them, so after changing one, rebuild those assemblies too.
    /// </summary>
    public const string BOTTOM_PANEL = "UI/BottomPanel/BottomPanel";
    public const string TETROMINO_PLACEMENT_MENU = "UI/BottomPanel/TetrominoPlacementMenu";
    public const string BASE_HP_BAR_VIEW = "UI/World/BaseHPBarView";
    public const string HERO_HP_BAR_VIEW = "UI/World/HeroHPBarView";
    public const string WAVES_PANEL_VIEW = "UI/WavesPanel";
    public const string HERO_RESURRECTION_PANEL = "UI/HeroResurrectionPanel";
    public const string TETROMINOES_CONFIG = "Locations/TetrominoesConfig";
    public const string PLAYER_CHARACTER_VIEW = "PlayerCharacterView";
    public const string MOB_PREFABS_CONFIG = "MobPrefabsConfig";
    public const string TOWERS_CONFIG = "Locations/TowersConfig";
    public const string LOCATION_BLOCK_HILIGHT = "Locations/LocationBlock_hilight";
    public const string PROJECTILES_CONFIG = "ProjectilesConfig";
    public const string LEVEL_COMPLETE_STATE_VIEW = "UI/LevelCompleteStateView";
    public const string HUB_WINDOW = "UI/Hub/HubWindow";
    public const string HUB_MISSIONS_PANEL = "UI/Hub/Missions/MissionsHubPanelView";
    public const string CURRENCY_PANEL = "UI/CurrencyPanel";
    public const string SETTINGS_POPUP = "UI/SettingsPopup";
    /// <summary>
    /// This folder and the suffix below are pieces, not loadable paths. MissionIslandSpritePath
    /// joins them by plain concatenation, so the trailing slash here has to stay.
    /// </summary>
    public const string MISSION_ISLAND_SPRITE_FOLDER = "Sprites/";
    public const string MISSION_ISLAND_SPRITE_SUFFIX = "Normal";
    public const string ONE_OF_THREE_WINDOW = "UI/OneOfThreeWindow";
    public const string TUTORIAL_DIALOG = "UI/Tutorial/TutorialDialog";
    public const string TUTORIAL_BLOCKER = "UI/Tutorial/TutorialBlocker";
    public const string TUTORIAL_FINGER_POINTER = "UI/Tutorial/TutorialFingerPointer";
    public const string CUTOUT_MASK = "UI/Tutorial/CutoutMask";
    public const string LOOT_CHEST = "Props/LootChest";
    public const string XP_SPHERE = "Props/XPSphere";
    public const string MOB_ROUTE_PREVIEW_MESH_VIEW = "VFX/MobRoutePreview";
    public const string TOWER_ATTACK_RANGE_VIEW = "VFX/TowerAttackRangeView";
    public const string HERO_DEATH_VFX = "VFX/HeroDeath";
    public const string HERO_RESPAWN_VFX = "VFX/HeroRespawn";
    public const string WHITE_MATERIAL = "White";
    public const string UPGRADE_ARROW_VIEW = "Props/UpgradeArrow";
    public const string COMMON_ICONS = "Sprites/CommonIcons";

    /// <summary>The asset of type <typeparamref name="T"/> at <paramref name="path"/>; throws when there is none.</summary>
    public static T Load<T>(string path) where T : class
        => Resources.Load<T>(path) ?? throw new InvalidOperationException(typeof(T).Name + " was not found in Resources/" + path + ".");

    /// <summary>
    /// The type argument appears in no parameter, so the compiler cannot infer it and the caller
    /// has to write it out. The class constraint is passed on from Load, which relies on null to
    /// detect a missing asset.
    /// </summary>
    public static TBottomPanelView LoadBottomPanel<TBottomPanelView>() where TBottomPanelView : class => Load<TBottomPanelView>(BOTTOM_PANEL);

    public static TMenuView LoadTetrominoPlacementMenu<TMenuView>() where TMenuView : class => Load<TMenuView>(TETROMINO_PLACEMENT_MENU);

    /// <summary>
    /// The base and hero bars may share one view type, as the path alone tells them apart; swapping
    /// the constants would still compile and load the other bar's template.
    /// </summary>
    public static THPBarView LoadBaseHPBarView<THPBarView>() where THPBarView : class => Load<THPBarView>(BASE_HP_BAR_VIEW);

    public static THPBarView LoadHeroHPBarView<THPBarView>() where THPBarView : class => Load<THPBarView>(HERO_HP_BAR_VIEW);

    public static TWavesPanelView LoadWavesPanelView<TWavesPanelView>() where TWavesPanelView : class => Load<TWavesPanelView>(WAVES_PANEL_VIEW);

    public static TPanel LoadHeroResurrectionPanel<TPanel>() where TPanel : class => Load<TPanel>(HERO_RESURRECTION_PANEL);

    public static TConfig LoadTetrominoesConfig<TConfig>() where TConfig : class => Load<TConfig>(TETROMINOES_CONFIG);

    public static TView LoadPlayerCharacterView<TView>() where TView : class => Load<TView>(PLAYER_CHARACTER_VIEW);

    public static TConfig LoadMobPrefabsConfig<TConfig>() where TConfig : class => Load<TConfig>(MOB_PREFABS_CONFIG);

    public static TConfig LoadTowersConfig<TConfig>() where TConfig : class => Load<TConfig>(TOWERS_CONFIG);

    /// <summary>
    /// Asks for the whole scene object rather than a component on it, so no type argument is
    /// needed. The result is what Load returned; no clone is made here.
    /// </summary>
    public static SceneObject LoadLocationBlockHilight() => Load<SceneObject>(LOCATION_BLOCK_HILIGHT);

    public static TConfig LoadProjectilesConfig<TConfig>() where TConfig : class => Load<TConfig>(PROJECTILES_CONFIG);

    public static TView LoadLevelCompleteStateView<TView>() where TView : class => Load<TView>(LEVEL_COMPLETE_STATE_VIEW);

    public static THubWindow LoadHubWindow<THubWindow>() where THubWindow : class => Load<THubWindow>(HUB_WINDOW);

    public static TPanelView LoadHubMissionsPanel<TPanelView>() where TPanelView : class => Load<TPanelView>(HUB_MISSIONS_PANEL);

    public static TPanelView LoadCurrencyPanel<TPanelView>() where TPanelView : class => Load<TPanelView>(CURRENCY_PANEL);

    public static TPopup LoadSettingsPopup<TPopup>() where TPopup : class => Load<TPopup>(SETTINGS_POPUP);

    /// <summary>
    /// Differs from the other generic loaders in that its path depends on an argument. An id
    /// without a matching sprite throws from Load, and the message holds the built path, which
    /// shows the id plus one.
    /// </summary>
    public static TSprite LoadMissionIslandSprite<TSprite>(byte locationId) where TSprite : class
        => Load<TSprite>(MissionIslandSpritePath(locationId));

    /// <summary>
    /// Id 0 gives "Sprites/UI_Location_01_Normal" and id 11 gives "Sprites/UI_Location_12_Normal".
    /// The plus one is done in int, so id 255 does not wrap to 0 but gives
    /// "Sprites/UI_Location_256_Normal". Sprite assets have to be named to this pattern, counting
    /// from 01.
    /// </summary>
    public static string MissionIslandSpritePath(byte locationId)
        => MISSION_ISLAND_SPRITE_FOLDER + MissionIslandPrefix(locationId) + MISSION_ISLAND_SPRITE_SUFFIX;

    /// <summary>"UI_Location_NN_" with the location id plus one, at least two digits (id 0 gives 01).</summary>
    public static string MissionIslandPrefix(byte locationId)
        => string.Format(CultureInfo.InvariantCulture, "UI_Location_{0:D2}_", locationId + 1);

    /// <summary>
    /// Lives beside the generic method of the same name: a call without a type argument binds here,
    /// because the generic one's type cannot be inferred, while a call with one binds to the
    /// generic. Both read HUB_WINDOW, so a path change reaches both.
    /// </summary>
    public static HubWindow LoadHubWindow() => Load<HubWindow>(HUB_WINDOW);

    public static MissionsHubPanelView LoadHubMissionsPanel() => Load<MissionsHubPanelView>(HUB_MISSIONS_PANEL);

    public static CurrencyPanelView LoadCurrencyPanel() => Load<CurrencyPanelView>(CURRENCY_PANEL);

    /// <summary>
    /// The fixed type lets callers use the view's members without naming it; the generic version
    /// loads the same path as whatever type the caller asks for.
    /// </summary>
    public static LevelCompleteStateView LoadLevelCompleteStateView() => Load<LevelCompleteStateView>(LEVEL_COMPLETE_STATE_VIEW);

    public static SettingsPopup LoadSettingsPopup() => Load<SettingsPopup>(SETTINGS_POPUP);

    /// <summary>
    /// Passing the id does not make the generic overload a candidate, since the byte says nothing
    /// about TSprite; a plain call therefore yields a Sprite. Both overloads build the path through
    /// MissionIslandSpritePath, which keeps the naming rule in one place.
    /// </summary>
    public static Sprite LoadMissionIslandSprite(byte locationId) => Load<Sprite>(MissionIslandSpritePath(locationId));

    public static TWindow LoadOneOfThreeWindow<TWindow>() where TWindow : class => Load<TWindow>(ONE_OF_THREE_WINDOW);

    public static TDialog LoadTutorialDialog<TDialog>() where TDialog : class => Load<TDialog>(TUTORIAL_DIALOG);

    public static TBlocker LoadTutorialBlocker<TBlocker>() where TBlocker : class => Load<TBlocker>(TUTORIAL_BLOCKER);

    /// <summary>
    /// Typed as RectTransform, so the caller gets the pointer's layout transform directly and can
    /// place it without a component lookup.
    /// </summary>
    public static RectTransform LoadTutorialFingerPointer() => Load<RectTransform>(TUTORIAL_FINGER_POINTER);

    public static TMask LoadCutoutMask<TMask>() where TMask : class => Load<TMask>(CUTOUT_MASK);

    public static TLootView LoadLootChest<TLootView>() where TLootView : class => Load<TLootView>(LOOT_CHEST);

    public static TLootView LoadXPSphere<TLootView>() where TLootView : class => Load<TLootView>(XP_SPHERE);

    public static TMeshView LoadMobRoutePreviewMeshView<TMeshView>() where TMeshView : class => Load<TMeshView>(MOB_ROUTE_PREVIEW_MESH_VIEW);

    public static TRangeView LoadTowerAttackRangeView<TRangeView>() where TRangeView : class => Load<TRangeView>(TOWER_ATTACK_RANGE_VIEW);

    /// <summary>
    /// Like the respawn effect below, this returns the loaded object itself, neither cloned nor
    /// activated; creating an instance and ending it is up to the caller.
    /// </summary>
    public static SceneObject LoadHeroDeathVFX() => Load<SceneObject>(HERO_DEATH_VFX);

    public static SceneObject LoadHeroRespawnVFX() => Load<SceneObject>(HERO_RESPAWN_VFX);

    /// <summary>
    /// The path has no folder, so the material is looked up directly at the resources root; moving
    /// the asset into a subfolder means changing WHITE_MATERIAL as well.
    /// </summary>
    public static TMaterial LoadWhiteMaterial<TMaterial>() where TMaterial : class => Load<TMaterial>(WHITE_MATERIAL);

    public static TArrowView LoadUpgradeArrowView<TArrowView>() where TArrowView : class => Load<TArrowView>(UPGRADE_ARROW_VIEW);

    /// <summary>
    /// Loads the icon set as one asset, although its path lies in the same folder as the mission
    /// island sprites. Single icons are not addressed by path here, so a missing set throws at this
    /// call.
    /// </summary>
    public static TIcons LoadCommonIcons<TIcons>() where TIcons : class => Load<TIcons>(COMMON_ICONS);
}
