/*
 * Builds the first tab of the cheats window and holds the handlers behind its items. Initialize
 * calls CreateGeneralTab once the window exists and passes the result to RegisterTab, which
 * discards it when cheats are switched off. The items only carry delegates, so nothing here runs
 * until an item invokes its own; these then act on the time, location loader, world, canvas and
 * window that the controller holds.
 */
using System.Globalization;
using System.Numerics;
using Bulwark.Engine.Input;
using Bulwark.Engine.Rendering;
using Bulwark.Game.Cheats.Model;
using Bulwark.Game.Cheats.View;
using Bulwark.Game.Save;
using Bulwark.Game.View.UI;

namespace Bulwark.Game.Cheats.Controller;

public sealed partial class CheatsController
{
    /// <summary>
    /// Tab callbacks are keyed by tab name with ordinal comparison, so callers must match this text
    /// exactly, case included.
    /// </summary>
    public const string GENERAL_TAB = "General";
    public const string TIME_SCALE = "TimeScale";
    public const string SUPER_TIME_SCALE = "SuperTimeScale";
    public const string TOGGLE_SLOW_TIME_SCALE = "Toggle TimeScale 0.01";
    public const string RELOAD = "Reload";
    public const string FPS_LOCK = "FPS lock";
    public const string DISABLE_UI = "Disable UI";
    public const string SAVE_ASYNC = "Save async";
    public const string SAVE_SYNC = "Save sync";
    public const string FPS_ALWAYS_ON = "FPS always on";
    public const string EXCEPTION = "Exception";
    public const string TEST_EXCEPTION_MESSAGE = "TEST EXCEPTION";

    /// <summary>
    /// Both time toggles write the same time scale, so the last one flipped decides: 5 or 50 when
    /// turned on, 1 when either is turned off.
    /// </summary>
    public const float FAST_TIME_SCALE = 5f;
    public const float SUPER_TIME_SCALE_VALUE = 50f;

    /// <summary>Where "FPS always on" puts the counter: under the top panel, beside the opening button.</summary>
    public static readonly Vector2 FpsAlwaysOnPosition = new(260f, -174f);

    /// <summary>
    /// LockFrameRate parses these strings, so a new option must consist of digits alone.
    /// </summary>
    private static readonly string[] FpsLockOptions = ["0", "15", "30", "60"];

    /// <summary>
    /// Registered ahead of the pending tabs, so with cheats switched on this becomes the current
    /// tab.
    /// </summary>
    private CheatTab CreateGeneralTab() => new(GENERAL_TAB,
    [
        new ToggleCheatItem(TIME_SCALE, Color.Grey, Key.T, on => _time.SetTimeScale(on ? FAST_TIME_SCALE : 1f)),
        new ToggleCheatItem(SUPER_TIME_SCALE, Color.Grey, Key.S, on => _time.SetTimeScale(on ? SUPER_TIME_SCALE_VALUE : 1f)),
        new ButtonCheatItem(TOGGLE_SLOW_TIME_SCALE, Color.Grey, Key.P, () => ToggleSlowTimeScale.Toggle(_time)),
        new ButtonCheatItem(RELOAD, Color.Red, Key.None, Reload),
        new SelectorCheatItem(FPS_LOCK, LockFrameRate, FpsLockOptions, null, resetOptionsOnCallback: true),
        new ButtonCheatItem(DISABLE_UI, Color.Black, Key.None, DisableUi),
        new ButtonCheatItem(SAVE_ASYNC, Color.Grey, Key.None, () => _ = SaveSystem.SaveAsync()),
        new ButtonCheatItem(SAVE_SYNC, Color.Grey, Key.None, () => SaveSystem.SaveSync()),
        new ToggleCheatItem(FPS_ALWAYS_ON, Color.Black, Key.None, SetFpsAlwaysOn),
        new ButtonCheatItem(EXCEPTION, Color.Red, Key.None, static () => throw new InvalidOperationException(TEST_EXCEPTION_MESSAGE)),
    ]);

    // Load unloads a loaded level first, so the level's colliders are never registered twice.
    private void Reload() => _locationLoader.Load(0);

    /// <summary>The chosen frame-rate cap; 0 is uncapped, and anything but a whole number of 0 or more is ignored.</summary>
    private void LockFrameRate(string value)
    {
        // NumberStyles.None admits digits only: "30" gives 30, while "-5", " 30", null or a number
        // too large for int leaves the cap unchanged.
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int fps)) return;
        _world.TargetFrameRate = fps;
    }

    private void DisableUi()
    {
        // The window is null until Initialize has run; the canvas is hidden either way, and the
        // opening button under it disappears too.
        _window?.Close(PanelCloseOptions.Instant);
        _mainCanvas.SceneObject.SetActive(false);
    }

    private void SetFpsAlwaysOn(bool isOn)
    {
        if (_window == null) return;
        if (isOn) _window.AdoptFpsCounterFor(_mainCanvas.SafeAreaParent, FpsAlwaysOnPosition);
        else _window.AdoptFpsCounter();
    }
}
