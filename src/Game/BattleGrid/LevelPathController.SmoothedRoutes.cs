using System.Numerics;

namespace Bulwark.Game.BattleGrid;

public sealed partial class LevelPathController
{
    /// <summary>
    /// The points smoothing gives for one raw route, each as emitted (none merged yet), and the point at which
    /// every checkpoint is passed. Copying it behind a walker's start merges exactly as a fresh build would.
    /// </summary>
    internal sealed class SmoothedRoute
    {
        private Vector3[] _points = new Vector3[4];
        private int[] _checkpointPoints = [];
        private int _capacity;

        public int PointCount { get; private set; }
        public int CheckpointCount { get; private set; }
        public int PointCapacity => _points.Length;

        /// <summary>Grows the point array ahead of use, so that entries taken in turn stop allocating.</summary>
        public void Reserve(int points) => RouteArrays.EnsurePointCapacity(ref _points, points);

        public void Clear()
        {
            PointCount = 0;
            CheckpointCount = 0;
            _capacity = 0;
        }

        /// <summary>capacity: the movement points a copy must hold besides the start, as the array sizing expects.</summary>
        public void Begin(int capacity, int checkpointCount)
        {
            _capacity = capacity;
            PointCount = 0;
            CheckpointCount = checkpointCount;
            RouteArrays.EnsurePointCapacity(ref _points, capacity);
            RouteArrays.EnsureCapacity(ref _checkpointPoints, checkpointCount);
        }

        public int Add(Vector3 point)
        {
            RouteArrays.EnsurePointCapacity(ref _points, PointCount + 1);
            _points[PointCount] = point;
            return PointCount++;
        }

        public void SetCheckpointPoint(int checkpoint, int point) => _checkpointPoints[checkpoint] = point;

        /// <summary>The movement points behind an optional start, merging any point within 0.01 of the one before.</summary>
        public bool TryCopyTo(bool prependStart, Vector3 startLocal, ref Vector3[] target, ref int[] checkpointMovementIndices, out int count)
        {
            count = 0;
            if (PointCount == 0) return false;
            RouteArrays.EnsureCapacity(ref checkpointMovementIndices, CheckpointCount);
            RouteArrays.EnsurePointCapacity(ref target, _capacity + (prependStart ? 1 : 0));
            if (prependStart) PathSmoothing.AddMovementPoint(target, ref count, startLocal);
            int checkpoint = 0;
            for (int i = 0; i < PointCount; i++)
            {
                int index = PathSmoothing.AddMovementPoint(target, ref count, _points[i]);
                while (checkpoint < CheckpointCount && _checkpointPoints[checkpoint] == i) checkpointMovementIndices[checkpoint++] = index;
            }
            return count > 0;
        }
    }

    /// <summary>
    /// Smoothed routes shared by walkers that start from one node down the same fields under the same blocking: a
    /// chase pass toward one anchor, or one wall's staging. Entries are reused; when all are taken the cache starts over.
    /// </summary>
    internal sealed class SmoothedRouteCache
    {
        public const int CAPACITY = 256;

        private readonly Dictionary<Key, int> _index = new(CAPACITY);
        private readonly SmoothedRoute[] _routes = new SmoothedRoute[CAPACITY];
        private int _count;
        // The longest route any entry has held: every entry grows to it when taken.
        private int _largestPointCapacity;

        internal int Count => _count;

        public SmoothedRouteCache()
        {
            for (int i = 0; i < _routes.Length; i++) _routes[i] = new SmoothedRoute();
        }

        public void Clear()
        {
            _index.Clear();
            _count = 0;
        }

        public bool TryGet(in Key key, out SmoothedRoute route)
        {
            if (_index.TryGetValue(key, out int entry))
            {
                route = _routes[entry];
                return true;
            }
            route = null!;
            return false;
        }

        /// <summary>An entry to fill for the key; it only counts once <see cref="Commit"/> is called.</summary>
        public SmoothedRoute Rent()
        {
            if (_count == _routes.Length) Clear();
            SmoothedRoute route = _routes[_count];
            route.Reserve(_largestPointCapacity);
            return route;
        }

        public void Commit(in Key key)
        {
            _largestPointCapacity = Math.Max(_largestPointCapacity, _routes[_count].PointCapacity);
            _index[key] = _count++;
        }

        /// <summary>
        /// Everything a smoothed route depends on: the fields walked (by build serial), the start node, the checkpoint,
        /// and the blocking the clearance tests saw.
        /// </summary>
        internal readonly record struct Key(
            int FirstFieldSerial, int FinalFieldSerial, int StartIndex, int CheckpointIndex, int CandidateStamp, int BlockingEpoch, int MarkEpoch);
    }
}
