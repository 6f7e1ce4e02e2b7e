namespace Bulwark.Game.BattleGrid;

/// <summary>
/// The cell offsets of a block or tower footprint, turned by clockwise quarter turns.
/// Two shapes are equal only when they hold the same offsets array and count: the placement and
/// route-preview caches key on that, so callers keep one shape per block and reuse it.
/// </summary>
public readonly record struct GridShape
{
    // The record's generated equality compares this array by reference, which is the identity the caches need.
    private readonly GridPosition[] _offsets;

    public GridShape(GridPosition[] offsets, int count)
    {
        ArgumentNullException.ThrowIfNull(offsets);
        if (count < 1 || count > offsets.Length)
            throw new ArgumentOutOfRangeException(nameof(count), count, "Grid shape count is out of offsets range.");
        for (int i = 1; i < count; i++)
        {
            for (int j = 0; j < i; j++)
                if (offsets[i] == offsets[j]) throw new ArgumentException("Grid shape offsets must be unique.", nameof(offsets));
        }
        _offsets = offsets;
        Count = count;
    }

    /// <summary>How many leading offsets belong to the shape; 0 for the empty shape.</summary>
    public int Count { get; }

    /// <summary>Offset <paramref name="index"/> turned clockwise; only the low two bits of the turns count.</summary>
    public GridPosition GetOffset(int index, int clockwiseTurns)
    {
        if ((uint)index >= (uint)Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, "Grid shape offset index is out of range.");
        return Turn(_offsets[index], clockwiseTurns);
    }

    /// <summary>The position plus the turned offset smallest by X, then by Y.</summary>
    public GridPosition MinimalPosition(GridPosition position, int clockwiseTurns)
    {
        if (Count == 0) return position;
        GridPosition best = Turn(_offsets[0], clockwiseTurns);
        for (int i = 1; i < Count; i++)
        {
            GridPosition o = Turn(_offsets[i], clockwiseTurns);
            if (o.X < best.X || (o.X == best.X && o.Y < best.Y)) best = o;
        }
        return new GridPosition(position.X + best.X, position.Y + best.Y);
    }

    internal static GridPosition Turn(GridPosition offset, int clockwiseTurns) => (clockwiseTurns & 3) switch
    {
        0 => offset,
        1 => new GridPosition(offset.Y, -offset.X),
        2 => new GridPosition(-offset.X, -offset.Y),
        _ => new GridPosition(-offset.Y, offset.X),
    };
}
