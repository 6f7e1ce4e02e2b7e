/*
 * Fills one reward card and reports clicks on it. Init wires the button, and Set can then run
 * again for each new reward; the click handler reads the stored id when the click happens, so a
 * refilled card reports the reward it shows now. Wall blocks and towers share the card: Set
 * switches the frames and cell markers by loot type and gives both images the same icon.
 */
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;
using Bulwark.Game.Controllers;

namespace Bulwark.Game.View.UI;

/// <summary>One reward card: a stone frame for a wall block or a warm one for a tower, with icon, kind, name, description and cell markers.</summary>
public sealed class OneOfThreeItem : Component
{
    internal SceneObject? _blockBlock;
    internal SceneObject? _towerBlock;
    internal Image? _towerImage;
    internal Image? _blockImage;
    internal Text? _countText;
    internal Text? _typeText;
    internal Text? _descriptionText;
    internal Button? _button;
    internal SceneObject[] _occupiedCells = [];
    internal SceneObject? _occupiedCellsRoot;

    [NonSerialized] private string _id = "";
    [NonSerialized] private Action<string>? _onClick;

    public string ID => _id;

    public Button? Button => _button;

    public void Init(Action<string> onClickCallback)
    {
        _onClick = onClickCallback;
        if (_button == null) return;
        // Without this, a second Init would make one click run the callback twice.
        _button.OnClick.RemoveAllListeners();
        _button.OnClick.AddListener(() => _onClick?.Invoke(_id));
    }

    public void Set(OneOfThreeItemData data)
    {
        _id = data.ID ?? "";
        bool tower = data.Type == ChestLootType.Towers;
        // Each frame is tested against its own type, so a type that is neither hides both.
        CodeSet(_blockBlock, data.Type == ChestLootType.Blocks);
        CodeSet(_towerBlock, tower);
        CodeSet(_occupiedCellsRoot, tower);
        // Marker i is lit while i is below the count: a tower with 2 cells and 4 markers shows
        // markers 0 and 1. A count above the array's length lights them all.
        for (int i = 0; i < _occupiedCells.Length; i++) CodeSet(_occupiedCells[i], tower && i < data.OccupiedCellCount);
        if (_typeText != null) _typeText.Value = data.TypeName ?? "";
        if (_countText != null) _countText.Value = data.Count ?? "";
        if (_descriptionText != null) _descriptionText.Value = LocalizationController.Localize(_id + OneOfThreeController.DESCRIPTION_SUFFIX) ?? "";
        SetImage(_towerImage, data);
        SetImage(_blockImage, data);
    }

    private static void SetImage(Image? image, OneOfThreeItemData data)
    {
        if (image == null) return;
        image.Sprite = data.sprite;
        // An item without an icon shows no image rather than a blank square.
        image.Enabled = data.sprite != null;
    }

    private static void CodeSet(SceneObject? obj, bool state)
    {
        if (obj != null && obj.ActiveSelf != state) obj.SetActive(state);
    }
}
