using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;
using Bulwark.Game.Controllers;

namespace Bulwark.Game.View.UI;

/// <summary>Shown while the hero is down: its greyed portrait and the seconds until it returns.</summary>
public sealed class HeroResurrectionPanel : Component
{
    public const string TIMER_SECONDS_ID = "Common.TimerS";
    public const string HERO_DOWN_ID = "HUD.heroDown";

    internal Image? _iconImage;
    internal Text? _timerText;
    internal Sprite? _heroIcon;

    [NonSerialized] private int _shownSeconds = int.MinValue;

    /// <summary>The portrait the template carries.</summary>
    public Sprite? HeroIcon => _heroIcon;

    public int ShownSeconds => _shownSeconds;

    // A language switched while the panel was hidden shows at the next count.
    protected override void OnEnable() => _shownSeconds = int.MinValue;

    /// <summary>Whole seconds left, rounded up, so the panel never shows 0 while the hero is still down.</summary>
    public void SetTimer(float seconds)
    {
        int whole = (int)MathF.Ceiling(seconds);
        // PERF: the text changes once a second, not every frame.
        if (whole == _shownSeconds || _timerText == null) return;
        _shownSeconds = whole;
        _timerText.Value = LocalizationController.Localize(TIMER_SECONDS_ID, whole);
    }

    public void SetHeroIcon(Sprite? sprite)
    {
        if (_iconImage != null) _iconImage.Sprite = sprite;
    }
}
