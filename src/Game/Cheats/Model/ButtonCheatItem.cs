/*
 * Holds a button's callback and its one-use flag; CreateButton in the window ties the press and
 * the shortcut to one action, so either uses it up.
 */
using Bulwark.Engine.Input;
using Bulwark.Engine.Rendering;

namespace Bulwark.Game.Cheats.Model;

/// <summary>A cheat button.</summary>
public sealed class ButtonCheatItem : CheatItem
{
    public ButtonCheatItem(string name, Color color, Key shortcut, Action onClick, bool deleteOnClick = false)
        : base(name, color, shortcut)
    {
        OnClick = onClick;
        DeleteOnClick = deleteOnClick;
    }

    public Action OnClick { get; }

    /// <summary>Hide the button after one use.</summary>
    public bool DeleteOnClick { get; }
}
