using Bulwark.Engine.Input;
using Bulwark.Engine.Rendering;

namespace Bulwark.Game.Cheats.Model;

/// <summary>A cheat label whose text its owner updates.</summary>
public sealed class LabelCheatItem : CheatItem
{
    public LabelCheatItem(string name, Action<Action<string>>? onValueChangedSubscriber, Action<string>? onValueChanged = null)
        : base(name, Color.Black, Key.None)
    {
        OnValueChangedSubscriber = onValueChangedSubscriber;
        OnValueChanged = onValueChanged;
    }

    /// <summary>Receives the label's update function.</summary>
    public Action<Action<string>>? OnValueChangedSubscriber { get; }

    /// <summary>The label's update is added to it when the label is built.</summary>
    public Action<string>? OnValueChanged { get; set; }
}
