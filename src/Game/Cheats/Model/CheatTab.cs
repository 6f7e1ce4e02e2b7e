/*
 * Groups items under the name CreateTab looks up, so a repeated name adds to the existing view.
 */
namespace Bulwark.Game.Cheats.Model;

/// <summary>A named group of cheat items.</summary>
public sealed class CheatTab
{
    public CheatTab(string tabName, CheatItem[] cheatItems)
    {
        TabName = tabName ?? "";
        CheatItems = cheatItems ?? [];
    }

    public string TabName { get; }
    public CheatItem[] CheatItems { get; }
}
