using Bulwark.Engine.Events;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bulwark.Engine.Raylib;

/// <summary>
/// Typed characters and editing keys from the Raylib window, for the selected input field. The host samples it after
/// every event poll (several a frame), and each poll clears Raylib's own queues, so what a sample finds is kept for the
/// frame.
/// </summary>
public sealed class RaylibTextInput : ITextInputSource
{
    private static readonly TextKey[] Keys = Enum.GetValues<TextKey>();

    private readonly List<int> _chars = new();
    private readonly List<int> _pendingChars = new();
    private readonly bool[] _pressed = new bool[Keys.Length];
    private readonly bool[] _pendingPressed = new bool[Keys.Length];
    private bool _drained;

    public IReadOnlyList<int> Characters
    {
        get
        {
            Drain();
            return _chars;
        }
    }

    public bool WasPressed(TextKey key)
    {
        Drain();
        int index = Array.IndexOf(Keys, key);
        return index >= 0 && _pressed[index];
    }

    /// <summary>Keeps what the last event poll brought; call it once after each poll.</summary>
    public void Sample()
    {
        for (int c = GetCharPressed(); c != 0; c = GetCharPressed()) _pendingChars.Add(c);
        for (int i = 0; i < Keys.Length; i++)
        {
            var k = ToRaylib(Keys[i]);
            if (IsKeyPressed(k) || IsKeyPressedRepeat(k)) _pendingPressed[i] = true;
        }
    }

    public void EndFrame()
    {
        Drain();
        _chars.Clear();
        Array.Clear(_pressed);
        _drained = false;
    }

    private void Drain()
    {
        if (_drained) return;
        _drained = true;
        Sample();
        _chars.AddRange(_pendingChars);
        _pendingChars.Clear();
        for (int i = 0; i < _pressed.Length; i++) _pressed[i] = _pendingPressed[i];
        Array.Clear(_pendingPressed);
    }

    private static KeyboardKey ToRaylib(TextKey key) => key switch
    {
        TextKey.Backspace => KeyboardKey.Backspace,
        TextKey.Delete => KeyboardKey.Delete,
        TextKey.Left => KeyboardKey.Left,
        TextKey.Right => KeyboardKey.Right,
        TextKey.Home => KeyboardKey.Home,
        TextKey.End => KeyboardKey.End,
        TextKey.Enter => KeyboardKey.Enter,
        _ => KeyboardKey.Escape,
    };
}
