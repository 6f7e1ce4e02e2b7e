using System.Numerics;
using Bulwark.Engine.Scene;

namespace Bulwark.Game.View.UI;

/// <summary>The battle's screen canvas: the parent of every window made at run time, and the hero's joystick input.</summary>
public sealed class MainCanvasView : Component
{
    /// <summary>The parent of all UI templates instantiated at run time.</summary>
    public Transform? SafeAreaParent;

    /// <summary>The hero's movement input; the arrow keys and WASD act as the stick.</summary>
    public Vector2 GetJoystickInput() => World?.Input.KeyboardJoystick ?? Vector2.Zero;

    /// <summary>Releases the stick.</summary>
    public void HideJoystick()
    {
    }
}
