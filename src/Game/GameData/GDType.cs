namespace Bulwark.Game.GameData;

/// <summary>Which workbook a sheet belongs to.</summary>
public enum GDType : byte
{
    Main = 0,
    Localization = 1,
}
