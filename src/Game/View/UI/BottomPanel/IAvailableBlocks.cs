namespace Bulwark.Game.View.UI.BottomPanel;

/// <summary>The wall-block kinds the inventory knows.</summary>
public interface IAvailableBlocks
{
    /// <summary>The letters of every block kind, in configuration order (not the inventory's content).</summary>
    string[] GetAvailableBlocks();

    int InstalledBlocksCount { get; }
}
