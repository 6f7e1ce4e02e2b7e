namespace Bulwark.Game.BattleGrid;

/// <summary>One cell of the battle grid: X to the right, Y up the map.</summary>
public record struct GridPosition(int X, int Y);
