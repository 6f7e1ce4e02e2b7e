using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;

namespace Bulwark.Game.Cheats.View;

/// <summary>
/// One tab's header button in the tab list, the templates its items are built from, and the hidden container that
/// keeps its items while another tab is shown.
/// </summary>
public sealed class CheatTabView : Component
{
    internal Text? _header;
    internal Button? _button;
    internal Image? _background;
    internal SceneObject? _buttonTemplate;
    internal SceneObject? _toggleTemplate;
    internal SceneObject? _labelTemplate;
    internal SceneObject? _dropdownTemplate;
    internal SceneObject? _inputFieldTemplate;
    internal Transform? _cheatButtons;
    internal Color _selectedColor = Color.White;
    internal Color _idleColor = Color.Grey;

    [NonSerialized] private readonly List<SceneObject> _items = new();

    /// <summary>The tab's name, as its header shows it.</summary>
    public string Header => _header?.Value ?? "";

    /// <summary>Keeps the tab's items while another tab is shown.</summary>
    public Transform CheatButtons => _cheatButtons ?? Transform;

    public Button? HeaderButton => _button;

    /// <summary>The tab's item rows in creation order, wherever they are shown.</summary>
    public IReadOnlyList<SceneObject> Items => _items;

    internal SceneObject? ButtonTemplate => _buttonTemplate;
    internal SceneObject? ToggleTemplate => _toggleTemplate;
    internal SceneObject? LabelTemplate => _labelTemplate;
    internal SceneObject? DropdownTemplate => _dropdownTemplate;
    internal SceneObject? InputFieldTemplate => _inputFieldTemplate;

    public void SetHeader(string name)
    {
        if (_header != null) _header.Value = name;
        SceneObject.Name = "Tab " + name;
    }

    public void SetSelected(bool isSelected)
    {
        if (_background != null) _background.Color = isSelected ? _selectedColor : _idleColor;
    }

    /// <summary>A new row from <paramref name="template"/>, kept in this tab's container at <paramref name="index"/> (the end when -1).</summary>
    internal SceneObject AddItem(SceneObject template, int index = -1)
    {
        var row = SceneObject.Instantiate(template, CheatButtons);
        row.SetActive(true);
        if (index < 0 || index > _items.Count) _items.Add(row);
        else _items.Insert(index, row);
        return row;
    }

    /// <summary>Forgets a row and hides it; returns where it stood, or -1.</summary>
    internal int RemoveItem(SceneObject row)
    {
        int index = _items.IndexOf(row);
        if (index < 0) return -1;
        _items.RemoveAt(index);
        row.SetActive(false);
        row.SetParent(CheatButtons.SceneObject, false);
        SceneObject.Destroy(row);
        return index;
    }

    /// <summary>Moves every row, in order, under <paramref name="parent"/>.</summary>
    internal void MoveItemsTo(Transform parent)
    {
        for (int i = 0; i < _items.Count; i++)
        {
            _items[i].SetParent(parent.SceneObject, false);
            _items[i].SetAsLastSibling();
        }
    }

    internal void MoveItemsBack() => MoveItemsTo(CheatButtons);
}
