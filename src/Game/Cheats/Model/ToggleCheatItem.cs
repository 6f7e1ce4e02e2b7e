/*
 * Carries a switch's callback and starting state; CreateToggle applies that state without
 * notifying, so building the row does not run the callback.
 */
using Bulwark.Engine.Input;
using Bulwark.Engine.Rendering;

namespace Bulwark.Game.Cheats.Model;

/// <summary>A cheat switch.</summary>
public sealed class ToggleCheatItem : CheatItem
{
    public ToggleCheatItem(string name, Color color, Key shortcut, Action<bool> onValueChanged, bool initState = false)
        : base(name, color, shortcut)
    {
        OnValueChanged = onValueChanged;
        InitState = initState;
    }

    public Action<bool> OnValueChanged { get; }
    public bool InitState { get; }
}
