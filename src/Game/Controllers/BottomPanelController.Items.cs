using Bulwark.Engine.Scene;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Utilities;
using Bulwark.Game.View;
using Bulwark.Game.View.UI.BottomPanel;

namespace Bulwark.Game.Controllers;

public sealed partial class BottomPanelController
{
    /// <summary>What an inventory item places.</summary>
    public enum DragType : byte
    {
        Tetro = 0,
        Tower = 1,
    }

    /// <summary>Twice the cell coordinates of the point a shape turns about; both halves share parity.</summary>
    public readonly record struct RotationPivot(int X2, int Y2);

    /// <summary>One placeable kind, built once at start-up from its view template's cells.</summary>
    public sealed class BottomPanelItem
    {
        private readonly PrefabPool<TetrominoBlockView>? _tetrominoPool;
        private readonly PrefabPool<TowerView>? _towerPool;

        internal BottomPanelItem(DragType dragType, string id, GridShape shape, RotationPivot pivot,
            PrefabPool<TetrominoBlockView>? tetrominoPool, PrefabPool<TowerView>? towerPool)
        {
            DragType = dragType;
            ID = id;
            Shape = shape;
            Pivot = pivot;
            IsQuarterTurnSymmetric = HasQuarterTurnSymmetry(shape);
            _tetrominoPool = tetrominoPool;
            _towerPool = towerPool;
        }

        public DragType DragType { get; }

        public string ID { get; }

        /// <summary>The one shape of this kind: the placement caches compare shapes by reference.</summary>
        public GridShape Shape { get; }

        public RotationPivot Pivot { get; }

        public bool IsQuarterTurnSymmetric { get; }

        /// <summary>The pivot turned by the same clockwise quarter turns the shape's offsets take.</summary>
        public RotationPivot RotatePivot(int clockwiseTurns) => (clockwiseTurns & 3) switch
        {
            0 => Pivot,
            1 => new RotationPivot(Pivot.Y2, -Pivot.X2),
            2 => new RotationPivot(-Pivot.X2, -Pivot.Y2),
            _ => new RotationPivot(-Pivot.Y2, Pivot.X2),
        };

        /// <summary>Added to the cell under the finger, the origin that puts the finger at the middle of the item.</summary>
        public GridPosition GetCenteredOriginOffset(int clockwiseTurns)
        {
            var p = RotatePivot(clockwiseTurns);
            return new GridPosition(-Half(p.X2), -Half(p.Y2));
        }

        /// <summary>The origin that keeps the pivot's cell in place when the item turns from one count of turns to another.</summary>
        public GridPosition GetRotatedOrigin(GridPosition origin, int currentClockwiseTurns, int nextClockwiseTurns)
        {
            var current = RotatePivot(currentClockwiseTurns);
            var next = RotatePivot(nextClockwiseTurns);
            return new GridPosition(origin.X + ((current.X2 - next.X2) >> 1), origin.Y + ((current.Y2 - next.Y2) >> 1));
        }

        /// <summary>Half of <paramref name="value"/>, truncated toward zero.</summary>
        public static int Half(int value) => value / 2;

        /// <summary>The pool instance at <paramref name="index"/> under <paramref name="parent"/>, created on first use.</summary>
        public IDragView GetView(int index, Transform? parent)
        {
            if (_tetrominoPool != null) return _tetrominoPool.Get(index, parent);
            return _towerPool!.Get(index, parent);
        }

        /// <summary>Deactivates the view in its pool.</summary>
        public void Return(IDragView view)
        {
            if (view is TetrominoBlockView block) _tetrominoPool?.Return(block);
            else if (view is TowerView tower) _towerPool?.Return(tower);
        }
    }

    /// <summary>A wall item from a tetromino entry; a template with no cells, a repeated cell or too few blocks is refused.</summary>
    public static BottomPanelItem CreateItem(TetrominoPrefabEntry tetromino)
    {
        ArgumentNullException.ThrowIfNull(tetromino);
        var prefab = tetromino.Prefab ?? throw Refused(tetromino.Letter, "has no view template");
        if (prefab.CellCount == 0) throw Refused(tetromino.Letter, "has no cells");
        if (prefab.BlockCount < prefab.CellCount)
            throw Refused(tetromino.Letter, $"has {prefab.BlockCount} wall blocks for {prefab.CellCount} cells");
        var cells = new GridPosition[prefab.CellCount];
        for (int i = 0; i < cells.Length; i++) cells[i] = prefab.GetCell(i);
        GridShape shape;
        try
        {
            shape = new GridShape(cells, cells.Length);
        }
        catch (ArgumentException e)
        {
            throw Refused(tetromino.Letter, "repeats a cell", e);
        }
        return new BottomPanelItem(DragType.Tetro, tetromino.Letter, shape, PivotOf(cells), new PrefabPool<TetrominoBlockView>(prefab), null);
    }

    /// <summary>A tower item: the cells of the view of its first battle level.</summary>
    public static BottomPanelItem CreateItem(TowerPrefabData tower)
    {
        ArgumentNullException.ThrowIfNull(tower);
        if (tower.Prefabs is not { Length: > 0 } prefabs || prefabs[0] == null)
            throw new InvalidOperationException($"Tower '{tower.ID}' has no view template for its first battle level.");
        var prefab = prefabs[0];
        var cells = new GridPosition[prefab.CellCount];
        for (int i = 0; i < cells.Length; i++) cells[i] = prefab.GetCell(i);
        var shape = new GridShape(cells, cells.Length);
        return new BottomPanelItem(DragType.Tower, tower.ID, shape, PivotOf(cells), null, new PrefabPool<TowerView>(prefab));
    }

    public static RotationPivot CreateRotationPivot(int minX, int minY, int maxX, int maxY)
    {
        int w = maxX - minX + 1, h = maxY - minY + 1;
        int x2 = minX + maxX, y2 = minY + maxY;
        // Odd against even sides: nudge the short axis so both doubled coordinates share parity.
        if (w % 2 != h % 2)
        {
            if (w < h) x2++;
            else y2++;
        }
        return new RotationPivot(x2, y2);
    }

    /// <summary>True when a quarter turn gives the same cells up to a shift (only the square among tetrominoes).</summary>
    public static bool HasQuarterTurnSymmetry(GridShape shape)
    {
        int count = shape.Count;
        if (count == 0) return true;
        MinOf(shape, 0, out int min0X, out int min0Y);
        MinOf(shape, 1, out int min1X, out int min1Y);
        for (int i = 0; i < count; i++)
        {
            var a = shape.GetOffset(i, 0);
            int ax = a.X - min0X, ay = a.Y - min0Y;
            bool isFound = false;
            for (int j = 0; j < count && !isFound; j++)
            {
                var b = shape.GetOffset(j, 1);
                isFound = b.X - min1X == ax && b.Y - min1Y == ay;
            }
            if (!isFound) return false;
        }
        return true;
    }

    /// <summary>The cells' rectangle at an origin, turned; an empty shape gives an empty rectangle at the origin.</summary>
    public static GridRect GetShapeBounds(GridPosition origin, GridShape shape, int clockwiseTurns)
    {
        if (shape.Count == 0) return new GridRect(origin.X, origin.Y, 0, 0);
        int minX = int.MaxValue, minY = int.MaxValue, maxX = int.MinValue, maxY = int.MinValue;
        for (int i = 0; i < shape.Count; i++)
        {
            var o = shape.GetOffset(i, clockwiseTurns);
            minX = Math.Min(minX, o.X);
            minY = Math.Min(minY, o.Y);
            maxX = Math.Max(maxX, o.X);
            maxY = Math.Max(maxY, o.Y);
        }
        return new GridRect(origin.X + minX, origin.Y + minY, maxX - minX + 1, maxY - minY + 1);
    }

    /// <summary>Half of <paramref name="value"/>, rounded up.</summary>
    public static int RoundHalfUp(int value) => value >= 0 ? (value + 1) / 2 : value / 2;

    /// <summary>The origin that centres the unturned item on the loaded grid, kept inside it.</summary>
    public GridPosition GetGridCenterOrigin(BottomPanelItem item) => GetGridCenterOrigin(item, _gridQuery);

    internal static GridPosition GetGridCenterOrigin(BottomPanelItem item, IGridQuery grid)
    {
        var b = GetShapeBounds(default, item.Shape, 0);
        var centre = new GridPosition(RoundHalfUp(grid.Width - b.Width - 2 * b.X), RoundHalfUp(grid.Height - b.Height - 2 * b.Y));
        return grid.ClampWallOrigin(centre, item.Shape, 0);
    }

    private static RotationPivot PivotOf(GridPosition[] cells)
    {
        int minX = int.MaxValue, minY = int.MaxValue, maxX = int.MinValue, maxY = int.MinValue;
        foreach (var c in cells)
        {
            minX = Math.Min(minX, c.X);
            minY = Math.Min(minY, c.Y);
            maxX = Math.Max(maxX, c.X);
            maxY = Math.Max(maxY, c.Y);
        }
        return cells.Length == 0 ? default : CreateRotationPivot(minX, minY, maxX, maxY);
    }

    private static void MinOf(GridShape shape, int turns, out int minX, out int minY)
    {
        minX = int.MaxValue;
        minY = int.MaxValue;
        for (int i = 0; i < shape.Count; i++)
        {
            var o = shape.GetOffset(i, turns);
            minX = Math.Min(minX, o.X);
            minY = Math.Min(minY, o.Y);
        }
    }

    private static InvalidOperationException Refused(string letter, string fault, Exception? inner = null)
        => new($"Tetromino '{letter}' in Resources/{ResourcesLoader.TETROMINOES_CONFIG} {fault}.", inner);
}
