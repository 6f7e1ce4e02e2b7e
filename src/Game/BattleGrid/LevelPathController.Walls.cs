namespace Bulwark.Game.BattleGrid;

public sealed partial class LevelPathController
{
    /// <summary>
    /// Candidate stamps: a wall not yet placed blocks the nodes and cells that carry its stamp, so tests never
    /// touch the permanent blocking. Stamp 0 never blocks.
    /// </summary>
    internal sealed partial class WallPlacementState
    {
        private int[] _candidateBlocked = [];
        private int[] _candidateBlockedCells = [];
        // Per cell, the last stamp that marked it or a neighbour. Only trusted for the stamp marked last: an older
        // stamp's marks may have been written over.
        private int[] _candidateNearStamps = [];
        private int _lastMarkedStamp;
        // Advanced by every mark, so routes smoothed under a candidate's marks can tell when they were written over.
        private int _markEpoch;
        private int _candidateStamp;
        private int _candidateStampGeneration;
        private int _blockVersion;

        public int CandidateStamp => _candidateStamp;
        internal int[] CandidateBlockedNodes => _candidateBlocked;
        public int CandidateStampGeneration => _candidateStampGeneration;
        public int BlockVersion => _blockVersion;
        public int MarkEpoch => _markEpoch;

        public void EnsureCapacity(NavGrid path)
        {
            RouteArrays.EnsureCapacity(ref _candidateBlocked, path.NavCellCount);
            RouteArrays.EnsureCapacity(ref _candidateBlockedCells, path.CellCount);
            RouteArrays.EnsureCapacity(ref _candidateNearStamps, path.CellCount);
        }

        public void Reset(NavGrid path)
        {
            Array.Clear(_candidateBlocked, 0, Math.Min(path.NavCellCount, _candidateBlocked.Length));
            Array.Clear(_candidateBlockedCells, 0, Math.Min(path.CellCount, _candidateBlockedCells.Length));
            Array.Clear(_candidateNearStamps, 0, Math.Min(path.CellCount, _candidateNearStamps.Length));
            _lastMarkedStamp = 0;
            _markEpoch++;
            _candidateStamp = 0;
            _candidateStampGeneration = 0;
            _blockVersion = 0;
        }

        public int NextCandidateBlockStamp(NavGrid path)
        {
            if (_candidateStamp == int.MaxValue)
            {
                Array.Clear(_candidateBlocked);
                Array.Clear(_candidateBlockedCells);
                Array.Clear(_candidateNearStamps);
                _lastMarkedStamp = 0;
                _markEpoch++;
                _candidateStamp = 0;
                _candidateStampGeneration = NextVersion(_candidateStampGeneration);
            }
            return ++_candidateStamp;
        }

        /// <summary>The cell and every nav node inside its grown bounds get the stamp.</summary>
        public void MarkCandidateCellBlocked(NavGrid path, int x, int y, int stamp)
        {
            int cell = x + y * path.Width;
            _candidateBlockedCells[cell] = stamp;
            _lastMarkedStamp = stamp;
            _markEpoch++;
            int minX = Math.Max(0, x - 1);
            int maxX = Math.Min(path.Width - 1, x + 1);
            int maxY = Math.Min(path.Height - 1, y + 1);
            for (int cy = Math.Max(0, y - 1); cy <= maxY; cy++)
            {
                for (int cx = minX; cx <= maxX; cx++) _candidateNearStamps[cx + cy * path.Width] = stamp;
            }
            BlockedCellBounds bounds = path.CellBounds[cell];
            for (int ny = bounds.MinNavY; ny <= bounds.MaxNavY; ny++)
            {
                int row = ny * path.NavWidth;
                for (int nx = bounds.MinNavX; nx <= bounds.MaxNavX; nx++) _candidateBlocked[row + nx] = stamp;
            }
        }

        public bool IsCandidateNavBlocked(int node, int stamp) => stamp != 0 && _candidateBlocked[node] == stamp;

        /// <summary>True when no cell near this one can carry the stamp; false means look closer.</summary>
        public bool IsCandidateNeighbourhoodFree(int cell, int stamp) =>
            stamp == 0 || (stamp == _lastMarkedStamp && _candidateNearStamps[cell] != stamp);

        public bool IsCandidateGridCellBlocked(int cell, int stamp) => stamp != 0 && _candidateBlockedCells[cell] == stamp;

        internal void MarkCandidateNodeBlockedForTests(int node, int stamp) => _candidateBlocked[node] = stamp;

        /// <summary>Test hook: puts the stamp where the next one wraps.</summary>
        internal void SetCandidateStampForTests(int stamp) => _candidateStamp = stamp;
    }
}
