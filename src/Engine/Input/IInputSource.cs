using System.Numerics;

namespace Bulwark.Engine.Input;

/// <summary>
/// Raw device state the input state polls once per frame: a backend reads the window, tests use
/// <see cref="InputSimulator"/>. Positions are pixels from the lower-left corner, y up.
/// </summary>
public interface IInputSource
{
    Vector2 MousePosition { get; }

    /// <summary>Vertical wheel movement since the last poll.</summary>
    float ScrollDelta { get; }

    /// <summary>0 left, 1 right, 2 middle.</summary>
    bool IsMouseButtonDown(int button);

    bool IsKeyDown(Key key);

    /// <summary>Touch-screen contacts; 0 on a desktop without one (the mouse stands in as finger 0).</summary>
    int TouchCount { get; }

    void GetTouch(int index, out int fingerId, out Vector2 position);
}
