using System.Numerics;

namespace Bulwark.Game.Controllers;

/// <summary>Hands out the last tap on the battlefield once.</summary>
public interface IInputTapProvider
{
    /// <summary>The stored tap's screen point, forgotten as it is handed out; (0, 0) and false without one.</summary>
    bool TryConsumeTap(out Vector2 screenPosition);
}
