using Bulwark.Engine.Events;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bulwark.Engine.Raylib;

/// <summary>Typed characters and editing keys from the Raylib window, for the selected input field.</summary>
public sealed class RaylibTextInput : ITextInputSource
{
    private readonly List<int> _chars = new();
    private bool _drained;

    public IReadOnlyList<int> Characters
    {
        get
        {
            if (!_drained)
            {
                _drained = true;
                for (int c = GetCharPressed(); c != 0; c = GetCharPressed()) _chars.Add(c);
            }
            return _chars;
        }
    }

    public bool WasPressed(TextKey key)
    {
        var k = key switch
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
        return IsKeyPressed(k) || IsKeyPressedRepeat(k);
    }

    public void EndFrame()
    {
        if (!_drained) _ = Characters;
        _chars.Clear();
        _drained = false;
    }
}
