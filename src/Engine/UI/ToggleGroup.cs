/*
 * Tracks registered toggles for Toggle.Set, which asks IsOnlyOn before switching one off and calls
 * NotifyOn after switching one on.
 */
using Bulwark.Engine.Scene;

namespace Bulwark.Engine.UI;

/// <summary>Keeps at most one of its toggles on (exactly one unless switching off is allowed).</summary>
public sealed class ToggleGroup : Component
{
    [NonSerialized] private readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }

    internal void Register(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal bool IsOnlyOn(Toggle t)
    {
        for (int i = 0; i < _toggles.Count; i++)
            if (!ReferenceEquals(_toggles[i], t) && _toggles[i].IsOn) return false;
        return true;
    }

    internal void NotifyOn(Toggle on)
    {
        for (int i = 0; i < _toggles.Count; i++)
            if (!ReferenceEquals(_toggles[i], on) && _toggles[i].IsOn)
            {
                bool allow = AllowSwitchOff;
                // While this is true, Toggle.Set skips its only-on check, so the switch-off goes
                // through; that toggle's listeners run before the old value returns.
                AllowSwitchOff = true;
                _toggles[i].IsOn = false;
                AllowSwitchOff = allow;
            }
    }
}
