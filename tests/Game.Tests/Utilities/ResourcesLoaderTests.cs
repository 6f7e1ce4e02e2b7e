/*
 * Checks that each loader helper asks the resource store for the expected path, and that it fails
 * loudly when nothing is there. An in-memory store replaces the global one for the length of a
 * test and is dropped again on disposal. The path table drives one theory against an empty store,
 * so the error message itself reveals which path and type the helper used. A separate test
 * registers an asset and counts store calls to show that results are not cached.
 */
using Bulwark.Engine.IO;
using Bulwark.Engine.Scene;
using Bulwark.Game.Utilities;

namespace Bulwark.Game.Tests.Utilities;

public sealed class ResourcesLoaderTests : IDisposable
{
    private readonly MemoryStore _store = new();

    /// <summary>
    /// The store is static state, so it is installed before each test body and reset in Dispose;
    /// otherwise later tests would read this instance's assets.
    /// </summary>
    public ResourcesLoaderTests() => Resources.Store = _store;

    public void Dispose() => Resources.ResetForTests();

    /// <summary>
    /// An empty class is enough here, because the tests look only at its identity and at its name
    /// in the error message.
    /// </summary>
    public sealed class ProbeAsset;

    /// <summary>
    /// Keeps assets in a dictionary keyed by the full path and counts the lookups, which lets a
    /// test tell a fresh load from a cached one.
    /// </summary>
    private sealed class MemoryStore : IResourceStore
    {
        public readonly Dictionary<string, object> Assets = new();
        public int Loads;

        /// <summary>
        /// The counter rises before the lookup, so misses count too. An asset stored under the path
        /// but of another type also yields null, through the as cast, and looks the same as a
        /// missing one.
        /// </summary>
        public T? Load<T>(string path) where T : class
        {
            Loads++;
            return Assets.TryGetValue(path, out var a) ? a as T : null;
        }

        public IReadOnlyList<T> LoadAll<T>(string folder) where T : class => [];

        /// <summary>
        /// Registering a path twice replaces the earlier asset instead of throwing.
        /// </summary>
        public void Register<T>(string path, T asset) where T : class => Assets[path] = asset;
    }

    /// <summary>
    /// Each row pairs a path and a type name with a deferred call, so the exception is raised
    /// inside the test and not while the table is built. Rows naming SceneObject or RectTransform
    /// belong to loaders with a fixed type, and the others take ProbeAsset as type argument. The
    /// mission sprite rows pin the numbering: the index is zero-based, the file number is one
    /// higher and padded to at least two digits, so 0 gives 01, 3 gives 04 and 99 gives 100.
    /// </summary>
    public static TheoryData<string, string, Func<object>> Loaders => new()
    {
        { "UI/BottomPanel/BottomPanel", nameof(ProbeAsset), () => ResourcesLoader.LoadBottomPanel<ProbeAsset>() },
        { "UI/BottomPanel/TetrominoPlacementMenu", nameof(ProbeAsset), () => ResourcesLoader.LoadTetrominoPlacementMenu<ProbeAsset>() },
        { "UI/World/BaseHPBarView", nameof(ProbeAsset), () => ResourcesLoader.LoadBaseHPBarView<ProbeAsset>() },
        { "UI/World/HeroHPBarView", nameof(ProbeAsset), () => ResourcesLoader.LoadHeroHPBarView<ProbeAsset>() },
        { "UI/WavesPanel", nameof(ProbeAsset), () => ResourcesLoader.LoadWavesPanelView<ProbeAsset>() },
        { "UI/HeroResurrectionPanel", nameof(ProbeAsset), () => ResourcesLoader.LoadHeroResurrectionPanel<ProbeAsset>() },
        { "Locations/TetrominoesConfig", nameof(ProbeAsset), () => ResourcesLoader.LoadTetrominoesConfig<ProbeAsset>() },
        { "PlayerCharacterView", nameof(ProbeAsset), () => ResourcesLoader.LoadPlayerCharacterView<ProbeAsset>() },
        { "MobPrefabsConfig", nameof(ProbeAsset), () => ResourcesLoader.LoadMobPrefabsConfig<ProbeAsset>() },
        { "Locations/TowersConfig", nameof(ProbeAsset), () => ResourcesLoader.LoadTowersConfig<ProbeAsset>() },
        { "Locations/LocationBlock_hilight", nameof(SceneObject), () => ResourcesLoader.LoadLocationBlockHilight() },
        { "ProjectilesConfig", nameof(ProbeAsset), () => ResourcesLoader.LoadProjectilesConfig<ProbeAsset>() },
        { "UI/LevelCompleteStateView", nameof(ProbeAsset), () => ResourcesLoader.LoadLevelCompleteStateView<ProbeAsset>() },
        { "UI/Hub/HubWindow", nameof(ProbeAsset), () => ResourcesLoader.LoadHubWindow<ProbeAsset>() },
        { "UI/Hub/Missions/MissionsHubPanelView", nameof(ProbeAsset), () => ResourcesLoader.LoadHubMissionsPanel<ProbeAsset>() },
        { "UI/CurrencyPanel", nameof(ProbeAsset), () => ResourcesLoader.LoadCurrencyPanel<ProbeAsset>() },
        { "UI/SettingsPopup", nameof(ProbeAsset), () => ResourcesLoader.LoadSettingsPopup<ProbeAsset>() },
        { "Sprites/UI_Location_01_Normal", nameof(ProbeAsset), () => ResourcesLoader.LoadMissionIslandSprite<ProbeAsset>(0) },
        { "Sprites/UI_Location_04_Normal", nameof(ProbeAsset), () => ResourcesLoader.LoadMissionIslandSprite<ProbeAsset>(3) },
        { "Sprites/UI_Location_100_Normal", nameof(ProbeAsset), () => ResourcesLoader.LoadMissionIslandSprite<ProbeAsset>(99) },
        { "UI/OneOfThreeWindow", nameof(ProbeAsset), () => ResourcesLoader.LoadOneOfThreeWindow<ProbeAsset>() },
        { "UI/Tutorial/TutorialDialog", nameof(ProbeAsset), () => ResourcesLoader.LoadTutorialDialog<ProbeAsset>() },
        { "UI/Tutorial/TutorialBlocker", nameof(ProbeAsset), () => ResourcesLoader.LoadTutorialBlocker<ProbeAsset>() },
        { "UI/Tutorial/TutorialFingerPointer", nameof(RectTransform), () => ResourcesLoader.LoadTutorialFingerPointer() },
        { "UI/Tutorial/CutoutMask", nameof(ProbeAsset), () => ResourcesLoader.LoadCutoutMask<ProbeAsset>() },
        { "Props/LootChest", nameof(ProbeAsset), () => ResourcesLoader.LoadLootChest<ProbeAsset>() },
        { "Props/XPSphere", nameof(ProbeAsset), () => ResourcesLoader.LoadXPSphere<ProbeAsset>() },
        { "VFX/MobRoutePreview", nameof(ProbeAsset), () => ResourcesLoader.LoadMobRoutePreviewMeshView<ProbeAsset>() },
        { "VFX/TowerAttackRangeView", nameof(ProbeAsset), () => ResourcesLoader.LoadTowerAttackRangeView<ProbeAsset>() },
        { "VFX/HeroDeath", nameof(SceneObject), () => ResourcesLoader.LoadHeroDeathVFX() },
        { "VFX/HeroRespawn", nameof(SceneObject), () => ResourcesLoader.LoadHeroRespawnVFX() },
        { "White", nameof(ProbeAsset), () => ResourcesLoader.LoadWhiteMaterial<ProbeAsset>() },
        { "Props/UpgradeArrow", nameof(ProbeAsset), () => ResourcesLoader.LoadUpgradeArrowView<ProbeAsset>() },
        { "Sprites/CommonIcons", nameof(ProbeAsset), () => ResourcesLoader.LoadCommonIcons<ProbeAsset>() },
    };

    [Theory]
    [MemberData(nameof(Loaders))]
    public void A_missing_asset_throws_naming_its_type_and_path(string path, string typeName, Func<object> load)
    {
        // Nothing has been registered in this test's store, so the load must miss for every row.
        var error = Assert.Throws<InvalidOperationException>(() => load());
        // Comparing the whole message checks path and type together; a helper pointing at the
        // wrong path would fail here.
        Assert.Equal($"{typeName} was not found in Resources/{path}.", error.Message);
    }

    [Fact]
    public void A_present_asset_is_loaded_again_on_every_call()
    {
        var asset = new ProbeAsset();
        _store.Register("UI/WavesPanel", asset);
        Assert.Same(asset, ResourcesLoader.LoadWavesPanelView<ProbeAsset>());
        // The second call's result is ignored because only its effect on the counter matters: two
        // calls must make two store loads.
        ResourcesLoader.LoadWavesPanelView<ProbeAsset>();
        Assert.Equal(2, _store.Loads);
    }
}
