namespace Bulwark.Game.BattleGrid;

/// <summary>Answer of a stepwise route-field build or route search.</summary>
public enum RoutePreviewBuildStatus
{
    Pending = 0,
    Complete = 1,
    Invalid = 2,
}
