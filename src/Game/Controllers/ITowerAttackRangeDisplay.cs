using System.Numerics;

namespace Bulwark.Game.Controllers;

/// <summary>The range rings the inventory panel shows while a tower is dragged.</summary>
public interface ITowerAttackRangeDisplay
{
    /// <summary>Shows the tower's rings around a root-local centre, fully opaque, while a level runs.</summary>
    void ShowPlacement(string towerID, Vector3 localCenter);

    void HidePlacement();
}
