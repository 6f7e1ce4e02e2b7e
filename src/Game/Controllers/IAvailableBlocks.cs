namespace Bulwark.Game.Controllers;

/// <summary>The wall blocks of the inventory: every kind the config offers, and how many are placed on this level.</summary>
public interface IAvailableBlocks
{
    /// <summary>The letters of every tetromino kind, in config order (not the inventory's content).</summary>
    string[] GetAvailableBlocks();

    int InstalledBlocksCount { get; }
}
