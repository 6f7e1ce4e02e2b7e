namespace Bulwark.Game.BattleGrid;

public sealed partial class LevelPathController
{
    /// <summary>
    /// How many chasing walkers may rebuild their own route in one frame. A walker that waits keeps walking its old
    /// route; with the round robin every walker gets its turn within a few frames.
    /// </summary>
    internal sealed class ChaseRebuildBudget
    {
        public const int REBUILDS_PER_FRAME = 16;

        private int _frame = int.MinValue;
        private int _count;
        private int _cursor;
        private int _lastServed = -1;

        /// <summary>Turns taken in the given frame.</summary>
        internal int GetRebuildCount(int frame) => frame == _frame ? _count : 0;

        public void Reset()
        {
            _frame = int.MinValue;
            _count = 0;
            _cursor = 0;
            _lastServed = -1;
        }

        /// <summary>
        /// This frame's turns go to the slots from the cursor on. The next frame goes on after the highest slot
        /// served, and starts again from slot 0 once a frame has turns left over, so a walker waits a bounded time
        /// in whatever order the walkers ask.
        /// </summary>
        public bool TryTake(int frame, int slot)
        {
            if (frame != _frame)
            {
                _cursor = _count < REBUILDS_PER_FRAME ? 0 : _lastServed + 1;
                _lastServed = _cursor - 1;
                _frame = frame;
                _count = 0;
            }
            if (_count >= REBUILDS_PER_FRAME || slot < _cursor) return false;
            _count++;
            if (slot > _lastServed) _lastServed = slot;
            return true;
        }
    }

    /// <summary>
    /// The anchor of the last chase target: every walker chasing the hero asks for the same point in a frame.
    /// Keyed on the exact point and the blocking it was found under.
    /// </summary>
    internal struct ChaseAnchorMemo
    {
        private bool _has;
        private float _x;
        private float _z;
        private int _blockingEpoch;
        private bool _found;
        private int _anchor;

        public void Reset() => _has = false;

        public readonly bool TryGet(float x, float z, int blockingEpoch, out bool found, out int anchor)
        {
            // Bitwise, so that a NaN target is looked up afresh rather than never matching.
            bool hit = _has && _blockingEpoch == blockingEpoch
                && BitConverter.SingleToInt32Bits(_x) == BitConverter.SingleToInt32Bits(x)
                && BitConverter.SingleToInt32Bits(_z) == BitConverter.SingleToInt32Bits(z);
            found = hit && _found;
            anchor = hit ? _anchor : UNSET_INDEX;
            return hit;
        }

        public void Store(float x, float z, int blockingEpoch, bool found, int anchor)
        {
            _has = true;
            _x = x;
            _z = z;
            _blockingEpoch = blockingEpoch;
            _found = found;
            _anchor = anchor;
        }
    }
}
