using System.Numerics;
using System.Runtime.ExceptionServices;
using Bulwark.Engine.DI;
using Bulwark.Engine.IO;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Controllers;
using Bulwark.Game.Controllers.TutorialRelated;
using Bulwark.Game.Locations;
using Bulwark.Game.Scenes;
using Bulwark.Game.Templates;
using Bulwark.Game.View;

namespace Bulwark.Desktop.Scenes;

/// <summary>
/// A shipped level with walls placed through the real wall placement and every tower kind at each battle level on
/// them, levelled through the real upgrade; targets walk the routes so shots are in the air, the minigun upgrade
/// arrows show, and taps on the first mortar show its range rings.
/// </summary>
internal static class TowersScene
{
    public const string NAME = "towers";
    public const int LEVEL_INDEX = 1;

    private static readonly GridPosition[] Row = [new(0, 0), new(1, 0), new(2, 0), new(3, 0)];

    /// <summary>The added wall rows (each four cells to the right of its origin) that thicken the level's walls to two cells.</summary>
    private static readonly GridPosition[] WallRows = [new(0, 9), new(0, 14), new(7, 7), new(7, 12)];

    /// <summary>A two-cell perch beside the mobs' corridor, where the short-ranged spinners reach them.</summary>
    private static readonly GridPosition[] Perch = [new(0, 0), new(0, 1)];
    private static readonly GridPosition PerchOrigin = new(6, 9);

    /// <summary>Tower ID, footprint origin and battle level.</summary>
    private static readonly (string ID, GridPosition Origin, int Level)[] Placements =
    [
        ("Mortar", new(0, 8), 1), ("Mortar", new(9, 11), 2), ("Mortar", new(0, 13), 3),
        ("BigGun", new(2, 8), 1), ("BigGun", new(2, 13), 2), ("BigGun", new(8, 6), 3),
        ("MiniGun", new(3, 9), 1), ("MiniGun", new(9, 6), 2), ("MiniGun", new(9, 7), 3),
        ("Spinner", new(6, 9), 1), ("Spinner", new(6, 10), 2), ("Spinner", new(3, 8), 3),
    ];

    public static void Build(Scene scene)
    {
        var stream = new SceneObject("MobStream").AddComponent<MobStream>();
        Exception? failure = null;
        var root = new MainSceneBuilder("")
        {
            OnContainerReady = resolver =>
            {
                try
                {
                    Stage(resolver, stream);
                }
                catch (Exception e)
                {
                    failure = e;
                }
            },
        };
        root.Build(scene);
        if (failure != null) ExceptionDispatchInfo.Throw(failure);
    }

    private static void Stage(IObjectResolver resolver, MobStream stream)
    {
        // A visual check of the towers, not of the first-time tutorial, which would take the screen over.
        resolver.Resolve<TutorialController>().SkipAll();
        resolver.Resolve<ILocationLoader>().Load(LEVEL_INDEX);
        var grid = resolver.Resolve<IGridQuery>();
        var location = resolver.Resolve<ILocationRuntimeProvider>();
        var runtimeRoot = location.RuntimeRoot!;

        var walls = resolver.Resolve<IWallPlacementProvider>();
        var row = new GridShape(Row, Row.Length);
        var wallTemplate = Resources.Load<SceneObject>(LocationTemplates.WALL_BLOCK_PATH);
        var perch = new GridShape(Perch, Perch.Length);
        foreach (var origin in WallRows) PlaceWall(walls, grid, wallTemplate!, runtimeRoot, origin, row);
        PlaceWall(walls, grid, wallTemplate!, runtimeRoot, PerchOrigin, perch);

        var towers = resolver.Resolve<ITowerPlacementProvider>();
        var towerGrid = resolver.Resolve<IGridTowerPlace>();
        var shapes = FootprintsOf(resolver.Resolve<ITowersData>().TowersData);
        foreach (var (id, origin, level) in Placements)
        {
            var shape = shapes[id];
            if (towerGrid.CanPlaceTower(origin, shape, 0) != PlaceTowerResult.Place || !towers.PlaceTower(origin, shape, 0, id))
                throw new InvalidOperationException("The towers scene could not place " + id + " at " + origin + ".");
            towerGrid.PlaceTower(origin, shape, 0);
            for (int l = 1; l < level; l++) towers.UpgradeTower(origin, shape, 0, id);
        }
        towers.SetUpgradable("MiniGun");

        // The player taps the first mortar every few seconds; each tap fades its rings in again.
        var mortarCenter = runtimeRoot.TransformPoint(grid.GridRectCenterToWorld(new GridRect(0, 8, 2, 2)) + new Vector3(0f, 0.9f, 0f));
        new SceneObject("ScriptedTaps").AddComponent<ScriptedTaps>().Begin(resolver.Resolve<ICamera>().Camera, mortarCenter);
        resolver.Resolve<IStartBattle>().StartBattle();
        stream.Begin(resolver.Resolve<MobsController>(), grid.SpawnCount);
    }

    private static void PlaceWall(IWallPlacementProvider walls, IGridQuery grid, SceneObject template, Transform runtimeRoot, GridPosition origin, GridShape shape)
    {
        if (!walls.TryPlaceWall(origin, shape, 0)) throw new InvalidOperationException("The towers scene could not place its wall at " + origin + ".");
        for (int i = 0; i < shape.Count; i++)
        {
            var offset = shape.GetOffset(i, 0);
            var block = SceneObject.Instantiate(template, runtimeRoot);
            block.Transform.LocalPosition = grid.GridToWorld(new GridPosition(origin.X + offset.X, origin.Y + offset.Y));
        }
    }

    /// <summary>One shape per tower ID from its level-1 view's footprint, as the inventory builds them.</summary>
    private static Dictionary<string, GridShape> FootprintsOf(TowerPrefabData[] towers)
    {
        var shapes = new Dictionary<string, GridShape>(StringComparer.Ordinal);
        foreach (var tower in towers)
        {
            var view = tower.Prefabs[0];
            var cells = new GridPosition[view.CellCount];
            for (int i = 0; i < cells.Length; i++) cells[i] = view.GetCell(i);
            shapes[tower.ID] = new GridShape(cells, cells.Length);
        }
        return shapes;
    }
}
