using System.Collections;
using Bulwark.Engine.Core;
using Bulwark.Engine.DI;
using Bulwark.Engine.IO;
using Bulwark.Engine.Platform;
using Bulwark.Engine.Scene;
using Bulwark.Game.OtherSDKs;
using Bulwark.Game.Scenes;
using Bulwark.Game.View.UI;

namespace Bulwark.Game.Controllers;

/// <summary>
/// The loading scene's flow: consent until the player accepts it, then the start-up services, a short wait for the
/// analytics identifiers, and the switch to the main scene behind the progress bar.
/// </summary>
public sealed class MainSceneLoadController : IInitializable
{
    public const string CONSENT_KEY = "FirstTimeBooted";
    public const float IDS_WAIT_SECONDS = 5f;

    private readonly World _world;
    private readonly Preferences _preferences;
    private readonly INetworkStatus _network;
    private readonly LoadCanvas _loadCanvas;
    private readonly NoticePopup _noticePopup;

    public MainSceneLoadController(World world, Preferences preferences, INetworkStatus network, IUrlOpener urlOpener, LoadCanvas loadCanvas, NoticePopup noticePopup)
    {
        noticePopup.SetUrlOpener(urlOpener);
        _world = world;
        _preferences = preferences;
        _network = network;
        _loadCanvas = loadCanvas;
        _noticePopup = noticePopup;
    }

    /// <summary>True once the scene switch has begun.</summary>
    public bool IsLoadingGame { get; private set; }

    public void Initialize()
    {
        _world.TargetFrameRate = 30;
        // Consent is asked on every start until it is given, online or not.
        if (_preferences.GetInt(CONSENT_KEY) != 1)
        {
            _loadCanvas.SetProgressBarVisible(false);
            _noticePopup.SetOnPrivacyAcceptedCallBack(OnPrivacyAccepted);
            _noticePopup.SceneObject?.SetActive(true);
            return;
        }
        LoadGame();
    }

    private void OnPrivacyAccepted()
    {
        if (IsLoadingGame) return;
        _noticePopup.SceneObject?.SetActive(false);
        _preferences.SetInt(CONSENT_KEY, 1);
        _preferences.Save();
        LoadGame();
    }

    private void LoadGame()
    {
        IsLoadingGame = true;
        new SceneObject("AttributionSdk").AddComponent<AttributionSdkInit>().Init();
        _loadCanvas.SetProgressBarVisible(true);
        _loadCanvas.UpdateProgressBar(0f);
        _loadCanvas.StartRoutine(WaitForIdsThenLoad());
    }

    private IEnumerator WaitForIdsThenLoad()
    {
        float timer = IDS_WAIT_SECONDS;
        while (timer >= 0f && _network.IsInternetReachable && !AnalyticsSdkInit.HasIDsComplete)
        {
            _loadCanvas.UpdateProgressBar(Math.Clamp((IDS_WAIT_SECONDS - Math.Max(timer, 0f)) / IDS_WAIT_SECONDS, 0f, 1f) * LoadCanvas.BAR_AFTER_WAIT);
            yield return null;
            timer -= _world.Clock.DeltaTime;
        }
        _loadCanvas.UpdateProgressBar(LoadCanvas.BAR_AFTER_WAIT);
        _loadCanvas.ChangeToScene(MainSceneBuilder.SCENE_NAME);
    }
}
