/*
 * Decides where each active mob goes in a frame and writes the result through the spawner. MoveMob
 * tries the choices by priority: chase the hero, hold or take a slot at the base, get back on the
 * route after a chase, then walk the route. The path provider computes the steps, while the
 * spawner keeps positions, slot reservations and teleport state. A BaseTargetMoveState tells
 * MoveMob whether the base attempt used up the frame or the mob may still walk its route.
 * IsAttackingBase and IsAttracted carry the mob's mode from one frame to the next.
 */
using System.Numerics;
using Bulwark.Game.BattleGrid;

namespace Bulwark.Game.Controllers;

public sealed partial class MobsController
{
    /// <summary>
    /// One movement step per active mob and frame: along its route, to the hero in aggro range, to an attack slot
    /// near the base. Position jumps reported by the level paths play as teleport tweens.
    /// </summary>
    public sealed class MobMovementService
    {
        public const float BASE_TARGET_RESERVE_DISTANCE_TILES = 6f;

        private readonly IGridQuery _gridQuery;
        private readonly ILevelPathFollowerProvider _pathProvider;
        private readonly MobsController _owner;
        private readonly MobSpawner _mobSpawner;
        /// <summary>
        /// Filled once when the base is loaded and kept until it unloads or ResetBaseContext is
        /// called. If the grid changes while the base stays loaded, a reset is needed for the new
        /// bounds and tile size to be read.
        /// </summary>
        private BaseContext _baseContext;

        public MobMovementService(IGridQuery gridQuery, ILevelPathFollowerProvider pathProvider, MobsController owner, MobSpawner mobSpawner)
        {
            _gridQuery = gridQuery;
            _pathProvider = pathProvider;
            _owner = owner;
            _mobSpawner = mobSpawner;
        }

        public void ResetBaseContext() => _baseContext = default;

        public void Tick(float deltaTime)
        {
            var player = ReadPlayer(_owner.PlayerCharacter);
            var baseProvider = _owner.BaseProvider;
            if (baseProvider == null || !baseProvider.IsLoaded) _baseContext = default;
            else if (!_baseContext.IsLoaded)
            {
                float t = _gridQuery.TileSize;
                _baseContext = new BaseContext(true, GetBaseBounds(_gridQuery), t, t * BASE_TARGET_RESERVE_DISTANCE_TILES + MOB_HALF_SIZE);
            }
            for (int i = _mobSpawner.ActiveCount - 1; i >= 0; i--)
            {
                if (i >= _mobSpawner.ActiveCount) continue;
                MoveMob(i, deltaTime, player, _baseContext);
            }
        }

        private BaseMovementContext GetBaseMovementContext(MobInfo info, BaseContext baseContext)
        {
            // Ranges are squared so they can be compared without a root. With tile size 1 and
            // attack range 2, the mob attacks within 2 (4 squared) and may wait within 3 (9
            // squared). The reserve range is at least the waiting range, so a long-range mob
            // doesn't look for its slot too late.
            float a = GetBaseAttackRange(info);
            float t = baseContext.TileSize;
            float reserve = MathF.Max(baseContext.FixedReserveRange, t + a);
            return new BaseMovementContext(baseContext.Bounds, a * a, (t + a) * (t + a), reserve * reserve);
        }

        private void MoveMob(int activeIndex, float dt, PlayerContext player, BaseContext baseContext)
        {
            int slot = _mobSpawner.GetActiveSlot(activeIndex);
            var info = _mobSpawner.GetInfo(slot);
            // A running teleport tween owns the mob, so nothing else may move it. Once it has
            // ended, FinishTeleport comes before the position is read.
            if (_mobSpawner.IsTeleporting(slot)) return;
            _mobSpawner.FinishTeleport(slot);
            if (info.IsDead) return;
            // The timer takes dt by reference and may use part of it, so maxDistance has to be
            // computed from what is left.
            if (!_mobSpawner.TryTickReleaseTimer(slot, ref dt)) return;

            var p = info.CachedPos;
            float maxDistance = info.MoveSpeed * dt;
            var handle = _mobSpawner.GetPathHandle(slot);
            var ranges = baseContext.IsLoaded ? GetBaseMovementContext(info, baseContext) : default;

            float agro = info.Data?.AgroRange ?? 0f;
            // The hero comes before the base, even for a mob already attacking it. Its slot is
            // given up for other mobs, and IsAttracted records that the mob has left its route. An
            // aggro range of 0 turns chasing off.
            if (player.IsLoaded && agro > 0f && GetSqrDistanceXZ(p, player.Position) <= agro * agro)
            {
                info.IsAttackingBase = false;
                info.IsAttracted = true;
                _mobSpawner.ReleaseBaseTarget(slot);
                MoveMobToPlayer(slot, info, p, player, maxDistance);
                return;
            }

            bool deferred = false;
            // A mob that has reached its slot stays there. Otherwise the flag is dropped and the
            // slot is tried again; after Failed the block further down may try once more this
            // frame, after Deferred it may not.
            if (info.IsAttackingBase)
            {
                if (!baseContext.IsLoaded) return;
                if (_mobSpawner.HasBaseTarget(slot) && _mobSpawner.IsBaseTargetReached(slot)) return;
                info.IsAttackingBase = false;
                var state = TryMoveMobToBaseTarget(slot, p, maxDistance, ranges);
                if (state == BaseTargetMoveState.Handled) return;
                deferred = state == BaseTargetMoveState.Deferred;
            }

            if (info.IsAttracted)
            {
                info.IsAttracted = false;
                // The chase led the mob off its route, so the route has to be rebuilt from where
                // it stands before the follower can go on.
                if (!_pathProvider.TryRebuildPathFollowerRoute(handle, p, out var rebuilt))
                {
                    // The route is lost: the mob leaves without a death, loot or sound.
                    _mobSpawner.Despawn(activeIndex);
                    return;
                }
                if (rebuilt.Teleported)
                {
                    _mobSpawner.StartTeleport(slot, rebuilt.Position);
                    return;
                }
                _mobSpawner.SetPosition(slot, rebuilt.Position);
                // The steps below measure and move from p, so it must match the position just set.
                p = rebuilt.Position;
            }

            // A mob with a reserved slot keeps heading for it even outside the reserve range.
            // Failed and Deferred fall through to normal route walking.
            if (baseContext.IsLoaded && !deferred
                && (GetSqrDistanceToRectXZ(p, ranges.Bounds) <= ranges.TargetReserveRangeSqr || _mobSpawner.HasBaseTarget(slot)))
            {
                if (TryMoveMobToBaseTarget(slot, p, maxDistance, ranges) == BaseTargetMoveState.Handled) return;
            }

            // Written as a negation so that NaN stops here too.
            if (!(maxDistance > 0f)) return;
            var result = _pathProvider.MovePathFollower(handle, p, maxDistance);
            if (result.Teleported)
            {
                _mobSpawner.StartTeleport(slot, result.Position);
                return;
            }
            // The slot is reserved on arrival and the mob heads for it on a later frame; if none
            // is free, the reservation is tried again then.
            if (baseContext.IsLoaded
                && (result.ReachedBase || GetSqrDistanceToRectXZ(result.Position, ranges.Bounds) <= ranges.TargetReserveRangeSqr))
                _mobSpawner.TryReserveBaseTarget(slot, result.Position, ranges.AttackRangeSqr, ranges.Bounds, ranges.WaitingRangeSqr, out _);
            // Beyond the reserve range the new position is simply taken, like any other.
            _mobSpawner.SetPosition(slot, result.Position);
        }

        private void MoveMobToPlayer(int slot, MobInfo info, Vector3 p, PlayerContext player, float maxDistance)
        {
            if (maxDistance <= 0f) return;
            // The mob stops at the same reach the combat step tests, so it stands where it can
            // hit.
            float r = GetEffectiveAttackRange(info, player.CharacterHalfRadius);
            if (GetSqrDistanceXZ(p, player.Position) <= r * r) return;
            // Without a path step the mob keeps its position for this frame.
            if (!_pathProvider.TryMovePathFollowerToTarget(_mobSpawner.GetPathHandle(slot), p, player.Position, maxDistance, out var result))
                return;
            if (result.Teleported) _mobSpawner.StartTeleport(slot, result.Position);
            else _mobSpawner.SetPosition(slot, result.Position);
        }

        private BaseTargetMoveState TryMoveMobToBaseTarget(int slot, Vector3 p, float maxDistance, BaseMovementContext ranges)
        {
            // Handled means the frame is used up, even if the mob stood still. Failed means no
            // slot was available or the path to it failed, and Deferred means the path answer is
            // put off while the reservation stays.
            if (!_mobSpawner.TryReserveBaseTarget(slot, p, ranges.AttackRangeSqr, ranges.Bounds, ranges.WaitingRangeSqr, out var target))
                return BaseTargetMoveState.Failed;
            if (_mobSpawner.IsBaseTargetReached(slot))
            {
                // A reached slot can be a waiting place outside attack range; the mob then stands
                // there without attacking.
                if (GetSqrDistanceToRectXZ(p, ranges.Bounds) <= ranges.AttackRangeSqr) _mobSpawner.BeginBaseAttack(slot);
                return BaseTargetMoveState.Handled;
            }
            if (GetSqrDistanceXZ(p, target) <= BASE_SLOT_REACHED_DISTANCE_SQR)
            {
                FinishBaseTarget(slot, target, ranges);
                return BaseTargetMoveState.Handled;
            }
            if (maxDistance <= 0f) return BaseTargetMoveState.Handled;
            if (!_pathProvider.TryMovePathFollowerToTarget(_mobSpawner.GetPathHandle(slot), p, target, maxDistance, out var result, out bool deferred))
            {
                if (deferred) return BaseTargetMoveState.Deferred;
                // Giving the slot back as rejected lets the next reservation look for another one.
                _mobSpawner.RejectBaseTarget(slot);
                return BaseTargetMoveState.Failed;
            }
            if (result.Teleported)
            {
                _mobSpawner.StartTeleport(slot, result.Position);
                return BaseTargetMoveState.Handled;
            }
            if (result.ReachedBase)
            {
                MoveMobFromRouteEndToBaseTarget(slot, p, result.Position, target, maxDistance, ranges);
                return BaseTargetMoveState.Handled;
            }
            if (GetSqrDistanceXZ(result.Position, target) <= BASE_SLOT_REACHED_DISTANCE_SQR) FinishBaseTarget(slot, target, ranges);
            else _mobSpawner.SetPosition(slot, result.Position);
            return BaseTargetMoveState.Handled;
        }

        private void FinishBaseTarget(int slot, Vector3 target, BaseMovementContext ranges)
        {
            // Snapping to the slot removes the small remaining gap.
            _mobSpawner.SetPosition(slot, target);
            _mobSpawner.MarkBaseTargetReached(slot);
            if (GetSqrDistanceToRectXZ(target, ranges.Bounds) <= ranges.AttackRangeSqr) _mobSpawner.BeginBaseAttack(slot);
        }

        private void MoveMobFromRouteEndToBaseTarget(int slot, Vector3 from, Vector3 routeEnd, Vector3 target, float maxDistance,
            BaseMovementContext ranges)
        {
            // Spends the rest of the step on a straight line from the route end to the slot. With
            // a step of 1 and the route end 0.4 away, 0.6 is left; if the slot is 0.9 further on,
            // the mob stops 0.3 short of it.
            float walked = MathF.Sqrt(GetSqrDistanceXZ(from, routeEnd));
            float left = MathF.Max(0f, maxDistance - walked);
            bool atTarget = GetSqrDistanceXZ(routeEnd, target) <= BASE_SLOT_REACHED_DISTANCE_SQR;
            if (atTarget)
            {
                FinishBaseTarget(slot, target, ranges);
                return;
            }
            if (left <= 0f)
            {
                _mobSpawner.SetPosition(slot, routeEnd);
                return;
            }
            float remaining = MathF.Sqrt(GetSqrDistanceXZ(routeEnd, target));
            if (left >= remaining)
            {
                FinishBaseTarget(slot, target, ranges);
                return;
            }
            // Here left is above 0 and below remaining, so the division can't be by zero. Height
            // is taken from the slot at once, not blended.
            var dir = new Vector3(target.X - routeEnd.X, 0f, target.Z - routeEnd.Z) / remaining;
            _mobSpawner.SetPosition(slot, new Vector3(routeEnd.X + dir.X * left, target.Y, routeEnd.Z + dir.Z * left));
        }
    }
}
