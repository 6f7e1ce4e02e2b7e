using System.Numerics;
using Bulwark.Engine.DI;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Controllers;
using Bulwark.Game.Locations;

namespace Bulwark.Desktop.Scenes;

/// <summary>
/// The route-preview overlay over a shipped level built through the game's composition root: 40 walkers spread
/// over the routes by a small driver, which then pauses them as a placement would and either shows their current
/// routes or drags a ghost L block to the accepted position that cuts the most routes.
/// </summary>
internal static class RoutePreviewScene
{
    public const string NAME = "route-preview";
    public const string CURRENT_NAME = "route-preview-current";

    private const int FOLLOWERS = 40;

    private static readonly GridShape LBlock = new([new GridPosition(0, 0), new GridPosition(1, 0), new GridPosition(2, 0), new GridPosition(2, 1)], 4);

    public static void Build(Scene scene, int levelIndex, bool withGhostBlock) =>
        LevelScene.Build(scene, levelIndex, resolver => new SceneObject("Route Preview Driver").AddComponent<Driver>().Setup(resolver, withGhostBlock));

    /// <summary>Walks the followers for a moment, then holds them still and starts the preview.</summary>
    private sealed class Driver : Component
    {
        private const int WALK_FRAMES = 10;
        // a fixed step per frame, so every run spreads the walkers the same way whatever the frame times
        private const float WALK_STEP = 0.04f;

        private readonly LevelPathFollowerHandle[] _handles = new LevelPathFollowerHandle[FOLLOWERS];
        private readonly Vector3[] _positions = new Vector3[FOLLOWERS];
        private ILevelPathFollowerProvider _followers = null!;
        private IGridQuery _grid = null!;
        private ILevelPathRoutePreviewProvider _routes = null!;
        private IWallPlacementProvider _walls = null!;
        private IBlockRoutePreview _preview = null!;
        private Transform _root = null!;
        private bool _withGhostBlock;
        private int _frames;

        public void Setup(IObjectResolver resolver, bool withGhostBlock)
        {
            _followers = resolver.Resolve<ILevelPathFollowerProvider>();
            _grid = resolver.Resolve<IGridQuery>();
            _routes = resolver.Resolve<ILevelPathRoutePreviewProvider>();
            _walls = resolver.Resolve<IWallPlacementProvider>();
            _preview = resolver.Resolve<IBlockRoutePreview>();
            _root = resolver.Resolve<ILocationRuntimeProvider>().RuntimeRoot!;
            _withGhostBlock = withGhostBlock;
            for (int i = 0; i < FOLLOWERS; i++)
            {
                int spawn = i % _grid.SpawnCount;
                _handles[i] = _followers.RegisterPathFollower(spawn);
                // spread along the routes, as a wave some seconds in would be
                _positions[i] = _followers.MovePathFollower(_handles[i], _grid.GridToWorld(_grid.GetSpawn(spawn)), (i / _grid.SpawnCount) * 0.9f).Position;
            }
        }

        protected override void Update()
        {
            if (_frames++ < WALK_FRAMES)
            {
                Walk(WALK_STEP);
                return;
            }
            if (_frames != WALK_FRAMES + 2) return;
            // the placement starts: time stands still and the overlay takes over
            _preview.Show();
            if (!_withGhostBlock || !TryFindHeaviestOrigin(out GridPosition origin)) return;
            AddGhostBlock(origin);
            _preview.Update(origin, LBlock, 0, true);
        }

        private void Walk(float distance)
        {
            for (int i = 0; i < FOLLOWERS; i++)
            {
                var result = _followers.MovePathFollower(_handles[i], _positions[i], distance);
                _positions[i] = result.Position;
                if (!result.ReachedBase) continue;
                int spawn = i % _grid.SpawnCount;
                _followers.ReleasePathFollower(_handles[i]);
                _handles[i] = _followers.RegisterPathFollower(spawn);
                _positions[i] = _grid.GridToWorld(_grid.GetSpawn(spawn));
            }
        }

        /// <summary>The accepted L-block position whose cells the most current routes cross.</summary>
        private bool TryFindHeaviestOrigin(out GridPosition best)
        {
            best = default;
            if (!_routes.TryPrepareCurrentRoutePreview()) return false;
            var crossed = new int[_grid.Width * _grid.Height];
            var stamp = new int[crossed.Length];
            for (int r = 0; r < _routes.CurrentRoutePreviewCount; r++) MarkRouteCells(_routes.GetCurrentRoutePreviewNodes(r), r + 1, crossed, stamp);
            int most = 0;
            for (int y = 0; y < _grid.Height; y++)
            {
                for (int x = 0; x < _grid.Width; x++)
                {
                    var origin = new GridPosition(x, y);
                    int count = 0;
                    for (int c = 0; c < LBlock.Count; c++)
                    {
                        GridPosition cell = LBlock.GetOffset(c, 0);
                        int cx = x + cell.X, cy = y + cell.Y;
                        if (cx >= 0 && cy >= 0 && cx < _grid.Width && cy < _grid.Height) count = Math.Max(count, crossed[_grid.GetIndex(cx, cy)]);
                    }
                    if (count <= most || !_walls.CanPlaceWall(origin, LBlock, 0)) continue;
                    most = count;
                    best = origin;
                }
            }
            return most > 0;
        }

        /// <summary>Counts, per cell, the routes passing through it (each route once).</summary>
        private void MarkRouteCells(ReadOnlySpan<Vector3> nodes, int route, int[] crossed, int[] stamp)
        {
            for (int i = 1; i < nodes.Length; i++)
            {
                int samples = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(nodes[i - 1], nodes[i]) * 4f));
                for (int s = 0; s <= samples; s++)
                {
                    GridPosition cell = _grid.WorldToGrid(Vector3.Lerp(nodes[i - 1], nodes[i], s / (float)samples));
                    if (cell.X < 0 || cell.Y < 0 || cell.X >= _grid.Width || cell.Y >= _grid.Height) continue;
                    int index = _grid.GetIndex(cell.X, cell.Y);
                    if (stamp[index] == route) continue;
                    stamp[index] = route;
                    crossed[index]++;
                }
            }
        }

        /// <summary>A see-through block floating over its cells, as the placement shows a wall being dragged.</summary>
        private void AddGhostBlock(GridPosition origin)
        {
            var material = new Material("GhostBlock", Material.LIT_SHADER) { Color = new Color(0.93f, 1f, 0.9f, 0.62f), IsTransparent = true };
            var ghost = new SceneObject("Ghost Block");
            ghost.SetParent(_root.SceneObject, false);
            for (int c = 0; c < LBlock.Count; c++)
            {
                GridPosition offset = LBlock.GetOffset(c, 0);
                var cube = new SceneObject("Cell " + c).AddComponent<MeshRenderer>();
                cube.SceneObject.SetParent(ghost, false);
                cube.SetShape(PrimitiveShape.Box);
                cube.SharedMaterial = material;
                cube.Transform.LocalPosition = _grid.GridToWorld(new GridPosition(origin.X + offset.X, origin.Y + offset.Y)) + new Vector3(0f, 0.55f, 0f);
                cube.Transform.LocalScale = new Vector3(0.92f, 0.9f, 0.92f);
            }
        }
    }
}
