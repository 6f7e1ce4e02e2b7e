using System.Numerics;

namespace Bulwark.Engine.Input;

/// <summary>
/// A scripted input source for tests: set the mouse, hold keys and put fingers down; the next frame's Input stage
/// reads what is set.
/// </summary>
public sealed class InputSimulator : IInputSource, IButtonPressSource
{
    private readonly int[] _presses = new int[3];
    private readonly bool[] _keys = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _buttons = new bool[3];
    private readonly List<(int Id, Vector2 Position)> _touches = new();
    private float _scroll;

    public Vector2 MousePosition { get; set; }

    public float ScrollDelta
    {
        get
        {
            float s = _scroll;
            _scroll = 0f;
            return s;
        }
    }

    public int TouchCount => _touches.Count;

    public bool IsMouseButtonDown(int button) => button >= 0 && button < _buttons.Length && _buttons[button];

    public bool IsKeyDown(Key key) => _keys[(int)key];

    public void GetTouch(int index, out int fingerId, out Vector2 position) => (fingerId, position) = _touches[index];

    public void SetMouse(Vector2 position, bool leftDown)
    {
        MousePosition = position;
        SetMouseButton(0, leftDown);
    }

    public void SetMouseButton(int button, bool down)
    {
        if (down && !_buttons[button]) _presses[button]++;
        _buttons[button] = down;
    }

    /// <summary>Presses and releases the left button before the next poll, as a quick tap inside one frame does.</summary>
    public void Click(Vector2 position)
    {
        MousePosition = position;
        SetMouseButton(0, true);
        SetMouseButton(0, false);
    }

    public int TakeMouseButtonPresses(int button)
    {
        if ((uint)button >= (uint)_presses.Length) return 0;
        int presses = _presses[button];
        _presses[button] = 0;
        return presses;
    }

    public void Scroll(float delta) => _scroll += delta;

    public void SetKey(Key key, bool down) => _keys[(int)key] = down;

    /// <summary>Puts a finger down, or moves it when it is already down.</summary>
    public void Touch(int fingerId, Vector2 position)
    {
        for (int i = 0; i < _touches.Count; i++)
        {
            if (_touches[i].Id != fingerId) continue;
            _touches[i] = (fingerId, position);
            return;
        }
        _touches.Add((fingerId, position));
    }

    public void Release(int fingerId)
    {
        for (int i = 0; i < _touches.Count; i++)
            if (_touches[i].Id == fingerId) _touches.RemoveAt(i--);
    }

    public void ReleaseAll()
    {
        _touches.Clear();
        Array.Clear(_keys);
        Array.Clear(_buttons);
        Array.Clear(_presses);
    }
}
