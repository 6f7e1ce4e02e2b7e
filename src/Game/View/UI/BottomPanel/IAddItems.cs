namespace Bulwark.Game.View.UI.BottomPanel;

/// <summary>Adds an entry to the inventory.</summary>
public interface IAddItems
{
    void AddItem(string item);
}
