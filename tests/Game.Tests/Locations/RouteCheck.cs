using Bulwark.Game.BattleGrid;

namespace Bulwark.Game.Tests.Locations;

/// <summary>
/// What the route field needs from a map, checked by breadth-first search over a navigation grid of four nodes per
/// tile edge, where every wall or base cell blocks the nodes within 0.3 tile of it and diagonal steps need both
/// orthogonal neighbours free. Null means every spawn has a route; otherwise the first problem found.
/// </summary>
internal static class RouteCheck
{
    private const int DENSITY = 4;
    private static readonly GridShape Single = new([new GridPosition(0, 0)], 1);

    public static string? Problem(GridController grid)
    {
        int w = grid.Width, h = grid.Height, nw = DENSITY * w - 3, nh = DENSITY * h - 3;
        var blocked = new bool[nw * nh];
        for (int cy = 0; cy < h; cy++)
        {
            for (int cx = 0; cx < w; cx++)
            {
                if (!grid.HasWall(new GridPosition(cx, cy)) && !grid.IsBase(new GridPosition(cx, cy))) continue;
                for (int y = Math.Max(0, DENSITY * cy - 3); y <= Math.Min(nh - 1, DENSITY * cy + 3); y++)
                    for (int x = Math.Max(0, DENSITY * cx - 3); x <= Math.Min(nw - 1, DENSITY * cx + 3); x++) blocked[x + y * nw] = true;
            }
        }
        int Node(GridPosition c) => DENSITY * c.X + DENSITY * c.Y * nw;

        // seeds: the free cells of the innermost ring around the base that has any
        var queue = new Queue<int>();
        var reached = new bool[nw * nh];
        for (int ring = 1; ring <= GridRectRings.GetMaxRing(grid.BaseArea, w, h) && queue.Count == 0; ring++)
        {
            for (int i = 0; i < GridRectRings.GetRingCellCount(grid.BaseArea, ring); i++)
            {
                GridRectRings.TryGetRingCell(grid.BaseArea, ring, i, out var cell);
                if (!grid.Contains(cell) || blocked[Node(cell)]) continue;
                queue.Enqueue(Node(cell));
                reached[Node(cell)] = true;
            }
        }
        if (queue.Count == 0) return "no free cell around the base";
        while (queue.Count > 0)
        {
            int n = queue.Dequeue(), x = n % nw, y = n / nw;
            for (int dy = -1; dy <= 1; dy++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    int tx = x + dx, ty = y + dy;
                    if ((dx == 0 && dy == 0) || tx < 0 || ty < 0 || tx >= nw || ty >= nh) continue;
                    int t = tx + ty * nw;
                    if (blocked[t] || reached[t]) continue;
                    if (dx != 0 && dy != 0 && (blocked[tx + y * nw] || blocked[x + ty * nw])) continue;
                    reached[t] = true;
                    queue.Enqueue(t);
                }
            }
        }

        for (int s = 0; s < grid.SpawnCount; s++)
        {
            var spawn = grid.GetSpawn(s);
            if (spawn.Y == 0) return $"spawn {s} at {spawn} is on row 0";
            if (blocked[Node(spawn)]) return $"spawn {s} at {spawn} is blocked";
            // the first buildable cell straight below, crossing only spawn and no-build cells
            GridPosition? checkpoint = null;
            for (int y = spawn.Y - 1; y >= 0 && checkpoint == null; y--)
            {
                var cell = new GridPosition(spawn.X, y);
                if (blocked[Node(cell)]) return $"spawn {s} at {spawn} meets a wall at {cell} before a buildable cell";
                if (grid.CanPlaceWall(cell, Single, 0)) checkpoint = cell;
            }
            if (checkpoint == null) return $"spawn {s} at {spawn} has no buildable cell below it";
            if (!reached[Node(checkpoint.Value)]) return $"spawn {s} at {spawn}: no route from {checkpoint} to the base";
        }
        return null;
    }
}
