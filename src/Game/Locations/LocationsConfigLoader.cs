/*
 * Turns the path-based file form into a LocationsConfig of loaded objects, leaving null wherever a
 * path is blank or a template lacks the expected component.
 */
using Bulwark.Engine.IO;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;

namespace Bulwark.Game.Locations;

/// <summary>Reads the locations configuration and resolves its paths into textures and templates.</summary>
public static class LocationsConfigLoader
{
    /// <summary>The configuration, or null when there is none at the path.</summary>
    public static LocationsConfig? Load(string path)
    {
        var file = Resources.Load<LocationsConfigFile>(path);
        if (file == null) return null;
        var entries = file.Locations ?? [];
        var locations = new LocationConfig?[entries.Length];
        for (int i = 0; i < entries.Length; i++)
        {
            var e = entries[i];
            // The slot stays null instead of being dropped, so later levels keep their index: with
            // entry 1 null, entry 2 is still level 2.
            if (e == null) continue;
            locations[i] = new LocationConfig(
                LoadTexture(e.PixelMap),
                LoadTemplate<LocationBackgroundView>(e.BackgroundPrefab),
                LoadTemplate<LocationWallBlockView>(e.BlockPrefab),
                LoadTemplate<LocationBaseView>(e.BasePrefab),
                e.GridOriginOrZero(i, true),
                e.PixelMap);
        }
        return new LocationsConfig(locations);
    }

    private static Texture2D? LoadTexture(string? path) => string.IsNullOrWhiteSpace(path) ? null : Resources.Load<Texture2D>(path);

    /// <summary>
    /// Templates load as scene objects and are then narrowed to the view component; a failed load
    /// and a missing component both give null.
    /// </summary>
    private static T? LoadTemplate<T>(string? path) where T : class =>
        string.IsNullOrWhiteSpace(path) ? null : Resources.Load<SceneObject>(path)?.GetComponent<T>();
}
