using Bulwark.Engine.DI;
using Bulwark.Engine.Platform;
using Bulwark.Engine.Scene;
using Bulwark.Game.Time;
using Bulwark.Game.Utilities;
using Bulwark.Game.View.UI;

namespace Bulwark.Game.Controllers;

/// <summary>
/// The battle's settings popup, opened by the pause button: the three volume switches, restart and back to missions,
/// with game time paused while it is open.
/// </summary>
public sealed class SettingsController : IInitializable
{
    [Inject] private IAudio _audio = null!;
    [Inject] private ITime _time = null!;
    [Inject] private ILevelSettingsActions _levelSettingsActions = null!;
    [Inject] private MainCanvasView _mainCanvas = null!;
    [Inject] private TopPanelView _topPanel = null!;
    [Inject] private IAppInfo _appInfo = null!;

    private SettingsPopup? _popup;

    /// <summary>The popup, once initialised; the pause button opens it.</summary>
    public SettingsPopup? Popup => _popup;

    public void Initialize()
    {
        var popup = SceneObject.Instantiate(ResourcesLoader.LoadSettingsPopup(), _mainCanvas.SafeAreaParent);
        popup.SceneObject.SetActive(false);
        popup.Initialize(_appInfo.Version);
        _popup = popup;
        // Before the callbacks, so showing the saved volumes writes nothing back.
        popup.SetTogglesInitState(_audio.MusicVolume > 0f, _audio.SoundsVolume > 0f, _audio.TowersVolume > 0f);
        popup.SetTogglesCallback(
            on => _audio.MusicVolume = on ? 1f : 0f,
            on => _audio.SoundsVolume = on ? 1f : 0f,
            on => _audio.TowersVolume = on ? 1f : 0f);
        popup.SetRestartCallback(() =>
        {
            _time.Reset(1f);
            popup.Close(PanelCloseOptions.Instant);
            _levelSettingsActions.RestartLevel();
        });
        popup.SetHubCallback(() =>
        {
            _time.Reset(1f);
            popup.Close(PanelCloseOptions.Instant);
            _levelSettingsActions.ReturnToHub();
        });
        popup.OnOpened += () => _time.Pause(TimePauseOwner.Settings);
        popup.OnClosed += () => _time.Resume(TimePauseOwner.Settings);
        _topPanel.SetCallback(popup.Open);
    }
}
