namespace Bulwark.Game.GameData;

/// <summary>One worksheet to import: the record type it fills (or a custom parser), its workbook and names.</summary>
public readonly record struct WorksheetConfig(Type? DataType, GDType SheetId, string TableId, string GameDataId, DataParser? CustomAction)
{
    public WorksheetConfig(Type dataType, GDType sheetId, string tableId, string gameDataId)
        : this(dataType, sheetId, tableId, gameDataId, null)
    {
    }

    public WorksheetConfig(DataParser customAction, GDType sheetId, string tableId, string gameDataId)
        : this(null, sheetId, tableId, gameDataId, customAction)
    {
    }

    public WorksheetConfig(GDType sheetId, string tableId)
        : this(null, sheetId, tableId, string.Empty, null)
    {
    }
}
