using System.Numerics;
using Bulwark.Engine.IO;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Game.Components;
using Bulwark.Game.Locations;

namespace Bulwark.Game.Templates;

/// <summary>The level view templates: one wall block, one base, and a background sized to each configured level.</summary>
public static class LocationTemplates
{
    public const string WALL_BLOCK_PATH = "Locations/LocationWallBlock";
    public const string BASE_PATH = "Locations/LocationBase";
    public const string BACKGROUND_FOLDER = "Locations/Backgrounds/";

    /// <summary>Registers the block and base, and a background sized to every configured level.</summary>
    public static void RegisterAll()
    {
        Resources.Register(WALL_BLOCK_PATH, CreateWallBlock());
        Resources.Register(BASE_PATH, CreateBase());
        var file = Resources.Load<LocationsConfigFile>(LocationController.CONFIG_RESOURCES_PATH);
        var entries = file?.Locations ?? [];
        for (int i = 0; i < entries.Length; i++)
        {
            var entry = entries[i];
            if (entry?.BackgroundPrefab is not { } path || !path.StartsWith(BACKGROUND_FOLDER, StringComparison.Ordinal)) continue;
            // A map that does not load still gets a ground, so the loader reports the map rather than a missing template.
            var map = string.IsNullOrWhiteSpace(entry.PixelMap) ? null : Resources.Load<Texture2D>(entry.PixelMap);
            // The loader warns about a malformed origin; once is enough.
            var origin = entry.GridOriginOrZero(i, false);
            Resources.Register(path, CreateBackground(path[BACKGROUND_FOLDER.Length..], map?.Width ?? 1, map?.Height ?? 1, origin, TryParse(map)));
        }
    }

    public static SceneObject CreateWallBlock()
    {
        var root = SceneObject.CreateDetached("LocationWallBlock");
        root.Layer = Layers.BLOCKS;
        var collider = root.AddComponent<VirtualCollider>();
        collider.Size = Vector3.One;
        collider.Offset = new Vector3(0f, 0.5f, 0f);
        var view = root.AddComponent<LocationWallBlockView>();
        view.VirtualCollider = collider;
        view.VisualRoot = LocationVisuals.AddWall(root);
        return root;
    }

    public static SceneObject CreateBase()
    {
        var root = SceneObject.CreateDetached("LocationBase");
        root.Layer = Layers.BLOCKS;
        var collider = root.AddComponent<VirtualCollider>();
        collider.Size = new Vector3(2f, 1f, 2f);
        collider.Offset = new Vector3(0f, 0.5f, 0f);
        root.AddComponent<LocationBaseView>().VirtualCollider = collider;
        LocationVisuals.AddBase(root);
        return root;
    }

    /// <summary>A ground for a width x height level centred at <paramref name="center"/>, fenced by four border colliders.</summary>
    public static SceneObject CreateBackground(string id, int width, int height, Vector3 center, LocationData? level = null)
    {
        var root = SceneObject.CreateDetached("LocationBackground_" + id);
        LocationVisuals.AddGround(root, width, height, center, level);
        float halfW = width * 0.5f, halfH = height * 0.5f;
        var borders = new[]
        {
            Border(root, "BorderLeft", center + new Vector3(-halfW - 0.5f, 0.5f, 0f), new Vector3(1f, 1f, height + 2f)),
            Border(root, "BorderRight", center + new Vector3(halfW + 0.5f, 0.5f, 0f), new Vector3(1f, 1f, height + 2f)),
            Border(root, "BorderBottom", center + new Vector3(0f, 0.5f, -halfH - 0.5f), new Vector3(width + 2f, 1f, 1f)),
            Border(root, "BorderTop", center + new Vector3(0f, 0.5f, halfH + 0.5f), new Vector3(width + 2f, 1f, 1f)),
        };
        root.AddComponent<LocationBackgroundView>().BorderColliders = borders;
        return root;
    }

    // The ground shows spawn and no-build cells; a map that does not parse gets plain ground and the loader reports it.
    private static LocationData? TryParse(Texture2D? map)
    {
        if (map == null) return null;
        try
        {
            return LocationController.ParsePixelMap(map);
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static VirtualCollider Border(SceneObject parent, string name, Vector3 position, Vector3 size)
    {
        var obj = new SceneObject(name, parent) { Layer = Layers.BLOCKS };
        obj.Transform.LocalPosition = position;
        var collider = obj.AddComponent<VirtualCollider>();
        collider.Size = size;
        return collider;
    }
}
