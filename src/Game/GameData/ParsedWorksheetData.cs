namespace Bulwark.Game.GameData;

/// <summary>One parsed sheet; row 0 is the header row.</summary>
public class ParsedWorksheetData
{
    public string Name = string.Empty;
    public List<List<string>> Rows = new();
}
