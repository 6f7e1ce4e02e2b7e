namespace Bulwark.Game.GameData;

/// <summary>One parsed workbook: its sheets' rows as cell texts.</summary>
public class ParsedWorkbookData
{
    public GDType SheetId;
    public string SpreadsheetId = string.Empty;
    public List<ParsedWorksheetData> Worksheets = new();
}
