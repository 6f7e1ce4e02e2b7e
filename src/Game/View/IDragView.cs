using System.Numerics;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;

namespace Bulwark.Game.View;

/// <summary>The view of the item being dragged from the inventory (a wall block or a tower).</summary>
public interface IDragView
{
    /// <summary>Moved and turned by the placement.</summary>
    Transform Transform { get; }

    /// <summary>Tints the whole view; a null material keeps each renderer's own.</summary>
    void SetColor(Color color, Material? customMaterial);

    /// <summary>Gives the view back its own look.</summary>
    void ResetColor();

    /// <summary>The world point the placement menu is anchored at.</summary>
    Vector3 GetPanelPosition();
}
