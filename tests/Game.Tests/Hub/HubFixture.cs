using System.Numerics;
using Bulwark.Engine.Input;
using Bulwark.Engine.IO;
using Bulwark.Engine.Platform;
using Bulwark.Engine.UI;
using Bulwark.Game.Controllers;
using Bulwark.Game.Controllers.Analytics;
using Bulwark.Game.Controllers.TutorialRelated;
using Bulwark.Game.LifetimeScopes;
using Bulwark.Game.Locations;
using Bulwark.Game.Save;
using Bulwark.Game.Scenes;
using Bulwark.Game.Tests.LifetimeScopes;
using Bulwark.Game.View.UI;

namespace Bulwark.Game.Tests.Hub;

/// <summary>
/// The real main scene over the shipped levels, on a manual wall clock, with consent given so analytics events land in
/// the data folder, driven one 1/30 s frame at a time through a scripted input source.
/// </summary>
public abstract class HubFixture : ScopeFixture
{
    public static readonly DateTime Start = new(2026, 3, 1, 10, 0, 0, DateTimeKind.Utc);

    protected readonly InputSimulator Input = new();
    protected readonly ManualPlatformClock Clock = new() { UtcNow = Start };
    protected GameLifetimeScope Scope = null!;
    protected HubController Hub = null!;

    protected HubFixture()
    {
        PanelManager.ResetForTests();
        Resources.Store = new FileResourceStore(Path.Combine(DataTool.RepoPaths.Root, "assets", "Resources"));
    }

    public override void Dispose()
    {
        PanelManager.ResetForTests();
        base.Dispose();
    }

    protected static TutorialsSnapshot TutorialDone() => new() { CompletedTutorials = [TutorialId.FtueLevel] };

    /// <summary>A save with the tutorial done and this hub record.</summary>
    protected void WriteSave(HubSnapshot hub, TutorialsSnapshot? tutorials = null)
        => FixedSave.Write(Folder, (HubController.HUB_SAVE_KEY, hub), (TutorialController.SAVE_KEY, tutorials ?? TutorialDone()));

    /// <summary>False for tests of the whole game, where the reward choice opens over the field as it does for a player.</summary>
    protected virtual bool IsRewardChoiceOff => true;

    protected void Launch(string version = "1.2.3", int width = 540, int height = 960)
    {
        World.Screen.SetSize(width, height);
        World.Input.Source = Input;
        var preferences = new Preferences(Path.Combine(Folder, AppPaths.PREFERENCES_FILE));
        preferences.SetInt(AnalyticsController.CONSENT_KEY, 1);
        var platform = new PlatformServices
        {
            Preferences = preferences,
            Clock = Clock,
            Network = new ManualNetworkStatus { IsInternetReachable = false },
            AppInfo = new FixedAppInfo(version),
            UrlOpener = new UrlOpener(static _ => false),
        };
        World.Scenes.Register(MainSceneBuilder.SCENE_NAME, new MainSceneBuilder(Folder, platform: platform) { ConfigureScope = IsRewardChoiceOff ? Hero.RewardChoiceOff.Apply : null });
        var scene = World.Scenes.Load(MainSceneBuilder.SCENE_NAME);
        Scope = scene.FindRoot(MainSceneBuilder.ROOT_NAME)!.GetComponent<GameLifetimeScope>()!;
        Hub = Resolve<HubController>(Scope);
        Step();
    }

    protected ILocationRuntimeProvider Level => Resolve<ILocationRuntimeProvider>(Scope);

    protected void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(1.0 / 30.0);
    }

    protected void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds * 30f) + 1);

    /// <summary>A press and release on the centre of a control, as a player's click.</summary>
    protected void Click(Selectable control)
    {
        var centre = control.SceneObject.RectTransform!.GetWorldRect().Center;
        Input.SetMouse(centre, true);
        Step();
        Input.SetMouse(centre, false);
        Step();
    }

    /// <summary>The point a drag on the carousel starts from, in window pixels: the centre island.</summary>
    protected Vector2 CarouselPoint => new(World.Screen.Width * 0.5f, World.Screen.Height * 0.58f);

    /// <summary>A horizontal drag by <paramref name="referencePixels"/> of the canvas, in small steps, then a release.</summary>
    protected void Drag(float referencePixels, Vector2? from = null)
    {
        float scale = Resolve<MainCanvasView>(Scope).ScaleFactor;
        var start = from ?? CarouselPoint;
        Input.SetMouse(start, true);
        Step();
        const int STEPS = 8;
        for (int i = 1; i <= STEPS; i++)
        {
            Input.SetMouse(start + new Vector2(referencePixels * scale * i / STEPS, 0f), true);
            Step();
        }
        Input.SetMouse(start + new Vector2(referencePixels * scale, 0f), false);
        Step();
    }

    /// <summary>The analytics events written so far, by name.</summary>
    protected string[] Events(string name)
    {
        var path = Path.Combine(Folder, AnalyticsFileSink.FILE_NAME);
        if (!File.Exists(path)) return [];
        return File.ReadAllLines(path).Where(l => l.StartsWith("{\"event\":\"" + name + "\"", StringComparison.Ordinal)).ToArray();
    }

    private sealed class FixedAppInfo(string version) : IAppInfo
    {
        public string Version => version;
        public string DeviceId => "device";
    }
}
