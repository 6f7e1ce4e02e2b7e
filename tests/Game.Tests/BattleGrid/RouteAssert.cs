using Bulwark.Game.BattleGrid;

namespace Bulwark.Game.Tests.BattleGrid;

/// <summary>Compares the live routing state of two controllers over the same nav grid.</summary>
internal static class RouteAssert
{
    /// <summary>Distances everywhere, turn costs wherever a node is reachable, and every spawn route.</summary>
    public static void SameLiveState(LevelPathController expected, LevelPathController actual)
    {
        Assert.Equal(expected.NavCellCount, actual.NavCellCount);
        LevelPathController.RoutePathfinder e = expected.RouteField, a = actual.RouteField;
        for (int node = 0; node < expected.NavCellCount; node++)
        {
            Assert.Equal(e.GetRouteDistance(node), a.GetRouteDistance(node));
            if (!e.HasFiniteDistance(node)) continue;
            for (int d = 0; d < LevelPathController.DIRECTION_COUNT; d++) Assert.Equal(e.GetTurnCost(node, d), a.GetTurnCost(node, d));
        }
        Assert.Equal(expected.SpawnPathCount, actual.SpawnPathCount);
        for (int i = 0; i < expected.SpawnPathCount; i++) SameRoute(expected.GetRoute(i), actual.GetRoute(i));
    }

    public static void SameRoute(LevelPathController.RouteStorage expected, LevelPathController.RouteStorage actual)
    {
        Assert.Equal(expected.MovementCount, actual.MovementCount);
        Assert.Equal(expected.CheckpointCount, actual.CheckpointCount);
        for (int i = 0; i < expected.MovementCount; i++) Assert.Equal(expected.MovementNodes[i], actual.MovementNodes[i]);
        for (int i = 0; i < expected.CheckpointCount; i++) Assert.Equal(expected.Checkpoints[i], actual.Checkpoints[i]);
    }

    /// <summary>The rows with walls drawn on the given cells (y counted from the bottom row).</summary>
    public static string[] WithWalls(string[] rows, params GridPosition[] cells)
    {
        char[][] grid = [.. rows.Select(r => r.ToCharArray())];
        foreach (GridPosition cell in cells) grid[rows.Length - 1 - cell.Y][cell.X] = '#';
        return [.. grid.Select(r => new string(r))];
    }
}
