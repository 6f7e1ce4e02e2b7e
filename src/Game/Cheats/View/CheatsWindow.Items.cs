/*
 * Builds the row for each kind of cheat item. CreateItem picks a builder by the item's type; the
 * builder clones the tab view's template through AddItem, connects the item's callbacks and stores
 * in _cheatItems the action CheckShortcuts runs for the item's key. CreateTab passes index -1 to
 * append, while AmendSelectorCheat passes the replaced row's place when the tab is the same. Rows
 * start in the tab view's own container, so those callers move them into the items area when their
 * tab is shown.
 */
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;
using Bulwark.Game.Cheats.Model;

namespace Bulwark.Game.Cheats.View;

public sealed partial class CheatsWindow
{
    internal const string LABEL_NAME = "Label";
    internal const string PLACEHOLDER_NAME = "Placeholder";

    /// <summary>Text on a row coloured <paramref name="background"/>: dark on bright colours, light on dark ones.</summary>
    internal static Color InkOn(Color background)
        => 0.299f * background.R + 0.587f * background.G + 0.114f * background.B > 0.55f ? Templates.UiStyle.InkDark : Templates.UiStyle.Ink;

    /// <summary>
    /// Returns null and registers nothing when the view lacks the template for the item's type.
    /// </summary>
    private SceneObject? CreateItem(CheatTabView view, CheatItem item, int index)
    {
        switch (item)
        {
            case ButtonCheatItem button when view.ButtonTemplate != null:
                return CreateButton(view, button, index);
            case ToggleCheatItem toggle when view.ToggleTemplate != null:
                return CreateToggle(view, toggle, index);
            case LabelCheatItem label when view.LabelTemplate != null:
                return CreateLabel(view, label, index);
            case SelectorCheatItem selector when view.DropdownTemplate != null:
                return CreateSelector(view, selector, index);
            case InputFieldCheatItem field when view.InputFieldTemplate != null:
                return CreateInputField(view, field, index);
            default:
                return null;
        }
    }

    private SceneObject CreateButton(CheatTabView view, ButtonCheatItem item, int index)
    {
        var row = view.AddItem(view.ButtonTemplate!, index);
        row.Name = "Button " + item.Name;
        var button = row.GetComponent<Button>()!;
        if (button.TargetGraphic is Image face) face.Color = item.Color;
        if (FindText(row, LABEL_NAME) is { } label)
        {
            label.Value = item.Name;
            label.Color = InkOn(item.Color);
        }
        void Click()
        {
            item.OnClick?.Invoke();
            if (!item.DeleteOnClick) return;
            // Dropping the entry ends the shortcut as well as the press. CheckShortcuts returns
            // right after running an action, so its loop does not continue over the changed
            // dictionary.
            _cheatItems.Remove(item);
            row.SetActive(false);
        }
        button.OnClick.AddListener(Click);
        _cheatItems[item] = Click;
        return row;
    }

    private SceneObject CreateToggle(CheatTabView view, ToggleCheatItem item, int index)
    {
        var row = view.AddItem(view.ToggleTemplate!, index);
        row.Name = "Toggle " + item.Name;
        if (FindText(row, LABEL_NAME) is { } label) label.Value = item.Name;
        var toggle = row.GetComponentInChildren<Toggle>(true)!;
        if (toggle.Graphic != null) toggle.Graphic.Color = item.Color;
        toggle.SetIsOnWithoutNotify(item.InitState);
        toggle.OnValueChanged.AddListener(value =>
        {
            item.OnValueChanged?.Invoke(value);
            // The switch ends on the value just reported even if the callback moved it, and the
            // silent set keeps this listener from running again.
            toggle.SetIsOnWithoutNotify(value);
        });
        // Assigning IsOn, unlike the silent setter, notifies, so the shortcut reaches the item's
        // callback as a click does.
        _cheatItems[item] = () => toggle.IsOn = !toggle.IsOn;
        return row;
    }

    private SceneObject CreateLabel(CheatTabView view, LabelCheatItem item, int index)
    {
        var row = view.AddItem(view.LabelTemplate!, index);
        row.Name = "Label " + item.Name;
        var text = FindText(row, LABEL_NAME);
        if (text != null) text.Value = item.Name + ":-";
        void Update(string value)
        {
            // The owner can keep this function longer than the row lives, so a destroyed text is
            // skipped.
            if (text != null && !text.IsDestroyed) text.Value = item.Name + ":\n" + value;
        }
        item.OnValueChangedSubscriber?.Invoke(Update);
        item.OnValueChanged += Update;
        // Labels are built with Key.None, which CheckShortcuts skips, so the action can be empty.
        _cheatItems[item] = static () => { };
        return row;
    }

    private SceneObject CreateInputField(CheatTabView view, InputFieldCheatItem item, int index)
    {
        var row = view.AddItem(view.InputFieldTemplate!, index);
        row.Name = "Input " + item.Name;
        var field = row.GetComponentInChildren<InputField>(true)!;
        var placeholder = FindText(row, PLACEHOLDER_NAME);
        if (placeholder != null) placeholder.Value = item.Name;
        // The row shows and hides its placeholder itself: it goes while the field is selected, even when empty.
        field.Placeholder = null;
        field.OnSelect.AddListener(_ => SetEnabled(placeholder, false));
        field.OnDeselect.AddListener(value => SetEnabled(placeholder, value.Length == 0));
        field.OnValueChanged.AddListener(value =>
        {
            if (value.Length == 0) return;
            SetEnabled(placeholder, false);
            item.OnValueChanged?.Invoke(field);
        });
        // Ending with an empty field accepts nothing. Otherwise the callback gets the text first,
        // then the field is emptied silently, ready for the next entry.
        field.OnEndEdit.AddListener(value =>
        {
            if (value.Length == 0) return;
            SetEnabled(placeholder, true);
            item.OnValueAccepted?.Invoke(value);
            field.SetTextWithoutNotify("");
        });
        _cheatItems[item] = field.ActivateInputField;
        return row;
    }

    private static void SetEnabled(Graphic? graphic, bool isEnabled)
    {
        if (graphic != null) graphic.Enabled = isEnabled;
    }

    /// <summary>
    /// Checks the row itself before its descendants, so a template whose root carries the text also
    /// works; null when the name or its Text is absent.
    /// </summary>
    private static Text? FindText(SceneObject row, string name)
        => (row.Name == name ? row : row.FindInDescendants(name))?.GetComponent<Text>();
}
