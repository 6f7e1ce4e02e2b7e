using System.Numerics;

namespace Bulwark.Game.Controllers;

public sealed partial class MobsController
{
    /// <summary>The hero as the mobs see it this frame; all zero when no hero is loaded.</summary>
    public readonly record struct PlayerContext(bool IsLoaded, Vector3 Position, float CharacterHalfRadius);

    /// <summary>The base as the mobs see it, computed once per level.</summary>
    public readonly record struct BaseContext(bool IsLoaded, BaseBounds Bounds, float TileSize, float FixedReserveRange);

    /// <summary>One mob's squared ranges around the base.</summary>
    public readonly record struct BaseMovementContext(BaseBounds Bounds, float AttackRangeSqr, float WaitingRangeSqr, float TargetReserveRangeSqr);

    public enum BaseTargetMoveState : byte
    {
        Failed = 0,
        Handled = 1,
        Deferred = 2,
    }

    private static PlayerContext ReadPlayer(IPlayerCharacterProvider? hero) =>
        hero != null && hero.IsLoaded ? new PlayerContext(true, hero.LocalPosition, hero.CharacterHalfRadius) : default;
}
