/*
 * Stands in for the level's path search, so that tests decide what routes exist and how a search
 * proceeds. A test sets the routes and statuses, the code under test prepares, begins, steps or
 * cancels, and counters record those calls. Candidate routes are visible only while a search is
 * active, which Begin turns on and Cancel or an Invalid status turns off.
 */
using System.Numerics;
using Bulwark.Game.BattleGrid;

namespace Bulwark.Game.Tests.Controllers;

/// <summary>Scripted level paths: fixed current and candidate routes, and the statuses a search answers in turn.</summary>
internal sealed class FakeRoutePreviewProvider : ILevelPathRoutePreviewProvider
{
    public Vector3[][] CurrentRoutes = [];
    public Vector3[][] CandidateRoutes = [];
    public bool CanPrepare = true;
    public RoutePreviewBuildStatus BeginStatus = RoutePreviewBuildStatus.Pending;
    /// <summary>
    /// Used up one per step. Once empty, each step answers Pending, so a search goes on until the
    /// test scripts its end.
    /// </summary>
    public readonly Queue<RoutePreviewBuildStatus> StepStatuses = new();
    /// <summary>How many candidate routes the search has found so far; all of them when null.</summary>
    public int? FoundCandidates { get; set; }

    public int PrepareCount;
    public int BeginCount;
    public int CancelCount;
    public readonly List<(int Nodes, int Routes)> Steps = new();
    public bool IsSearchActive;
    /// <summary>
    /// Stays 0 until a successful prepare, and a refused one sets it back to 0.
    /// </summary>
    private int _currentCount;

    public int CurrentRoutePreviewCount => _currentCount;

    /// <summary>
    /// FoundCandidates is not limited to the routes that exist. A larger number makes reading the
    /// extra routes by index throw.
    /// </summary>
    public int CandidateRoutePreviewCount => IsSearchActive ? FoundCandidates ?? CandidateRoutes.Length : 0;

    public bool TryPrepareCurrentRoutePreview()
    {
        PrepareCount++;
        _currentCount = CanPrepare ? CurrentRoutes.Length : 0;
        return CanPrepare;
    }

    public RoutePreviewBuildStatus BeginCandidateRoutePreview(GridPosition origin, GridShape shape, int clockwiseTurns)
    {
        BeginCount++;
        // Only Invalid leaves the search inactive. After Complete it stays active, as its routes
        // must still be readable.
        IsSearchActive = BeginStatus != RoutePreviewBuildStatus.Invalid;
        return BeginStatus;
    }

    public RoutePreviewBuildStatus StepCandidateRoutePreview(int nodeBudget, int routeBudget)
    {
        Steps.Add((nodeBudget, routeBudget));
        var status = StepStatuses.Count > 0 ? StepStatuses.Dequeue() : RoutePreviewBuildStatus.Pending;
        // A Complete step keeps the search active for the same reason as in Begin.
        if (status == RoutePreviewBuildStatus.Invalid) IsSearchActive = false;
        return status;
    }

    public void CancelCandidateRoutePreview()
    {
        CancelCount++;
        IsSearchActive = false;
    }

    /// <summary>How often a route's nodes were read: once per route and build.</summary>
    public int NodeCountReads { get; private set; }

    public int GetCurrentRoutePreviewNodeCount(int routeIndex) => CurrentRoutes[routeIndex].Length;

    public Vector3 GetCurrentRoutePreviewNode(int routeIndex, int nodeIndex) => CurrentRoutes[routeIndex][nodeIndex];

    public int GetCandidateRoutePreviewNodeCount(int routeIndex) => CandidateRoutes[routeIndex].Length;

    public Vector3 GetCandidateRoutePreviewNode(int routeIndex, int nodeIndex) => CandidateRoutes[routeIndex][nodeIndex];

    public ReadOnlySpan<Vector3> GetCurrentRoutePreviewNodes(int routeIndex)
    {
        // Current and candidate reads share this counter, and only the span getters raise it. The
        // getters for single nodes leave it alone.
        NodeCountReads++;
        return CurrentRoutes[routeIndex];
    }

    public ReadOnlySpan<Vector3> GetCandidateRoutePreviewNodes(int routeIndex)
    {
        NodeCountReads++;
        return CandidateRoutes[routeIndex];
    }

    /// <summary>A route on the ground from XZ pairs.</summary>
    public static Vector3[] Route(params float[] xz)
    {
        // Pairs become points at height 0, so 0, 0, 0, 6 gives (0, 0, 0) and (0, 0, 6). An
        // unpaired last number is dropped.
        var points = new Vector3[xz.Length / 2];
        for (int i = 0; i < points.Length; i++) points[i] = new Vector3(xz[i * 2], 0f, xz[i * 2 + 1]);
        return points;
    }
}
