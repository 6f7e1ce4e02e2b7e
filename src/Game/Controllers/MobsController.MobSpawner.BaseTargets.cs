/*
 * Hands out standing cells around the base so that two mobs do not hold the same one.
 * BuildBaseTargetSlots lists the cells whenever the spawner is initialized or reset. A reservation
 * is a two-way link: the mob's state names the cell and the cell's Occupant names the mob, so both
 * ends have to change together. TryReserveBaseTarget is the way in: it first judges the cell
 * already held and searches the whole list only when that one is missing or no longer fits.
 * ReleaseBaseTarget and RejectBaseTarget break the link.
 */
using System.Numerics;
using Bulwark.Game.BattleGrid;

namespace Bulwark.Game.Controllers;

public sealed partial class MobsController
{
    public sealed partial class MobSpawner
    {
        /// <summary>A cell on the rings around the base where one mob may stand to attack or wait.</summary>
        public struct BaseTargetSlot
        {
            public Vector3 Position;
            /// <summary>
            /// Kept beside Position because wall checks go by cell, not by world point.
            /// </summary>
            public GridPosition GridPosition;

            /// <summary>1 touches the base area.</summary>
            public int Ring;

            /// <summary>The pool slot holding it, or -1.</summary>
            public int Occupant;
        }

        /// <summary>One pool slot's reservation of an attack slot.</summary>
        public struct MobBaseTargetState
        {
            /// <summary>
            /// Index into _baseTargetSlots, or NO_BASE_TARGET_SLOT while nothing is held.
            /// </summary>
            public int TargetSlot;
            /// <summary>
            /// Searches skip this cell until one of them succeeds or the state is cleared.
            /// </summary>
            public int RejectedTargetSlot;

            /// <summary>The mob stands on its reserved slot.</summary>
            public bool Reached;
        }

        private const float DISTANCE_TIE_TOLERANCE = 1e-6f;

        /// <summary>
        /// Can be longer than the list in use; only the first _baseTargetCellCount entries belong
        /// to the current level.
        /// </summary>
        private BaseTargetSlot[] _baseTargetSlots = [];
        private MobBaseTargetState[] _baseTargetStates = [];
        private int _baseTargetCellCount;

        public int BaseTargetCellCount => _baseTargetCellCount;
        public BaseTargetSlot GetBaseTargetSlot(int index) => _baseTargetSlots[index];
        public MobBaseTargetState GetBaseTargetState(int slot) => _baseTargetStates[slot];

        /// <summary>
        /// Fills the added entries by hand, because a zeroed state would point at cell 0 instead of
        /// at none.
        /// </summary>
        private void EnsureBaseTargetStateCapacity(int count)
        {
            int old = _baseTargetStates.Length;
            EnsureArrayCapacity(ref _baseTargetStates, count);
            for (int i = old; i < _baseTargetStates.Length; i++) _baseTargetStates[i] = EmptyState;
        }

        private static MobBaseTargetState EmptyState => new() { TargetSlot = NO_BASE_TARGET_SLOT, RejectedTargetSlot = NO_BASE_TARGET_SLOT };

        /// <summary>Every free cell on the rings around the base, nearest ring first; walls placed later only make slots unusable.</summary>
        public void BuildBaseTargetSlots()
        {
            // Count and states are cleared before the load check, so an unloaded grid leaves
            // neither cells nor reservations from the level before.
            _baseTargetCellCount = 0;
            for (int i = 0; i < _baseTargetStates.Length; i++) _baseTargetStates[i] = EmptyState;
            if (!_gridQuery.IsLoaded) return;
            var area = _gridQuery.BaseArea;
            int w = _gridQuery.Width, h = _gridQuery.Height;
            var origin = _gridQuery.Origin;
            float t = _gridQuery.TileSize;
            int maxRing = GridRectRings.GetMaxRing(area, w, h);
            for (int ring = 1; ring <= maxRing; ring++)
            {
                int cells = GridRectRings.GetRingCellCount(area, ring);
                for (int i = 0; i < cells; i++)
                {
                    if (!GridRectRings.TryGetRingCell(area, ring, i, out var cell)) continue;
                    // A cell under a wall at build time gets no entry, and removing that wall
                    // later does not add one.
                    if (cell.X < 0 || cell.Y < 0 || cell.X >= w || cell.Y >= h || _gridQuery.HasWall(cell)) continue;
                    // Keeps the write index in range: the floor of 16 covers a count of 0, and
                    // from 1 on twice the count is larger than the count.
                    EnsureArrayCapacity(ref _baseTargetSlots, Math.Max(16, _baseTargetCellCount * 2));
                    _baseTargetSlots[_baseTargetCellCount++] = new BaseTargetSlot
                    {
                        Position = new Vector3(origin.X + cell.X * t, origin.Y + MOB_Y, origin.Z + cell.Y * t),
                        GridPosition = cell,
                        Ring = ring,
                        Occupant = -1,
                    };
                }
            }
        }

        /// <summary>
        /// The unsigned compare turns -1 into a huge number, so one test rejects both an empty
        /// state and an index past the list. The Occupant test then refuses a link that only the
        /// mob's side still claims.
        /// </summary>
        private bool HoldsValidReservation(int slot)
        {
            int target = _baseTargetStates[slot].TargetSlot;
            return (uint)target < (uint)_baseTargetCellCount && _baseTargetSlots[target].Occupant == slot;
        }

        private bool IsUsable(int targetSlot) => !_gridQuery.HasWall(_baseTargetSlots[targetSlot].GridPosition);

        public bool HasBaseTarget(int slot) => HoldsValidReservation(slot) && IsUsable(_baseTargetStates[slot].TargetSlot);

        public bool IsBaseTargetReached(int slot) => _baseTargetStates[slot].Reached;

        public void MarkBaseTargetReached(int slot)
        {
            if (HoldsValidReservation(slot)) _baseTargetStates[slot].Reached = true;
        }

        /// <summary>
        /// Frees the cell only while this mob is its occupant, so a stale index cannot evict
        /// another mob. The rejected cell is forgotten too.
        /// </summary>
        public void ReleaseBaseTarget(int slot)
        {
            if ((uint)slot >= (uint)_baseTargetStates.Length) return;
            if (HoldsValidReservation(slot)) _baseTargetSlots[_baseTargetStates[slot].TargetSlot].Occupant = -1;
            _baseTargetStates[slot] = EmptyState;
        }

        public void RejectBaseTarget(int slot)
        {
            // Read before the release, which wipes the state. With nothing held this is -1, and no
            // rejection is recorded.
            int old = _baseTargetStates[slot].TargetSlot;
            ReleaseBaseTarget(slot);
            if ((uint)old < (uint)_baseTargetCellCount) _baseTargetStates[slot].RejectedTargetSlot = old;
        }

        /// <summary>
        /// Clears the mob's side only and leaves Occupant as it is, so a held cell must go through
        /// ReleaseBaseTarget first or it stays taken.
        /// </summary>
        public void ResetBaseTarget(int slot)
        {
            if ((uint)slot < (uint)_baseTargetStates.Length) _baseTargetStates[slot] = EmptyState;
        }

        public void BeginBaseAttack(int slot)
        {
            var info = _infos[slot];
            info.IsAttracted = false;
            info.IsTeleporting = false;
            info.IsAttackingBase = true;
        }

        /// <summary>Keeps or upgrades the mob's slot, else reserves the best free one within the waiting range.</summary>
        public bool TryReserveBaseTarget(int slot, Vector3 position, float attackRangeSqr, BaseBounds baseBounds,
            float baseTargetWaitingRangeSqr, out Vector3 targetPosition)
        {
            if (TryKeepOrUpgrade(slot, position, attackRangeSqr, baseBounds, baseTargetWaitingRangeSqr, out targetPosition)) return true;
            if (TryReserveNew(slot, position, attackRangeSqr, baseBounds, baseTargetWaitingRangeSqr, out int target))
            {
                targetPosition = _baseTargetSlots[target].Position;
                return true;
            }
            targetPosition = default;
            return false;
        }

        /// <summary>
        /// False means the mob now holds nothing and the caller must search. With squared ranges of
        /// 4 to attack and 16 to wait, a held cell at 3 is kept, one at 9 is kept unless a free
        /// cell within 4 turns up, and one at 20 is given up.
        /// </summary>
        private bool TryKeepOrUpgrade(int slot, Vector3 position, float attackRangeSqr, BaseBounds bounds, float waitingRangeSqr,
            out Vector3 targetPosition)
        {
            targetPosition = default;
            if (!HoldsValidReservation(slot)) return false;
            int held = _baseTargetStates[slot].TargetSlot;
            if (IsUsable(held))
            {
                float r = GetSqrDistanceToRectXZ(_baseTargetSlots[held].Position, bounds);
                if (r <= attackRangeSqr)
                {
                    targetPosition = _baseTargetSlots[held].Position;
                    return true;
                }
                if (r <= waitingRangeSqr)
                {
                    // A waiting mob moves up as soon as a slot within reach is free.
                    int kept = TryReserveNew(slot, position, attackRangeSqr, bounds, attackRangeSqr, out int better) ? better : held;
                    targetPosition = _baseTargetSlots[kept].Position;
                    return true;
                }
            }
            // Reached when a wall covers the cell or it lies beyond the waiting range.
            // RejectedTargetSlot is left alone, so the search that follows still honours it.
            _baseTargetSlots[held].Occupant = -1;
            _baseTargetStates[slot].TargetSlot = NO_BASE_TARGET_SLOT;
            _baseTargetStates[slot].Reached = false;
            return false;
        }

        /// <summary>
        /// Scans all cells and tracks two winners: the best from which the base can be attacked,
        /// and the best for waiting. Passing the attack range as the waiting range, as the upgrade
        /// does, leaves only the first kind. When nothing is found the reservation held so far
        /// stays untouched.
        /// </summary>
        private bool TryReserveNew(int slot, Vector3 position, float attackRangeSqr, BaseBounds bounds, float waitingRangeSqr, out int target)
        {
            int rejected = _baseTargetStates[slot].RejectedTargetSlot;
            int bestReach = -1, bestWait = -1;
            int reachRing = 0, waitRing = 0;
            float reachDist = 0f, waitDist = 0f;
            for (int i = 0; i < _baseTargetCellCount; i++)
            {
                ref var candidate = ref _baseTargetSlots[i];
                if (candidate.Occupant != -1 || i == rejected || !IsUsable(i)) continue;
                float r = GetSqrDistanceToRectXZ(candidate.Position, bounds);
                if (r > waitingRangeSqr) continue;
                float d = GetSqrDistanceXZ(position, candidate.Position);
                if (r <= attackRangeSqr)
                {
                    if (IsBetter(candidate.Ring, d, bestReach, reachRing, reachDist))
                    {
                        bestReach = i;
                        reachRing = candidate.Ring;
                        reachDist = d;
                    }
                }
                else if (IsBetter(candidate.Ring, d, bestWait, waitRing, waitDist))
                {
                    bestWait = i;
                    waitRing = candidate.Ring;
                    waitDist = d;
                }
            }
            // An attack cell wins over any waiting cell, even one much nearer to the mob.
            target = bestReach >= 0 ? bestReach : bestWait;
            if (target < 0) return false;
            // The old cell is freed before TargetSlot is overwritten, since that index is the only
            // way back to it.
            if (HoldsValidReservation(slot)) _baseTargetSlots[_baseTargetStates[slot].TargetSlot].Occupant = -1;
            _baseTargetStates[slot].TargetSlot = target;
            _baseTargetSlots[target].Occupant = slot;
            _baseTargetStates[slot].RejectedTargetSlot = NO_BASE_TARGET_SLOT;
            _baseTargetStates[slot].Reached = false;
            return true;
        }

        // Lower ring first, then the nearer slot; distances equal within the tolerance keep the lower index.
        private static bool IsBetter(int ring, float distance, int best, int bestRing, float bestDistance)
        {
            if (best < 0) return true;
            if (ring != bestRing) return ring < bestRing;
            // Scales with the squared distances compared: at 100 the tolerance is 0.0001, so
            // 99.99995 does not beat 100 but 99.9 does. Rounding noise therefore cannot change the
            // choice.
            float tolerance = DISTANCE_TIE_TOLERANCE * MathF.Max(MathF.Abs(distance), MathF.Abs(bestDistance));
            return distance < bestDistance - tolerance;
        }
    }
}
