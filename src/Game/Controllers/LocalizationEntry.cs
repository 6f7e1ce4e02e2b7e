namespace Bulwark.Game.Controllers;

/// <summary>One key's texts in every language the table can hold; rows from the data file fill only Russian and English.</summary>
public readonly record struct LocalizationEntry(
    string DataID,
    string RuText,
    string EnText,
    string GrText = "",
    string FrText = "",
    string KrText = "",
    string JpText = "",
    string EsText = "",
    string PtText = "",
    string ChText = "");
