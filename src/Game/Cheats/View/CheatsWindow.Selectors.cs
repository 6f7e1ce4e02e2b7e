using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;
using Bulwark.Game.Cheats.Model;
using Bulwark.Game.Utilities;

namespace Bulwark.Game.Cheats.View;

public sealed partial class CheatsWindow
{
    /// <summary>A built selector: its row, its dropdown, the item it was built from and the tab that holds it.</summary>
    private sealed record SelectorEntry(SceneObject Row, Dropdown Dropdown, SelectorCheatItem Item, CheatTabView Tab);

    /// <summary>The dropdown built for selector <paramref name="name"/>, or null.</summary>
    public Dropdown? GetSelector(string name)
        => name != null && _selectorCheatItems.TryGetValue(name, out var entry) ? entry.Dropdown : null;

    private SceneObject CreateSelector(CheatTabView view, SelectorCheatItem item, int index)
    {
        var row = view.AddItem(view.DropdownTemplate!, index);
        row.Name = "Selector " + item.Name;
        // The row's first child is its caption.
        if (row.ChildCount > 0 && row.GetChild(0).GetComponent<Text>() is { } label) label.Value = item.Name;
        var dropdown = row.GetComponentInChildren<Dropdown>(true)!;
        dropdown.Placeholder = "";
        dropdown.ClearOptions();
        dropdown.AddOptions(item.Options);
        if (item.HasStartValue) dropdown.SetValueWithoutNotify(item.StartIndex);
        else ClearSelection(dropdown);
        dropdown.OnValueChanged.AddListener(i =>
        {
            if (i < 0 || i >= dropdown.Options.Count) return;
            item.OnValueChanged?.Invoke(dropdown.Options[i].Text);
            if (item.ResetOptionsOnCallback) ClearSelection(dropdown);
        });
        dropdown.ItemCreated += CheatsDropdownItem.Attach;
        _selectorCheatItems[item.Name] = new SelectorEntry(row, dropdown, item, view);
        _cheatItems[item] = dropdown.Show;
        return row;
    }

    /// <summary>No selection and an empty caption, without notifying.</summary>
    private static void ClearSelection(Dropdown dropdown)
    {
        dropdown.SetValueWithoutNotify(-1);
        if (dropdown.CaptionText != null) dropdown.CaptionText.Value = "";
    }

    /// <summary>Replaces a selector's options and selects <paramref name="startValue"/> silently when it is among them.</summary>
    public void UpdateSelectorOptions(string selectorName, string[] newOptions, string? startValue)
    {
        if (selectorName == null || !_selectorCheatItems.TryGetValue(selectorName, out var entry)) return;
        var dropdown = entry.Dropdown;
        dropdown.Hide();
        dropdown.ClearOptions();
        dropdown.AddOptions(newOptions ?? []);
        int start = string.IsNullOrEmpty(startValue) || newOptions == null ? -1 : Array.IndexOf(newOptions, startValue);
        if (start >= 0) dropdown.SetValueWithoutNotify(start);
        else ClearSelection(dropdown);
    }

    /// <summary>Clears every shown selector whose caption does not contain <paramref name="exception"/>; all of them when it is empty.</summary>
    public void ClearSelectorsExcept(string exception)
    {
        foreach (var entry in _selectorCheatItems.Values)
        {
            if (_cheatsLayout == null || !ReferenceEquals(entry.Row.Parent, _cheatsLayout.SceneObject)) continue;
            if (!string.IsNullOrEmpty(exception) && entry.Item.Name.Contains(exception, StringComparison.Ordinal)) continue;
            ClearSelection(entry.Dropdown);
        }
    }

    /// <summary>Replaces selector <paramref name="selectorCheatID"/> with <paramref name="newItem"/>, built in <paramref name="cheatTab"/> where the old one stood.</summary>
    public void AmendSelectorCheat(string cheatTab, string selectorCheatID, SelectorCheatItem newItem)
    {
        if (newItem == null || !TryGetTabLogged(cheatTab, out var view)) return;
        if (selectorCheatID == null || !_selectorCheatItems.TryGetValue(selectorCheatID, out var old))
        {
            Log.E(selectorCheatID + " cheat not found", true);
            return;
        }
        string? shown = _shownTab;
        if (shown != null) HideTab(shown);
        _selectorCheatItems.Remove(selectorCheatID);
        _cheatItems.Remove(old.Item);
        old.Dropdown.Hide();
        int place = old.Tab.RemoveItem(old.Row);
        CreateItem(view, newItem, ReferenceEquals(old.Tab, view) ? place : -1);
        if (shown != null) ShowTab(shown);
        RefreshLayout();
    }
}
