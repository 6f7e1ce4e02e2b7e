namespace Bulwark.Game.Controllers;

/// <summary>Held while an inventory item is placed: no taps reach the battlefield meanwhile.</summary>
public interface IInputDragLock
{
    void LockDrag();

    void UnlockDrag();
}
