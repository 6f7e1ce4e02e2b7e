using System.Numerics;

namespace Bulwark.Game.BattleGrid;

/// <summary>
/// The walking mobs' current routes and a stepwise search of the routes they would take if a wall not yet placed
/// stood on the grid. The overlay begins a search per drag position and steps it once a frame within budgets.
/// </summary>
public interface ILevelPathRoutePreviewProvider
{
    int CurrentRoutePreviewCount { get; }
    int CandidateRoutePreviewCount { get; }
    bool TryPrepareCurrentRoutePreview();
    RoutePreviewBuildStatus BeginCandidateRoutePreview(GridPosition origin, GridShape shape, int clockwiseTurns);
    RoutePreviewBuildStatus StepCandidateRoutePreview(int nodeBudget, int routeBudget);
    void CancelCandidateRoutePreview();
    int GetCurrentRoutePreviewNodeCount(int routeIndex);
    Vector3 GetCurrentRoutePreviewNode(int routeIndex, int nodeIndex);
    int GetCandidateRoutePreviewNodeCount(int routeIndex);
    Vector3 GetCandidateRoutePreviewNode(int routeIndex, int nodeIndex);

    /// <summary>Every node of a current route at once; valid until the next preview call.</summary>
    ReadOnlySpan<Vector3> GetCurrentRoutePreviewNodes(int routeIndex);

    /// <summary>Every node of a candidate route at once; valid until the next preview call.</summary>
    ReadOnlySpan<Vector3> GetCandidateRoutePreviewNodes(int routeIndex);
}
