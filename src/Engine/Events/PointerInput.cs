using System.Numerics;

namespace Bulwark.Engine.Events;

/// <summary>
/// One pointer in one frame, in window pixels from the lower-left. The mouse is pointer 0 and is present while it
/// hovers; a touch is present from the frame it goes down to the frame it goes up.
/// </summary>
public struct PointerInput
{
    public int Id;
    public Vector2 Position;
    public bool IsDown;
    public bool WentDown;
    public bool WentUp;
    public int Button;

    /// <summary>Wheel movement this frame (positive turns away from the user).</summary>
    public float ScrollDelta;

    /// <summary>True for a pointer that stays after release (a mouse) and can hover.</summary>
    public bool CanHover;
}
