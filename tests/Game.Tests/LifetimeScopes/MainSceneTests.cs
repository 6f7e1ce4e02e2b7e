/*
 * Loads scenes built by MainSceneBuilder and checks the resulting root: application settings, save
 * path, controller order, device services and a shipped level. Register ties a name to a builder
 * and Load runs it, so anything the start reads, such as the save file or Resources.Store, must be
 * in place before Load. The last test checks the ControllerOrder table by itself, on which the
 * expected registration order rests.
 */
using Bulwark.Engine.DI;
using Bulwark.Engine.IO;
using Bulwark.Engine.Platform;
using Bulwark.Engine.Scene;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Locations;
using Bulwark.Game.Templates;
using Bulwark.Game.LifetimeScopes;
using Bulwark.Game.Save;
using Bulwark.Game.Scenes;

namespace Bulwark.Game.Tests.LifetimeScopes;

public sealed class MainSceneTests : ScopeFixture
{
    /// <summary>
    /// Records the requests instead of touching the device, so the test can see there was exactly
    /// one, to stay awake.
    /// </summary>
    private sealed class ScreenSleepProbe : IScreenSleep
    {
        public readonly List<bool> Requests = new();
        public void SetKeepAwake(bool keepAwake) => Requests.Add(keepAwake);
    }

    [Fact]
    public void The_main_scene_prepares_the_application_and_registers_the_controllers_that_exist_in_order()
    {
        File.WriteAllBytes(Path.Combine(Folder, SaveSystem.SAVE_FILE_NAME), SaveFileWithOneEntry());
        var sleep = new ScreenSleepProbe();
        // Starts at 60 so that 30 after the load proves the scene set it.
        World.TargetFrameRate = 60;
        World.Scenes.Register(MainSceneBuilder.SCENE_NAME, new MainSceneBuilder(Folder, sleep));

        var scene = World.Scenes.Load("MainScene");

        var scope = scene.FindRoot(MainSceneBuilder.ROOT_NAME)?.GetComponent<GameLifetimeScope>();
        Assert.NotNull(scope?.Container);
        Assert.Equal(30, World.TargetFrameRate);
        Assert.Equal([true], sleep.Requests);
        Assert.Equal(Path.Combine(Folder, "save.dat"), SaveSystem.SavePath);
        // The file was read; the first start's energy save then writes the other records beside it.
        Assert.Contains("Audio", SaveSystem.StoredKeys);

        // Only controllers that exist are registered, each in its fixed place.
        var names = ControllerOrder.Names;
        var positions = scope.RegisteredTypes.Select(t => names.ToList().IndexOf(t.Name)).ToArray();
        // IndexOf gives -1 for a type the table doesn't name; ruled out first, as the ordering
        // check alone would let a leading -1 pass.
        Assert.DoesNotContain(-1, positions);
        // Gaps are fine: positions 0, 3, 7 equal their sorted copy, while 3, 0, 7 don't.
        Assert.Equal(positions.Order(), positions);
        Assert.Equal(ControllerOrder.PresentTypes(), scope.RegisteredTypes);
        Assert.Contains(typeof(Bulwark.Game.BattleGrid.GridController), scope.RegisteredTypes);
        Assert.IsType<Bulwark.Game.BattleGrid.LevelPathController>(scope.Container!.Resolve(typeof(Bulwark.Game.BattleGrid.ILevelPathLoader)));
    }

    [Fact]
    public void Without_named_device_services_the_main_scene_hands_out_an_offline_set_beside_the_save()
    {
        World.Scenes.Register(MainSceneBuilder.SCENE_NAME, new MainSceneBuilder(Folder));

        var scope = World.Scenes.Load("MainScene").FindRoot(MainSceneBuilder.ROOT_NAME)!.GetComponent<GameLifetimeScope>()!;

        var container = scope.Container!;
        // No services were passed to the builder, so it reports no network and opens no link.
        Assert.False(((INetworkStatus)container.Resolve(typeof(INetworkStatus))).IsInternetReachable);
        Assert.False(((IUrlOpener)container.Resolve(typeof(IUrlOpener))).TryOpen("https://example.org/"));
        Assert.Equal(Path.Combine(Folder, "prefs.json"), ((Bulwark.Engine.IO.Preferences)container.Resolve(typeof(Bulwark.Engine.IO.Preferences))).Path);
        Assert.Same(World.Clock, container.Resolve(typeof(Bulwark.Engine.Core.Clock)));
        Assert.NotNull(container.Resolve(typeof(IPlatformClock)));
        Assert.NotNull(container.Resolve(typeof(IAppInfo)));
    }

    [Fact]
    public void AShippedLevelLoadsThroughTheRootWithTemplatesRegisteredBeforeTheBuildAndTheClockInjected()
    {
        // Replaces the fixture's store, which points at the temp folder, with the repository's
        // shipped assets.
        Resources.Store = new FileResourceStore(Path.Combine(DataTool.RepoPaths.Root, "assets", "Resources"));
        ILocationRuntimeProvider? level = null;
        LevelPathController? paths = null;
        World.Scenes.Register("Level", new MainSceneBuilder("")
        {
            OnContainerReady = resolver =>
            {
                // Runs inside Load, once the container exists; the results go to locals so the
                // asserts can run after Load returns.
                resolver.Resolve<ILocationLoader>().Load(2);
                level = resolver.Resolve<ILocationRuntimeProvider>();
                paths = (LevelPathController)resolver.Resolve<ILevelPathLoader>();
            },
        });

        World.Scenes.Load("Level");

        Assert.Equal("Level_02", level?.LocationID);
        Assert.NotNull(Resources.Load<SceneObject>(LocationTemplates.WALL_BLOCK_PATH));
        Assert.Same(World.Clock, paths!.FrameClockForTests);
    }

    [Fact]
    public void The_order_table_names_all_twenty_six_controllers_once()
    {
        Assert.Equal(ControllerOrder.COUNT, ControllerOrder.Names.Distinct().Count());
        Assert.Equal("LocalizationController", ControllerOrder.Names[0]);
        Assert.Equal("HubController", ControllerOrder.Names[22]);
        Assert.Equal("AnalyticsController", ControllerOrder.Names[^1]);
        // A null type marks a slot with no class. Where there is one, the names must agree,
        // because the scene test finds positions by type name.
        foreach (var (name, type) in ControllerOrder.SLOTS)
            if (type != null) Assert.Equal(name, type.Name);
    }

    private static byte[] SaveFileWithOneEntry()
    {
        var table = new OrderedDictionary<string, byte[]> { ["Audio"] = [0x80] };
        // Encoded with the default key so that the start can read the entry back.
        return SaveFile.Encode(table, SaveSettings.DefaultScrambleKey);
    }
}
