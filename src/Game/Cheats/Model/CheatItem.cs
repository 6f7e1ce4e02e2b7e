using Bulwark.Engine.Input;
using Bulwark.Engine.Rendering;

namespace Bulwark.Game.Cheats.Model;

/// <summary>One debug action of a cheat tab: its label, colour and keyboard shortcut (<see cref="Key.None"/> for none).</summary>
public abstract class CheatItem
{
    protected CheatItem(string name, Color color, Key shortcut)
    {
        Name = name ?? "";
        Color = color;
        Shortcut = shortcut;
    }

    public string Name { get; }
    public Color Color { get; }
    public Key Shortcut { get; }
}
