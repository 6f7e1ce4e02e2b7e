using System.Numerics;
using Bulwark.Engine.Scene;

namespace Bulwark.Engine.Events;

/// <summary>The state of one pointer that every pointer event carries.</summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId) => PointerId = pointerId;

    public int PointerId { get; }
    public Vector2 Position { get; set; }
    public Vector2 Delta { get; set; }
    public Vector2 PressPosition { get; set; }
    public int Button { get; set; }

    /// <summary>Wheel movement this frame.</summary>
    public float ScrollDelta { get; set; }

    /// <summary>The object under the pointer (topmost raycast hit), or null.</summary>
    public SceneObject? PointerEnter { get; internal set; }

    /// <summary>The object that took the pointer-down, or null.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>What was hit at the press, before looking for a handler.</summary>
    public SceneObject? RawPointerPress { get; internal set; }

    /// <summary>The object that receives the drag events; it keeps them until release.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    public RaycastResult PointerCurrentRaycast { get; internal set; }
    public RaycastResult PointerPressRaycast { get; internal set; }
    public bool IsDragging { get; internal set; }
    public bool IsPressed { get; internal set; }

    /// <summary>Cleared once a drag starts: a drag is never also a click.</summary>
    public bool EligibleForClick { get; set; }

    /// <summary>When cleared (in initialise-potential-drag) the drag starts without the threshold.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal bool IsReleasedTouch { get; set; }

    internal void Reset() => Used = false;
}
