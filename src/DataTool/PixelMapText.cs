using System.Text;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Locations;

namespace Bulwark.DataTool;

/// <summary>Level maps as text, one character per cell, top row first: the form they are designed and reviewed in.</summary>
public static class PixelMapText
{
    public const char EMPTY = '.';
    public const char WALL = '#';
    public const char SPAWN = 'S';
    public const char NO_BUILD = '-';
    public const char BASE = 'B';

    /// <summary>The red and green of each cell kind, for writing maps.</summary>
    public static (byte R, byte G) ColorOf(char c) => c switch
    {
        EMPTY => (0x00, 0x00),
        WALL => (0xFF, 0x00),
        SPAWN => (0x00, 0xFF),
        NO_BUILD => (0x6E, 0x6E),
        BASE => (0xFF, 0xFF),
        _ => throw new FormatException($"Unknown map character '{c}'; use {EMPTY} {WALL} {SPAWN} {NO_BUILD} {BASE}."),
    };

    /// <summary>The rows of a text map, top row first, checked to be one rectangle.</summary>
    public static string[] ReadRows(string text, string name)
    {
        var rows = text.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (rows.Length == 0) throw new FormatException($"Map '{name}' has no rows.");
        foreach (var row in rows)
        {
            if (row.Length != rows[0].Length) throw new FormatException($"Map '{name}' rows differ in length ({rows[0].Length} and {row.Length}).");
            foreach (char c in row) ColorOf(c);
        }
        return rows;
    }

    /// <summary>A parsed level drawn as text, top row first.</summary>
    public static string Render(LocationData level)
    {
        var cells = new char[level.Width * level.Height];
        Array.Fill(cells, EMPTY);
        void Mark(GridPosition p, char c) => cells[p.X + p.Y * level.Width] = c;
        for (int i = 0; i < level.NoBuildCount; i++) Mark(level.GetNoBuild(i), NO_BUILD);
        for (int i = 0; i < level.SpawnCount; i++) Mark(level.GetSpawn(i), SPAWN);
        for (int i = 0; i < level.WallCount; i++) Mark(level.GetWall(i), WALL);
        var b = level.BaseArea;
        for (int y = b.Y; y < b.Y + b.Height; y++)
            for (int x = b.X; x < b.X + b.Width; x++) cells[x + y * level.Width] = BASE;

        var text = new StringBuilder();
        for (int y = level.Height - 1; y >= 0; y--)
        {
            text.Append(cells, y * level.Width, level.Width);
            text.Append('\n');
        }
        return text.ToString();
    }
}
