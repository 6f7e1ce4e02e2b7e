/*
 * Computes route distances to the base in the simplest way, as a reference for the real route
 * field. Seeds finds the starting nodes around the base, and Distances spreads out from them over
 * the navigation grid. Both ask the controller which nodes are blocked, so a comparison tests the
 * search and the seeds, not the blocking itself. A candidate stamp other than 0 adds the candidate
 * wall with that stamp.
 */
using Bulwark.Game.BattleGrid;

namespace Bulwark.Game.Tests.BattleGrid;

/// <summary>
/// A deliberately plain Dijkstra over nav coordinates: O(N^2), no heap, seeds found from the grid itself.
/// </summary>
internal static class NaiveRouteOracle
{
    private static readonly (int Dx, int Dy)[] Steps = [(0, 1), (1, 1), (1, 0), (1, -1), (0, -1), (-1, -1), (-1, 0), (-1, 1)];

    public static int[] Distances(RouteLevel level, int candidateStamp = 0)
    {
        LevelPathController path = level.Path;
        int w = path.NavWidth, h = path.NavHeight, n = w * h;
        var distance = new int[n];
        // int.MaxValue marks a node as not reached, and blocked or cut-off nodes keep it in the
        // result.
        Array.Fill(distance, int.MaxValue);
        foreach (int seed in Seeds(level, candidateStamp)) distance[seed] = 0;
        var done = new bool[n];
        while (true)
        {
            int best = -1;
            for (int i = 0; i < n; i++)
            {
                if (!done[i] && distance[i] != int.MaxValue && (best < 0 || distance[i] < distance[best])) best = i;
            }
            // Ends when no reached node is left; with no seeds that is the first pass, and the
            // whole array stays int.MaxValue.
            if (best < 0) return distance;
            done[best] = true;
            int x = best % w, y = best / w;
            for (int d = 0; d < 8; d++)
            {
                int nx = x + Steps[d].Dx, ny = y + Steps[d].Dy;
                // Must come before the index is formed, or a step off the left edge would land at
                // the end of the row below.
                if (nx < 0 || ny < 0 || nx >= w || ny >= h) continue;
                int m = nx + ny * w;
                if (path.IsNavBlocked(m, candidateStamp)) continue;
                bool diagonal = Steps[d].Dx != 0 && Steps[d].Dy != 0;
                // A diagonal step is refused only when both cells beside it are blocked; one free
                // side is enough to pass.
                if (diagonal && path.IsNavBlocked(nx + y * w, candidateStamp) && path.IsNavBlocked(x + ny * w, candidateStamp)) continue;
                int next = distance[best] + (diagonal ? 1414 : 1000);
                if (next < distance[m]) distance[m] = next;
            }
        }
    }

    /// <summary>Free cell centres of the innermost ring (Chebyshev distance from the base) that has any.</summary>
    public static List<int> Seeds(RouteLevel level, int candidateStamp = 0)
    {
        GridRect b = level.Grid.BaseArea;
        var seeds = new List<int>();
        for (int ring = 1; ring <= Math.Max(level.Grid.Width, level.Grid.Height) && seeds.Count == 0; ring++)
        {
            for (int y = 0; y < level.Grid.Height; y++)
            {
                for (int x = 0; x < level.Grid.Width; x++)
                {
                    // Columns left or right of the base give their distance, columns inside give
                    // 0: for a base over columns 2 and 3, column 5 gives 5 - 3 = 2.
                    int dx = x < b.X ? b.X - x : x >= b.X + b.Width ? x - (b.X + b.Width - 1) : 0;
                    int dy = y < b.Y ? b.Y - y : y >= b.Y + b.Height ? y - (b.Y + b.Height - 1) : 0;
                    if (Math.Max(dx, dy) != ring) continue;
                    int node = level.CellNode(x, y);
                    if (!level.Path.IsNavBlocked(node, candidateStamp)) seeds.Add(node);
                }
            }
        }
        return seeds;
    }
}
