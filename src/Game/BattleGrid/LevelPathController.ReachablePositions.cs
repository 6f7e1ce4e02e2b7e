/*
 * Snaps a position to a reachable nav node found with _routeField, keeping the caller's Y.
 */
using System.Numerics;

namespace Bulwark.Game.BattleGrid;

public sealed partial class LevelPathController : IReachablePositionQuery
{
    public bool TryFindNearestReachablePosition(Vector3 localPosition, out Vector3 position)
    {
        // On failure the caller gets its own point back.
        position = localPosition;
        if (!TryFindNearestReachableNavNode(localPosition, _routeField, false, out int node)) return false;
        var nodePosition = GetNavLocalPosition(node);
        position = new Vector3(nodePosition.X, localPosition.Y, nodePosition.Z);
        return true;
    }
}
