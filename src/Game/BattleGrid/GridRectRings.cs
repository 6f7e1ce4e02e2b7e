namespace Bulwark.Game.BattleGrid;

/// <summary>Walks the square rings of cells around a rectangle; ring 1 touches it.</summary>
public static class GridRectRings
{
    public static int GetRingCellCount(GridRect rect, int ring)
    {
        if (ring <= 0 || rect.Width <= 0 || rect.Height <= 0) return 0;
        return 2 * (rect.Width + rect.Height) + 8 * ring - 4;
    }

    /// <summary>Cell <paramref name="index"/> of the ring, from its lower-left corner anticlockwise; it may lie outside the grid.</summary>
    public static bool TryGetRingCell(GridRect rect, int ring, int index, out GridPosition position)
    {
        position = default;
        int count = GetRingCellCount(rect, ring);
        if ((uint)index >= (uint)count) return false;

        int w = rect.Width + 2 * ring;
        int h = rect.Height + 2 * ring;
        int left = rect.X - ring;
        int bottom = rect.Y - ring;
        int right = left + w - 1;
        int top = bottom + h - 1;

        if (index < w)
        {
            position = new GridPosition(left + index, bottom);
            return true;
        }
        index -= w;
        if (index < h - 1)
        {
            position = new GridPosition(right, bottom + 1 + index);
            return true;
        }
        index -= h - 1;
        if (index < w - 1)
        {
            position = new GridPosition(right - 1 - index, top);
            return true;
        }
        index -= w - 1;
        position = new GridPosition(left, top - 1 - index);
        return true;
    }

    /// <summary>The largest ring that can still hold cells of a width x height grid.</summary>
    public static int GetMaxRing(GridRect rect, int width, int height)
    {
        if (width <= 0 || height <= 0 || rect.Width <= 0 || rect.Height <= 0) return 0;
        return Math.Max(Math.Max(rect.X, width - rect.Width - rect.X), Math.Max(rect.Y, height - rect.Height - rect.Y));
    }
}
