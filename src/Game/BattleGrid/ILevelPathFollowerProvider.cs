/*
 * Callers register a walker on a spawn, pass its current position into each move, apply the
 * returned one, and release the handle.
 */
using System.Numerics;

namespace Bulwark.Game.BattleGrid;

/// <summary>Walkers on the level's routes, addressed by versioned handles.</summary>
public interface ILevelPathFollowerProvider
{
    int PathVersion { get; }
    LevelPathFollowerHandle RegisterPathFollower(int spawnIndex);
    void ReleasePathFollower(LevelPathFollowerHandle handle);
    LevelPathFollowerMoveResult MovePathFollower(LevelPathFollowerHandle handle, Vector3 currentPosition, float maxDistance);
    bool TryRebuildPathFollowerRoute(LevelPathFollowerHandle handle, Vector3 currentPosition, out LevelPathFollowerMoveResult result);

    bool TryMovePathFollowerToTarget(
        LevelPathFollowerHandle handle, Vector3 currentPosition, Vector3 targetPosition, float maxDistance,
        out LevelPathFollowerMoveResult result);

    /// <summary>
    /// When the frame's budget for new route fields is spent, this returns false with
    /// routeBuildDeferred true and the position unchanged, so the caller can ask again later.
    /// </summary>
    bool TryMovePathFollowerToTarget(
        LevelPathFollowerHandle handle, Vector3 currentPosition, Vector3 targetPosition, float maxDistance,
        out LevelPathFollowerMoveResult result, out bool routeBuildDeferred);
}
