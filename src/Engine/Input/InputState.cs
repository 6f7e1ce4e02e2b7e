using System.Numerics;
using Bulwark.Engine.Core;

namespace Bulwark.Engine.Input;

/// <summary>
/// This frame's touches, keys and virtual inputs, polled from an <see cref="IInputSource"/> in the Input stage.
/// The left mouse button is finger 0. Losing focus cancels every touch.
/// </summary>
public sealed class InputState : IFrameStep
{
    public const int MOUSE_FINGER_ID = 0;
    public const int MAX_TOUCHES = 10;

    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    private readonly bool[] _keys = new bool[AllKeys.Length];
    private readonly bool[] _previousKeys = new bool[AllKeys.Length];
    private readonly bool[] _buttons = new bool[3];
    private readonly bool[] _previousButtons = new bool[3];
    private readonly bool[] _isReleasePending = new bool[3];
    private readonly int[] _queuedPresses = new int[3];
    private readonly Touch[] _touches = new Touch[MAX_TOUCHES];
    private readonly Tracked[] _tracked = new Tracked[MAX_TOUCHES];
    private readonly Tracked[] _contacts = new Tracked[MAX_TOUCHES];
    private int _touchCount;
    private int _trackedCount;
    private bool _cancelPending;

    internal InputState(World world)
    {
        world.AddStep(FrameStage.Input, this);
        world.FocusChanged += focused =>
        {
            if (!focused) _cancelPending = true;
        };
    }

    public IInputSource Source { get; set; } = NullInputSource.Instance;

    public int TouchCount => _touchCount;

    public Vector2 MousePosition { get; private set; }

    public float ScrollDelta { get; private set; }

    /// <summary>WASD or the arrow keys as a stick: each axis in [-1, 1], length at most 1.</summary>
    public Vector2 KeyboardJoystick { get; private set; }

    /// <summary>True on the frame R or the right mouse button went down.</summary>
    public bool IsRotatePressed => GetKeyDown(Key.R) || GetMouseButtonDown(1);

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touchCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {_touchCount} touches this frame.");
        return _touches[index];
    }

    public bool TryGetTouchById(int fingerId, out Touch touch)
    {
        for (int i = 0; i < _touchCount; i++)
        {
            if (_touches[i].FingerId != fingerId) continue;
            touch = _touches[i];
            return true;
        }
        touch = default;
        return false;
    }

    public bool GetKey(Key key) => _keys[(int)key];

    public bool GetKeyDown(Key key) => _keys[(int)key] && !_previousKeys[(int)key];

    public bool GetKeyUp(Key key) => !_keys[(int)key] && _previousKeys[(int)key];

    public bool GetMouseButton(int button) => (uint)button < 3 && _buttons[button];

    public bool GetMouseButtonDown(int button) => (uint)button < 3 && _buttons[button] && !_previousButtons[button];

    public bool GetMouseButtonUp(int button) => (uint)button < 3 && !_buttons[button] && _previousButtons[button];

    void IFrameStep.RunFrameStep(World world) => Poll();

    /// <summary>Reads the source once; the Input stage calls it every frame.</summary>
    public void Poll()
    {
        var source = Source;
        Array.Copy(_keys, _previousKeys, _keys.Length);
        Array.Copy(_buttons, _previousButtons, _buttons.Length);
        for (int i = 1; i < AllKeys.Length; i++) _keys[i] = source.IsKeyDown(AllKeys[i]);
        var presses = source as IButtonPressSource;
        for (int b = 0; b < 3; b++) _buttons[b] = PollButton(source, presses, b);
        MousePosition = source.MousePosition;
        ScrollDelta = source.ScrollDelta;

        float x = (GetKey(Key.D) || GetKey(Key.RightArrow) ? 1f : 0f) - (GetKey(Key.A) || GetKey(Key.LeftArrow) ? 1f : 0f);
        float y = (GetKey(Key.W) || GetKey(Key.UpArrow) ? 1f : 0f) - (GetKey(Key.S) || GetKey(Key.DownArrow) ? 1f : 0f);
        var stick = new Vector2(x, y);
        KeyboardJoystick = stick.LengthSquared() > 1f ? Vector2.Normalize(stick) : stick;

        int contactCount = 0;
        if (source.TouchCount > 0)
        {
            for (int i = 0; i < source.TouchCount && contactCount < MAX_TOUCHES; i++)
            {
                source.GetTouch(i, out int id, out var p);
                _contacts[contactCount++] = new Tracked(id, p);
            }
        }
        else if (_buttons[0])
        {
            _contacts[contactCount++] = new Tracked(MOUSE_FINGER_ID, MousePosition);
        }
        UpdateTouches(contactCount);
    }

    /// <summary>
    /// The button's state this frame. A press that was already released by the poll is shown down for one frame and
    /// up the next, so it reads as a click rather than nothing.
    /// </summary>
    private bool PollButton(IInputSource source, IButtonPressSource? presses, int button)
    {
        bool down = source.IsMouseButtonDown(button);
        if (presses != null) _queuedPresses[button] += presses.TakeMouseButtonPresses(button);
        if (_isReleasePending[button])
        {
            _isReleasePending[button] = false;
            if (!down) return false;
        }
        if (down || _previousButtons[button])
        {
            // A press the button shows, or one that came while it was held, is already seen.
            _queuedPresses[button] = 0;
            return down;
        }
        if (_queuedPresses[button] == 0) return false;
        _queuedPresses[button]--;
        _isReleasePending[button] = true;
        return true;
    }

    private void UpdateTouches(int contactCount)
    {
        _touchCount = 0;
        if (_cancelPending)
        {
            // Focus went: every finger down is cancelled; one still held begins afresh next frame.
            _cancelPending = false;
            for (int i = 0; i < _trackedCount; i++) _touches[_touchCount++] = new Touch(_tracked[i].Id, TouchPhase.Canceled, _tracked[i].Position, Vector2.Zero);
            _trackedCount = 0;
            return;
        }

        for (int i = 0; i < _trackedCount; i++)
        {
            if (IndexOf(_contacts, contactCount, _tracked[i].Id) >= 0) continue;
            _touches[_touchCount++] = new Touch(_tracked[i].Id, TouchPhase.Ended, _tracked[i].Position, Vector2.Zero);
        }
        for (int i = 0; i < contactCount && _touchCount < MAX_TOUCHES; i++)
        {
            var c = _contacts[i];
            int t = IndexOf(_tracked, _trackedCount, c.Id);
            if (t < 0)
            {
                _touches[_touchCount++] = new Touch(c.Id, TouchPhase.Began, c.Position, Vector2.Zero);
                continue;
            }
            var delta = c.Position - _tracked[t].Position;
            _touches[_touchCount++] = new Touch(c.Id, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, c.Position, delta);
        }
        Array.Copy(_contacts, _tracked, contactCount);
        _trackedCount = contactCount;
    }

    private static int IndexOf(Tracked[] list, int count, int id)
    {
        for (int i = 0; i < count; i++)
            if (list[i].Id == id) return i;
        return -1;
    }

    private readonly record struct Tracked(int Id, Vector2 Position);
}
