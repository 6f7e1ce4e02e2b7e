namespace Bulwark.Game.BattleGrid;

/// <summary>A rectangle of cells; X and Y are its lowest cell. Sizes are not validated.</summary>
public record struct GridRect(int X, int Y, int Width, int Height);
