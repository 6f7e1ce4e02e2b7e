/*
 * Registers a cheat tab whose three buttons empty the bottom panel's inventory, or add one of each
 * configured tetromino or tower through AddItem.
 */
using Bulwark.Engine.Input;
using Bulwark.Engine.Rendering;
using Bulwark.Game.Cheats.Model;

namespace Bulwark.Game.Controllers;

public sealed partial class BottomPanelController
{
    private void RegisterCheats() => _cheats.RegisterTab(new CheatTab(CHEAT_TAB,
    [
        new ButtonCheatItem("Clear inventory", new Color(1f, 0f, 0f, 1f), Key.C, ClearInventoryCheat),
        new ButtonCheatItem("Add all tetrominoes", new Color(0f, 1f, 0f, 1f), Key.O, AddAllTetrominoesCheat),
        // No free key on a desktop keyboard: the tower button has no shortcut.
        new ButtonCheatItem("Add all towers", new Color(0f, 1f, 0f, 1f), Key.None, AddAllTowersCheat),
    ]));

    internal void ClearInventoryCheat()
    {
        // A running drag is cancelled first, so that none is in progress while the view is
        // emptied.
        CancelDrag();
        _view?.Clear();
    }

    internal void AddAllTetrominoesCheat()
    {
        if (!_gridQuery.IsLoaded) return;
        for (int i = 0; i < _tetrominoesConfig.Count; i++) AddItem(_tetrominoesConfig.GetTetromino(i).Letter);
    }

    internal void AddAllTowersCheat()
    {
        // Does nothing until a grid is loaded and the tower data is there; then each tower is
        // added once by its ID.
        if (!_gridQuery.IsLoaded || _towersData == null) return;
        var towers = _towersData.TowersData;
        for (int i = 0; i < towers.Length; i++) AddItem(towers[i].ID);
    }
}
