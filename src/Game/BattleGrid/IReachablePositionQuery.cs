using System.Numerics;

namespace Bulwark.Game.BattleGrid;

/// <summary>The nearest point of the loaded level from which the base can be reached: where a unit may stand.</summary>
public interface IReachablePositionQuery
{
    /// <summary>The nearest reachable navigation node to a root-local position, at that position's height; false when none.</summary>
    bool TryFindNearestReachablePosition(Vector3 localPosition, out Vector3 position);
}
