namespace Bulwark.Game.BattleGrid;

/// <summary>
/// A path follower's slot and the slot's version when it was handed out; stale once the slot's version moves on.
/// Versions start at 1, so the default handle is never valid.
/// </summary>
public readonly record struct LevelPathFollowerHandle(int Id, int Version);
