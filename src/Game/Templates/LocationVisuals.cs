/*
 * Assembles the visible meshes of the level views from coloured primitives; colliders and most
 * view components are added by LocationTemplates, which calls AddGround, AddWall and AddBase with
 * a root it has created. AddGround first marks special cells in a flat array, then walks the grid
 * plus a one-cell frame and places a box for each position, with a portal on each spawn cell. The
 * small Box and Mesh helpers create every part as a child object, and nothing is kept between
 * calls.
 */
using System.Numerics;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Locations;

namespace Bulwark.Game.Templates;

/// <summary>The flat-shaded look of the level views: ground tiles, raised stone walls and the base keep.</summary>
internal static class LocationVisuals
{
    private static readonly Color GroundLight = Color.FromHex("#7FB069");
    private static readonly Color GroundDark = Color.FromHex("#6FA05B");
    private static readonly Color NoBuild = Color.FromHex("#C9B27C");
    private static readonly Color SpawnFloor = Color.FromHex("#9C4A4A");
    private static readonly Color Edge = Color.FromHex("#4E535B");
    private static readonly Color PortalRim = Color.FromHex("#F07B5E");
    private static readonly Color PortalCore = Color.FromHex("#4A1A1F");
    private static readonly Color WallSide = Color.FromHex("#6B7280");
    private static readonly Color WallCap = Color.FromHex("#A3ACB8");

    /// <summary>One tile per cell, coloured by kind when the level is known, inside a stone frame.</summary>
    public static void AddGround(SceneObject root, int width, int height, Vector3 center, LocationData? level)
    {
        // Row-major grid, indexed x + y * width. Unmarked cells keep the character '\0' and fall
        // through to the checkerboard, so a null level gives plain ground. The level must have the
        // same size as width and height, or marks land in wrong cells or outside the array.
        var kinds = new char[width * height];
        if (level != null)
        {
            for (int i = 0; i < level.NoBuildCount; i++) Mark(kinds, width, level.GetNoBuild(i), '-');
            // Spawns are marked last, so a cell listed in both sets shows as a spawn.
            for (int i = 0; i < level.SpawnCount; i++) Mark(kinds, width, level.GetSpawn(i), 'S');
        }
        var ground = new SceneObject("Ground", root);
        // Centre of cell (0, 0). With width 4 the offset is 1.5, so the columns sit at -1.5, -0.5,
        // 0.5 and 1.5 from the centre, and the frame falls at -2.5 and 2.5, in line with the
        // border colliders of CreateBackground.
        var cell0 = center - new Vector3((width - 1) * 0.5f, 0f, (height - 1) * 0.5f);
        for (int y = -1; y <= height; y++)
        {
            for (int x = -1; x <= width; x++)
            {
                // The loops run one step past the grid on each side, so this test must come before
                // any read of kinds, which has no entries for the frame.
                bool edge = x < 0 || y < 0 || x == width || y == height;
                var color = edge ? Edge : kinds[x + y * width] switch
                {
                    '-' => NoBuild,
                    'S' => SpawnFloor,
                    _ => (x + y) % 2 == 0 ? GroundLight : GroundDark,
                };
                var tile = Box(ground, edge ? "Edge" : $"Tile {x},{y}", color);
                // Heights are chosen so that a unit box scaled to 0.2 has its top at y = 0, while
                // the frame, 0.5 high, rises to 0.3. The 0.96 footprint leaves a thin gap between
                // neighbouring tiles.
                tile.Transform.LocalPosition = cell0 + new Vector3(x, edge ? 0.05f : -0.1f, y);
                tile.Transform.LocalScale = edge ? new Vector3(1f, 0.5f, 1f) : new Vector3(0.96f, 0.2f, 0.96f);
                if (!edge) tile.AddComponent<LocationTileView>();
                if (!edge && kinds[x + y * width] == 'S') AddPortal(ground, cell0 + new Vector3(x, 0f, y));
            }
        }
    }

    // A glowing rim around a dark core marks where the mobs come in.
    private static void AddPortal(SceneObject parent, Vector3 position)
    {
        var rim = Mesh(parent, "Portal", PrimitiveShape.Cylinder);
        rim.GetComponent<MeshRenderer>()!.Color = PortalRim;
        rim.Transform.LocalPosition = position + new Vector3(0f, 0.02f, 0f);
        rim.Transform.LocalScale = new Vector3(0.78f, 0.04f, 0.78f);
        var core = Mesh(parent, "PortalCore", PrimitiveShape.Cylinder);
        core.GetComponent<MeshRenderer>()!.Color = PortalCore;
        // The core sits 0.03 higher than the rim, so its top is not level with the rim's and stays
        // visible.
        core.Transform.LocalPosition = position + new Vector3(0f, 0.05f, 0f);
        core.Transform.LocalScale = new Vector3(0.52f, 0.04f, 0.52f);
    }

    /// <summary>A raised stone block with a lighter cap.</summary>
    public static Transform AddWall(SceneObject root)
    {
        var visual = new SceneObject("Visual", root);
        var body = Box(visual, "Stone", WallSide);
        body.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
        body.Transform.LocalScale = new Vector3(0.94f, 0.8f, 0.94f);
        var cap = Box(visual, "Cap", WallCap);
        // The body ends at 0.8 and the cap, 0.08 high, is centred at 0.84, so it rests exactly on
        // top.
        cap.Transform.LocalPosition = new Vector3(0f, 0.84f, 0f);
        cap.Transform.LocalScale = new Vector3(0.8f, 0.08f, 0.8f);
        return visual.Transform;
    }

    /// <summary>Plinth, keep and dome; the base view tints them from dark to light blue when it wakes.</summary>
    public static void AddBase(SceneObject root)
    {
        // These parts go through Mesh rather than Box and so get no colour here. The plinth ends
        // at 0.3, where the keep starts; the keep ends at 1.3, and the dome, centred at 1.35, is
        // partly sunk into it.
        var plinth = Mesh(root, "Plinth", PrimitiveShape.Box);
        plinth.Transform.LocalPosition = new Vector3(0f, 0.15f, 0f);
        plinth.Transform.LocalScale = new Vector3(1.9f, 0.3f, 1.9f);
        var keep = Mesh(root, "Keep", PrimitiveShape.Cylinder);
        keep.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        keep.Transform.LocalScale = new Vector3(1.2f, 1f, 1.2f);
        var dome = Mesh(root, "Dome", PrimitiveShape.Sphere);
        dome.Transform.LocalPosition = new Vector3(0f, 1.35f, 0f);
        dome.Transform.LocalScale = new Vector3(0.9f, 0.7f, 0.9f);
    }

    private static void Mark(char[] kinds, int width, GridPosition p, char kind) => kinds[p.X + p.Y * width] = kind;

    private static SceneObject Box(SceneObject parent, string name, Color color)
    {
        var obj = Mesh(parent, name, PrimitiveShape.Box);
        // Mesh has just added the renderer, so the lookup finds one.
        obj.GetComponent<MeshRenderer>()!.Color = color;
        return obj;
    }

    private static SceneObject Mesh(SceneObject parent, string name, PrimitiveShape shape)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<MeshRenderer>().SetShape(shape);
        return obj;
    }
}
