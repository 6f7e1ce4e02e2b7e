using System.Numerics;

namespace Bulwark.Game.Controllers;

/// <summary>Taps on the battlefield, each handed out once.</summary>
public interface IInputTapProvider
{
    /// <summary>The last unread tap in screen pixels; false and (0, 0) when there is none.</summary>
    bool TryConsumeTap(out Vector2 screenPosition);
}
