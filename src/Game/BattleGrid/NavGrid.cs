/*
 * Lays a node grid four times finer than the cells over a level and answers the geometric
 * questions routing asks of it. Build sets the sizes, bounds and neighbour tables and clears the
 * blocking; then permanent blocked cells are marked, and after them BuildRouteTargetIndices
 * collects the free cells around the base. A blocked cell counts as grown by a clearance margin,
 * kept both as a range of nodes and as a rectangle, so node tests are array reads and point tests
 * compare coordinates. Blocking tests take a candidate stamp and also consult the shared
 * WallPlacementState; stamp 0 asks for permanent blocking alone. The start, nearest-node and
 * anchor searches combine these tests with distances from a RoutePathfinder or from the point
 * itself.
 */
using System.Numerics;
using static Bulwark.Game.BattleGrid.LevelPathController;

namespace Bulwark.Game.BattleGrid;

/// <summary>
/// The fine navigation grid of one level: node positions, neighbours and diagonal gates, the cell mapping, the
/// permanent blocking and the route targets around the base; with the clearance tests and the searches for route
/// starts and chase anchors. Built by the level load; only walls placed since add blocking.
/// </summary>
internal sealed class NavGrid
{
    /// <summary>
    /// Nav steps per tile. Every fourth node falls on a cell centre, which GetGridNavIndex relies
    /// on.
    /// </summary>
    public const int NAV_DENSITY = 4;
    public const int DIRECTION_COUNT = 8;
    public const int DIRECTION_NONE = -1;
    /// <summary>
    /// Directions run clockwise from up and index DirectionDx and DirectionDy. Even values are
    /// orthogonal and odd ones diagonal, which the move cost and the gate tables test through the
    /// lowest bit, so the order cannot be changed freely.
    /// </summary>
    public const int DIRECTION_UP = 0;
    public const int DIRECTION_UP_RIGHT = 1;
    public const int DIRECTION_RIGHT = 2;
    public const int DIRECTION_DOWN_RIGHT = 3;
    public const int DIRECTION_DOWN = 4;
    public const int DIRECTION_DOWN_LEFT = 5;
    public const int DIRECTION_LEFT = 6;
    public const int DIRECTION_UP_LEFT = 7;
    /// <summary>
    /// Margin around a blocked cell, as a share of a tile. With the half tile of the cell itself,
    /// blocking reaches 0.8 tiles from the centre, or 3.2 nav steps. It must stay below 0.5, or a
    /// wall would block the centre nodes of the cells beside it.
    /// </summary>
    public const float NAV_CLEARANCE_FRACTION = 0.3f;
    /// <summary>
    /// Nav steps searched each way around a point, so a window holds at most 9 x 9 = 81 nodes and
    /// reaches one tile out.
    /// </summary>
    public const int START_SEARCH_RADIUS = 4;
    public const float MOVE_TARGET_REACHED_DISTANCE = 0.01f;
    /// <summary>
    /// Square of the distance above, for comparing without a root; change the two together.
    /// </summary>
    public const float MOVE_TARGET_REACHED_DISTANCE_SQR = 0.0001f;

    private readonly WallPlacementState _candidates;

    private int _width;
    private int _height;
    private int _cellCount;
    private float _tileSize;
    private float _tileSizeInverse;
    private int _navWidth;
    private int _navHeight;
    private int _navCellCount;
    private float _navOriginX;
    private float _navOriginY;
    private float _navOriginZ;
    private float _navStep;
    private float _navStepInverse;
    /// <summary>
    /// Edges of the playable area, half a tile beyond the outer cell centres. No nodes lie in that
    /// outer half tile, though points there still count as inside.
    /// </summary>
    private float _gridMinX;
    private float _gridMinZ;
    private float _gridMaxX;
    private float _gridMaxZ;
    private Vector3[] _navPositions = [];
    private int[] _navXCoordinates = [];
    private int[] _navYCoordinates = [];
    /// <summary>
    /// Eight entries per node, at node * DIRECTION_COUNT + direction; the two gate tables share
    /// this layout.
    /// </summary>
    private int[] _neighbourIndices = [];
    /// <summary>
    /// The gates of a diagonal step are the two orthogonal nodes it passes between, so a search can
    /// refuse to cut a blocked corner.
    /// </summary>
    private int[] _diagonalGateAIndices = [];
    private int[] _diagonalGateBIndices = [];
    /// <summary>
    /// Per nav node, true inside the grown bounds of a permanent wall; _blockedCells below is per
    /// grid cell and covers just the walls' own cells.
    /// </summary>
    private bool[] _blocked = [];
    private bool[] _blockedCells = [];
    // Cells with a permanently blocked cell among themselves and their neighbours; elsewhere a point is clear at once.
    private bool[] _blockedNear = [];
    private BlockedCellBounds[] _blockedCellBounds = [];
    private RouteTarget[] _routeTargets = [];
    private int _routeTargetCount;
    // Advanced whenever the permanent blocking changes, so answers remembered under it can tell they are stale.
    private int _blockingEpoch;

    /// <summary>candidates: the stamps of walls not yet placed, which every blocking test also consults.</summary>
    public NavGrid(WallPlacementState candidates)
    {
        _candidates = candidates;
    }

    /// <summary>The routing code takes the grid; tests and tools may hand it the controller that owns it.</summary>
    public static implicit operator NavGrid(LevelPathController path) => path.Nav;

    public int Width => _width;
    public int Height => _height;
    public int CellCount => _cellCount;
    public float TileSize => _tileSize;
    public float TileSizeInverse => _tileSizeInverse;
    public int NavWidth => _navWidth;
    public int NavHeight => _navHeight;
    public int NavCellCount => _navCellCount;
    public float NavStep => _navStep;
    public float NavStepInverse => _navStepInverse;
    public int BlockingEpoch => _blockingEpoch;
    public int RouteTargetCount => _routeTargetCount;
    /// <summary>
    /// Like the other arrays handed out here, this can be longer than the current level needs, so
    /// loop to NavCellCount and not to Length. Fetch it again after a Build, which may have
    /// replaced it with a larger one.
    /// </summary>
    public Vector3[] Positions => _navPositions;
    public int[] XCoordinates => _navXCoordinates;
    public int[] YCoordinates => _navYCoordinates;
    public int[] NeighbourIndices => _neighbourIndices;
    public int[] DiagonalGateAIndices => _diagonalGateAIndices;
    public int[] DiagonalGateBIndices => _diagonalGateBIndices;
    /// <summary>
    /// Permanent blocking only. A search under a candidate stamp must also compare
    /// CandidateBlockedNodes with that stamp, as IsNavBlocked does.
    /// </summary>
    public bool[] Blocked => _blocked;
    public BlockedCellBounds[] CellBounds => _blockedCellBounds;
    public RouteTarget[] RouteTargets => _routeTargets;
    public int[] CandidateBlockedNodes => _candidates.CandidateBlockedNodes;

    /// <summary>
    /// Read together with DirectionDy by direction: index 3, down-right, gives (1, -1). Up means a
    /// growing y, which is a growing Z.
    /// </summary>
    private static readonly int[] DirectionDx = [0, 1, 1, 1, 0, -1, -1, -1];
    private static readonly int[] DirectionDy = [1, 1, 0, -1, -1, -1, 0, 1];

    /// <summary>Sizes and lays out the grid for a W x H cell grid and clears all blocking. Arrays only grow.</summary>
    public void Build(int width, int height, float tileSize, Vector3 origin)
    {
        _width = width;
        _height = height;
        _cellCount = width * height;
        // Nodes run from the first cell centre to the last, so the final cell adds one node
        // instead of four: 10 cells give 4 * 10 - 3 = 37 nodes, 0 to 36, with node 36 on the
        // centre of cell 9. Width and height must be at least 1.
        _navWidth = NAV_DENSITY * width - (NAV_DENSITY - 1);
        _navHeight = NAV_DENSITY * height - (NAV_DENSITY - 1);
        _navCellCount = _navWidth * _navHeight;
        // The flags are cleared below, so answers remembered under the old blocking must count as
        // stale.
        _blockingEpoch++;

        _tileSize = tileSize;
        _tileSizeInverse = 1f / tileSize;
        _navOriginX = origin.X;
        _navOriginY = origin.Y;
        _navOriginZ = origin.Z;
        _navStep = tileSize / NAV_DENSITY;
        _navStepInverse = 1f / _navStep;
        // The origin is the centre of cell (0, 0), hence the half tile. With origin 0, tile size 1
        // and 10 cells, X runs from -0.5 to 9.5.
        _gridMinX = origin.X - tileSize * 0.5f;
        _gridMinZ = origin.Z - tileSize * 0.5f;
        _gridMaxX = origin.X + (width - 0.5f) * tileSize;
        _gridMaxZ = origin.Z + (height - 0.5f) * tileSize;

        int n = _navCellCount;
        RouteArrays.EnsureCapacity(ref _navPositions, n);
        RouteArrays.EnsureCapacity(ref _navXCoordinates, n);
        RouteArrays.EnsureCapacity(ref _navYCoordinates, n);
        RouteArrays.EnsureCapacity(ref _neighbourIndices, n * DIRECTION_COUNT);
        RouteArrays.EnsureCapacity(ref _diagonalGateAIndices, n * DIRECTION_COUNT);
        RouteArrays.EnsureCapacity(ref _diagonalGateBIndices, n * DIRECTION_COUNT);
        RouteArrays.EnsureCapacity(ref _blocked, n);
        RouteArrays.EnsureCapacity(ref _blockedCells, _cellCount);
        RouteArrays.EnsureCapacity(ref _blockedNear, _cellCount);
        RouteArrays.EnsureCapacity(ref _blockedCellBounds, _cellCount);
        // AddRouteTarget appends without a capacity check and relies on this room for one target
        // per cell.
        RouteArrays.EnsureCapacity(ref _routeTargets, _cellCount);

        // Clears only the part in use; entries past the new size can still hold values of a larger
        // level.
        Array.Clear(_blocked, 0, n);
        Array.Clear(_blockedCells, 0, _cellCount);
        Array.Clear(_blockedNear, 0, _cellCount);
        _routeTargetCount = 0;

        // Needs the nav sizes and step set above, and must be done before any cell is marked,
        // since marking reads these bounds.
        BuildBlockedCellBounds();
        BuildNavNodes();
    }

    private void BuildBlockedCellBounds()
    {
        float clearance = NAV_CLEARANCE_FRACTION * _tileSize;
        for (int y = 0; y < _height; y++)
        {
            for (int x = 0; x < _width; x++)
            {
                // With origin 0 and tile size 1, cell 2 spans 1.5 to 2.5 and grows to 1.2 to 2.8.
                float minX = _navOriginX + (x - 0.5f) * _tileSize - clearance;
                float maxX = _navOriginX + (x + 0.5f) * _tileSize + clearance;
                float minZ = _navOriginZ + (y - 0.5f) * _tileSize - clearance;
                float maxZ = _navOriginZ + (y + 0.5f) * _tileSize + clearance;
                // Rounding inward keeps just the nodes that lie within the grown bounds. At a step
                // of 0.25, cell 2 gives ceil(4.8) = 5 to floor(11.2) = 11, so the neighbouring
                // centres at nodes 4 and 12 stay free. Clamping cuts the range at the grid edge:
                // cell 0 gets nodes 0 to 3.
                int minNavX = Math.Max(0, (int)MathF.Ceiling((minX - _navOriginX) / _navStep));
                int minNavY = Math.Max(0, (int)MathF.Ceiling((minZ - _navOriginZ) / _navStep));
                int maxNavX = Math.Min(_navWidth - 1, (int)MathF.Floor((maxX - _navOriginX) / _navStep));
                int maxNavY = Math.Min(_navHeight - 1, (int)MathF.Floor((maxZ - _navOriginZ) / _navStep));
                // The rectangle is stored unclamped, so at the border it reaches beyond the grid
                // edge while the node range does not.
                _blockedCellBounds[x + y * _width] = new BlockedCellBounds(minNavX, minNavY, maxNavX, maxNavY, minX, minZ, maxX, maxZ);
            }
        }
    }

    private void BuildNavNodes()
    {
        int n = _navCellCount;
        for (int y = 0; y < _navHeight; y++)
        {
            for (int x = 0; x < _navWidth; x++)
            {
                int node = x + y * _navWidth;
                _navXCoordinates[node] = x;
                _navYCoordinates[node] = y;
                // The level is flat for navigation: nodes share the origin's height, and the
                // grid's y runs along Z.
                _navPositions[node] = new Vector3(_navOriginX + x * _navStep, _navOriginY, _navOriginZ + y * _navStep);
                int entry = node * DIRECTION_COUNT;
                for (int d = 0; d < DIRECTION_COUNT; d++)
                {
                    int nx = x + DirectionDx[d];
                    int ny = y + DirectionDy[d];
                    // Off-grid directions still get entries in the three tables, so the lookup by
                    // node and direction needs no bounds test, only a check for UNSET_INDEX.
                    if (nx < 0 || ny < 0 || nx >= _navWidth || ny >= _navHeight)
                    {
                        _neighbourIndices[entry + d] = UNSET_INDEX;
                        _diagonalGateAIndices[entry + d] = UNSET_INDEX;
                        _diagonalGateBIndices[entry + d] = UNSET_INDEX;
                        continue;
                    }
                    _neighbourIndices[entry + d] = nx + ny * _navWidth;
                    // An orthogonal step passes no corner, so it has no gates.
                    if ((d & 1) == 0)
                    {
                        _diagonalGateAIndices[entry + d] = UNSET_INDEX;
                        _diagonalGateBIndices[entry + d] = UNSET_INDEX;
                        continue;
                    }
                    // From node (1, 1) going up-right to (2, 2), gate A is (2, 1) and gate B is
                    // (1, 2). Each mixes a coordinate of the node with one of its neighbour, both
                    // already inside the grid.
                    int gateA = nx + y * _navWidth;
                    int gateB = x + ny * _navWidth;
                    _diagonalGateAIndices[entry + d] = (uint)gateA < (uint)n ? gateA : UNSET_INDEX;
                    _diagonalGateBIndices[entry + d] = (uint)gateB < (uint)n ? gateB : UNSET_INDEX;
                }
            }
        }
    }

    // ---- blocking ----

    internal void MarkPermanentBlockedCell(int x, int y)
    {
        // Advanced for each marked cell, even one already blocked, so an answer remembered between
        // two marks also turns stale.
        _blockingEpoch++;
        // The cell must lie inside the grid, as nothing is checked here; MarkPermanentBlockedShape
        // filters its cells first.
        int cell = x + y * _width;
        _blockedCells[cell] = true;
        MarkCellNeighbourhood(_blockedNear, x, y);
        BlockedCellBounds bounds = _blockedCellBounds[cell];
        // Both ends are inclusive. Ranges of adjacent walls overlap, which is harmless because
        // flags are only ever set here.
        for (int ny = bounds.MinNavY; ny <= bounds.MaxNavY; ny++)
        {
            int row = ny * _navWidth;
            for (int nx = bounds.MinNavX; nx <= bounds.MaxNavX; nx++) _blocked[row + nx] = true;
        }
    }

    /// <summary>Flags the cell and its eight neighbours: a point in any of them may fall inside the cell's grown bounds.</summary>
    internal void MarkCellNeighbourhood(bool[] near, int x, int y)
    {
        // Clamped so that marks do not wrap into the next row; a corner cell of a larger grid
        // flags four cells instead of nine.
        int minX = Math.Max(0, x - 1);
        int maxX = Math.Min(_width - 1, x + 1);
        int maxY = Math.Min(_height - 1, y + 1);
        for (int ny = Math.Max(0, y - 1); ny <= maxY; ny++)
        {
            int row = ny * _width;
            for (int nx = minX; nx <= maxX; nx++) near[row + nx] = true;
        }
    }

    internal bool IsNavBlocked(int node, int candidateStamp) =>
        _blocked[node] || _candidates.IsCandidateNavBlocked(node, candidateStamp);

    /// <summary>
    /// Asks whether the cell itself holds a wall. Being close to one is a matter for
    /// IsInsideBlockedCellBounds.
    /// </summary>
    internal bool IsGridCellBlocked(int cell, int candidateStamp) =>
        _blockedCells[cell] || _candidates.IsCandidateGridCellBlocked(cell, candidateStamp);

    /// <summary>
    /// Pure geometry: it does not ask whether the cell is blocked, so callers test that first.
    /// Edges count as inside and height is ignored.
    /// </summary>
    internal bool IsInsideBlockedCellBounds(Vector3 position, int cell)
    {
        BlockedCellBounds b = _blockedCellBounds[cell];
        return position.X >= b.MinX && position.X <= b.MaxX && position.Z >= b.MinZ && position.Z <= b.MaxZ;
    }

    internal BlockedCellBounds GetBlockedCellBounds(int cell) => _blockedCellBounds[cell];

    // ---- indices and positions ----

    internal int GetNavIndex(int x, int y) => x + y * _navWidth;

    internal int GetGridCellIndex(int x, int y) => x + y * _width;

    /// <summary>
    /// The node on the cell's centre. With a nav width of 37, cell (2, 1) gives 4 * 1 * 37 + 4 * 2
    /// = 156, which is node (8, 4).
    /// </summary>
    internal int GetGridNavIndex(GridPosition cell) => NAV_DENSITY * cell.Y * _navWidth + NAV_DENSITY * cell.X;

    /// <summary>Neighbour of a node in a direction, or -1; entry is node * 8 + direction.</summary>
    internal int GetNeighbourIndex(int entry) => _neighbourIndices[entry];

    internal Vector3 GetNavLocalPosition(int node) => _navPositions[node];

    internal int GetNavX(int node) => _navXCoordinates[node];

    internal int GetNavY(int node) => _navYCoordinates[node];

    internal Vector3 GetGridLocalPosition(GridPosition cell) =>
        new(_navOriginX + cell.X * _tileSize, _navOriginY, _navOriginZ + cell.Y * _tileSize);

    internal void AddRouteTarget(int node, int ring) => _routeTargets[_routeTargetCount++] = new RouteTarget(node, ring);

    /// <summary>
    /// Offsets are turned before they are added to the origin. Cells that fall outside the grid are
    /// skipped, so an overhanging shape blocks only its part inside.
    /// </summary>
    internal void MarkPermanentBlockedShape(GridPosition origin, GridShape shape, int clockwiseTurns)
    {
        for (int i = 0; i < shape.Count; i++)
        {
            GridPosition offset = shape.GetOffset(i, clockwiseTurns);
            int x = origin.X + offset.X;
            int y = origin.Y + offset.Y;
            if ((uint)x < (uint)_width && (uint)y < (uint)_height) MarkPermanentBlockedCell(x, y);
        }
    }

    /// <summary>Free cell centres around the base, by ring and within a ring anticlockwise from its lower-left corner.</summary>
    public void BuildRouteTargetIndices(GridRect baseArea)
    {
        // Restarting the count lets the list be rebuilt after a blocking change without a new
        // Build.
        _routeTargetCount = 0;
        int maxRing = GridRectRings.GetMaxRing(baseArea, _width, _height);
        for (int ring = 1; ring <= maxRing; ring++)
        {
            int count = GridRectRings.GetRingCellCount(baseArea, ring);
            for (int i = 0; i < count; i++)
            {
                if (!GridRectRings.TryGetRingCell(baseArea, ring, i, out GridPosition cell)) continue;
                // Rings around a base near the border run off the grid; the casts reject negative
                // and too large coordinates alike.
                if ((uint)cell.X >= (uint)_width || (uint)cell.Y >= (uint)_height) continue;
                int node = GetGridNavIndex(cell);
                // Grown bounds stop three nodes from a wall's centre while the next centre is four
                // away, so this node is blocked only when its own cell is. A free cell beside a
                // wall remains a target.
                if (_blocked[node]) continue;
                AddRouteTarget(node, ring);
            }
        }
    }

    // Squared distances closer than this count as equal in the nearest-node searches.
    private const float NEAREST_SCORE_TOLERANCE = 0.01f;

    // ---- rounding ----

    internal bool IsInsideGridBounds(Vector3 p) =>
        p.X >= _gridMinX && p.Z >= _gridMinZ && p.X <= _gridMaxX && p.Z <= _gridMaxZ;

    /// <summary>
    /// Shared by the nav and cell lookups, which differ only in step and size. A point outside the
    /// grid yields false with 0, 0, so check the result before using the coordinates.
    /// </summary>
    internal bool TryGetNearestCoords(Vector3 p, float inverseStep, int width, int height, out int x, out int y)
    {
        // Comparisons with NaN are false, so a NaN coordinate fails the edge test.
        if (!IsInsideGridBounds(p))
        {
            x = 0;
            y = 0;
            return false;
        }
        x = RoundClamped(p.X - _navOriginX, inverseStep, width);
        y = RoundClamped(p.Z - _navOriginZ, inverseStep, height);
        return true;
    }

    internal bool TryGetNearestNavCoords(Vector3 p, out int x, out int y) =>
        TryGetNearestCoords(p, _navStepInverse, _navWidth, _navHeight, out x, out y);

    internal bool TryGetNearestGridCoords(Vector3 p, out int x, out int y) =>
        TryGetNearestCoords(p, _tileSizeInverse, _width, _height, out x, out y);

    /// <summary>
    /// For points that may be off the grid: they get the closest border node instead of a failure.
    /// </summary>
    internal void GetClampedNavCoords(Vector3 p, out int x, out int y)
    {
        x = RoundClamped(p.X - _navOriginX, _navStepInverse, _navWidth);
        y = RoundClamped(p.Z - _navOriginZ, _navStepInverse, _navHeight);
    }

    private static int RoundClamped(float offset, float inverseStep, int size)
    {
        // Exact halves go to the even number: 2.5 gives 2 and 3.5 gives 4.
        float scaled = MathF.Round(offset * inverseStep, MidpointRounding.ToEven);
        // Written as a negated test so that NaN lands here as well as zero and negative values.
        if (!(scaled > 0f)) return 0;
        // Compared while still a float, so huge or infinite values are clamped before the cast to
        // int.
        if (scaled >= size - 1) return size - 1;
        return (int)scaled;
    }

    // ---- clearance ----

    internal bool IsLocalPositionClear(Vector3 p, int candidateStamp)
    {
        // Outside the grid counts as not clear here; IsRouteTargetPositionClear is the form that
        // allows it.
        if (!TryGetNearestGridCoords(p, out int cx, out int cy)) return false;
        int nearest = cx + cy * _width;
        // The quick way out needs both neighbourhoods free. For a stamp that was not the last one
        // marked, the candidate test answers false, which only means the full loop below decides.
        if (!_blockedNear[nearest] && _candidates.IsCandidateNeighbourhoodFree(nearest, candidateStamp)) return true;
        // Checking 3 x 3 cells is enough: a wall reaches 0.8 tiles from its centre, while the
        // centre of a cell two away is at least 1.5 tiles from the point.
        int minX = Math.Max(0, cx - 1);
        int maxX = Math.Min(_width - 1, cx + 1);
        int minY = Math.Max(0, cy - 1);
        int maxY = Math.Min(_height - 1, cy + 1);
        for (int y = minY; y <= maxY; y++)
        {
            for (int x = minX; x <= maxX; x++)
            {
                int cell = x + y * _width;
                // Near a wall is not yet in it: with tile size 1 and a wall centred at 2, X = 1.1
                // belongs to the neighbourhood but lies outside the grown edge at 1.2.
                if (IsGridCellBlocked(cell, candidateStamp) && IsInsideBlockedCellBounds(p, cell)) return false;
            }
        }
        return true;
    }

    /// <summary>Like the local test, but a position beyond the grid edges counts as clear.</summary>
    internal bool IsRouteTargetPositionClear(Vector3 p, int candidateStamp) =>
        !IsInsideGridBounds(p) || IsLocalPositionClear(p, candidateStamp);

    internal bool IsSegmentPositionClear(Vector3 p, int candidateStamp, bool routeTargetSegment) =>
        routeTargetSegment ? IsRouteTargetPositionClear(p, candidateStamp) : IsLocalPositionClear(p, candidateStamp);

    /// <summary>Samples at most half a nav step apart; the target form skips the start.</summary>
    internal bool IsSegmentClear(Vector3 from, Vector3 to, int candidateStamp, bool routeTargetSegment)
    {
        float dx = to.X - from.X;
        float dz = to.Z - from.Z;
        float length = MathF.Sqrt(dx * dx + dz * dz);
        // Two samples per nav step: at a step of 0.25, a segment of length 1 gives ceil(2 * 1 * 4)
        // = 8 intervals of 0.125. The minimum of 1 avoids dividing by zero when both ends
        // coincide, and the end point still gets tested.
        int samples = Math.Max(1, (int)MathF.Ceiling(2f * length * _navStepInverse));
        float inverse = 1f / samples;
        // Skipping the start lets a segment leave from inside a wall's grown bounds, as long as
        // the later samples are clear.
        for (int i = routeTargetSegment ? 1 : 0; i <= samples; i++)
        {
            float t = i * inverse;
            var sample = new Vector3(from.X + dx * t, from.Y, from.Z + dz * t);
            if (!IsSegmentPositionClear(sample, candidateStamp, routeTargetSegment)) return false;
        }
        return true;
    }

    internal bool IsLocalSegmentClear(Vector3 from, Vector3 to, int candidateStamp) => IsSegmentClear(from, to, candidateStamp, false);

    internal bool IsRouteTargetSegmentClear(Vector3 from, Vector3 to, int candidateStamp) => IsSegmentClear(from, to, candidateStamp, true);

    internal bool IsRouteStartSegmentClear(Vector3 from, Vector3 to, int candidateStamp, bool routeTargetSegment) =>
        IsSegmentClear(from, to, candidateStamp, routeTargetSegment);

    /// <summary>
    /// Straight-line distance in the units of route distances, so the two can be added: one nav
    /// step costs ORTHOGONAL_MOVE_COST. Walls are not considered.
    /// </summary>
    internal int CalculateNavOffsetCost(Vector3 from, Vector3 to) =>
        (int)MathF.Round(MathF.Sqrt(GetSqrDistanceXZ(from, to)) * _navStepInverse * ORTHOGONAL_MOVE_COST, MidpointRounding.ToEven);

    internal static float GetSqrDistanceXZ(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X;
        float dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }

    internal static bool IsSameMovementPoint(Vector3 a, Vector3 b) => GetSqrDistanceXZ(a, b) <= MOVE_TARGET_REACHED_DISTANCE_SQR;

    /// <summary>
    /// The limits are inclusive and cut at the grid edge, so a window around a border node is
    /// smaller.
    /// </summary>
    internal void GetNavSearchBounds(int centerX, int centerY, int radius, out int minX, out int minY, out int maxX, out int maxY)
    {
        minX = Math.Max(0, centerX - radius);
        minY = Math.Max(0, centerY - radius);
        maxX = Math.Min(_navWidth - 1, centerX + radius);
        maxY = Math.Min(_navHeight - 1, centerY + radius);
    }

    // ---- route starts ----

    internal bool TryFindRouteStart(Vector3 p, int candidateStamp, RoutePathfinder routeField, out int index)
    {
        // Fails for a point outside the grid; TryFindOutsideRouteStart handles those.
        if (!TryGetNearestNavCoords(p, out int x, out int y))
        {
            index = UNSET_INDEX;
            return false;
        }
        int node = GetNavIndex(x, y);
        Vector3 position = _navPositions[node];
        // A walker already on a usable node keeps it, which skips the area search. If any
        // condition fails, the search weighs the nodes around instead.
        if (GetSqrDistanceXZ(p, position) <= MOVE_TARGET_REACHED_DISTANCE_SQR
            && routeField.HasFiniteDistance(node)
            && !IsNavBlocked(node, candidateStamp)
            && IsLocalSegmentClear(p, position, candidateStamp))
        {
            index = node;
            return true;
        }
        return TryFindRouteStartInArea(p, candidateStamp, routeField, x, y, false, out index);
    }

    /// <summary>For a walker beyond the grid edge: the cheapest node it can see around its clamped node.</summary>
    internal bool TryFindOutsideRouteStart(Vector3 p, int candidateStamp, RoutePathfinder routeField, out int index)
    {
        // Passing true makes the sight line skip its start and treat samples beyond the edge as
        // clear; otherwise no segment from outside could succeed.
        GetClampedNavCoords(p, out int x, out int y);
        return TryFindRouteStartInArea(p, candidateStamp, routeField, x, y, true, out index);
    }

    internal bool TryFindRouteStartInArea(
        Vector3 p, int candidateStamp, RoutePathfinder routeField, int centerX, int centerY, bool routeTargetSegment, out int index)
    {
        index = UNSET_INDEX;
        // The maximum lets the first reachable, visible candidate win whatever its cost.
        long bestCost = long.MaxValue;
        GetNavSearchBounds(centerX, centerY, START_SEARCH_RADIUS, out int minX, out int minY, out int maxX, out int maxY);
        for (int y = minY; y <= maxY; y++)
        {
            for (int x = minX; x <= maxX; x++)
                EvaluateRouteStartCandidate(GetNavIndex(x, y), p, candidateStamp, routeField, routeTargetSegment, ref index, ref bestCost);
        }
        return index != UNSET_INDEX;
    }

    internal void EvaluateRouteStartCandidate(
        int candidateIndex, Vector3 p, int candidateStamp, RoutePathfinder routeField, bool routeTargetSegment,
        ref int index, ref long bestCost)
    {
        // Nodes the route field did not reach are dropped first, before their distance can enter
        // the sum.
        int distance = routeField.GetRouteDistance(candidateIndex);
        if (distance == UNREACHABLE_DISTANCE || IsNavBlocked(candidateIndex, candidateStamp)) return;
        Vector3 position = _navPositions[candidateIndex];
        // Total way to the target: the walk to the node plus the route from there, so a farther
        // node wins if it saves more route than the extra walk costs. Summed as long so it cannot
        // overflow int.
        long cost = (long)distance + CalculateNavOffsetCost(p, position);
        // On equal cost the lower node index wins, which keeps the choice repeatable.
        if (cost > bestCost || (cost == bestCost && candidateIndex >= index)) return;
        // PERF: the sight line is the dear test, so only a candidate that would win pays for it.
        if (!IsRouteStartSegmentClear(p, position, candidateStamp, routeTargetSegment)) return;
        bestCost = cost;
        index = candidateIndex;
    }

    /// <summary>
    /// Picks the start node for a route from startLocal. A walker standing in a wall inside the grid is sent to the
    /// nearest reachable node instead, and must jump there (teleportPending).
    /// </summary>
    internal bool TryResolveRoutePlanStart(
        Vector3 startLocal, int candidateStamp, RoutePathfinder routeField,
        out int startIndex, out Vector3 routeStartLocal, out bool teleportPending)
    {
        startIndex = UNSET_INDEX;
        routeStartLocal = startLocal;
        teleportPending = false;
        // Three cases follow: a blocked point inside the grid jumps to a node, a point outside
        // gets a start across the edge, and a clear point falls through to the normal search.
        if (!IsLocalPositionClear(startLocal, candidateStamp))
        {
            if (IsInsideGridBounds(startLocal))
            {
                // This search takes no stamp: what counts as reachable comes from routeField
                // alone, so pass the field that belongs to candidateStamp.
                if (!TryFindNearestReachableNavNode(startLocal, routeField, false, out startIndex)) return false;
                Vector3 node = _navPositions[startIndex];
                // Only X and Z move to the node; the walker keeps its own height.
                startLocal = new Vector3(node.X, startLocal.Y, node.Z);
                teleportPending = true;
            }
            else if (!TryFindOutsideRouteStart(startLocal, candidateStamp, routeField, out startIndex))
            {
                return false;
            }
        }
        // Runs just for a clear start, because both branches above have set startIndex by now or
        // returned false.
        if (startIndex == UNSET_INDEX && !TryFindRouteStart(startLocal, candidateStamp, routeField, out startIndex)) return false;
        // Assigned only on success, so after a failure the caller gets its own position back, with
        // teleportPending still false.
        routeStartLocal = startLocal;
        return true;
    }

    // ---- nearest reachable node ----

    internal bool TryFindNearestReachableNavNode(Vector3 p, RoutePathfinder routeField, out int index) =>
        TryFindNearestReachableNavNode(p, routeField, false, out index);

    /// <summary>Walks square rings outward and stops at the first ring that no later ring can beat.</summary>
    internal bool TryFindNearestReachableNavNode(Vector3 p, RoutePathfinder routeField, bool useReachabilityField, out int index)
    {
        index = UNSET_INDEX;
        if (!TryGetNearestNavCoords(p, out int a, out int b)) return false;
        float best = float.MaxValue;
        // The farthest grid side decides how many rings cover the grid: at column 5 of 37, the
        // right side needs 31.
        int maxRing = Math.Max(Math.Max(a, _navWidth - 1 - a), Math.Max(b, _navHeight - 1 - b));
        for (int i = 0; i <= maxRing; i++)
        {
            // Sides are clamped to the grid, so near an edge a ring can visit border nodes again
            // that an earlier ring scored.
            int low = Math.Max(b - i, 0);
            int high = Math.Min(b + i, _navHeight - 1);
            int left = Math.Max(a - i, 0);
            int right = Math.Min(a + i, _navWidth - 1);
            for (int x = left; x <= right; x++)
                EvaluateNearestReachableNavNode(GetNavIndex(x, low), p, routeField, useReachabilityField, ref index, ref best);
            // On ring 0 the low and high rows are the same one, so it is scanned once.
            if (high != low)
            {
                for (int x = left; x <= right; x++)
                    EvaluateNearestReachableNavNode(GetNavIndex(x, high), p, routeField, useReachabilityField, ref index, ref best);
            }
            // Leaves out both end rows, whose corners the loops above have covered.
            for (int y = low + 1; y < high; y++)
            {
                EvaluateNearestReachableNavNode(GetNavIndex(left, y), p, routeField, useReachabilityField, ref index, ref best);
                if (right != left)
                    EvaluateNearestReachableNavNode(GetNavIndex(right, y), p, routeField, useReachabilityField, ref index, ref best);
            }
            // The point lies within half a step of its node, or beyond the edge node, away from
            // the grid. Nodes of the next ring are therefore at least i + 0.5 steps off. At ring 1
            // and a step of 0.25, a best within 0.375 ends the search; a worse one needs another
            // ring.
            float reach = (i + 0.5f) * _navStep;
            if (index != UNSET_INDEX && best <= reach * reach) return true;
        }
        // Reached once the rings have covered the grid: false means no node passed the
        // reachability test.
        return index != UNSET_INDEX;
    }

    internal void EvaluateNearestReachableNavNode(
        int candidateIndex, Vector3 p, RoutePathfinder routeField, bool useReachabilityField, ref int index, ref float bestSqrDistance)
    {
        // The flag picks which of the field's two tests decides; a node that fails it never
        // becomes the result, however near it is.
        bool reachable = useReachabilityField ? routeField.IsReachableNavNode(candidateIndex) : routeField.HasFiniteDistance(candidateIndex);
        if (!reachable) return;
        ConsiderNearestCandidate(candidateIndex, GetSqrDistanceXZ(p, _navPositions[candidateIndex]), ref index, ref bestSqrDistance);
    }

    /// <summary>
    /// Among scores within the tolerance of the best, the lower node index wins, whatever order the nodes come in.
    /// </summary>
    internal static void ConsiderNearestCandidate(int candidateIndex, float score, ref int index, ref float bestScore)
    {
        if (WouldTakeNearestCandidate(candidateIndex, score, index, bestScore))
        {
            index = candidateIndex;
            bestScore = score;
        }
    }

    /// <summary>
    /// With best score 1.00 at node 8, a score of 0.98 wins from any node, while 1.005 wins only
    /// from a node below 8. A win by tie can thus raise the best score by up to the tolerance.
    /// While index is unset, the score is not compared at all.
    /// </summary>
    internal static bool WouldTakeNearestCandidate(int candidateIndex, float score, int index, float bestScore) =>
        index == UNSET_INDEX
        || score < bestScore - NEAREST_SCORE_TOLERANCE
        || (MathF.Abs(score - bestScore) <= NEAREST_SCORE_TOLERANCE && candidateIndex < index);

    // ---- chase anchor ----

    /// <summary>The node a route toward a free-moving target is built from; it need not be reachable from the base.</summary>
    internal bool TryFindRouteAnchor(Vector3 p, int candidateStamp, out int index)
    {
        // Clamping means a target outside the grid can still get an anchor at the border.
        GetClampedNavCoords(p, out int cx, out int cy);
        int node = GetNavIndex(cx, cy);
        Vector3 position = _navPositions[node];
        if (GetSqrDistanceXZ(p, position) <= MOVE_TARGET_REACHED_DISTANCE_SQR && CanUseRouteAnchor(node, p, position, candidateStamp))
        {
            index = node;
            return true;
        }
        index = UNSET_INDEX;
        float best = float.MaxValue;
        GetNavSearchBounds(cx, cy, START_SEARCH_RADIUS, out int minX, out int minY, out int maxX, out int maxY);
        for (int y = minY; y <= maxY; y++)
        {
            for (int x = minX; x <= maxX; x++)
            {
                int candidate = GetNavIndex(x, y);
                Vector3 candidatePosition = _navPositions[candidate];
                float score = GetSqrDistanceXZ(p, candidatePosition);
                // Asks first without changing the best, so the sight line is only sampled for
                // nodes that would win. A node that wins on score but fails the next test leaves
                // the best untouched.
                if (!WouldTakeNearestCandidate(candidate, score, index, best)) continue;
                if (!CanUseRouteAnchor(candidate, p, candidatePosition, candidateStamp)) continue;
                ConsiderNearestCandidate(candidate, score, ref index, ref best);
            }
        }
        // False when no unblocked node in the window has a clear line to the point; the search
        // does not widen.
        return index != UNSET_INDEX;
    }

    /// <summary>
    /// Uses the segment form that skips the start, so a target standing inside a wall's grown
    /// bounds can still be given an anchor.
    /// </summary>
    internal bool CanUseRouteAnchor(int index, Vector3 p, Vector3 candidatePosition, int candidateStamp) =>
        !IsNavBlocked(index, candidateStamp) && IsRouteTargetSegmentClear(p, candidatePosition, candidateStamp);
}
