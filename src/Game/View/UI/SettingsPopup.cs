/*
 * Holds the controls of the settings panel and lets the caller wire them, while opening and
 * closing come from PanelBase. It stores no settings: the caller passes in start values and
 * receives changes through the toggles' events. Start values are set without notification, so they
 * can be applied before or after the callbacks are added.
 */
using Bulwark.Engine.UI;

namespace Bulwark.Game.View.UI;

/// <summary>The battle's settings: music, sound and tower-sound switches, restart, back to missions, close and the version.</summary>
public sealed class SettingsPopup : PanelBase
{
    public const string VERSION_PREFIX = "Version: ";

    internal Toggle? _musicToggle;
    internal Toggle? _soundToggle;
    internal Toggle? _towerSoundsToggle;
    internal Button? _closeButton;
    internal Button? _restartButton;
    internal Button? _hubButton;
    internal Text? _versionText;

    public Toggle? MusicToggle => _musicToggle;

    public Toggle? SoundToggle => _soundToggle;

    public Toggle? TowerSoundsToggle => _towerSoundsToggle;

    public Button? CloseButton => _closeButton;

    public Button? RestartButton => _restartButton;

    public Button? HubButton => _hubButton;

    public string VersionText => _versionText?.Value ?? "";

    /// <summary>Wires the close button and shows the application's version; called once when created.</summary>
    public void Initialize(string version)
    {
        _closeButton?.OnClick.RemoveAllListeners();
        // Binds the overload without arguments, which closes with animation if the panel has an
        // animator.
        _closeButton?.OnClick.AddListener(Close);
        if (_versionText != null) _versionText.Value = VERSION_PREFIX + version;
    }

    public void SetTogglesInitState(bool music, bool sound, bool tower)
    {
        SetWithoutNotify(_musicToggle, music);
        SetWithoutNotify(_soundToggle, sound);
        SetWithoutNotify(_towerSoundsToggle, tower);
    }

    public void SetTogglesCallback(Action<bool> music, Action<bool> sound, Action<bool> tower)
    {
        // These are added without clearing first, because StyledToggle listens to the same event
        // and would lose its animation. A repeated call therefore adds further listeners.
        _musicToggle?.OnValueChanged.AddListener(music);
        _soundToggle?.OnValueChanged.AddListener(sound);
        _towerSoundsToggle?.OnValueChanged.AddListener(tower);
    }

    public void SetRestartCallback(Action callback) => Replace(_restartButton, callback);

    public void SetHubCallback(Action callback) => Replace(_hubButton, callback);

    private static void SetWithoutNotify(Toggle? toggle, bool isOn)
    {
        if (toggle == null) return;
        toggle.SetIsOnWithoutNotify(isOn);
        // The silent change does not reach StyledToggle's listener, so the knob and fill have to
        // be set here or they would show the old value.
        toggle.GetComponent<StyledToggle>()?.SetLookAtOnce(isOn);
    }

    private static void Replace(Button? button, Action callback)
    {
        if (button == null) return;
        // Drops every listener on the button, so only the latest callback runs.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(callback);
    }
}
