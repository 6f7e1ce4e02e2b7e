/*
 * Marks the cells where the tutorial wants an item placed, one pooled highlight per cell of the
 * item's shape. The target and its flag are stored before the pool is checked, so they hold even
 * while no highlights can be drawn.
 */
using Bulwark.Engine.Mathematics;
using Bulwark.Game.BattleGrid;
using System.Numerics;

namespace Bulwark.Game.Controllers;

public sealed partial class BottomPanelController
{
    public void SetTutorialPlacementTarget(string id, GridPosition position)
    {
        _tutorialPlacementTarget = position;
        _hasTutorialPlacementTarget = true;
        var item = _items[id];
        var pool = _tutorialPlacementHighlightPool;
        var root = _locationRuntime.RuntimeRoot;
        if (pool == null) return;
        for (int i = 0; i < item.Shape.Count; i++)
        {
            var offset = item.Shape.GetOffset(i, 0);
            var highlight = pool.Get(i, root);
            // Shape offsets count from the target: target (3, 4) with offset (1, 0) lights cell
            // (4, 4).
            highlight.Transform.LocalPosition = _gridQuery.GridToWorld(new GridPosition(position.X + offset.X, position.Y + offset.Y));
            highlight.Transform.LocalRotation = Quaternion.Identity;
            highlight.Transform.LocalScale = Vector3.One;
            highlight.SetActive(true);
        }
        // Highlights left from a larger shape would otherwise stay lit.
        pool.DeactivateExtra(item.Shape.Count);
        UpdatePlacementMenuState();
    }

    public void ClearTutorialPlacementTarget()
    {
        _hasTutorialPlacementTarget = false;
        _tutorialPlacementHighlightPool?.DeactivateAll();
        UpdatePlacementMenuState();
    }
}
