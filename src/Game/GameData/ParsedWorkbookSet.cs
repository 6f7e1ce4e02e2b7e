namespace Bulwark.Game.GameData;

/// <summary>The two parsed workbooks: balance and texts.</summary>
public class ParsedWorkbookSet
{
    public ParsedWorkbookData MainWorkbook = new() { SheetId = GDType.Main };
    public ParsedWorkbookData LocalizationWorkbook = new() { SheetId = GDType.Localization };
}
