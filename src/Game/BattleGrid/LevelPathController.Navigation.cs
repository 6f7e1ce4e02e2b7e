/*
 * Passes each call on unchanged to the NavGrid held in _nav, so nothing here adds a check or keeps
 * state, and the rules on ranges and failure are NavGrid's. The three static helpers forward to
 * NavGrid statics and need no controller. Methods that take a candidateStamp answer for one
 * candidate wall, while the MarkPermanent methods take none. Those that take a RoutePathfinder
 * also depend on what the caller has built in that field.
 */
using System.Numerics;

namespace Bulwark.Game.BattleGrid;

public sealed partial class LevelPathController
{
    internal NavGrid Nav => _nav;

    // ---- the nav grid's questions, for the routing code and its tests ----

    internal void MarkPermanentBlockedCell(int x, int y) => _nav.MarkPermanentBlockedCell(x, y);
    /// <summary>
    /// The answer belongs to the pair of node and stamp. ReachabilitySearch passes one stamp for
    /// the seeds and steps of a query; mixing stamps would join results from different walls.
    /// </summary>
    internal bool IsNavBlocked(int node, int candidateStamp) => _nav.IsNavBlocked(node, candidateStamp);
    internal bool IsInsideBlockedCellBounds(Vector3 position, int cell) => _nav.IsInsideBlockedCellBounds(position, cell);
    internal BlockedCellBounds GetBlockedCellBounds(int cell) => _nav.GetBlockedCellBounds(cell);
    /// <summary>
    /// Nav indices and grid cell indices are both plain ints, so the compiler cannot catch a
    /// mix-up. Arrays sized by NavCellCount, such as the search stamps, need nav indices.
    /// </summary>
    internal int GetNavIndex(int x, int y) => _nav.GetNavIndex(x, y);
    internal int GetGridCellIndex(int x, int y) => _nav.GetGridCellIndex(x, y);
    internal int GetGridNavIndex(GridPosition cell) => _nav.GetGridNavIndex(cell);
    /// <summary>
    /// Takes an entry, not a node. The searches number entries as node * DIRECTION_COUNT +
    /// direction.
    /// </summary>
    internal int GetNeighbourIndex(int entry) => _nav.GetNeighbourIndex(entry);
    internal Vector3 GetNavLocalPosition(int node) => _nav.GetNavLocalPosition(node);
    internal int GetNavX(int node) => _nav.GetNavX(node);
    internal int GetNavY(int node) => _nav.GetNavY(node);
    internal Vector3 GetGridLocalPosition(GridPosition cell) => _nav.GetGridLocalPosition(cell);
    internal void MarkPermanentBlockedShape(GridPosition origin, GridShape shape, int clockwiseTurns) =>
        _nav.MarkPermanentBlockedShape(origin, shape, clockwiseTurns);
    internal void BuildRouteTargetIndices(GridRect baseArea) => _nav.BuildRouteTargetIndices(baseArea);
    internal bool IsInsideGridBounds(Vector3 p) => _nav.IsInsideGridBounds(p);
    internal bool TryGetNearestNavCoords(Vector3 p, out int x, out int y) => _nav.TryGetNearestNavCoords(p, out x, out y);
    /// <summary>
    /// Has no result to report failure, unlike TryGetNearestNavCoords.
    /// </summary>
    internal void GetClampedNavCoords(Vector3 p, out int x, out int y) => _nav.GetClampedNavCoords(p, out x, out y);
    internal bool IsLocalPositionClear(Vector3 p, int candidateStamp) => _nav.IsLocalPositionClear(p, candidateStamp);
    internal bool IsRouteTargetPositionClear(Vector3 p, int candidateStamp) => _nav.IsRouteTargetPositionClear(p, candidateStamp);
    internal bool IsLocalSegmentClear(Vector3 from, Vector3 to, int candidateStamp) => _nav.IsLocalSegmentClear(from, to, candidateStamp);
    internal bool IsRouteTargetSegmentClear(Vector3 from, Vector3 to, int candidateStamp) =>
        _nav.IsRouteTargetSegmentClear(from, to, candidateStamp);
    internal int CalculateNavOffsetCost(Vector3 from, Vector3 to) => _nav.CalculateNavOffsetCost(from, to);
    internal static float GetSqrDistanceXZ(Vector3 a, Vector3 b) => NavGrid.GetSqrDistanceXZ(a, b);
    internal static bool IsSameMovementPoint(Vector3 a, Vector3 b) => NavGrid.IsSameMovementPoint(a, b);
    internal bool TryFindRouteStart(Vector3 p, int candidateStamp, RoutePathfinder routeField, out int index) =>
        _nav.TryFindRouteStart(p, candidateStamp, routeField, out index);
    internal bool TryResolveRoutePlanStart(
        Vector3 startLocal, int candidateStamp, RoutePathfinder routeField, out int startIndex, out Vector3 routeStartLocal, out bool teleportPending) =>
        _nav.TryResolveRoutePlanStart(startLocal, candidateStamp, routeField, out startIndex, out routeStartLocal, out teleportPending);
    internal bool TryFindNearestReachableNavNode(Vector3 p, RoutePathfinder routeField, out int index) =>
        _nav.TryFindNearestReachableNavNode(p, routeField, out index);
    internal bool TryFindNearestReachableNavNode(Vector3 p, RoutePathfinder routeField, bool useReachabilityField, out int index) =>
        _nav.TryFindNearestReachableNavNode(p, routeField, useReachabilityField, out index);
    /// <summary>
    /// The running best lives in the caller's two ref variables, so both must be set before the
    /// first candidate and passed together for the whole scan.
    /// </summary>
    internal static void ConsiderNearestCandidate(int candidateIndex, float score, ref int index, ref float bestScore) =>
        NavGrid.ConsiderNearestCandidate(candidateIndex, score, ref index, ref bestScore);
    internal bool TryFindRouteAnchor(Vector3 p, int candidateStamp, out int index) => _nav.TryFindRouteAnchor(p, candidateStamp, out index);
}
