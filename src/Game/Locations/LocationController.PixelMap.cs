/*
 * Checks the locations configuration and turns a location's pixel map into LocationData.
 * ValidateConfig covers the entries themselves, the first ParsePixelMap overload handles a map
 * that was named but not loaded, and the second reads the pixels. That one goes over the raw bytes
 * twice, first to validate and count, then to fill arrays of the exact size. A rejected
 * configuration or map throws InvalidOperationException, so no partial level is returned.
 */
using Bulwark.Engine.Rendering;
using Bulwark.Game.BattleGrid;

namespace Bulwark.Game.Locations;

public sealed partial class LocationController
{
    /// <summary>
    /// Stops at the first problem and names the entry's index, so later entries are not looked at
    /// until the earlier one is valid.
    /// </summary>
    private static void ValidateConfig(LocationsConfig? config)
    {
        if (config == null) throw new InvalidOperationException("LocationsConfig was not found in Resources/" + CONFIG_RESOURCES_PATH + ".");
        if (config.LocationCount == 0) throw new InvalidOperationException("LocationsConfig does not contain locations.");
        for (int i = 0; i < config.LocationCount; i++)
        {
            var entry = config.GetLocation(i);
            if (entry == null) throw new InvalidOperationException($"LocationsConfig location at index {i} is empty.");
            // An entry with a path but no texture passes here; ParsePixelMap reports it later,
            // with the map's name.
            if (entry.PixelMap == null && entry.PixelMapPath == null) throw new InvalidOperationException($"LocationsConfig location at index {i} does not contain pixel map.");
            if (entry.BackgroundPrefab == null) throw new InvalidOperationException($"LocationsConfig location at index {i} does not contain background prefab.");
            if (entry.BlockPrefab == null) throw new InvalidOperationException($"LocationsConfig location at index {i} does not contain block prefab.");
            if (entry.BasePrefab == null) throw new InvalidOperationException($"LocationsConfig location at index {i} does not contain base prefab.");
        }
    }

    private static LocationData ParsePixelMap(LocationConfig entry, int index)
    {
        var texture = entry.PixelMap;
        if (texture == null)
        {
            // Named but not loaded: the engine has logged why (missing or corrupt file).
            string? path = entry.PixelMapPath;
            if (string.IsNullOrWhiteSpace(path)) throw new InvalidOperationException($"LocationsConfig pixel map at index {index} is empty.");
            // Keeps the part after the last slash, so "Maps/Level1" is reported as "Level1".
            // Without a slash LastIndexOf gives -1, the slice starts at 0 and the whole path is
            // shown.
            throw new InvalidOperationException("Location pixel map '" + path[(path.LastIndexOf('/') + 1)..] + "' must be readable.");
        }
        return ParsePixelMap(texture);
    }

    /// <summary>Parses a two-channel pixel map into a level; row 0 of the raw data is the bottom row, cell (x, 0).</summary>
    internal static LocationData ParsePixelMap(Texture2D texture)
    {
        string name = texture.Name;
        if (!texture.IsReadable) throw new InvalidOperationException("Location pixel map '" + name + "' must be readable.");
        int width = texture.Width, height = texture.Height;
        if (width < 1 || height < 1) throw new InvalidOperationException($"Location pixel map '{name}' has invalid size {width}x{height}.");
        // A level's first load costs memory per cell (nav grid, route fields), so a huge map is refused up front.
        if (width > MAX_MAP_SIZE || height > MAX_MAP_SIZE)
            throw new InvalidOperationException($"Location pixel map '{name}' is {width}x{height} cells; a level may be at most {MAX_MAP_SIZE}x{MAX_MAP_SIZE}.");
        // The indexing below relies on this format's two bytes per pixel.
        if (texture.Format != TextureFormat.RG16) throw new InvalidOperationException($"Location pixel map '{name}' has unsupported texture format {texture.FormatName}.");

        byte[] raw = texture.GetRawTextureData();
        int walls = 0, spawns = 0, noBuilds = 0;
        // The box starts inverted so that the first base pixel sets all four edges.
        int minBaseX = int.MaxValue, minBaseY = int.MaxValue, maxBaseX = int.MinValue, maxBaseY = int.MinValue;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // Rows follow each other without padding: at width 10, cell (3, 2) is pixel 23, so
                // its bytes are 46 and 47.
                int i = (x + y * width) * 2;
                // Packs the two channels as 0xRRGG00: bytes 0x12 and 0x34 give 0x123400. The
                // colour constants must therefore have a zero low byte to match.
                int key = raw[i] << 16 | raw[i + 1] << 8;
                switch (key)
                {
                    case EMPTY_COLOR: break;
                    case SPAWN_COLOR: spawns++; break;
                    case BLOCK_COLOR: walls++; break;
                    case NO_BUILD_COLOR: noBuilds++; break;
                    case BASE_COLOR:
                        // Edges are inclusive, so a base on columns 4 to 6 gives a difference of 2
                        // for a width of 3; hence the BASE_SIZE - 1 in the check after the loop.
                        minBaseX = Math.Min(minBaseX, x);
                        minBaseY = Math.Min(minBaseY, y);
                        maxBaseX = Math.Max(maxBaseX, x);
                        maxBaseY = Math.Max(maxBaseY, y);
                        break;
                    // An unknown colour rejects the whole map, so the second pass can ignore
                    // whatever it does not list.
                    default:
                        throw new InvalidOperationException($"Location pixel map '{name}' contains unsupported color #{raw[i]:X2}{raw[i + 1]:X2}00 at {x}:{y}.");
                }
            }
        }
        // No base pixel at all leaves the box inverted; the subtraction below would wrap around and pass.
        if (minBaseX > maxBaseX || maxBaseX - minBaseX != BASE_SIZE - 1 || maxBaseY - minBaseY != BASE_SIZE - 1)
            throw new InvalidOperationException($"Location pixel map '{name}' base pixels must form {BASE_SIZE}x{BASE_SIZE} area.");

        var wallCells = new GridPosition[walls];
        var spawnCells = new GridPosition[spawns];
        var noBuildCells = new GridPosition[noBuilds];
        // The counters now serve as write indexes. The second pass must use the same colour tests
        // as the first, or the arrays would overflow or keep default cells at the end.
        walls = spawns = noBuilds = 0;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = (x + y * width) * 2;
                int key = raw[i] << 16 | raw[i + 1] << 8;
                // Cells are stored row by row from the bottom, left to right. Empty and base cells
                // go into no array; the base is passed on as a rectangle.
                if (key == BLOCK_COLOR) wallCells[walls++] = new GridPosition(x, y);
                else if (key == SPAWN_COLOR) spawnCells[spawns++] = new GridPosition(x, y);
                else if (key == NO_BUILD_COLOR) noBuildCells[noBuilds++] = new GridPosition(x, y);
            }
        }
        // The rectangle starts at the base's lowest x and y, and its size is fixed by the check
        // above.
        return new LocationData(name, width, height, wallCells, spawnCells, noBuildCells, new GridRect(minBaseX, minBaseY, BASE_SIZE, BASE_SIZE));
    }
}
