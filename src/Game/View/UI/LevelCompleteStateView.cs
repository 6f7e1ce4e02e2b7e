/*
 * Shows the banner for a set time and then hands control back through a callback. Show sets the
 * look, stores the callback and time and activates the object; Update counts the time down, hides
 * the object and invokes the callback once. Calling Show again before the time is up replaces the
 * stored callback, and the earlier one is not invoked.
 */
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;
using Bulwark.Game.Components.Ui;
using Bulwark.Game.Controllers;

namespace Bulwark.Game.View.UI;

/// <summary>The result banner: a green or red ribbon with its caption, shown for a moment of unscaled time, then the callback.</summary>
public sealed class LevelCompleteStateView : Component
{
    public const string WIN_LOC = "HUD.stageCompleted";
    public const string FAIL_LOC = "HUD.stageFailed";

    internal Image? _leftImage;
    internal Image? _rightImage;
    internal Image? _centreImage;
    internal Sprite? _greenLeftSprite;
    internal Sprite? _greenCentreSprite;
    internal Sprite? _redLeftSprite;
    internal Sprite? _redCentreSprite;
    internal TextLocalizationComponent? _text;

    [NonSerialized] private float _time;
    [NonSerialized] private Action? _callback;

    /// <summary>
    /// Drops to zero or slightly below once the banner has ended, as the last step is not clamped.
    /// </summary>
    public float RemainingTime => _time;

    public string CaptionKey => _text?.LocalizationKey ?? "";

    public void Show(LevelCompleteReason reason, Action? callback, float time)
    {
        switch (reason)
        {
            case LevelCompleteReason.Win:
                Apply(_greenLeftSprite, _greenCentreSprite, WIN_LOC);
                break;
            case LevelCompleteReason.Lose:
            case LevelCompleteReason.Exit:
                Apply(_redLeftSprite, _redCentreSprite, FAIL_LOC);
                break;
        }
        _callback = callback;
        _time = time;
        SceneObject.SetAsLastSibling();
        SceneObject.SetActive(true);
    }

    protected override void Update()
    {
        _time -= Clock.UnscaledDeltaTime;
        // A time of zero or less given to Show therefore ends the banner on its first update.
        if (_time > 0f) return;
        SceneObject.SetActive(false);
        // The field is cleared and the object hidden before the call, so a callback that calls
        // Show again keeps its new callback and leaves the banner visible.
        var callback = _callback;
        _callback = null;
        callback?.Invoke();
    }

    private void Apply(Sprite? side, Sprite? centre, string key)
    {
        if (_leftImage != null) _leftImage.Sprite = side;
        if (_rightImage != null) _rightImage.Sprite = side;
        if (_centreImage != null) _centreImage.Sprite = centre;
        _text?.SetLocalizationKey(key);
    }
}
