namespace Bulwark.Game.View.UI.BottomPanel;

/// <summary>One cell offset of a tetromino, set in its view template.</summary>
public readonly record struct TetrominoCell(int X, int Y);
