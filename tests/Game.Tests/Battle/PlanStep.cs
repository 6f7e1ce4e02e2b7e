using Bulwark.Game.BattleGrid;

namespace Bulwark.Game.Tests.Battle;

/// <summary>
/// One move of a plan: an item dragged out of the inventory and let go over a cell (the cell under the pointer; the item
/// centres itself on it), a wall turned a number of quarters before it is confirmed.
/// </summary>
public readonly record struct PlanStep(string Item, GridPosition Cell, int Turns = 0)
{
    public override string ToString() => Turns == 0 ? $"{Item}@{Cell.X},{Cell.Y}" : $"{Item}@{Cell.X},{Cell.Y}r{Turns}";

    /// <summary>Reads "Item@x,y" or "Item@x,y" + "r" + quarter turns, steps separated by spaces.</summary>
    public static PlanStep Parse(string text)
    {
        int at = text.IndexOf('@');
        var place = text[(at + 1)..].Split('r');
        var xy = place[0].Split(',');
        return new PlanStep(text[..at], new GridPosition(int.Parse(xy[0]), int.Parse(xy[1])), place.Length > 1 ? int.Parse(place[1]) : 0);
    }

    public static PlanStep[] ParseAll(string plan) => plan.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Parse).ToArray();
}
