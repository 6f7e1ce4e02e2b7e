using System.Numerics;

namespace Bulwark.Game.BattleGrid;

/// <summary>
/// Where a walker stands after a move, whether its route has ended, and whether it must jump to the position
/// instead of walking there.
/// </summary>
public readonly record struct LevelPathFollowerMoveResult(Vector3 Position, bool ReachedBase, bool Teleported);
