using Bulwark.Game.BattleGrid;

namespace Bulwark.Game.Tests.Battle;

/// <summary>Walking distances over the open cells of the battle grid, as a player sees the way around the walls.</summary>
public sealed class GridWalks
{
    private readonly Walk _shared = new();

    /// <summary>Steps from <paramref name="from"/> to every open cell; into <paramref name="walk"/>, or a shared one.</summary>
    public Walk Measure(IGridQuery grid, GridPosition from, Walk? walk = null)
    {
        walk ??= _shared;
        walk.Fill(grid, from);
        return walk;
    }

    public sealed class Walk
    {
        private static readonly (int X, int Y)[] Moves = [(1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (1, -1), (-1, 1), (-1, -1)];
        private int[] _steps = [];
        private int[] _came = [];
        private GridPosition _from;

        public int Steps(IGridQuery grid, GridPosition cell)
            => Contains(grid, cell) ? _steps[grid.GetIndex(cell.X, cell.Y)] : int.MaxValue;

        /// <summary>The first cell of the way from the start to <paramref name="to"/>; <paramref name="isThere"/> when no cell is left between.</summary>
        public GridPosition NextCellTowards(IGridQuery grid, GridPosition to, out bool isThere)
        {
            isThere = true;
            if (Steps(grid, to) == int.MaxValue || to == _from) return to;
            var cell = to;
            while (true)
            {
                int came = _came[grid.GetIndex(cell.X, cell.Y)];
                var previous = new GridPosition(came % grid.Width, came / grid.Width);
                if (previous == _from) break;
                cell = previous;
                isThere = false;
            }
            return cell;
        }

        internal void Fill(IGridQuery grid, GridPosition from)
        {
            int count = grid.Width * grid.Height;
            if (_steps.Length != count)
            {
                _steps = new int[count];
                _came = new int[count];
            }
            Array.Fill(_steps, int.MaxValue);
            _from = from;
            if (!Contains(grid, from)) return;
            var queue = new Queue<GridPosition>();
            _steps[grid.GetIndex(from.X, from.Y)] = 0;
            queue.Enqueue(from);
            while (queue.Count > 0)
            {
                var cell = queue.Dequeue();
                int here = grid.GetIndex(cell.X, cell.Y);
                foreach (var (dx, dy) in Moves)
                {
                    var next = new GridPosition(cell.X + dx, cell.Y + dy);
                    if (!IsOpen(grid, next)) continue;
                    // A diagonal step only past two open sides, so the hero does not catch a wall's corner.
                    if (dx != 0 && dy != 0 && (!IsOpen(grid, new GridPosition(cell.X + dx, cell.Y)) || !IsOpen(grid, new GridPosition(cell.X, cell.Y + dy)))) continue;
                    int index = grid.GetIndex(next.X, next.Y);
                    if (_steps[index] != int.MaxValue) continue;
                    _steps[index] = _steps[here] + 1;
                    _came[index] = here;
                    queue.Enqueue(next);
                }
            }
        }

        private static bool Contains(IGridQuery grid, GridPosition cell) => (uint)cell.X < (uint)grid.Width && (uint)cell.Y < (uint)grid.Height;

        private static bool IsOpen(IGridQuery grid, GridPosition cell)
        {
            if (!Contains(grid, cell) || grid.HasWall(cell)) return false;
            var b = grid.BaseArea;
            return cell.X < b.X || cell.X >= b.X + b.Width || cell.Y < b.Y || cell.Y >= b.Y + b.Height;
        }
    }
}
