/*
 * Groups the level's spawn points by map side and deals them out in rotation. BuildSpawnSides
 * fills one index list per side plus one with all points, and resets the cursors.
 * TryGetNextSpawnIndex picks the list and TryNext advances its cursor, so drawing from one side
 * does not shift the turn of another. What comes out is an index for the grid's GetSpawn, not a
 * position within the side's list.
 */
namespace Bulwark.Game.Controllers;

public sealed partial class MobsController
{
    public sealed partial class MobSpawner
    {
        private int[] _allSpawnIndices = [];
        private int[] _leftSpawnIndices = [];
        private int[] _topSpawnIndices = [];
        private int[] _rightSpawnIndices = [];
        private int[] _bottomSpawnIndices = [];
        private int _allSpawnCount, _leftSpawnCount, _topSpawnCount, _rightSpawnCount, _bottomSpawnCount;
        /// <summary>
        /// Position of the next point to deal in each list, kept from 0 to count - 1 while the list
        /// has entries.
        /// </summary>
        private int _nextAllSpawnIndex, _nextLeftSpawnIndex, _nextTopSpawnIndex, _nextRightSpawnIndex, _nextBottomSpawnIndex;

        /// <summary>Sorts the spawn points by map side; a corner counts as top or bottom.</summary>
        private void BuildSpawnSides()
        {
            _allSpawnCount = _leftSpawnCount = _topSpawnCount = _rightSpawnCount = _bottomSpawnCount = 0;
            _nextAllSpawnIndex = _nextLeftSpawnIndex = _nextTopSpawnIndex = _nextRightSpawnIndex = _nextBottomSpawnIndex = 0;
            // Counts are already zero here, so without a grid each side reports no points and
            // spawning through them fails.
            if (!_gridQuery.IsLoaded) return;
            int count = _gridQuery.SpawnCount, w = _gridQuery.Width, h = _gridQuery.Height;
            // Each list gets room for all points, since they may all lie on one side. Later levels
            // reuse the arrays, and the counts mark the part in use.
            EnsureArrayCapacity(ref _allSpawnIndices, count);
            EnsureArrayCapacity(ref _leftSpawnIndices, count);
            EnsureArrayCapacity(ref _topSpawnIndices, count);
            EnsureArrayCapacity(ref _rightSpawnIndices, count);
            EnsureArrayCapacity(ref _bottomSpawnIndices, count);
            for (int i = 0; i < count; i++)
            {
                var cell = _gridQuery.GetSpawn(i);
                _allSpawnIndices[_allSpawnCount++] = i;
                // Rows are tested before columns, which settles the corners. On a 10 by 8 map, (0,
                // 7) is top, (0, 0) bottom, (0, 3) left and (9, 3) right, while (4, 4) goes only
                // into the list of all points.
                if (cell.Y == h - 1) _topSpawnIndices[_topSpawnCount++] = i;
                else if (cell.Y == 0) _bottomSpawnIndices[_bottomSpawnCount++] = i;
                else if (cell.X == 0) _leftSpawnIndices[_leftSpawnCount++] = i;
                else if (cell.X == w - 1) _rightSpawnIndices[_rightSpawnCount++] = i;
            }
        }

        /// <summary>
        /// An unknown side counts as empty, so HasSpawnPoint turns it down without an exception.
        /// </summary>
        public int GetSpawnPointCount(int spawnPoint) => spawnPoint switch
        {
            SPAWN_POINT_ANY => _allSpawnCount,
            SPAWN_POINT_LEFT => _leftSpawnCount,
            SPAWN_POINT_TOP => _topSpawnCount,
            SPAWN_POINT_RIGHT => _rightSpawnCount,
            SPAWN_POINT_BOTTOM => _bottomSpawnCount,
            _ => 0,
        };

        /// <summary>The side's spawn points in turn.</summary>
        public bool TryGetNextSpawnIndex(int spawnPoint, out int spawnIndex)
        {
            switch (spawnPoint)
            {
                case SPAWN_POINT_ANY: return TryNext(_allSpawnIndices, _allSpawnCount, ref _nextAllSpawnIndex, out spawnIndex);
                case SPAWN_POINT_LEFT: return TryNext(_leftSpawnIndices, _leftSpawnCount, ref _nextLeftSpawnIndex, out spawnIndex);
                case SPAWN_POINT_TOP: return TryNext(_topSpawnIndices, _topSpawnCount, ref _nextTopSpawnIndex, out spawnIndex);
                case SPAWN_POINT_RIGHT: return TryNext(_rightSpawnIndices, _rightSpawnCount, ref _nextRightSpawnIndex, out spawnIndex);
                case SPAWN_POINT_BOTTOM: return TryNext(_bottomSpawnIndices, _bottomSpawnCount, ref _nextBottomSpawnIndex, out spawnIndex);
                default:
                    spawnIndex = NO_SPAWN_POINT;
                    return false;
            }
        }

        /// <summary>
        /// With three points the calls yield entries 0, 1, 2 and then 0 again. An empty list gives
        /// NO_SPAWN_POINT and leaves the cursor alone.
        /// </summary>
        private static bool TryNext(int[] indices, int count, ref int cursor, out int spawnIndex)
        {
            if (count <= 0)
            {
                spawnIndex = NO_SPAWN_POINT;
                return false;
            }
            if (cursor >= count) cursor = 0;
            spawnIndex = indices[cursor];
            cursor = cursor + 1 >= count ? 0 : cursor + 1;
            return true;
        }
    }
}
