using System.Numerics;

namespace Bulwark.Game.Controllers;

/// <summary>Eases the battle camera to a point along its depth; a priority request cannot be cut short by a plain one.</summary>
public interface ICameraFocus
{
    void FocusOnPoint(Vector3 targetPosition, Action? onFocus, float duration, bool priority);

    void FocusOnStartPoint(float duration, bool priority);

    void FocusOnUpPoint(float duration, bool priority);
}
