using System.Numerics;

namespace Bulwark.Game.BattleGrid;

public sealed partial class LevelPathController
{
    /// <summary>The nav nodes a blocked cell blocks (inclusive) and the cell grown by the clearance.</summary>
    internal readonly record struct BlockedCellBounds(
        int MinNavX, int MinNavY, int MaxNavX, int MaxNavY, float MinX, float MinZ, float MaxX, float MaxZ);

    /// <summary>A seed candidate: the centre node of a free cell in ring Ring around the base.</summary>
    internal readonly record struct RouteTarget(int Index, int Ring);

    /// <summary>A cell whose centre a route must pass.</summary>
    internal readonly record struct RouteCheckpoint(GridPosition Position);

    /// <summary>Start, checkpoints and the field that leads from the last checkpoint to the base.</summary>
    internal readonly record struct RoutePlan(
        Vector3 StartLocal, RouteCheckpoint[] Checkpoints, int CheckpointCount, RoutePathfinder FinalPathfinder);

    /// <summary>One smoothed route; its arrays are reused from build to build.</summary>
    internal struct RouteStorage
    {
        public Vector3[] MovementNodes;
        public RouteCheckpoint[] Checkpoints;
        public int CheckpointCount;
        public int[] CheckpointMovementIndices;
        public int MovementCount;

        public void EnsureCapacity()
        {
            MovementNodes ??= [];
            CheckpointMovementIndices ??= [];
            RouteArrays.EnsureCapacity(ref Checkpoints, 1);
        }

        public void Clear()
        {
            CheckpointCount = 0;
            MovementCount = 0;
        }
    }
}
