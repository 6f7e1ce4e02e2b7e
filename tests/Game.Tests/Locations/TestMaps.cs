/*
 * Turns rows of text into in-memory textures and locates the repository folder for tests that read
 * committed data. Texture takes its colours from PixelMapText, so drawn maps share the data tool's
 * encoding, while Raw passes its bytes on unencoded.
 */
using Bulwark.DataTool;
using Bulwark.Engine.Rendering;

namespace Bulwark.Game.Tests.Locations;

/// <summary>Pixel maps for tests, drawn as text with the top row first.</summary>
internal static class TestMaps
{
    public static Texture2D Texture(string name, params string[] rowsTopFirst)
    {
        // The first row sets the width: a shorter row throws when indexed, and extra characters in
        // a longer one are ignored.
        int width = rowsTopFirst[0].Length, height = rowsTopFirst.Length;
        // Two bytes per pixel: in a map 4 wide, pixel (1, 2) has red at byte 18 and green at 19.
        var pixels = new byte[width * height * 2];
        for (int y = 0; y < height; y++)
        {
            string row = rowsTopFirst[height - 1 - y]; // raw row 0 is the bottom row
            for (int x = 0; x < width; x++)
            {
                var (r, g) = PixelMapText.ColorOf(row[x]);
                pixels[(x + y * width) * 2] = r;
                pixels[(x + y * width) * 2 + 1] = g;
            }
        }
        return new Texture2D(name, width, height, TextureFormat.RG16, pixels);
    }

    public static Texture2D Raw(string name, int width, int height, TextureFormat format, byte[] pixels, bool readable = true) =>
        new(name, width, height, format, pixels, readable);

    /// <summary>
    /// Climbs from the test binaries' folder until a folder holds the solution file.
    /// </summary>
    public static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Bulwark.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("Bulwark.sln not found above the test binaries.");
    }
}
