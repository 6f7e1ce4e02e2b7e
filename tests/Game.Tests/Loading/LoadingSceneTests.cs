/*
 * Runs the loading scene frame by frame with simulated input, network and link opening, from the
 * consent popup to the hand-over to the main scene. The constructor registers both scenes; a test
 * may store consent, then loads the loading scene and steps the world. Stored consent decides the
 * path: with it the bar runs at once, without it the popup waits for both toggles and Accept.
 */
using System.Numerics;
using Bulwark.Engine.Input;
using Bulwark.Engine.IO;
using Bulwark.Engine.Platform;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;
using Bulwark.Game.Controllers;
using Bulwark.Game.LifetimeScopes;
using Bulwark.Game.OtherSDKs;
using Bulwark.Game.Scenes;
using Bulwark.Game.Tests.LifetimeScopes;
using Bulwark.Game.View.UI;

namespace Bulwark.Game.Tests.Loading;

public sealed class LoadingSceneTests : ScopeFixture
{
    private readonly InputSimulator _input = new();
    private readonly RecordingOpener _opener = new();
    private readonly Preferences _preferences;
    private readonly ManualNetworkStatus _network = new() { IsInternetReachable = false };
    private int _mainSceneBuilds;
    private SceneObject? _mainSceneRoot;

    private sealed class RecordingOpener : IUrlOpener
    {
        public readonly List<string> Opened = new();

        public bool TryOpen(string url)
        {
            Opened.Add(url);
            return true;
        }
    }

    public LoadingSceneTests()
    {
        // ScopeFixture doesn't reset this static, so it's done here and in Dispose.
        AttributionSdkInit.ResetForTests();
        Resources.Store = new FileResourceStore(Path.Combine(Bulwark.Game.Tests.DataTool.RepoPaths.Root, "assets", "Resources"));
        // The base constructor has already made Folder; consent saved here goes away with it.
        _preferences = new Preferences(Path.Combine(Folder, "prefs.json"));
        World.Screen.SetSize(540, 960);
        World.Input.Source = _input;
        var platform = new PlatformServices
        {
            Preferences = _preferences,
            Clock = new ManualPlatformClock(),
            Network = _network,
            AppInfo = new AppInfo(_preferences),
            UrlOpener = _opener,
        };
        World.Scenes.Register(LoadingSceneBuilder.SCENE_NAME, new LoadingSceneBuilder(platform));
        // In place of the full main scene, a callback that counts its builds and adds a bare root,
        // so no controllers start.
        World.Scenes.Register(MainSceneBuilder.SCENE_NAME, (Action<Scene>)(scene =>
        {
            _mainSceneBuilds++;
            _mainSceneRoot = new SceneObject("Main");
        }));
    }

    public override void Dispose()
    {
        AttributionSdkInit.ResetForTests();
        base.Dispose();
    }

    private void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(1.0 / 30.0);
    }

    /// <summary>
    /// Lives in the persistent scene, so it outlasts the switch to the main scene.
    /// </summary>
    private LoadCanvas Canvas => World.Scenes.PersistentScene.FindRoot(LoadingSceneBuilder.CANVAS_NAME)!.GetComponent<LoadCanvas>()!;

    /// <summary>
    /// True includes inactive children; after consent the popup is hidden and would not be found
    /// otherwise.
    /// </summary>
    private NoticePopup Popup => World.Scenes.PersistentScene.FindRoot(LoadingSceneBuilder.CANVAS_NAME)!.GetComponentInChildren<NoticePopup>(true)!;

    private static Vector2 CentreOf(Component c) => c.SceneObject.RectTransform!.GetWorldRect().Center;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AfterConsentThePopupNeverShowsAndTheBarRunsToTheMainSceneThenFadesAway(bool online)
    {
        _network.IsInternetReachable = online;
        _preferences.SetInt(MainSceneLoadController.CONSENT_KEY, 1);
        World.Scenes.Load(LoadingSceneBuilder.SCENE_NAME);
        // Kept in a local: once the canvas has been destroyed, the property could no longer look
        // it up.
        var canvas = Canvas;
        Assert.False(Popup.SceneObject.ActiveSelf);
        Assert.True(AttributionSdkInit.IsStarted);

        var progress = new List<float>();
        // At most 90 frames, 3 seconds; if the canvas is still there then, the IsDestroyed assert
        // below fails.
        for (int frame = 0; frame < 90 && !canvas.IsDestroyed; frame++)
        {
            Step();
            // This step may have destroyed the canvas, so it's checked again before reading.
            if (!canvas.IsDestroyed) progress.Add(canvas.Progress);
        }

        Assert.Equal(1, _mainSceneBuilds);
        Assert.Equal(MainSceneBuilder.SCENE_NAME, World.Scenes.ActiveScene.Name);
        Assert.True(canvas.IsDestroyed);
        // Equal to its sorted copy means the bar never moved backwards.
        Assert.Equal(progress.Order(), progress);
        Assert.Equal(1f, progress[^1]);
    }

    [Fact]
    public void WithoutConsentThePopupWaitsEvenOfflineAndAcceptWorksOnlyWithBothTogglesOn()
    {
        World.Scenes.Load(LoadingSceneBuilder.SCENE_NAME);
        Step();
        var popup = Popup;
        Assert.True(popup.SceneObject.ActiveInHierarchy);
        Assert.False(Canvas.ProgressBar!.ActiveSelf);
        Assert.False(AttributionSdkInit.IsStarted);

        var accept = popup._acceptButton!;
        var toggles = new[] { popup._firstToggle!, popup._secondToggle! };
        // A click on the greyed button does nothing.
        _input.Click(CentreOf(accept));
        Step(2);
        Assert.Equal(0, _preferences.GetInt(MainSceneLoadController.CONSENT_KEY));

        // Setting the toggles in code must update the button too. The last row leaves both off, so
        // the clicks below turn them on.
        foreach (var (first, second, expected) in new[] { (true, false, false), (false, true, false), (true, true, true), (false, false, false) })
        {
            toggles[0].IsOn = first;
            toggles[1].IsOn = second;
            Assert.Equal(expected, accept.Interactable);
        }

        foreach (var toggle in toggles)
        {
            _input.Click(CentreOf(toggle));
            Step(2);
        }
        Assert.True(accept.Interactable);
        _input.Click(CentreOf(accept));
        Step(2);

        Assert.False(popup.SceneObject.ActiveSelf);
        // A second Preferences on the same path reads the file, which shows the consent was
        // written out and not just held in memory.
        Assert.Equal(1, new Preferences(_preferences.Path).GetInt(MainSceneLoadController.CONSENT_KEY));
        Assert.True(AttributionSdkInit.IsStarted);
        Step(60);
        Assert.Equal(1, _mainSceneBuilds);
    }

    [Theory]
    [InlineData("terms_of_service", "https://bulwark.game/terms")]
    [InlineData("privacy_policy", "https://bulwark.game/privacy")]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("https://elsewhere.example/", null)]
    public void OnlyTheTwoKnownLinksOpenAndEachOpensItsOwnFixedPage(string id, string? expected)
    {
        World.Scenes.Load(LoadingSceneBuilder.SCENE_NAME);
        var links = Popup.GetComponentInChildren<TextLinkHandler>(true)!;

        links.OpenLink(id);

        // A null expectation means nothing was opened: OpenLink takes an id, and an unknown one,
        // even a URL, is ignored.
        Assert.Equal(expected == null ? [] : [expected], _opener.Opened);
    }
}
