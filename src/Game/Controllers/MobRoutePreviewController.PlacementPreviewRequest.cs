using Bulwark.Game.BattleGrid;

namespace Bulwark.Game.Controllers;

public sealed partial class MobRoutePreviewController
{
    /// <summary>The last wall position asked for; turns are kept as quarter turns 0..3.</summary>
    public readonly record struct PlacementPreviewRequest(GridPosition Origin, GridShape Shape, int ClockwiseTurns, bool CanPlace)
    {
        /// <summary>Same origin, turns and verdict, and the same shape object.</summary>
        public bool Matches(GridPosition origin, GridShape shape, int clockwiseTurns, bool canPlace) =>
            Origin == origin && ClockwiseTurns == (clockwiseTurns & 3) && CanPlace == canPlace && Shape == shape;
    }
}
