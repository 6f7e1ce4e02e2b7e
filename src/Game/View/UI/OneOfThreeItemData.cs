using Bulwark.Engine.Rendering;
using Bulwark.Game.GameData;

namespace Bulwark.Game.View.UI;

/// <summary>What one reward card shows.</summary>
/// <param name="Count">"+1 " and the tower's name for towers; empty for blocks.</param>
/// <param name="OccupiedCellCount">The footprint cells of the tower's first-level view; 0 for blocks.</param>
public readonly record struct OneOfThreeItemData(string ID, string TypeName, ChestLootType Type, Sprite? sprite, string Count, int OccupiedCellCount);
