/*
 * Arranges children in equal cells, filling each row before starting the next. ColumnCount is the
 * shared basis: Calculate turns it into the group's total sizes, and Place turns it into a column
 * and row for each child. In Flexible mode it depends on the rect's current width, so the width
 * must be settled before the vertical axis is calculated or placed.
 */
using System.Numerics;

namespace Bulwark.Engine.UI;

/// <summary>Lays its active children in cells of one size, row by row from the upper left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 _cellSize = new(100f, 100f);
    private Vector2 _spacing;
    private GridConstraint _constraint;
    private int _constraintCount = 2;

    public Vector2 CellSize { get => _cellSize; set { _cellSize = value; SetDirty(); } }
    public Vector2 Spacing { get => _spacing; set { _spacing = value; SetDirty(); } }
    public GridConstraint Constraint { get => _constraint; set { _constraint = value; SetDirty(); } }
    public int ConstraintCount { get => _constraintCount; set { _constraintCount = Math.Max(1, value); SetDirty(); } }

    /// <summary>Columns for the current width and constraint.</summary>
    public int ColumnCount
    {
        get
        {
            int n = RectChildren.Count;
            switch (_constraint)
            {
                case GridConstraint.FixedColumnCount: return _constraintCount;
                // Division rounded up: 7 children in 3 rows need (7 + 2) / 3 = 3 columns.
                case GridConstraint.FixedRowCount: return Math.Max(1, (n + _constraintCount - 1) / _constraintCount);
                default:
                    float width = RectTransform.Rect.Width - Padding.Horizontal;
                    // The last column has no gap after it, so one spacing is added to the width.
                    // With 100 wide cells and spacing 10, a width of 320 gives 330 / 110 = 3
                    // columns; the 0.001 keeps rounding error from losing the third.
                    return Math.Max(1, (int)MathF.Floor((width + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
            }
        }
    }

    protected override void Calculate(int axis)
    {
        int n = RectChildren.Count;
        int cols = ColumnCount;
        if (axis == 0)
        {
            int c = _constraint == GridConstraint.Flexible ? Math.Min(n, cols) : cols;
            float w = Padding.Horizontal + c * _cellSize.X + Math.Max(0, c - 1) * _spacing.X;
            // A flexible grid can reflow down to a single column, so its minimum is one cell plus
            // padding; a constrained grid needs its full width.
            SetTotals(0, _constraint == GridConstraint.Flexible ? Padding.Horizontal + _cellSize.X : w, w, -1f);
        }
        else
        {
            int rows = n == 0 ? 0 : (n + cols - 1) / cols;
            float h = Padding.Vertical + rows * _cellSize.Y + Math.Max(0, rows - 1) * _spacing.Y;
            SetTotals(1, h, h, -1f);
        }
    }

    protected override void Place(int axis)
    {
        var children = RectChildren;
        int n = children.Count;
        int cols = ColumnCount;
        // Aligns only the columns in use, so 2 children in a 5-column grid are centred as 2. At
        // least one is counted, which keeps the spacing term from going negative when empty.
        int usedCols = Math.Min(cols, Math.Max(1, n));
        int rows = n == 0 ? 0 : (n + cols - 1) / cols;
        float required = axis == 0
            ? usedCols * _cellSize.X + (usedCols - 1) * _spacing.X
            : rows * _cellSize.Y + Math.Max(0, rows - 1) * _spacing.Y;
        float start = AlignmentOffset(axis, required);
        for (int i = 0; i < n; i++)
        {
            int col = i % cols, row = i / cols;
            if (axis == 0) SetChildAlongAxis(children[i], 0, start + col * (_cellSize.X + _spacing.X), _cellSize.X);
            else SetChildAlongAxis(children[i], 1, start + row * (_cellSize.Y + _spacing.Y), _cellSize.Y);
        }
    }
}
