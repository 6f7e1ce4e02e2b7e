using System.Numerics;

namespace Bulwark.Game.Controllers;

/// <summary>Swipes of the battle camera by a finger's screen delta.</summary>
public interface ICameraSwipe
{
    void StopSwipe();

    /// <summary>False while a panel is open or a focus runs.</summary>
    bool Swipe(Vector3 delta);
}
