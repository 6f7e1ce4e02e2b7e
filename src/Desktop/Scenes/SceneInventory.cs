using Bulwark.Engine.Scene;
using Bulwark.Game.View.UI.BottomPanel;

namespace Bulwark.Desktop.Scenes;

/// <summary>
/// Stands in for the inventory panel in the visual scenes until the game has one: it offers the seven tetromino
/// letters to the reward choice and keeps what is picked.
/// </summary>
public sealed class SceneInventory : Component, IAvailableBlocks, IAddItems, IBottomPanelView
{
    private static readonly string[] Letters = ["O", "I", "T", "L", "J", "S", "Z"];
    [NonSerialized] private readonly List<string> _added = new();
    [NonSerialized] private BottomPanelView? _view;

    public string[] GetAvailableBlocks() => (string[])Letters.Clone();

    public int InstalledBlocksCount => 0;

    public void AddItem(string item) => _added.Add(item);

    public void ShowBottomPanel(bool state)
    {
    }

    public BottomPanelView BottomPanelView => _view ??= new SceneObject("SceneBottomPanel").AddComponent<BottomPanelView>();
}
