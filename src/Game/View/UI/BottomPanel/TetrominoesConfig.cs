namespace Bulwark.Game.View.UI.BottomPanel;

/// <summary>The tetromino kinds the inventory can hold, in configuration order.</summary>
public sealed class TetrominoesConfig
{
    private readonly TetrominoPrefabEntry[] _tetrominoes;

    public TetrominoesConfig(TetrominoPrefabEntry[]? tetrominoes = null)
    {
        _tetrominoes = tetrominoes ?? [];
    }

    public int Count => _tetrominoes.Length;

    /// <summary>The entry at <paramref name="index"/>; an index outside raises the array's range error.</summary>
    public TetrominoPrefabEntry GetTetromino(int index) => _tetrominoes[index];
}
