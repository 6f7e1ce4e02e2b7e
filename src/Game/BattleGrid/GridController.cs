/*
 * Keeps the level map as one byte array, row by row, in which the bits of a cell mark walls,
 * spawns, base, towers and no-build ground. Load comes first: it sizes the array and sets the bits
 * from the location data, and the queries and placements then work on that same array. Player
 * walls need a cell with none of the six flags, while towers need cells that already have a wall.
 * Between loads bits are only added. World positions are converted with the origin and tile size
 * of the load, map Y running along world Z.
 */
using System.Numerics;

namespace Bulwark.Game.BattleGrid;

/// <summary>
/// The loaded level's cell grid: one flag byte per cell, the spawns, the base, origin and tile size.
/// There is no unload: the grid keeps the last level until the next load overwrites it.
/// </summary>
public sealed class GridController : IGridLoader, IGridQuery, IGridWallPlacement, IGridTowerPlace
{
    /// <summary>
    /// Each flag is a separate bit, so one cell can hold several: a player wall with a tower on it
    /// is 2 + 16 = 18.
    /// </summary>
    public const byte FIXED_WALL_FLAG = 1;
    public const byte PLAYER_WALL_FLAG = 2;
    public const byte SPAWN_FLAG = 4;
    public const byte BASE_FLAG = 8;
    public const byte TOWER_FLAG = 16;
    public const byte NO_BUILD_FLAG = 32;
    public const byte WALL_FLAGS = FIXED_WALL_FLAG | PLAYER_WALL_FLAG;
    /// <summary>
    /// The sum of the six single flags, 1 + 2 + 4 + 8 + 16 + 32, so any of them stops a player
    /// wall. A further flag would not block until it is added here.
    /// </summary>
    public const byte WALL_PLACE_BLOCK_FLAGS = 63;

    /// <summary>
    /// This array and _spawns can be longer than the level needs, because Load reuses a larger one;
    /// the valid ranges are _cellCount and _spawnCount.
    /// </summary>
    private byte[] _cells = [];
    private GridPosition[] _spawns = [];
    private GridRect _baseArea;
    private Vector3 _origin;
    private int _width;
    private int _height;
    private int _cellCount;
    private int _spawnCount;
    private float _tileSize;

    public int Width => _width;
    public int Height => _height;
    public int SpawnCount => _spawnCount;
    public float TileSize => _tileSize;
    public Vector3 Origin => _origin;
    public GridRect BaseArea => _baseArea;
    public bool IsLoaded => _cellCount > 0;

    public void Load(IGridLocationData location, float tileSize) => Load(location, tileSize, Vector3.Zero);

    public void Load(IGridLocationData location, float tileSize, Vector3 origin)
    {
        // Both argument checks come before any field is written, so a call they reject leaves the
        // previous level intact.
        ArgumentNullException.ThrowIfNull(location);
        if (tileSize <= 0f) throw new ArgumentOutOfRangeException(nameof(tileSize), tileSize, "Tile size must be greater than zero.");

        _width = location.Width;
        _height = location.Height;
        _tileSize = tileSize;
        _origin = origin;
        _baseArea = location.BaseArea;
        _cellCount = _width * _height;
        _spawnCount = location.SpawnCount;
        int wallCount = location.WallCount;
        int noBuildCount = location.NoBuildCount;

        // Flags are only ever ORed in, so a reused array must be wiped or the last level's walls
        // and towers would remain.
        if (_cells.Length >= _cellCount) Array.Clear(_cells, 0, _cellCount);
        else _cells = new byte[_cellCount];
        if (_spawns.Length < _spawnCount) _spawns = new GridPosition[_spawnCount];

        for (int i = 0; i < _spawnCount; i++)
        {
            GridPosition spawn = location.GetSpawn(i);
            // The position is stored even when it lies outside the grid; only its flag is dropped,
            // so GetSpawn can return a cell for which IsSpawn is false.
            _spawns[i] = spawn;
            OrFlag(spawn.X, spawn.Y, SPAWN_FLAG);
        }
        for (int i = 0; i < noBuildCount; i++)
        {
            GridPosition cell = location.GetNoBuild(i);
            OrFlag(cell.X, cell.Y, NO_BUILD_FLAG);
        }
        for (int y = _baseArea.Y; y < _baseArea.Y + _baseArea.Height; y++)
        {
            for (int x = _baseArea.X; x < _baseArea.X + _baseArea.Width; x++) OrFlag(x, y, BASE_FLAG);
        }
        for (int i = 0; i < wallCount; i++)
        {
            GridPosition cell = location.GetWall(i);
            OrFlag(cell.X, cell.Y, FIXED_WALL_FLAG);
        }
    }

    /// <summary>
    /// With a width of 10, cell (3, 2) is at 3 + 2 * 10 = 23. Nothing is checked here: (10, 0)
    /// would give the index of (0, 1), so test Contains first.
    /// </summary>
    public int GetIndex(int x, int y) => x + y * _width;

    public Vector3 GridToWorld(GridPosition position) =>
        _origin + new Vector3(position.X * _tileSize, 0f, position.Y * _tileSize);

    /// <summary>
    /// Positions are cell centres, hence the - 1: X 2 with Width 3 covers cells 2 to 4 and centres
    /// on 2 + 2 * 0.5 = 3, while Width 2 gives 2.5, the border between two cells.
    /// </summary>
    public Vector3 GridRectCenterToWorld(GridRect rect) => _origin + new Vector3(
        (rect.X + (rect.Width - 1) * 0.5f) * _tileSize, 0f, (rect.Y + (rect.Height - 1) * 0.5f) * _tileSize);

    public GridPosition WorldToGrid(Vector3 position)
    {
        // Single precision on purpose: cell borders must fall where the float maths of the callers puts them.
        float x = (position.X - _origin.X) / _tileSize;
        float y = (position.Z - _origin.Z) / _tileSize;
        // A point exactly on a border goes to the even cell: 0.5 gives 0, 1.5 gives 2 and 2.5
        // gives 2. The result may lie outside the grid.
        return new GridPosition((int)MathF.Round(x, MidpointRounding.ToEven), (int)MathF.Round(y, MidpointRounding.ToEven));
    }

    public GridPosition GetSpawn(int index)
    {
        // The cast turns a negative index into a huge one, so one comparison covers both ends;
        // using _spawnCount keeps out spawns left from a larger level.
        if ((uint)index >= (uint)_spawnCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, "Spawn index is out of loaded spawn range.");
        return _spawns[index];
    }

    public bool HasWall(GridPosition position) => Contains(position) && (_cells[GetIndex(position.X, position.Y)] & WALL_FLAGS) != 0;

    public GridPosition ClampWallOrigin(GridPosition origin, GridShape shape, int clockwiseTurns)
    {
        if (shape.Count == 0 || !IsLoaded) return origin;
        int minX = int.MaxValue, maxX = int.MinValue, minY = int.MaxValue, maxY = int.MinValue;
        for (int i = 0; i < shape.Count; i++)
        {
            GridPosition o = shape.GetOffset(i, clockwiseTurns);
            minX = Math.Min(minX, o.X);
            maxX = Math.Max(maxX, o.X);
            minY = Math.Min(minY, o.Y);
            maxY = Math.Max(maxY, o.Y);
        }
        // Turned offsets can be negative, so both limits come from the shape. On a width of 10,
        // offsets 0 to 2 keep the origin within 0 to 7, and offsets -2 to 0 within 2 to 9. Only
        // the bounds are handled here; occupied cells are left to CanPlaceWall, which also refuses
        // a shape too large for the grid.
        int x = origin.X < -minX ? -minX : Math.Min(origin.X, _width - 1 - maxX);
        int y = origin.Y < -minY ? -minY : Math.Min(origin.Y, _height - 1 - maxY);
        return new GridPosition(x, y);
    }

    public bool CanPlaceWall(GridPosition origin, GridShape shape, int clockwiseTurns)
    {
        if (shape.Count == 0) return false;
        for (int i = 0; i < shape.Count; i++)
        {
            GridPosition o = shape.GetOffset(i, clockwiseTurns);
            int x = origin.X + o.X, y = origin.Y + o.Y;
            if (!Contains(x, y) || (_cells[GetIndex(x, y)] & WALL_PLACE_BLOCK_FLAGS) != 0) return false;
        }
        return true;
    }

    public bool PlaceWall(GridPosition origin, GridShape shape, int clockwiseTurns)
    {
        // Every cell is tested before the first is written, so a refused wall changes nothing.
        if (!CanPlaceWall(origin, shape, clockwiseTurns)) return false;
        for (int i = 0; i < shape.Count; i++)
        {
            GridPosition o = shape.GetOffset(i, clockwiseTurns);
            _cells[GetIndex(origin.X + o.X, origin.Y + o.Y)] |= PLAYER_WALL_FLAG;
        }
        return true;
    }

    public PlaceTowerResult CanPlaceTower(GridPosition origin, GridShape shape, int clockwiseTurns)
    {
        if (shape.Count == 0 || !Contains(origin)) return PlaceTowerResult.Invalid;
        // The origin's tower bit is what each shape cell must match: all clear gives Place, all
        // set gives Upgrade, a mix gives Invalid. Upgrade says only that the cells hold tower
        // bits, as the grid does not record which tower they belong to.
        int reference = _cells[GetIndex(origin.X, origin.Y)] & TOWER_FLAG;
        for (int i = 0; i < shape.Count; i++)
        {
            GridPosition o = shape.GetOffset(i, clockwiseTurns);
            int x = origin.X + o.X, y = origin.Y + o.Y;
            if (!Contains(x, y)) return PlaceTowerResult.Invalid;
            byte cell = _cells[GetIndex(x, y)];
            if ((cell & WALL_FLAGS) == 0 || (cell & TOWER_FLAG) != reference) return PlaceTowerResult.Invalid;
        }
        return reference != 0 ? PlaceTowerResult.Upgrade : PlaceTowerResult.Place;
    }

    /// <summary>
    /// Sets the bits without testing for walls or other towers, so call CanPlaceTower first.
    /// Repeating it for an upgrade leaves the cells as they were.
    /// </summary>
    public void PlaceTower(GridPosition origin, GridShape shape, int clockwiseTurns)
    {
        for (int i = 0; i < shape.Count; i++)
        {
            GridPosition o = shape.GetOffset(i, clockwiseTurns);
            AddFlag(origin.X + o.X, origin.Y + o.Y, TOWER_FLAG);
        }
    }

    public bool Contains(GridPosition position) => Contains(position.X, position.Y);

    /// <summary>
    /// Negative values become huge when cast and fail the same comparison. Before a load both sizes
    /// are 0, so every cell is outside.
    /// </summary>
    public bool Contains(int x, int y) => (uint)x < (uint)_width && (uint)y < (uint)_height;

    /// <summary>
    /// Only wall bits block walking; spawn, base and no-build cells stay walkable. Outside cells
    /// are neither walkable nor walled.
    /// </summary>
    public bool IsWalkable(GridPosition position) => Contains(position) && (_cells[GetIndex(position.X, position.Y)] & WALL_FLAGS) == 0;

    public bool IsSpawn(GridPosition position) => Contains(position) && (_cells[GetIndex(position.X, position.Y)] & SPAWN_FLAG) != 0;

    public bool IsBase(GridPosition position) => Contains(position) && (_cells[GetIndex(position.X, position.Y)] & BASE_FLAG) != 0;

    public bool HasWall(int index) => HasAnyFlag(index, WALL_FLAGS);

    public bool HasAnyFlag(int index, byte flags) => (uint)index < (uint)_cellCount && (_cells[index] & flags) != 0;

    /// <summary>ORs a flag into a cell; cells outside the grid are ignored.</summary>
    public void AddFlag(int x, int y, byte flag)
    {
        if (Contains(x, y)) _cells[GetIndex(x, y)] |= flag;
    }

    public bool TryCreateShape(GridPosition[] offsets, int count, out GridShape shape)
    {
        // The null and range exceptions of GridShape derive from ArgumentException, so null
        // offsets, a bad count and duplicates all return false. The default shape then has Count
        // 0, which the placement checks refuse. A created shape keeps the given array, so do not
        // change it afterwards.
        try
        {
            shape = new GridShape(offsets, count);
            return true;
        }
        catch (ArgumentException)
        {
            shape = default;
            return false;
        }
    }

    /// <summary>True when every cell of the block is inside, walled and without a tower.</summary>
    public bool CanPlaceTower(GridPosition origin, int width, int height)
    {
        // Without this test an empty block would skip the loops and count as placeable.
        if (width <= 0 || height <= 0) return false;
        for (int y = origin.Y; y < origin.Y + height; y++)
        {
            for (int x = origin.X; x < origin.X + width; x++)
            {
                if (!Contains(x, y)) return false;
                byte cell = _cells[GetIndex(x, y)];
                if ((cell & WALL_FLAGS) == 0 || (cell & TOWER_FLAG) != 0) return false;
            }
        }
        return true;
    }

    public bool PlaceTower(GridPosition origin, int width, int height)
    {
        if (!CanPlaceTower(origin, width, height)) return false;
        for (int y = origin.Y; y < origin.Y + height; y++)
        {
            for (int x = origin.X; x < origin.X + width; x++) _cells[GetIndex(x, y)] |= TOWER_FLAG;
        }
        return true;
    }

    // Map cells outside the grid are dropped rather than written past the array.
    private void OrFlag(int x, int y, byte flag)
    {
        if (Contains(x, y)) _cells[GetIndex(x, y)] |= flag;
    }
}
