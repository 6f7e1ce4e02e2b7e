using Bulwark.Engine.UI;
using Bulwark.Game.BattleGrid;

namespace Bulwark.Game.View.UI.BottomPanel;

/// <summary>What the first-time tutorial needs of the building hand: the preview event, the confirm button and a target cell.</summary>
public interface IBottomPanelTutorialView
{
    /// <summary>An item stands previewed where it can be placed: its ID and origin.</summary>
    event Action<string, GridPosition>? PlacementPreviewStarted;

    Button? ConfirmButton { get; }

    /// <summary>Confirm stays disabled until the item's origin is on <paramref name="position"/>; its cells are highlighted.</summary>
    void SetTutorialPlacementTarget(string id, GridPosition position);

    void ClearTutorialPlacementTarget();

    /// <summary>Previews an inventory entry of the ID at the grid centre, as a click on it would; false without one.</summary>
    bool TryPlaceAtGridCenter(string id);
}
