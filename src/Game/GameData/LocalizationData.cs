/*
 * Holds the ru and en texts of one ID; the parameterless constructor leaves empty strings, while
 * the other stores nulls as given.
 */
using Bulwark.Game.GameData;
using MessagePack;

namespace Data;

/// <summary>One text of the localisation table.</summary>
[MessagePackFormatter(typeof(LocalizationDataFormatter))]
public class LocalizationData : IGDID<string>
{
    [SheetColumnName("ID")]
    public string? DataID = string.Empty;

    [SheetColumnName("ru")]
    public string? RuText = string.Empty;

    [SheetColumnName("en")]
    public string? EnText = string.Empty;

    public LocalizationData()
    {
    }

    public LocalizationData(string? dataID, string? ruText, string? enText)
    {
        DataID = dataID;
        RuText = ruText;
        EnText = enText;
    }

    /// <summary>
    /// Explicit implementation, so ID is reached through the interface and not on a
    /// LocalizationData variable.
    /// </summary>
    string? IGDID<string>.ID => DataID;
}
