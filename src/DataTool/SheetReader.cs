/*
 * Parses comma-separated text into a named worksheet, with Read adding only the file check and
 * loading before it calls FromText.
 */
using Bulwark.Game.GameData;
using nietras.SeparatedValues;

namespace Bulwark.DataTool;

/// <summary>Reads a designer sheet (CSV, comma separated, quotes allowed) into rows of cell texts.</summary>
public static class SheetReader
{
    public static ParsedWorksheetData Read(string path, string name)
    {
        if (!File.Exists(path)) throw new ToolException($"sheet '{name}' is missing: {Path.GetFileName(path)} not found in data/.");
        return FromText(File.ReadAllText(path), name);
    }

    public static ParsedWorksheetData FromText(string text, string name)
    {
        var sheet = new ParsedWorksheetData { Name = name };
        // The header stays as row 0, where SheetImporter looks for it. Unescape strips the quoting
        // from cells, and without DisableColCountCheck a row of differing length would fail.
        using var reader = new Sep(',').Reader(o => o with { HasHeader = false, Unescape = true, DisableColCountCheck = true }).FromText(text);
        foreach (var row in reader)
        {
            var cells = new List<string>(row.ColCount);
            for (int i = 0; i < row.ColCount; i++) cells.Add(row[i].ToString());
            sheet.Rows.Add(cells);
        }
        return sheet;
    }
}
