/*
 * Carries a text field's two callbacks: CreateInputField runs the optional change callback on each
 * non-empty change, and the accept callback when editing ends with text in the field.
 */
using Bulwark.Engine.Input;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.UI;

namespace Bulwark.Game.Cheats.Model;

/// <summary>A cheat text field.</summary>
public sealed class InputFieldCheatItem : CheatItem
{
    public InputFieldCheatItem(string name, Color color, Key shortcut, Action<string> onValueAccepted,
        Action<InputField>? onValueChanged = null)
        : base(name, color, shortcut)
    {
        OnValueAccepted = onValueAccepted;
        OnValueChanged = onValueChanged;
    }

    public Action<string> OnValueAccepted { get; }
    public Action<InputField>? OnValueChanged { get; }
}
