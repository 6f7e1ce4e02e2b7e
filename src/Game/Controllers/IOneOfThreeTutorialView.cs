using Bulwark.Engine.UI;
using Bulwark.Game.GameData;

namespace Bulwark.Game.Controllers;

/// <summary>What the first-time tutorial controls of the reward choice.</summary>
public interface IOneOfThreeTutorialView
{
    /// <summary>The next choice shows this item on its first card, and only that card can be picked.</summary>
    void ForceNextChoice(string id, ChestLootType type);

    /// <summary>A chest is waiting for its choice.</summary>
    bool HasPendingChoice();

    /// <summary>While blocked no new choice opens; chests keep queuing.</summary>
    void SetChoiceShowingBlocked(bool blocked);

    /// <summary>The button of the card showing the item, while the window is on screen.</summary>
    bool TryGetChoiceButton(string id, out Button? button);
}
