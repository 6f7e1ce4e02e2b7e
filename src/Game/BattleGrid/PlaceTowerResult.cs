namespace Bulwark.Game.BattleGrid;

/// <summary>What placing a tower footprint on the grid would do.</summary>
public enum PlaceTowerResult : byte
{
    Place = 0,
    Invalid = 1,
    Upgrade = 2,
}
