namespace Bulwark.Game.View.UI.BottomPanel;

/// <summary>The inventory panel at the bottom of the battle screen.</summary>
public interface IBottomPanelView
{
    void ShowBottomPanel(bool state);

    BottomPanelView BottomPanelView { get; }
}
