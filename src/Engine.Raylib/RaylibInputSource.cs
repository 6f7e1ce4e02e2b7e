/*
 * Answers the engine's input queries from Raylib in two ways: positions and held buttons or keys
 * are read live, while clicks and wheel movement are accumulated. Sample adds to the press
 * counters and the scroll total; TakeMouseButtonPresses and ScrollDelta hand those totals over and
 * reset them. Sample has to follow each event poll exactly once, because Raylib's pressed state
 * and wheel value describe only the latest poll.
 */
using System.Numerics;
using Bulwark.Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bulwark.Engine.Raylib;

/// <summary>
/// The window's mouse and keyboard. On the desktop the mouse stands in for touches, so no touches are reported. The
/// host samples it after every event poll (several a frame), so presses shorter than a frame and the wheel are counted.
/// </summary>
internal sealed class RaylibInputSource : IInputSource, IButtonPressSource
{
    private static readonly KeyboardKey[] KeyMap = BuildKeyMap();

    private readonly int[] _presses = new int[3];
    private float _scroll;

    public Vector2 MousePosition => RaylibSpace.FromRaylibScreen(GetMousePosition(), GetScreenHeight());

    public float ScrollDelta
    {
        get
        {
            // Reading drains the total, so a second read before the next Sample gives 0.
            float scroll = _scroll;
            _scroll = 0f;
            return scroll;
        }
    }

    /// <summary>Counts what the last event poll brought; call it once after each poll.</summary>
    public void Sample()
    {
        for (int b = 0; b < _presses.Length; b++)
            if (IsMouseButtonPressed((MouseButton)b)) _presses[b]++;
        _scroll += GetMouseWheelMove();
    }

    public int TakeMouseButtonPresses(int button)
    {
        // The unsigned compare rejects negatives too: -1 becomes 4294967295, which is not below 3.
        if ((uint)button >= (uint)_presses.Length) return 0;
        int presses = _presses[button];
        _presses[button] = 0;
        return presses;
    }

    public int TouchCount => 0;

    public bool IsMouseButtonDown(int button) => button is >= 0 and <= 2 && Raylib_cs.Raylib.IsMouseButtonDown((MouseButton)button);

    public bool IsKeyDown(Key key)
    {
        var k = KeyMap[(int)key];
        // Keys absent from the map hold KeyboardKey.Null, the array's default, and read as not
        // held.
        return k != KeyboardKey.Null && Raylib_cs.Raylib.IsKeyDown(k);
    }

    public void GetTouch(int index, out int fingerId, out Vector2 position) => throw new ArgumentOutOfRangeException(nameof(index));

    private static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[Enum.GetValues<Key>().Length];
        // Raylib's letter and digit codes equal their ASCII values, so the distance from Key.A is
        // enough: C is 'A' + 2 = 67. The engine's letters, digits and F-keys must therefore stay
        // consecutive.
        for (var k = Key.A; k <= Key.Z; k++) map[(int)k] = (KeyboardKey)('A' + (k - Key.A));
        for (var k = Key.Alpha0; k <= Key.Alpha9; k++) map[(int)k] = (KeyboardKey)('0' + (k - Key.Alpha0));
        for (var k = Key.F1; k <= Key.F12; k++) map[(int)k] = KeyboardKey.F1 + (k - Key.F1);
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Delete] = KeyboardKey.Delete;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        map[(int)Key.RightControl] = KeyboardKey.RightControl;
        map[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        map[(int)Key.UpArrow] = KeyboardKey.Up;
        map[(int)Key.DownArrow] = KeyboardKey.Down;
        map[(int)Key.LeftArrow] = KeyboardKey.Left;
        map[(int)Key.RightArrow] = KeyboardKey.Right;
        return map;
    }
}
