namespace Bulwark.Engine.Events;

/// <summary>Editing keys an input field understands.</summary>
public enum TextKey
{
    Backspace,
    Delete,
    Left,
    Right,
    Home,
    End,
    Enter,
    Escape,
}
