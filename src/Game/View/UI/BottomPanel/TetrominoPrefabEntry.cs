namespace Bulwark.Game.View.UI.BottomPanel;

/// <summary>A tetromino kind: its item ID (one letter) and its view template.</summary>
public sealed class TetrominoPrefabEntry
{
    public TetrominoPrefabEntry(string letter, TetrominoBlockView prefab)
    {
        Letter = letter;
        Prefab = prefab;
    }

    public string Letter { get; }

    public TetrominoBlockView Prefab { get; }
}
