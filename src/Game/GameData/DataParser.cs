namespace Bulwark.Game.GameData;

/// <summary>A custom sheet parser: takes the sheet's rows (row 0 is the header) and stores what it builds.</summary>
public delegate void DataParser(List<List<string>> rows, IDataStorage storage);
