using Bulwark.Game.BattleGrid;

namespace Bulwark.Game.Controllers;

/// <summary>The route-preview overlay as the block placement drives it: current routes, or the routes a wall would make.</summary>
public interface IBlockRoutePreview
{
    /// <summary>How far the search for the last wall position has come; placement confirms a wall only when Complete.</summary>
    RoutePreviewBuildStatus CurrentStatus { get; }

    /// <summary>Shows the overlay for a placement, starting with the current routes.</summary>
    void Show();

    /// <summary>Shows the current routes: no wall position (yet), or a tower being placed.</summary>
    void Update();

    /// <summary>Previews a wall at a position; canPlace is the grid's verdict on its cells.</summary>
    void Update(GridPosition origin, GridShape shape, int clockwiseTurns, bool canPlace);

    /// <summary>The placement ended; the overlay stays only while the initial preview runs.</summary>
    void HidePlacementPreview();

    /// <summary>Hides everything and forgets the search.</summary>
    void Hide();
}
