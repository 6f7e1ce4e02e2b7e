using Bulwark.Engine.Input;
using Bulwark.Engine.Rendering;

namespace Bulwark.Game.Cheats.Model;

/// <summary>A cheat drop-down of text options.</summary>
public sealed class SelectorCheatItem : CheatItem
{
    public SelectorCheatItem(string name, Action<string> onValueChanged, string[]? options, string? startValue = null,
        bool resetOptionsOnCallback = false)
        : base(name, Color.Black, Key.None)
    {
        OnValueChanged = onValueChanged;
        Options = options ?? [];
        int index = string.IsNullOrEmpty(startValue) ? -1 : Array.IndexOf(Options, startValue);
        HasStartValue = index >= 0;
        StartIndex = HasStartValue ? index : 0;
        ResetOptionsOnCallback = resetOptionsOnCallback;
    }

    /// <summary>Gets the chosen option's text.</summary>
    public Action<string> OnValueChanged { get; }

    public string[] Options { get; }
    public int StartIndex { get; }

    /// <summary>The start value is non-empty and among the options.</summary>
    public bool HasStartValue { get; }

    /// <summary>Clear the selection after each choice.</summary>
    public bool ResetOptionsOnCallback { get; }
}
