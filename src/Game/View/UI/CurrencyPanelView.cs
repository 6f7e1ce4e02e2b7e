/*
 * Writes the energy counter and its refill timer, and switches the bar to its hub layout. Both
 * update methods compare their input with the last one handled, so a repeated value does nothing,
 * and both format into one shared character buffer instead of building strings. SetHubMode changes
 * only visibility and leaves the texts as they are.
 */
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;
using Bulwark.Game.View.UI.Hub;

namespace Bulwark.Game.View.UI;

/// <summary>The currency bar at the top of the hub: in the hub only the energy counter and its refill timer show.</summary>
public sealed class CurrencyPanelView : Component
{
    internal Text? _softCurrencyText;
    internal Text? _hardCurrencyText;
    internal Text? _energyText;
    internal Text? _energyTimerText;
    internal Text? _thirdCoinText;
    internal Button? _optionsButton;
    internal Button? _addSoftButton;
    internal Button? _addHardButton;
    internal Button? _addEnergyButton;
    internal SceneObject? _timerRoot;
    internal HubPlayerLevelViewItem? _playerLevel;

    [NonSerialized] private int _lastTimerSeconds = -1;
    /// <summary>
    /// No real energy pair is expected to match this start value, so the first update is written
    /// even when it is 0/0.
    /// </summary>
    [NonSerialized] private int _lastEnergy = int.MinValue;
    [NonSerialized] private int _lastMaxEnergy = int.MinValue;
    /// <summary>
    /// Large enough for two integers of 11 characters each and a separator, 23 in all.
    /// </summary>
    [NonSerialized] private readonly char[] _buffer = new char[32];

    public Text? EnergyText => _energyText;

    public Text? EnergyTimerText => _energyTimerText;

    public bool IsTimerShown => _timerRoot != null && _timerRoot.ActiveSelf;

    public void SetVisible(bool isVisible) => SceneObject.SetActive(isVisible);

    public void SetHubMode()
    {
        // The parent is switched rather than the text, so whatever else sits under it appears or
        // disappears as well.
        SetParentActive(_softCurrencyText, false);
        SetParentActive(_hardCurrencyText, false);
        SetParentActive(_thirdCoinText, false);
        SetParentActive(_energyText, true);
        // Only the timer's parent is activated here; UpdateEnergyTimer decides whether the timer
        // root itself shows.
        if (_timerRoot?.Parent is { } timerParent) timerParent.SetActive(true);
        if (_playerLevel != null) _playerLevel.SceneObject.SetActive(false);
        Hide(_optionsButton);
        Hide(_addSoftButton);
        Hide(_addHardButton);
        Hide(_addEnergyButton);
    }

    /// <summary>"current/max"; the same pair is not written again.</summary>
    public void UpdateEnergy(int current, int max)
    {
        if (_energyText == null || (current == _lastEnergy && max == _lastMaxEnergy)) return;
        _lastEnergy = current;
        _lastMaxEnergy = max;
        var span = _buffer.AsSpan();
        current.TryFormat(span, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
        // n is the length of the first number and steps past the slash: for 12 and 30 it goes from
        // 2 to 3, m is 2, and the first 5 characters read "12/30".
        span[n++] = '/';
        max.TryFormat(span[n..], out int m, default, System.Globalization.CultureInfo.InvariantCulture);
        _energyText.SetText(span[..(n + m)]);
    }

    /// <summary>Minutes and seconds until the next unit, "03:00"; 0 or less hides the timer.</summary>
    public void UpdateEnergyTimer(int totalSeconds)
    {
        if (totalSeconds == _lastTimerSeconds) return;
        _lastTimerSeconds = totalSeconds;
        if (totalSeconds <= 0)
        {
            if (_timerRoot != null) _timerRoot.SetActive(false);
            return;
        }
        if (_timerRoot != null) _timerRoot.SetActive(true);
        if (_energyTimerText == null) return;
        // 125 seconds give 2 and 5, written as "02:05"; the format sets a minimum width, so 6000
        // seconds give "100:00".
        var span = _buffer.AsSpan();
        (totalSeconds / 60).TryFormat(span, out int n, "00", System.Globalization.CultureInfo.InvariantCulture);
        span[n++] = ':';
        (totalSeconds % 60).TryFormat(span[n..], out int m, "00", System.Globalization.CultureInfo.InvariantCulture);
        _energyTimerText.SetText(span[..(n + m)]);
    }

    private static void SetParentActive(Text? text, bool isActive)
    {
        if (text?.SceneObject.Parent is { } parent) parent.SetActive(isActive);
    }

    private static void Hide(Button? button)
    {
        if (button != null) button.SceneObject.SetActive(false);
    }
}
